using Raylib_cs;
using Kickabout.Desktop.Rendering.Text;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Mipmapped textures with the mipmaps made on the processor. perf: a software OpenGL driver's
/// own mipmap generation took a tenth of a second for a font atlas, and it runs the first time a
/// text is drawn, in the first frame; the processor makes the same chain in a few milliseconds.
/// Fonts make theirs with the atlas (<see cref="FontAtlas"/>).
/// </summary>
internal static class Mipmaps
{
    /// <summary>Uploads <paramref name="image"/> with its mipmaps; the image is left to the caller.</summary>
    public static Texture2D Upload(ref Image image)
    {
        Raylib.ImageMipmaps(ref image);
        return Raylib.LoadTextureFromImage(image);
    }
}
