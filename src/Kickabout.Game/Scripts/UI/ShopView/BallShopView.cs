using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.UI.ShopView;

/// <summary>Placeholder for the ball shop; the screen manager hides it.</summary>
public sealed class BallShopView : Behaviour;
