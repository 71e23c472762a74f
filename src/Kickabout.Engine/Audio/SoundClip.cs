namespace Kickabout.Engine.Audio;

/// <summary>A sound file under <c>content/</c>, authored by name ("kick" is <c>sounds/kick.wav</c>).</summary>
public sealed class SoundClip
{
    public SoundClip(string file) => File = file;

    /// <summary>Path of the WAV or OGG file relative to <c>content/</c>.</summary>
    public string File { get; }

    public override string ToString() => File;
}
