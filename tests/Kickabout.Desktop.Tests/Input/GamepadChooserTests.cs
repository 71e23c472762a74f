using System.Numerics;
using Kickabout.Desktop.Input;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Input;

namespace Kickabout.Desktop.Tests.Input;

public class GamepadChooserTests
{
    private static readonly GamepadSnapshot Idle = new(true, Vector2.Zero, false, false, false);
    private static readonly GamepadSnapshot PressingA = Idle with { South = true };
    private static readonly GamepadSnapshot Pushed = Idle with { Stick = new Vector2(0f, 0.9f) };
    private static readonly GamepadSnapshot Drifting = Idle with { Stick = new Vector2(0.3f, 0f) };
    private static readonly GamepadSnapshot Gone = default;

    // Each step lists four pads (I idle, A pressing A, P stick pushed, D stick drifting, - not there);
    // then the pad that plays after that frame.
    [Theory]
    [InlineData("IIII", -1)]                  // connected but untouched: none plays yet
    [InlineData("IAII", 1)]                   // the first that moves takes over
    [InlineData("IAII,AAII", 0)]              // pad 0 pressed while pad 1 holds A: the last to move plays
    [InlineData("IAII,IAII,IIII", 1)]         // letting go keeps the pad playing
    [InlineData("IAII,-III", 1)]              // another pad going away changes nothing
    [InlineData("IAII,I-II", -1)]             // the playing pad going away: none plays
    [InlineData("DDDD,DDDD", -1)]             // a stick drifting inside the dead zone is no move
    [InlineData("IIPI", 2)]
    [InlineData("IIPI,AIPI", 0)]
    [InlineData("AIIA", 0)]                   // two at once: the first
    [InlineData("IIIA,IIII,AIIA", 3)]         // ... unless the one playing is among them
    public void Chooser_PlaysTheLastPadThatMoved(string frames, int expected)
    {
        var chooser = new GamepadChooser();
        int active = -2;
        foreach (var frame in frames.Split(','))
        {
            var pads = new GamepadSnapshot[GamepadChooser.MaxPads];
            for (int i = 0; i < pads.Length; i++)
                pads[i] = frame[i] switch { 'A' => PressingA, 'P' => Pushed, 'D' => Drifting, '-' => Gone, _ => Idle };
            active = chooser.Choose(pads);
        }
        Assert.Equal(expected, active);
    }

    [Fact]
    public void Report_GivesTheEngineThePadsStickAndButtons_AndLetsGoWhenThePadIsGone()
    {
        using var host = HeadlessHost.WithDefaultContent();
        var input = host.Input;
        RaylibInput.Report(input, new GamepadSnapshot(true, new Vector2(-1f, 0f), South: true, East: false, Start: true));
        host.Step();
        Assert.Equal(new Vector2(-1f, 0f), input.GamepadStick);
        Assert.True(input.IsActionDown(InputAction.Kick));
        Assert.True(input.IsActionDown(InputAction.Pause));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        RaylibInput.Report(input, default);
        host.Step();
        Assert.Equal(Vector2.Zero, input.GamepadStick);
        Assert.False(input.IsKeyHeld(Key.GamepadSouth));
        Assert.False(input.IsKeyHeld(Key.GamepadStart));
    }
}
