namespace Kickabout.Engine.Audio;

/// <summary>
/// Where sounds go: the host's sound device, or nowhere. Voices are numbers handed out by
/// <see cref="Play"/>; 0 means "not playing". Implementations never throw for a missing device.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sounds are really heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0 to 1, before its bus's volume) and returns its voice, or 0 when nothing can play it.</summary>
    int Play(SoundClip clip, float volume, float pitch, bool loop, AudioBus bus);

    /// <summary>Stops a voice that <see cref="Play"/> returned; a finished or unknown voice is ignored.</summary>
    void Stop(int voice);

    /// <summary>Whether the voice is still sounding.</summary>
    bool IsPlaying(int voice);

    /// <summary>Silences everything (the player switched the sound off); playing goes on unheard.</summary>
    bool Muted { get; set; }

    /// <summary>The volume of a bus, 0 to 1 (1 at first).</summary>
    float GetVolume(AudioBus bus);

    /// <summary>Sets a bus's volume (clamped to 0 to 1); voices already playing on it follow at once.</summary>
    void SetVolume(AudioBus bus, float volume);
}
