namespace Kickabout.Engine.Audio;

/// <summary>A sound file under <c>content/</c>, authored by name ("kick" is <c>sounds/kick.wav</c>).</summary>
public sealed class SoundClip
{
    /// <summary>A sound read from <paramref name="file"/>, a path below the content root.</summary>
    public SoundClip(string file) => File = file;

    /// <summary>Path of the WAV or OGG file relative to <c>content/</c>.</summary>
    public string File { get; }

    /// <summary>The sound's file, for logs.</summary>
    public override string ToString() => File;
}
