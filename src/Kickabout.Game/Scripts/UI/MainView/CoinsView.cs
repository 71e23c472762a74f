using Kickabout.Engine;

namespace Kickabout.Game.UI;

/// <summary>Placeholder for the coin counter; the screens hide it.</summary>
public sealed class CoinsView : Behaviour;
