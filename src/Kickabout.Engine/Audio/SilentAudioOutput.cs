namespace Kickabout.Engine.Audio;

/// <summary>The audio output without a sound device (headless runs, machines without sound): plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public SilentAudioOutput() { }

    public bool IsAvailable => false;

    public int Play(SoundClip clip, float volume, float pitch, bool loop) => 0;

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;

    /// <summary>Kept, though nothing is heard either way.</summary>
    public bool Muted { get; set; }
}
