using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// The UI's two drawn shapes as images: a white anti-aliased disc (with its mipmaps) and a white
/// disc that fades from its centre. perf: made on the processor on any thread (the window's start
/// makes them while the window opens), uploaded on the window's thread by the painter.
/// </summary>
internal sealed unsafe class UiShapes : IDisposable
{
    public const int Size = 256;

    private Image _disc;
    private Image _soft;
    private bool _held;

    private UiShapes(Image disc, Image soft)
    {
        _disc = disc;
        _soft = soft;
        _held = true;
    }

    public static UiShapes Make() => new(Disc(0f, mipmaps: true), Soft());

    /// <summary>The anti-aliased disc, or a ring with a hole of <paramref name="innerFraction"/> of the radius; the caller unloads it.</summary>
    public static Image Disc(float innerFraction, bool mipmaps)
    {
        var image = Raylib.GenImageColor(Size, Size, new RlColor(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        float r = Size * 0.5f;
        float inner = r * innerFraction;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float outerCover = Math.Clamp(r - d, 0f, 1f);
                float innerCover = innerFraction > 0f ? Math.Clamp(d - inner, 0f, 1f) : 1f;
                pixels[(y * Size + x) * 4 + 3] = (byte)(255f * outerCover * innerCover);
            }
        if (mipmaps) Raylib.ImageMipmaps(ref image);
        return image;
    }

    private static Image Soft()
    {
        var image = Raylib.GenImageColor(Size, Size, new RlColor(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        float r = Size * 0.5f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                pixels[(y * Size + x) * 4 + 3] = (byte)(255f * a * a * (3f - 2f * a));
            }
        return image;
    }

    /// <summary>Uploads both (on the window's thread) and lets go of the images.</summary>
    public (Texture2D Disc, Texture2D Soft) Upload()
    {
        var disc = Raylib.LoadTextureFromImage(_disc);
        Raylib.SetTextureFilter(disc, TextureFilter.Trilinear);
        var soft = Raylib.LoadTextureFromImage(_soft);
        Raylib.SetTextureFilter(soft, TextureFilter.Bilinear);
        Dispose();
        return (disc, soft);
    }

    public void Dispose()
    {
        if (!_held) return;
        _held = false;
        Raylib.UnloadImage(_disc);
        Raylib.UnloadImage(_soft);
    }
}
