using Kickabout.Engine;

namespace Kickabout.Game.UI;

/// <summary>Placeholder for the settings button; the screens hide it.</summary>
public sealed class SettingsView : Behaviour;
