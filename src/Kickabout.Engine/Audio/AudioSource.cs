using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Audio;

/// <summary>
/// Plays a clip through the host's audio output (the runtime's <see cref="IAudioOutput"/>
/// service); without a sound device it does nothing, without error.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;

    [field: Authored("clip")] public SoundClip? Clip { get; set; }

    [field: Authored("volume")] public float Volume { get; set; } = 1f;

    [field: Authored("pitch")] public float Pitch { get; set; } = 1f;

    [field: Authored("loop")] public bool Loop { get; set; }

    /// <summary>Starts the clip each time the source is enabled.</summary>
    [field: Authored("playOnEnable")] public bool PlayOnEnable { get; set; }

    /// <summary>How many times <see cref="Play"/> or <see cref="PlayOnce"/> started a sound (tests read it).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _voice != 0 && Output.IsPlaying(_voice);

    private IAudioOutput Output => Runtime.GetService<IAudioOutput>() ?? SilentAudioOutput.Instance;

    /// <summary>Plays <see cref="Clip"/> from the start, stopping what this source played before.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Stop();
        PlayCount++;
        _voice = Output.Play(Clip, Math.Clamp(Volume, 0f, 1f), Pitch, Loop);
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOnce(SoundClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayCount++;
        Output.Play(clip, Math.Clamp(Volume * volumeScale, 0f, 1f), Pitch, false);
    }

    public void Stop()
    {
        if (_voice != 0) Output.Stop(_voice);
        _voice = 0;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();
}
