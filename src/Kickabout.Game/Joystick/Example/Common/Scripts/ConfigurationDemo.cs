using System.Globalization;
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Joystick.Example.Common.Scripts;

// The joystick's folder is a namespace named like the type, which hides the type from here;
// the alias names it.
using Joystick = Kickabout.Game.Joystick.Scripts.Joystick;

/// <summary>
/// The joystick demo: shows the stick's value in the text on its own object, and R switches the
/// joystick between dynamic (the base comes to the finger) and static, saying which in <see cref="text2"/>.
/// </summary>
public sealed class ConfigurationDemo : Behaviour
{
    public const string ValueFormat = "Horizontal ：{0} \nVertical：{1}";
    public const string DynamicText = "切换为动态摇杆";
    public const string StaticText = "切换成静态摇杆";

    public Joystick? joystick;

    private UiText? text;

    public UiText? text2;

    private Vector2 _shown = new(float.NaN);

    protected override void OnFirstFrame()
    {
        text = GetComponent<UiText>();
        joystick?.OnValueChanged.AddListener(ShowValue);
    }

    protected override void OnFrame()
    {
        if (joystick is not { IsDestroyed: false } stick || !Runtime.Input.IsKeyDown(Key.R)) return;
        stick.DynamicJoystick = !stick.DynamicJoystick;
        if (text2 is { IsDestroyed: false } label) label.Text = stick.DynamicJoystick ? DynamicText : StaticText;
    }

    private void ShowValue(Vector2 value)
    {
        // The joystick reports every frame while held; a still stick makes no new text.
        if (text is not { IsDestroyed: false } label || value == _shown) return;
        _shown = value;
        label.Text = string.Format(CultureInfo.InvariantCulture, ValueFormat, value.X, value.Y);
    }
}
