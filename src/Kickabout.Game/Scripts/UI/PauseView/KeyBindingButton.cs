using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Scripts.UI.PauseView;

/// <summary>
/// One row of the settings' keys: it shows an action and its key ("KICK: SPACE"), and a press
/// (a click, Enter, Space or the gamepad's A) makes the settings wait for the key to bind to it.
/// </summary>
public sealed class KeyBindingButton : Behaviour
{
    /// <summary>The action the row binds.</summary>
    public InputAction action;

    /// <summary>The action as the row names it ("KICK").</summary>
    public string caption = "";

    /// <summary>The text that shows the caption and the key.</summary>
    public UiText? txtKey;

    private SettingsMenu? _settings;

    protected override void OnCreated()
    {
        _settings = GetComponentInParent<SettingsMenu>();
        GetComponent<UiButton>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick() => _settings?.StartListening(this);

    /// <summary>Writes the row's caption and key, or that it waits for one.</summary>
    public void Show(KeyBindings bindings, bool waiting)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        if (txtKey is null) return;
        txtKey.Text = waiting ? $"{caption}: ..." : $"{caption}: {KeyNames.Display(bindings.KeyFor(action)).ToUpperInvariant()}";
    }
}
