using System.Numerics;

namespace Kickabout.Engine.Input;

/// <summary>
/// One thing a pointer did, in the order the host saw it. Positions are screen pixels with the
/// origin at the bottom-left and y growing upward.
/// </summary>
public readonly record struct PointerEvent(int Id, PointerEventKind Kind, Vector2 Position);
