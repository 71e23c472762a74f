using Kickabout.Engine.Audio;

namespace Kickabout.Game.Tests.Feel;

/// <summary>An audio output that hears nothing but writes down every clip it was asked to play.</summary>
internal sealed class RecordingAudio : IAudioOutput
{
    public readonly List<string> Played = new();

    public bool IsAvailable => true;

    public bool Muted { get; set; }

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.File);
        return Played.Count;
    }

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;
}
