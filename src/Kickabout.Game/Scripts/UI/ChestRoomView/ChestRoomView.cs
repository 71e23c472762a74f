using Kickabout.Engine;

namespace Kickabout.Game.UI;

/// <summary>Placeholder for the chest room; the screen manager hides it.</summary>
public sealed class ChestRoomView : Behaviour;
