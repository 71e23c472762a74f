using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.UI.MainView;

/// <summary>Placeholder for the settings button; the screens hide it.</summary>
public sealed class SettingsView : Behaviour;
