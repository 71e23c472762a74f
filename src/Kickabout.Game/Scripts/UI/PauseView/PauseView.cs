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
/// The pause menu: Escape, the gamepad's Start, the pause key, the pause button, the main
/// screen's menu button or the window losing focus open it and stop game time; it offers resume,
/// sound on/off, full screen on/off, restarting the sub-level, the settings, the credits and
/// quitting (after one confirmation). One panel shows at a time: the settings, the credits and
/// the question before quitting each take the menu's place, and the main or result screen under
/// the menu hides while it is open. The sound choice is kept in the preferences ("PV.Sound"); the
/// window keeps its own full-screen choice. Full screen and quit are hidden where there is no
/// window; without a sound device the sound button says so and does nothing.
/// </summary>
public sealed class PauseView : Behaviour
{
    public const string SoundKey = "PV.Sound";

    public const string SoundOn = "SOUND: ON";
    public const string SoundOff = "SOUND: OFF";
    public const string NoSoundDevice = "NO SOUND DEVICE";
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

    /// <summary>The main screen's button that opens the menu (the gameplay screen has <see cref="btnPause"/>).</summary>
    public UiButton? btnMenu;

    /// <summary>The menu's own panel (its title and buttons); it hides while another panel shows.</summary>
    public UiAlphaGroup? grpMain;
    public UiButton? btnSettings;
    public UiButton? btnCredits;
    public SceneObject? goSettings;
    public SceneObject? goCredits;

    /// <summary>The question before quitting, with its two answers.</summary>
    public SceneObject? goQuitConfirm;
    public UiButton? btnQuitYes;
    public UiButton? btnQuitNo;

    /// <summary>Screens hidden while the menu is open, so that no other panel shows under it.</summary>
    public List<UiAlphaGroup> coveredScreens = new();

    /// <summary>The joystick to let go of while the menu is open.</summary>
    public Joystick? joystick;

    private bool _soundShownAvailable;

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
        btnMenu?.OnClick.AddListener(Open);
        btnResume?.OnClick.AddListener(Resume);
        btnSound?.OnClick.AddListener(OnClickSound);
        btnFullScreen?.OnClick.AddListener(OnClickFullScreen);
        btnRestart?.OnClick.AddListener(OnClickRestart);
        btnSettings?.OnClick.AddListener(OnClickSettings);
        btnCredits?.OnClick.AddListener(OnClickCredits);
        btnQuit?.OnClick.AddListener(OnClickQuit);
        btnQuitYes?.OnClick.AddListener(OnClickQuitConfirmed);
        btnQuitNo?.OnClick.AddListener(ShowMain);
        var audio = Audio;
        audio.Muted = Runtime.Prefs.GetInt(SoundKey, 1) == 0;
        SettingsMenu.ApplyStoredVolumes(Runtime, audio);
        goMenu?.SetActive(false);
        ShowChoices();
    }

    protected override void OnFrame()
    {
        // A settings row waiting for the key to bind takes every key, the pause keys too.
        if (UiSystem.Of(Runtime).CapturesKeys) return;
        // The sound device opens shortly after the start; the menu may already be showing.
        if (IsOpen && Audio.IsAvailable != _soundShownAvailable) ShowChoices();
        // Escape inside the open menu is the menu's own "back" (its panels' focus scopes); the
        // pause key and Start close the whole menu from any panel.
        if (!Runtime.Input.IsActionDown(InputAction.Pause)) return;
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
        if (goMenu is null || IsOpen || !CanOpen) return;
        Runtime.Time.Paused = true;
        if (joystick is not null) joystick.Enabled = false; // lets go of a held stick
        Cover(true);
        ShowChoices();
        ShowMain();
        goMenu.SetActive(true);
    }

    public void Resume()
    {
        if (goMenu is null || !IsOpen) return;
        ShowPanel(null);
        goMenu.SetActive(false);
        Cover(false);
        Runtime.Time.Paused = false;
        if (joystick is not null) joystick.Enabled = true;
    }

    /// <summary>Back to the menu's own panel from the settings, the credits or the question before quitting.</summary>
    public void ShowMain()
    {
        ShowPanel(null);
        ShowChoices();
    }

    public void OnClickSound()
    {
        var audio = Audio;
        if (!audio.IsAvailable) return;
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

    public void OnClickSettings() => ShowPanel(goSettings);

    public void OnClickCredits() => ShowPanel(goCredits);

    /// <summary>Asks once before quitting; the answer "quit" ends the game.</summary>
    public void OnClickQuit()
    {
        if (Window is null) return;
        ShowPanel(goQuitConfirm);
    }

    public void OnClickQuitConfirmed() => Window?.Quit();

    /// <summary>Shows one of the other panels in the menu's place (null: the menu's own panel).</summary>
    private void ShowPanel(SceneObject? panel)
    {
        goSettings?.SetActive(panel is not null && panel == goSettings);
        goCredits?.SetActive(panel is not null && panel == goCredits);
        goQuitConfirm?.SetActive(panel is not null && panel == goQuitConfirm);
        // Hidden, not switched off: the menu's focus scope keeps the button that opened the panel.
        if (grpMain is not null) SetShown(grpMain, panel is null);
    }

    private void Cover(bool covered)
    {
        for (int i = 0; i < coveredScreens.Count; i++)
            if (coveredScreens[i] is { IsDestroyed: false } screen) SetShown(screen, !covered);
    }

    private static void SetShown(UiAlphaGroup group, bool shown)
    {
        group.Alpha = shown ? 1f : 0f;
        group.BlocksPointer = shown;
        group.Interactable = shown;
    }

    private void ShowChoices()
    {
        var audio = Audio;
        _soundShownAvailable = audio.IsAvailable;
        if (txtSound is not null) txtSound.Text = !audio.IsAvailable ? NoSoundDevice : audio.Muted ? SoundOff : SoundOn;
        if (btnSound is not null) btnSound.Interactable = audio.IsAvailable;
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
