namespace Kickabout.Engine.Audio;

/// <summary>The audio output without a sound device (headless runs, machines without sound): plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>The one silent output, for hosts without a sound device.</summary>
    public static readonly SilentAudioOutput Instance = new();

    /// <summary>An output that plays nothing.</summary>
    public SilentAudioOutput() { }

    /// <inheritdoc/>
    public bool IsAvailable => false;

    /// <inheritdoc/>
    public int Play(SoundClip clip, float volume, float pitch, bool loop, AudioBus bus) => 0;

    /// <inheritdoc/>
    public void Stop(int voice) { }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => false;

    /// <summary>Kept, though nothing is heard either way.</summary>
    public bool Muted { get; set; }

    private readonly float[] _volumes = [1f, 1f];

    /// <inheritdoc/>
    public float GetVolume(AudioBus bus) => _volumes[(int)bus];

    /// <summary>Kept, though nothing is heard either way.</summary>
    public void SetVolume(AudioBus bus, float volume) => _volumes[(int)bus] = Math.Clamp(volume, 0f, 1f);
}
