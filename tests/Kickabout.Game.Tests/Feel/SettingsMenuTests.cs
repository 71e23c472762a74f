/*
 * Works the settings panel of the pause menu by keyboard: volumes, frame rate, key bindings and
 * the case without a sound device. The helpers press one key per frame and find controls by the
 * name of the focused object, so the tests depend on the order in which the arrows move the focus.
 * Changes are checked where they arrive, in RecordingAudio, FakeWindow, the input bindings or
 * prefs.json, as well as in the captions. Services must be registered before OpenSettings, since
 * it boots the game.
 */
using Kickabout.Engine.Audio;
using Kickabout.Engine.Input;
using Kickabout.Engine.Platform;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.UI.PauseView;
using Kickabout.Game.Tests.Sdk;
using Kickabout.Game.Tests.Session;

namespace Kickabout.Game.Tests.Feel;

[Collection(NativeSdkCollection.Name)]
public class SettingsMenuTests
{
    /// <summary>
    /// Here this is the parent of the Main and Settings panels, so button paths go through one of
    /// the two.
    /// </summary>
    private const string Menu = "Session/Canvas/Pause/Menu";
    private const string Settings = Menu + "/Settings";

    /// <summary>
    /// The frame after the key lets the game handle it, so the caller can check the effect on its
    /// next line.
    /// </summary>
    private static void Press(SessionHarness game, Key key)
    {
        game.Host.PressKey(key);
        game.Host.Step();
    }

    /// <summary>
    /// With nothing focused it gives "none", so a failed comparison shows a readable name.
    /// </summary>
    private static string FocusedName(SessionHarness game) => UiSystem.Of(game.Runtime).Focused?.Name ?? "none";

    /// <summary>
    /// Stops at the first match, without a press if the focus is already there. The limit of 12
    /// presses ends the search when the name is never reached, and the assertion then reports where
    /// the focus stands.
    /// </summary>
    private static void FocusByArrows(SessionHarness game, string name, Key arrow = Key.Down)
    {
        for (int i = 0; i < 12 && FocusedName(game) != name; i++) Press(game, arrow);
        Assert.Equal(name, FocusedName(game));
    }

    /// <summary>Boots to the main screen and opens the settings from the pause menu with the keys.</summary>
    private static void OpenSettings(SessionHarness game)
    {
        game.BootToMain();
        // The menu opens from the main screen too, so no play has to be started first.
        Press(game, Key.Escape);
        FocusByArrows(game, "Settings");
        Press(game, Key.Enter);
        Assert.True(game.Shown(Settings));
        Assert.Equal(0f, game.Object($"{Menu}/Main").GetComponent<UiAlphaGroup>()!.Alpha); // one panel at a time
    }

    [Fact]
    public void Volumes_AndTheFrameRate_AreSetByKeys_ReachTheOutputAndTheWindow_AndHoldAfterARestart()
    {
        string prefs;
        using (var game = new SessionHarness())
        {
            var audio = new RecordingAudio();
            var window = new FakeWindow();
            game.Runtime.SetService<IAudioOutput>(audio);
            game.Runtime.SetService<IWindowControl>(window);
            OpenSettings(game);
            // The setting is in percent and the output takes 0 to 1; the comparison is to three
            // decimals.
            Assert.Equal(SettingsMenu.DefaultMusicVolume / 100f, audio.GetVolume(AudioBus.Music), 3);

            Assert.Equal("Music", FocusedName(game));
            Press(game, Key.Left); // 60% -> 50%
            Press(game, Key.Down);
            Assert.Equal("Effects", FocusedName(game));
            for (int i = 0; i < 3; i++) Press(game, Key.Left); // 100% -> 70%
            Assert.Equal(0.5f, audio.GetVolume(AudioBus.Music), 3);
            Assert.Equal(0.7f, audio.GetVolume(AudioBus.Effects), 3);
            Assert.Equal("70%", game.Object($"{Settings}/EffectsValue").GetComponent<UiText>()!.Text);

            Press(game, Key.Down);
            Assert.Equal("FrameRate", FocusedName(game));
            // FakeWindow starts at 60 frames a second, so the first press moves on to 120.
            Press(game, Key.Enter);
            Assert.Equal(FrameLimit.Fps120, window.FrameLimit);
            Assert.Equal(SettingsMenu.FrameRateCaption(FrameLimit.Fps120), game.Object($"{Settings}/FrameRate/Label").GetComponent<UiText>()!.Text);
            Press(game, Key.Enter);
            Press(game, Key.Enter);
            Assert.Equal(FrameLimit.VSync, window.FrameLimit); // 120, unlimited, then vertical sync

            // Escape goes back to the menu, its focus where it was.
            Press(game, Key.Escape);
            Assert.False(game.Shown(Settings));
            Assert.Equal("Settings", FocusedName(game));
            Assert.Equal(1f, game.Object($"{Menu}/Main").GetComponent<UiAlphaGroup>()!.Alpha);
            // Taken while the game still runs, so the choices must already have been written.
            prefs = File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json"));
        }

        using var again = new SessionHarness(prepareDataFolder: folder => File.WriteAllText(Path.Combine(folder, "prefs.json"), prefs));
        // Both volumes of a new RecordingAudio are 1, so 0.5 and 0.7 can only come from the stored
        // preferences.
        var later = new RecordingAudio();
        again.Runtime.SetService<IAudioOutput>(later);
        again.BootToMain();
        Assert.Equal(0.5f, later.GetVolume(AudioBus.Music), 3);
        Assert.Equal(0.7f, later.GetVolume(AudioBus.Effects), 3);
    }

    [Fact]
    public void AKeyRow_WaitsForTheKeyToBind_RefusesTheMenusKeys_SwapsATakenKey_AndTheNewKeyKicks()
    {
        using var game = new SessionHarness();
        game.Runtime.SetService<IAudioOutput>(new RecordingAudio());
        OpenSettings(game);
        // The bindings are fetched once and read again after each change, so the game has to alter
        // this same object.
        var bindings = game.Runtime.Input.Bindings;
        var message = game.Object($"{Settings}/Message").GetComponent<UiText>()!;

        FocusByArrows(game, "Kick"); // down the left-hand column of keys, along the row and back
        Press(game, Key.Right);
        Assert.Equal("Pause", FocusedName(game));
        Press(game, Key.Left);
        Assert.Equal("Kick", FocusedName(game));
        Press(game, Key.Enter);
        // While the row waits, keys go to it and not to the menus; that is why the Escape below
        // ends the waiting and leaves the settings open.
        Assert.True(UiSystem.Of(game.Runtime).CapturesKeys);
        Assert.Equal("KICK: ...", game.Object($"{Settings}/Kick/Label").GetComponent<UiText>()!.Text);

        // Enter stays with the menus; the row keeps waiting. Escape leaves the key as it was and
        // closes nothing.
        Press(game, Key.Enter);
        // The refusal names the key. That the row is still waiting shows in the next step, where
        // Escape ends the capture.
        Assert.Contains("ENTER", message.Text);
        Press(game, Key.Escape);
        Assert.False(UiSystem.Of(game.Runtime).CapturesKeys);
        Assert.True(game.Shown(Settings));
        Assert.Equal(Key.Space, bindings.KeyFor(InputAction.Kick));

        // W belongs to steering up: the two swap, and both rows say so.
        Press(game, Key.Enter);
        Press(game, Key.W);
        Assert.Equal(Key.W, bindings.KeyFor(InputAction.Kick));
        Assert.Equal(Key.Space, bindings.KeyFor(InputAction.SteerUp));
        Assert.Equal("KICK: W", game.Object($"{Settings}/Kick/Label").GetComponent<UiText>()!.Text);
        Assert.Equal("STEER UP: SPACE", game.Object($"{Settings}/SteerUp/Label").GetComponent<UiText>()!.Text);
        // The new key is on disk while the settings are still open.
        Assert.Contains("\"KB.Kick\": \"W\"", File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")));

        // In play the new key kicks and the old one does not.
        Press(game, Key.Escape);
        Press(game, Key.Escape);
        Assert.False(game.Shown(Menu));
        game.Play();
        game.Host.Step(30);
        Press(game, Key.K); // bound to nothing
        game.Host.Step(5);
        // The count is 0 before W is pressed, so the 1 below belongs to that press alone.
        Assert.Equal(0, game.Session.KickBallCount);
        Press(game, Key.W);
        game.Host.Step(5);
        Assert.Equal(1, game.Session.KickBallCount);

        // Reset puts every key back.
        Press(game, Key.Escape);
        FocusByArrows(game, "Settings");
        Press(game, Key.Enter);
        FocusByArrows(game, "ResetKeys");
        Press(game, Key.Enter);
        // Both halves of the swap are undone, not only the key that was chosen in the row.
        Assert.Equal(Key.Space, bindings.KeyFor(InputAction.Kick));
        Assert.Equal(Key.W, bindings.KeyFor(InputAction.SteerUp));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void WithoutASoundDevice_TheMenuSaysSo_AndTheSoundControlsTakeNoPress()
    {
        using var game = new SessionHarness();
        game.Runtime.SetService<IAudioOutput>(new SilentAudioOutput());
        game.BootToMain();
        Press(game, Key.Escape);

        Assert.Equal(PauseView.NoSoundDevice, game.Object($"{Menu}/Main/Sound/Label").GetComponent<UiText>()!.Text);
        var sound = game.Object($"{Menu}/Main/Sound").GetComponent<UiButton>()!;
        Assert.False(sound.IsInteractable);
        // Invoking the event directly goes round the button's own check, so the handler has to
        // refuse as well.
        sound.OnClick.Invoke(); // even a press that gets there changes nothing
        // The fallback is 1, so this holds whether the key was never written or still says that
        // sound is on.
        Assert.Equal(1, game.Runtime.Prefs.GetInt(PauseView.SoundKey, 1));
        Press(game, Key.Down); // the focus passes over it
        Assert.NotEqual("Sound", FocusedName(game));

        FocusByArrows(game, "Settings");
        Press(game, Key.Enter);
        Assert.False(game.Object($"{Settings}/Music").GetComponent<UiSlider>()!.IsInteractable);
        // A slider that takes no input is passed over, so the panel opens with its focus
        // elsewhere.
        Assert.NotEqual("Music", FocusedName(game));
        Assert.Contains(PauseView.NoSoundDevice, game.Object($"{Settings}/Message").GetComponent<UiText>()!.Text);
    }
}
