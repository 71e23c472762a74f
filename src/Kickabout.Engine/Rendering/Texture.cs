namespace Kickabout.Engine.Rendering;

/// <summary>A picture for materials: a PNG under <c>content/</c>, authored by name ("grass" is <c>textures/grass.png</c>).</summary>
public sealed class Texture
{
    public Texture(string file) => File = file;

    /// <summary>Path of the image relative to <c>content/</c>.</summary>
    public string File { get; }

    public override string ToString() => File;
}
