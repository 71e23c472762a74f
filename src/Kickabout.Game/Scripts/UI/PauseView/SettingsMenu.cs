using Kickabout.Engine.Audio;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.Platform;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Scripts.UI.PauseView;

/// <summary>
/// The settings panel of the pause menu: the music and effects volumes (kept in the preferences
/// as percentages, "SM.MusicVolume" and "SM.EffectsVolume", and applied to the audio output at
/// once), the frame rate (vertical sync, 30, 60, 120 or unlimited) and full screen (the window
/// keeps those), and the keys of play: pressing a key's row waits for the key to bind (Escape or
/// the gamepad's B leaves it as it was, a key kept for the menus is refused, a key another action
/// has swaps the two), and Reset puts every key back.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public const string MusicVolumeKey = "SM.MusicVolume";
    public const string EffectsVolumeKey = "SM.EffectsVolume";

    /// <summary>The volumes of a fresh install, in percent.</summary>
    public const int DefaultMusicVolume = 60, DefaultEffectsVolume = 100;

    public UiSlider? sldMusic;
    public UiText? txtMusic;
    public UiSlider? sldEffects;
    public UiText? txtEffects;
    public UiButton? btnFrameRate;
    public UiText? txtFrameRate;
    public UiButton? btnFullScreen;
    public UiText? txtFullScreen;
    public UiButton? btnResetKeys;

    /// <summary>One line that says what a key row waits for, or what came of it.</summary>
    public UiText? txtMessage;

    private readonly List<KeyBindingButton> _rows = new();
    private KeyBindingButton? _listening;
    private int _listeningSince;
    private int _shownBindings = -1;

    /// <summary>The key row waiting for a key, or null.</summary>
    public KeyBindingButton? Listening => _listening;

    private IWindowControl? Window => Runtime.GetService<IWindowControl>();

    private IAudioOutput Audio => Runtime.GetService<IAudioOutput>() ?? SilentAudioOutput.Instance;

    /// <summary>Applies the stored volumes to an audio output (the pause menu does it at the start).</summary>
    public static void ApplyStoredVolumes(GameRuntime runtime, IAudioOutput audio)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(audio);
        audio.SetVolume(AudioBus.Music, StoredPercent(runtime, MusicVolumeKey, DefaultMusicVolume) / 100f);
        audio.SetVolume(AudioBus.Effects, StoredPercent(runtime, EffectsVolumeKey, DefaultEffectsVolume) / 100f);
    }

    /// <summary>What the frame-rate button says for a limit.</summary>
    public static string FrameRateCaption(FrameLimit limit) => limit switch
    {
        FrameLimit.VSync => "FRAME RATE: VSYNC",
        FrameLimit.Fps30 => "FRAME RATE: 30",
        FrameLimit.Fps120 => "FRAME RATE: 120",
        FrameLimit.Unlimited => "FRAME RATE: UNLIMITED",
        _ => "FRAME RATE: 60",
    };

    protected override void OnCreated()
    {
        sldMusic?.OnValueChanged.AddListener(OnMusicChanged);
        sldEffects?.OnValueChanged.AddListener(OnEffectsChanged);
        btnFrameRate?.OnClick.AddListener(OnClickFrameRate);
        btnFullScreen?.OnClick.AddListener(OnClickFullScreen);
        btnResetKeys?.OnClick.AddListener(OnClickResetKeys);
        SceneObject.GetComponentsInChildren(_rows, includeInactive: true);
    }

    protected override void OnEnabled()
    {
        Say(Audio.IsAvailable ? "" : PauseView.NoSoundDevice + ": THE VOLUMES WAIT FOR ONE");
        _shownBindings = -1;
        ShowChoices();
    }

    protected override void OnDisabled() => StopListening();

    protected override void OnFrame()
    {
        if (_listening is { } row) Listen(row);
        if (_shownBindings != Runtime.Input.Bindings.Version) ShowKeys();
    }

    /// <summary>Makes a key row wait for the next key pressed (from its click).</summary>
    public void StartListening(KeyBindingButton row)
    {
        ArgumentNullException.ThrowIfNull(row);
        _listening = row;
        _listeningSince = Runtime.Time.FrameCount;
        UiSystem.Of(Runtime).CapturesKeys = true;
        Say($"PRESS A KEY FOR {row.caption} (ESC KEEPS {KeyNames.Display(Runtime.Input.Bindings.KeyFor(row.action)).ToUpperInvariant()})");
        ShowKeys();
    }

    private void Listen(KeyBindingButton row)
    {
        var input = Runtime.Input;
        if (input.IsKeyDown(Key.Escape) || input.IsKeyDown(Key.GamepadEast) || PressedElsewhere(input))
        {
            input.ConsumeKey(Key.Escape);
            input.ConsumeKey(Key.GamepadEast);
            Say("");
            StopListening();
            return;
        }
        if (!input.TryGetKeyPressed(out var key)) return;
        input.ConsumeKey(key);
        var outcome = input.Bindings.Rebind(row.action, key, out var other);
        switch (outcome)
        {
            case RebindOutcome.Reserved:
                Say($"{KeyNames.Display(key).ToUpperInvariant()} STAYS WITH THE MENUS: PRESS ANOTHER KEY");
                return;
            case RebindOutcome.Swapped:
                Say($"{row.caption}: {KeyName(row.action)}   {CaptionOf(other)}: {KeyName(other)}");
                break;
            default:
                Say($"{row.caption}: {KeyName(row.action)}");
                break;
        }
        StopListening();
    }

    // A press anywhere (after the click that began the wait) leaves the key as it was.
    private bool PressedElsewhere(InputState input)
    {
        if (Runtime.Time.FrameCount == _listeningSince) return false;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].WentDown) return true;
        return false;
    }

    private void StopListening()
    {
        if (_listening is null) return;
        _listening = null;
        UiSystem.Of(Runtime).CapturesKeys = false;
        ShowKeys();
    }

    public void OnMusicChanged(float value) => SetVolume(AudioBus.Music, MusicVolumeKey, value);

    public void OnEffectsChanged(float value) => SetVolume(AudioBus.Effects, EffectsVolumeKey, value);

    public void OnClickFrameRate()
    {
        if (Window is not { } window) return;
        var next = (FrameLimit)(((int)window.FrameLimit + 1) % Enum.GetValues<FrameLimit>().Length);
        window.SetFrameLimit(next);
        ShowChoices();
    }

    public void OnClickFullScreen()
    {
        if (Window is not { } window) return;
        window.SetFullScreen(!window.IsFullScreen);
        ShowChoices();
    }

    public void OnClickResetKeys()
    {
        StopListening();
        Runtime.Input.Bindings.ResetToDefaults();
        Say("EVERY KEY IS BACK TO ITS FIRST PLACE");
    }

    private void SetVolume(AudioBus bus, string key, float value)
    {
        int percent = (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f);
        Runtime.Prefs.SetInt(key, percent);
        Audio.SetVolume(bus, percent / 100f);
        ShowVolumes();
    }

    private void ShowChoices()
    {
        ShowVolumes();
        var window = Window;
        btnFrameRate?.SceneObject.SetActive(window is not null);
        btnFullScreen?.SceneObject.SetActive(window is not null);
        if (window is null) return;
        if (txtFrameRate is not null) txtFrameRate.Text = FrameRateCaption(window.FrameLimit);
        if (txtFullScreen is not null) txtFullScreen.Text = window.IsFullScreen ? PauseView.FullScreenOn : PauseView.FullScreenOff;
    }

    private void ShowVolumes()
    {
        var audio = Audio;
        bool available = audio.IsAvailable;
        Show(sldMusic, txtMusic, audio.GetVolume(AudioBus.Music), available);
        Show(sldEffects, txtEffects, audio.GetVolume(AudioBus.Effects), available);
    }

    private static void Show(UiSlider? slider, UiText? text, float volume, bool available)
    {
        if (slider is not null)
        {
            slider.SetValueSilently(volume);
            slider.Interactable = available;
            // The track alone would grey out; the fill and the knob fade with it.
            if (slider.GetComponent<UiAlphaGroup>() is { } group) group.Alpha = available ? 1f : 0.35f;
        }
        if (text is not null) text.Text = available ? $"{(int)MathF.Round(volume * 100f)}%" : "-";
    }

    private void ShowKeys()
    {
        _shownBindings = Runtime.Input.Bindings.Version;
        foreach (var row in _rows) row.Show(Runtime.Input.Bindings, waiting: row == _listening);
    }

    private void Say(string message)
    {
        if (txtMessage is not null) txtMessage.Text = message;
    }

    private string KeyName(InputAction action) => KeyNames.Display(Runtime.Input.Bindings.KeyFor(action)).ToUpperInvariant();

    private string CaptionOf(InputAction action)
    {
        foreach (var row in _rows)
            if (row.action == action) return row.caption;
        return action.ToString().ToUpperInvariant();
    }

    private static int StoredPercent(GameRuntime runtime, string key, int fallback) => Math.Clamp(runtime.Prefs.GetInt(key, fallback), 0, 100);
}
