using System.Numerics;

namespace Kickabout.Engine.Input;

/// <summary>
/// One pointer in one frame. The mouse's primary button is pointer -1; touches are 0 and up.
/// Positions are screen pixels with the origin at the bottom-left and y growing upward.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown, bool WentDown, bool WentUp);
