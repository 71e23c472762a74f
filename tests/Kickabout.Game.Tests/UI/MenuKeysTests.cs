using System.Numerics;
using Kickabout.Engine.Input;
using Kickabout.Engine.Platform;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests.Feel;
using Kickabout.Game.Tests.Sdk;
using Kickabout.Game.Tests.Session;

namespace Kickabout.Game.Tests.UI;

/// <summary>
/// The whole game without a pointer: a fresh start played to a goal, a loss, a retry, the pause
/// menu and quitting, once with the keyboard and once with a gamepad's buttons and stick, in
/// the real session with real physics.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class MenuKeysTests
{
    private const string Canvas = "Session/Canvas";
    private const string Menu = Canvas + "/Pause/Menu";

    /// <summary>How one device does what the menus and play ask.</summary>
    private sealed record Device(string Name, Action<SessionHarness> Press, Action<SessionHarness> Back, Action<SessionHarness> Pause,
                                 Action<SessionHarness, Vector2> Hold, Action<SessionHarness, Vector2> Step);

    private static readonly Device Keyboard = new("keyboard",
        game => Tap(game, Key.Enter), game => Tap(game, Key.Escape), game => Tap(game, Key.Escape),
        (game, direction) => HoldKeys(game, direction),
        (game, direction) => { HoldKeys(game, direction); game.Host.Step(); HoldKeys(game, Vector2.Zero); game.Host.Step(); });

    private static readonly Device Gamepad = new("gamepad",
        game => Tap(game, Key.GamepadSouth), game => Tap(game, Key.GamepadEast), game => Tap(game, Key.GamepadStart),
        (game, direction) => game.Host.Input.ReportGamepadStick(direction),
        (game, direction) => { game.Host.Input.ReportGamepadStick(direction); game.Host.Step(); game.Host.Input.ReportGamepadStick(Vector2.Zero); game.Host.Step(); });

    public static TheoryData<string> Devices => new() { "keyboard", "gamepad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void AFreshStart_IsPlayedRetriedContinuedPausedAndQuit_WithoutAPointer(string deviceName)
    {
        var device = deviceName == "keyboard" ? Keyboard : Gamepad;
        using var game = new SessionHarness();
        var window = new FakeWindow();
        game.Runtime.SetService<IWindowControl>(window);
        game.BootToMain();

        // Play has the focus; the press that starts play does not kick as well.
        WaitForFocus(game, $"{Canvas}/MainView/Play");
        device.Press(game);
        Assert.Equal(SessionState.Playing, game.Session.State);
        game.Host.Step(20);
        Assert.Equal(0, game.Session.KickBallCount);

        // The first pitch is scored by steering straight up; Continue takes the focus once it has come in.
        device.Hold(game, Vector2.UnitY);
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Result, 900), "no result while steering up");
        device.Hold(game, Vector2.Zero);
        Assert.True(game.Shown($"{Canvas}/Result/Success"), $"the first pitch was not scored with the {device.Name}");
        WaitForFocus(game, $"{Canvas}/Result/Success/Continue");
        device.Press(game);
        game.WaitForMain();
        Assert.Equal(2, game.Levels.TotalSubLevel);

        // The second is lost by steering off to the side.
        WaitForFocus(game, $"{Canvas}/MainView/Play");
        device.Press(game);
        device.Hold(game, -Vector2.UnitX);
        Assert.True(game.Host.StepUntil(() => game.Session.State == SessionState.Result, 1200), "no result while steering left");
        device.Hold(game, Vector2.Zero);
        Assert.True(game.Shown($"{Canvas}/Result/Fail"));

        // The pause menu over the result hides the result's card: one panel at a time.
        device.Pause(game);
        Assert.True(game.Shown(Menu));
        Assert.Equal(0f, game.Object($"{Canvas}/Result").GetComponent<UiAlphaGroup>()!.Alpha);
        device.Back(game);
        Assert.False(game.Shown(Menu));
        Assert.Equal(1f, game.Object($"{Canvas}/Result").GetComponent<UiAlphaGroup>()!.Alpha);

        WaitForFocus(game, $"{Canvas}/Result/Fail/Retry");
        device.Press(game);
        game.WaitForMain();
        Assert.Equal(2, game.Levels.TotalSubLevel);

        // From the main screen: the menu, down to Quit, which asks once; Stay keeps the game.
        device.Pause(game);
        Assert.True(game.Shown(Menu));
        for (int i = 0; i < 10 && Focused(game) != $"{Menu}/Main/Quit"; i++) device.Step(game, -Vector2.UnitY);
        Assert.Equal($"{Menu}/Main/Quit", Focused(game));
        device.Press(game);
        WaitForFocus(game, $"{Menu}/Quit/Stay");
        device.Press(game);
        WaitForFocus(game, $"{Menu}/Main/Quit");
        Assert.False(window.QuitAsked);
        device.Press(game);
        WaitForFocus(game, $"{Menu}/Quit/Stay");
        device.Step(game, -Vector2.UnitY);
        Assert.Equal($"{Menu}/Quit/QuitGame", Focused(game));
        device.Press(game);
        Assert.True(window.QuitAsked);
        Assert.Empty(game.Errors);
    }

    private static string Focused(SessionHarness game)
    {
        var focused = UiSystem.Of(game.Runtime).Focused;
        if (focused is null) return "none";
        var names = new List<string>();
        for (var t = focused.Transform; t is not null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    private static void WaitForFocus(SessionHarness game, string path) =>
        Assert.True(game.Host.StepUntil(() => Focused(game) == path, 240), $"'{path}' never took the focus (it is on '{Focused(game)}')");

    private static void Tap(SessionHarness game, Key key)
    {
        game.Host.PressKey(key);
        game.Host.Step();
    }

    private static void HoldKeys(SessionHarness game, Vector2 direction)
    {
        var input = game.Host.Input;
        input.ReportKey(Key.Up, direction.Y > 0.5f);
        input.ReportKey(Key.Down, direction.Y < -0.5f);
        input.ReportKey(Key.Left, direction.X < -0.5f);
        input.ReportKey(Key.Right, direction.X > 0.5f);
    }
}
