using Kickabout.Engine;

namespace Kickabout.Game.UI;

/// <summary>Placeholder for the ball shop; the screen manager hides it.</summary>
public sealed class BallShopView : Behaviour;
