namespace Kickabout.Engine.Input;

/// <summary>The kind of device a player last used: prompts name its keys or buttons.</summary>
public enum InputDevice
{
    /// <summary>The keyboard (the device assumed until another is used).</summary>
    Keyboard,
    /// <summary>A gamepad: a button or the stick.</summary>
    Gamepad,
    /// <summary>The mouse, a touch screen or a touchpad: a press.</summary>
    Pointer,
}
