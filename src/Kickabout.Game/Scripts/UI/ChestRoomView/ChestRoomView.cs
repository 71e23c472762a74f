using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.UI.ChestRoomView;

/// <summary>Placeholder for the chest room; the screen manager hides it.</summary>
public sealed class ChestRoomView : Behaviour;
