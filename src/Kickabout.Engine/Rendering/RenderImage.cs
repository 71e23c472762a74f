namespace Kickabout.Engine.Rendering;

/// <summary>
/// An image a camera rendered, or the image a post effect writes (the screen, or the next
/// effect's input). Made by the renderer; post effects only pass them to <see cref="Blit"/>.
/// </summary>
public sealed class RenderImage
{
    /// <summary>An image of <paramref name="width"/> by <paramref name="height"/> pixels that <paramref name="blitter"/> draws.</summary>
    public RenderImage(int width, int height, IImageBlitter blitter, object? handle = null)
    {
        Width = width;
        Height = height;
        Blitter = blitter;
        Handle = handle;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The renderer keeps its images across frames and resizes them with the window.</summary>
    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>What draws one image into another: the renderer that made this image.</summary>
    public IImageBlitter Blitter { get; }

    /// <summary>The renderer's own object behind the image.</summary>
    public object? Handle { get; }

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> through
    /// <paramref name="material"/>'s shader (its float properties set as uniforms); a null material,
    /// or one whose shader cannot run, copies the image unchanged.
    /// </summary>
    public static void Blit(RenderImage source, RenderImage destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        source.Blitter.Blit(source, destination, material);
    }
}
