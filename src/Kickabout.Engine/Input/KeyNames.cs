namespace Kickabout.Engine.Input;

/// <summary>How keys and gamepad buttons are shown to the player, and which are the gamepad's.</summary>
public static class KeyNames
{
    /// <summary>Whether the key is a gamepad button rather than a keyboard key.</summary>
    public static bool IsGamepad(Key key) => key is Key.GamepadSouth or Key.GamepadEast or Key.GamepadStart;

    /// <summary>The key's name as a prompt shows it: "W", "Space", "Esc", "Left Shift", "A" for the gamepad's A.</summary>
    public static string Display(Key key) => key switch
    {
        Key.None => "-",
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.GamepadSouth => "A",
        Key.GamepadEast => "B",
        Key.GamepadStart => "Start",
        _ => key.ToString(),
    };

    /// <summary>
    /// Reads a key stored by its enum name ("Space", "W"); false for anything else, a number among
    /// them (which <see cref="Enum.TryParse{TEnum}(string, out TEnum)"/> would take).
    /// </summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(text) || !char.IsAsciiLetter(text[0])) return false;
        return Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key);
    }
}
