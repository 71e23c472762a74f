using Kickabout.Engine;

namespace Kickabout.Game.UI;

/// <summary>Placeholder for the key counter; the screens hide it.</summary>
public sealed class KeysView : Behaviour;
