namespace Kickabout.Engine.Audio;

/// <summary>
/// Where sounds go: the host's sound device, or nowhere. Voices are numbers handed out by
/// <see cref="Play"/>; 0 means "not playing". Implementations never throw for a missing device.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sounds are really heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/> and returns its voice, or 0 when nothing can play it.</summary>
    int Play(SoundClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice that <see cref="Play"/> returned; a finished or unknown voice is ignored.</summary>
    void Stop(int voice);

    /// <summary>Whether the voice is still sounding.</summary>
    bool IsPlaying(int voice);

    /// <summary>Silences everything (the player switched the sound off); playing goes on unheard.</summary>
    bool Muted { get; set; }
}
