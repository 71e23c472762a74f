using Raylib_cs;

namespace Kickabout.Desktop.Rendering.Text;

/// <summary>
/// A font rasterised on the processor: its glyphs, their places in the atlas and the atlas image
/// with its mipmaps. Making one needs no window and no graphics context, so it can be done on
/// another thread while the window opens; <see cref="Upload"/> then makes the drawable font on
/// the window's thread. The same steps as raylib's own font loading, with the mipmaps made here
/// instead of read back from the GPU.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // raylib's padding around each glyph of a TrueType atlas: keeps bilinear filtering off the neighbours.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;
    private readonly int _glyphCount;
    private readonly int _baseSize;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int glyphCount, int baseSize)
    {
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        _glyphCount = glyphCount;
        _baseSize = baseSize;
    }

    /// <summary>Rasterises a font file's bytes, checked with <see cref="FontTables"/>, at <paramref name="baseSize"/> pixels; null when they do not make a font.</summary>
    public static FontAtlas? Rasterise(byte[] data, int baseSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, baseSize, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        if (!Raylib.IsImageValid(image) || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null) Raylib.MemFree(recs);
            Raylib.UnloadImage(image);
            return null;
        }
        Raylib.ImageMipmaps(ref image);
        return new FontAtlas(glyphs, recs, image, codepoints.Length, baseSize);
    }

    /// <summary>Makes the drawable font (on the window's thread); the font owns the glyphs from then on and is freed with <c>UnloadFont</c>.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        _image = default;
        var font = new Font
        {
            BaseSize = _baseSize,
            GlyphCount = _glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was made when it is not going to be uploaded.</summary>
    public void Dispose()
    {
        if (_glyphs is null) return;
        Raylib.UnloadFontData(_glyphs, _glyphCount);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_image);
        _glyphs = null;
        _recs = null;
    }
}
