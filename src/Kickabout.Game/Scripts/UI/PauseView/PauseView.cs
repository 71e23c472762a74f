using Kickabout.Engine.Audio;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.Platform;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Scripts.UI.PauseView;

// The joystick's folder is a namespace named like the type, which hides the type from here;
// the alias names it.
using Joystick = Kickabout.Game.Joystick.Scripts.Joystick;

/// <summary>
/// The pause menu: Escape, the gamepad's Start, the pause button or the window losing focus open
/// it and stop game time; it offers resume, sound on/off, full screen on/off, restarting the
/// sub-level and quitting. The sound choice is kept in the preferences ("PV.Sound"); the window
/// keeps its own full-screen choice. Full screen and quit are hidden where there is no window.
/// </summary>
public sealed class PauseView : Behaviour
{
    public const string SoundKey = "PV.Sound";

    public const string SoundOn = "SOUND: ON";
    public const string SoundOff = "SOUND: OFF";
    public const string FullScreenOn = "FULL SCREEN: ON";
    public const string FullScreenOff = "FULL SCREEN: OFF";

    public SceneObject? goMenu;
    public UiButton? btnPause;
    public UiButton? btnResume;
    public UiButton? btnSound;
    public UiText? txtSound;
    public UiButton? btnFullScreen;
    public UiText? txtFullScreen;
    public UiButton? btnRestart;
    public UiButton? btnQuit;

    /// <summary>The joystick to let go of while the menu is open.</summary>
    public Joystick? joystick;

    public bool IsOpen => goMenu is { ActiveSelf: true };

    private IWindowControl? Window => Runtime.GetService<IWindowControl>();

    private IAudioOutput Audio
    {
        get
        {
            var output = Runtime.GetService<IAudioOutput>();
            if (output is not null) return output;
            output = new SilentAudioOutput();
            Runtime.SetService(output);
            return output;
        }
    }

    protected override void OnCreated()
    {
        btnPause?.OnClick.AddListener(Open);
        btnResume?.OnClick.AddListener(Resume);
        btnSound?.OnClick.AddListener(OnClickSound);
        btnFullScreen?.OnClick.AddListener(OnClickFullScreen);
        btnRestart?.OnClick.AddListener(OnClickRestart);
        btnQuit?.OnClick.AddListener(OnClickQuit);
        Audio.Muted = Runtime.Prefs.GetInt(SoundKey, 1) == 0;
        goMenu?.SetActive(false);
        ShowChoices();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.IsKeyDown(Key.Escape) && !input.IsKeyDown(Key.GamepadStart)) return;
        if (IsOpen) Resume();
        else if (CanOpen) Open();
    }

    // Losing focus pauses play; the menu waits for the player to come back and resume.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !IsOpen && GameManager.Instance?.State == SessionState.Playing) Open();
    }

    /// <summary>Whether there is a game to pause: not while a sub-level loads.</summary>
    public bool CanOpen => GameManager.Instance?.State is null or SessionState.Main or SessionState.Playing or SessionState.Result;

    public void Open()
    {
        if (goMenu is null || IsOpen) return;
        Runtime.Time.Paused = true;
        if (joystick is not null) joystick.Enabled = false; // lets go of a held stick
        ShowChoices();
        goMenu.SetActive(true);
    }

    public void Resume()
    {
        if (goMenu is null || !IsOpen) return;
        goMenu.SetActive(false);
        Runtime.Time.Paused = false;
        if (joystick is not null) joystick.Enabled = true;
    }

    public void OnClickSound()
    {
        var audio = Audio;
        audio.Muted = !audio.Muted;
        Runtime.Prefs.SetInt(SoundKey, audio.Muted ? 0 : 1);
        ShowChoices();
    }

    public void OnClickFullScreen()
    {
        if (Window is not { } window) return;
        window.SetFullScreen(!window.IsFullScreen);
        ShowChoices();
    }

    public void OnClickRestart()
    {
        Resume();
        GameManager.Instance?.OnRetryLevel();
    }

    public void OnClickQuit() => Window?.Quit();

    private void ShowChoices()
    {
        if (txtSound is not null) txtSound.Text = Audio.Muted ? SoundOff : SoundOn;
        var window = Window;
        btnFullScreen?.SceneObject.SetActive(window is not null);
        btnQuit?.SceneObject.SetActive(window is not null);
        if (txtFullScreen is not null && window is not null) txtFullScreen.Text = window.IsFullScreen ? FullScreenOn : FullScreenOff;
        // Restarting needs a sub-level in play or just played.
        btnRestart?.SceneObject.SetActive(GameManager.Instance?.State is SessionState.Playing or SessionState.Result);
    }

    protected override void OnDestroyed()
    {
        if (IsOpen) Runtime.Time.Paused = false;
    }
}
