using System.Text;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;

namespace Kickabout.Engine.UI;

/// <summary>
/// A hint that names the controls of the device the player used last: the text of its
/// <see cref="UiText"/> becomes <see cref="Keyboard"/>, <see cref="Gamepad"/> or
/// <see cref="Pointer"/>. In the keyboard's text, an action's name in braces ("{Kick}") becomes
/// the key bound to it ("Space"). The text changes only when the device or a binding does.
/// </summary>
public sealed class UiPrompt : Behaviour
{
    /// <summary>The hint for the keyboard, with "{Action}" for a bound key: "{Kick} kicks, Esc pauses".</summary>
    [field: Authored("keyboard")] public string Keyboard { get; set; } = "";

    /// <summary>The hint for a gamepad; the keyboard's when empty.</summary>
    [field: Authored("gamepad")] public string Gamepad { get; set; } = "";

    /// <summary>The hint for the mouse, a touch screen or a touchpad; the keyboard's when empty.</summary>
    [field: Authored("pointer")] public string Pointer { get; set; } = "";

    /// <summary>The text the prompt writes into (the one on its object when not set).</summary>
    [field: Authored("text")] public UiText? Text { get; set; }

    private InputDevice _shownDevice;
    private int _shownVersion = -1;

    /// <summary>The keyboard hint with every "{Action}" replaced by its bound key's name; unknown names stay as they are.</summary>
    public static string Fill(string template, KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(bindings);
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                sb.Append(template, i, template.Length - i);
                break;
            }
            sb.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            if (Enum.TryParse<InputAction>(name, ignoreCase: false, out var action) && Enum.IsDefined(action) && char.IsAsciiLetter(name[0]))
                sb.Append(KeyNames.Display(bindings.KeyFor(action)));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _shownVersion = -1;
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var input = Runtime.Input;
        var text = Text ??= GetComponent<UiText>();
        if (text is null) return;
        var device = input.LastDevice;
        int version = input.Bindings.Version;
        if (device == _shownDevice && version == _shownVersion) return;
        _shownDevice = device;
        _shownVersion = version;
        string chosen = device switch
        {
            InputDevice.Gamepad when Gamepad.Length > 0 => Gamepad,
            InputDevice.Pointer when Pointer.Length > 0 => Pointer,
            _ => Keyboard,
        };
        text.Text = ReferenceEquals(chosen, Keyboard) ? Fill(Keyboard, input.Bindings) : chosen;
    }
}
