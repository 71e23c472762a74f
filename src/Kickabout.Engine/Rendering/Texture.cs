namespace Kickabout.Engine.Rendering;

/// <summary>A picture for materials: a PNG under <c>content/</c>, authored by name ("grass" is <c>textures/grass.png</c>).</summary>
public sealed class Texture
{
    /// <summary>A texture read from <paramref name="file"/>, a path below the content root.</summary>
    public Texture(string file) => File = file;

    /// <summary>Path of the image relative to <c>content/</c>.</summary>
    public string File { get; }

    /// <summary>The texture's file, for logs.</summary>
    public override string ToString() => File;
}
