/*
 * Plays the pause menu inside a whole game session: Escape, loss of focus, the sound switch, full
 * screen, restart and quit. Each test boots a SessionHarness to the main screen, starts play,
 * presses keys or taps buttons by their scene path, and steps frames before it looks at the
 * outcome. RecordingAudio and FakeWindow are registered as services before BootToMain, so the game
 * meets them from its first screens on. A restart is played as a second harness that is given the
 * first one's prefs.json.
 */
using System.Numerics;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Input;
using Kickabout.Engine.Platform;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.UI.PauseView;
using Kickabout.Game.Tests.Sdk;
using Kickabout.Game.Tests.Session;

namespace Kickabout.Game.Tests.Feel;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with the other
/// classes that carry the same collection name.
/// </summary>
[Collection(NativeSdkCollection.Name)]
public class PauseMenuTests
{
    /// <summary>
    /// This is the panel with the buttons. The question asked before quitting is its sibling,
    /// Menu/Quit, which is why the last test spells out that path in full.
    /// </summary>
    private const string Menu = "Session/Canvas/Pause/Menu/Main";

    [Fact]
    public void Escape_StopsTheGame_AndEscapeAgainLetsItGoOn()
    {
        using var game = new SessionHarness();
        game.BootToMain();
        game.Play();
        var ball = game.Runtime.FindFirst<Player>()!;
        var stick = game.Session.Joystick!;
        // The finger goes down and is dragged by 80, then held for ten frames so that the ball
        // picks up speed; a resting ball would prove nothing about the pause.
        game.Host.PointerDown(new Vector2(270, 300));
        game.Host.Step(2);
        game.Host.PointerMove(new Vector2(270, 380));
        game.Host.Step(10);
        Assert.True(ball.Velocity.Length() > 1f, "the ball should be running");

        game.Host.PressKey(Key.Escape);
        game.Host.Step(1);
        // Position and clock are taken one frame after the key, once the pause holds. Sixty more
        // frames must leave both exactly equal, so no tolerance is given.
        var at = ball.Transform.Position;
        float time = game.Runtime.Time.Time;
        game.Host.Step(60);

        Assert.True(game.Shown(Menu));
        Assert.True(game.Runtime.Time.Paused);
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(time, game.Runtime.Time.Time);
        Assert.False(stick.IsDraging); // the stick let go of the finger

        game.Host.PointerUp(new Vector2(270, 380));
        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(game.Shown(Menu));
        Assert.False(game.Runtime.Time.Paused);
        Assert.True(game.Runtime.Time.Time > time);
    }

    [Fact]
    public void LosingFocus_PausesPlay_ButNotTheMainScreen_AndTheMenuWaitsForResume()
    {
        using var game = new SessionHarness();
        game.BootToMain();
        game.Runtime.SetApplicationPaused(true);
        game.Host.Step(1);
        Assert.False(game.Shown(Menu));
        game.Runtime.SetApplicationPaused(false);

        game.Play();
        game.Runtime.SetApplicationPaused(true);
        game.Host.Step(1);
        // The focus is back before the menu is checked: regaining it does not resume the game,
        // only the button does.
        game.Runtime.SetApplicationPaused(false);
        game.Host.Step(5);
        Assert.True(game.Shown(Menu));
        Assert.True(game.Runtime.Time.Paused);

        game.Tap($"{Menu}/Resume");
        Assert.False(game.Shown(Menu));
        Assert.False(game.Runtime.Time.Paused);
    }

    [Fact]
    public void SoundChoice_IsKeptInThePreferences_AndHeldAfterARestart()
    {
        string prefs;
        using (var game = new SessionHarness())
        {
            var audio = new RecordingAudio();
            game.Runtime.SetService<IAudioOutput>(audio);
            game.BootToMain();
            game.Play();
            game.Host.PressKey(Key.Escape);
            game.Tap($"{Menu}/Sound");

            Assert.True(audio.Muted);
            Assert.Equal(PauseView.SoundOff, game.Object($"{Menu}/Sound/Label").GetComponent<Engine.UI.UiText>()!.Text);
            // The fallback is 1, so a 0 can only be a stored value.
            Assert.Equal(0, game.Runtime.Prefs.GetInt(PauseView.SoundKey, 1));
            // Without a window there is nothing to put in full screen or to quit.
            Assert.False(game.Shown($"{Menu}/FullScreen"));
            Assert.False(game.Shown($"{Menu}/Quit"));
            // Read while the first game is still running, which shows that the choice is on disk
            // without waiting for a shutdown.
            prefs = File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json"));
        }

        using var again = new SessionHarness(prepareDataFolder: folder => File.WriteAllText(Path.Combine(folder, "prefs.json"), prefs));
        // A new RecordingAudio is not muted, so the mute seen below must come from the preferences
        // applied during the boot.
        var later = new RecordingAudio();
        again.Runtime.SetService<IAudioOutput>(later);
        again.BootToMain();
        Assert.True(later.Muted);
    }

    [Fact]
    public void FullScreenAndQuit_GoToTheWindow_AndRestartPlaysTheSubLevelAgain()
    {
        using var game = new SessionHarness();
        var window = new FakeWindow();
        // With a window control registered, the full screen and quit buttons are there to be
        // tapped.
        game.Runtime.SetService<IWindowControl>(window);
        game.BootToMain();
        game.Play();
        game.Host.PressKey(Key.Escape);

        game.Tap($"{Menu}/FullScreen");
        Assert.True(window.IsFullScreen);
        Assert.Equal(PauseView.FullScreenOn, game.Object($"{Menu}/FullScreen/Label").GetComponent<Engine.UI.UiText>()!.Text);

        game.Tap($"{Menu}/Restart");
        game.WaitForMain();
        // Still 1 after the restart: the sub-level is played again, not counted as passed.
        Assert.Equal(1, game.Levels.TotalSubLevel);
        Assert.False(game.Runtime.Time.Paused);

        game.Play();
        game.Host.PressKey(Key.Escape);
        // Quit asks once: staying goes back to the menu, quitting closes the window.
        game.Tap($"{Menu}/Quit");
        Assert.False(window.QuitAsked);
        game.Tap("Session/Canvas/Pause/Menu/Quit/Stay");
        Assert.False(game.Shown("Session/Canvas/Pause/Menu/Quit"));
        Assert.True(game.Shown(Menu));
        game.Tap($"{Menu}/Quit");
        game.Tap("Session/Canvas/Pause/Menu/Quit/QuitGame");
        Assert.True(window.QuitAsked);
    }
}
