/*
 * Runs the Demo_Joystick scene headless and checks what the player sees when switching the
 * joystick mode or dragging the stick. The constructor loads the scene and steps one frame, so a
 * test starts from a running demo. Tests feed key or pointer input through the host, then compare
 * the joystick's state with the text shown on the canvas.
 */
using System.Globalization;
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Input;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Tests.Prototype;

// The joystick's folder is a namespace named like the type, which hides the type from here;
// the alias names it.
using Joystick = Kickabout.Game.Joystick.Scripts.Joystick;

/// <summary>The joystick demo in its authored scene.</summary>
public sealed class ConfigurationDemoTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ConfigurationDemoTests()
    {
        _host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = FolderContentSource.FindDefault(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        _host.LoadScene("Demo_Joystick");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Joystick Stick => _host.Find("Canvas/Joystick")!.GetComponent<Joystick>()!;

    private string Mode => _host.Find("Canvas/Mode")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void PressingR_SwitchesTheJoystickMode_AndTwiceComesBack()
    {
        Assert.True(Stick.DynamicJoystick);

        // No Step follows before the asserts, so the key press must take effect within this call.
        _host.PressKey(Key.R);
        Assert.False(Stick.DynamicJoystick);
        Assert.Equal("切换成静态摇杆", Mode);

        _host.Step();
        _host.PressKey(Key.R);
        Assert.True(Stick.DynamicJoystick);
        Assert.Equal("切换为动态摇杆", Mode);
    }

    [Fact]
    public void Dragging_ShowsTheStickValue_OnTwoLinesWithFullWidthColons()
    {
        var start = new Vector2(270, 300);
        _host.PointerDown(start);
        _host.Step();
        _host.PointerMove(start + new Vector2(20, 10));
        _host.Step(2);

        var knob = Stick.handle!.LocalPosition;
        // Knob offset divided by maxRadius gives the stick value per axis; half the radius to the
        // right, for example, is 0.5.
        var value = new Vector2(knob.X / Stick.maxRadius, knob.Y / Stick.maxRadius);
        Assert.NotEqual(Vector2.Zero, value);
        var shown = _host.Find("Canvas/Value")!.GetComponent<UiText>()!.Text;
        // The spacing is part of the expected text: a space before the first colon and before the
        // line break, but none before the second colon.
        Assert.Equal("Horizontal \uFF1A" + value.X.ToString(CultureInfo.InvariantCulture) + " \nVertical\uFF1A" + value.Y.ToString(CultureInfo.InvariantCulture), shown);
    }
}
