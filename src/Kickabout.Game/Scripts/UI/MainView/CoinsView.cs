using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.UI.MainView;

/// <summary>Placeholder for the coin counter; the screens hide it.</summary>
public sealed class CoinsView : Behaviour;
