using Kickabout.Engine.Audio;

namespace Kickabout.Game.Tests.Feel;

/// <summary>An audio output that hears nothing but writes down every clip it was asked to play.</summary>
internal sealed class RecordingAudio : IAudioOutput
{
    public readonly List<string> Played = new();

    public bool IsAvailable => true;

    public bool Muted { get; set; }

    public readonly float[] Volumes = [1f, 1f];

    public int Play(SoundClip clip, float volume, float pitch, bool loop, AudioBus bus)
    {
        Played.Add(clip.File);
        return Played.Count;
    }

    public float GetVolume(AudioBus bus) => Volumes[(int)bus];

    public void SetVolume(AudioBus bus, float volume) => Volumes[(int)bus] = Math.Clamp(volume, 0f, 1f);

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;
}
