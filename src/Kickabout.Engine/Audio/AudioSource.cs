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
    private bool _loopWanted;

    /// <summary>The sound played.</summary>
    [field: Authored("clip")] public SoundClip? Clip { get; set; }

    /// <summary>Loudness from 0 (silent) to 1 (as recorded).</summary>
    [field: Authored("volume")] public float Volume { get; set; } = 1f;

    /// <summary>Play rate: 1 as recorded, 2 an octave higher and twice as fast.</summary>
    [field: Authored("pitch")] public float Pitch { get; set; } = 1f;

    /// <summary>Whether the sound repeats until stopped.</summary>
    [field: Authored("loop")] public bool Loop { get; set; }

    /// <summary>Whose volume the source follows: effects, or music (the crowd's murmur).</summary>
    [field: Authored("bus")] public AudioBus Bus { get; set; }

    /// <summary>Starts the clip each time the source is enabled.</summary>
    [field: Authored("playOnEnable")] public bool PlayOnEnable { get; set; }

    /// <summary>How many times <see cref="Play"/> or <see cref="PlayOnce"/> started a sound (tests read it).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Whether the sound is playing now.</summary>
    public bool IsPlaying => _voice != 0 && Output.IsPlaying(_voice);

    private IAudioOutput Output => Runtime.GetService<IAudioOutput>() ?? SilentAudioOutput.Instance;

    /// <summary>Plays <see cref="Clip"/> from the start, stopping what this source played before.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Stop();
        PlayCount++;
        _voice = Output.Play(Clip, Math.Clamp(Volume, 0f, 1f), Pitch, Loop, Bus);
        _loopWanted = Loop;
    }

    /// <summary>
    /// Starts again, on the runtime's present audio output, every looping source that was started
    /// and not stopped (the music). A host calls it when the output changes: a sound device opened
    /// after the first frame finds the music that began on the silent output before it.
    /// </summary>
    public static void RestartLoops(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sources = new List<AudioSource>();
        runtime.FindAll(sources);
        foreach (var source in sources)
        {
            if (!source._loopWanted || !source.IsActiveAndEnabled) continue;
            source._voice = 0; // that voice belonged to the old output
            source.Play();
        }
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOnce(SoundClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayCount++;
        Output.Play(clip, Math.Clamp(Volume * volumeScale, 0f, 1f), Pitch, false, Bus);
    }

    /// <summary>Stops the sound.</summary>
    public void Stop()
    {
        if (_voice != 0) Output.Stop(_voice);
        _voice = 0;
        _loopWanted = false;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Stop();
}
