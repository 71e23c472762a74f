/*
 * Checks that the font library picks a font holding the glyphs a text needs, and that a font
 * prepared on another thread matches the one raylib loads itself. Both tests open a window scene
 * first and dispose it last, since font textures live in its GL context. Fonts are compared by
 * metrics, by glyph and by the atlas pixels read back from the texture.
 */
using Kickabout.Desktop.Rendering;
using Kickabout.Engine.Content;
using Kickabout.Engine.UI;
using Raylib_cs;
using Kickabout.Desktop.Rendering.Text;

namespace Kickabout.Desktop.Tests.Window;

public class FontTests
{
    /// <summary>
    /// Each row gives a text and the characters that must be found in its font. The last two mix
    /// Latin text with a full-width colon, and with an accent and a bullet.
    /// </summary>
    [Theory]
    [InlineData("切换为动态摇杆", "切换为动态摇杆")]
    [InlineData("切换成静态摇杆", "切换成静态摇杆")]
    [InlineData("Horizontal ：0.5", "：")]
    [InlineData("Level 12 • café", "é•")]
    public void Text_GetsAFontThatHoldsItsGlyphs(string text, string glyphs)
    {
        using var scene = WindowTestScene.Open(WindowTestScene.Camera); // fonts need the window's GL context
        using var fonts = new FontLibrary(FolderContentSource.FindDefault().Root, scene.Runtime.Log);

        var font = fonts.For(null, text);

        Assert.True(Raylib.IsFontValid(font));
        Assert.Equal(FontLibrary.BaseSize, font.BaseSize);
        // Raylib answers a missing glyph with a fallback one, so the returned code point is
        // compared, not just the call made.
        foreach (var c in glyphs) Assert.Equal((int)c, Raylib.GetGlyphInfo(font, c).Value);
        Assert.Equal(0, scene.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Font_RasterisedOnAnotherThreadAheadOfUse_IsTheFontRaylibWouldLoad()
    {
        using var scene = WindowTestScene.Open(WindowTestScene.Camera);
        var root = FolderContentSource.FindDefault().Root;
#pragma warning disable xUnit1031 // the window belongs to this thread: the test waits here rather than resume elsewhere
        var prepared = Task.Run(() => FontLibrary.Prepare(root, FontAsset.DefaultFile)).Result; // no window on that thread
#pragma warning restore xUnit1031
        Assert.NotNull(prepared);
        using var ahead = new FontLibrary(root, scene.Runtime.Log);
        // Must come before the first For, or the library would load the file on demand and the
        // prepared font would go untested.
        ahead.Adopt(FontAsset.DefaultFile, prepared);
        using var onDemand = new FontLibrary(root, scene.Runtime.Log);
        // The reference uses the same file, size and code points as the library, without which the
        // atlases could not be expected to match. It belongs to this test, which unloads it; the
        // libraries dispose of their own fonts.
        var raylib = Raylib.LoadFontEx(Path.Combine(root, FontAsset.DefaultFile), FontLibrary.BaseSize, FontLibrary.LatinCodepoints, FontLibrary.LatinCodepoints.Length);
        try
        {
            var first = ahead.For(null, "Play");
            var second = onDemand.For(null, "Play");

            AssertSameFont(raylib, first);
            AssertSameFont(raylib, second);
            Assert.Equal(0, scene.Runtime.Log.ErrorCount);
        }
        finally
        {
            Raylib.UnloadFont(raylib);
        }
    }

    private static unsafe void AssertSameFont(Font expected, Font font)
    {
        Assert.True(font.Texture.Mipmaps > 1, "the atlas is mipmapped");
        Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (font.BaseSize, font.GlyphCount, font.GlyphPadding));
        Assert.Equal(Pixels(expected.Texture), Pixels(font.Texture));
        // The equal glyph counts checked above keep this index inside both native arrays, which
        // have no bounds checks.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Assert.Equal(expected.Recs[i], font.Recs[i]);
            Assert.Equal((expected.Glyphs[i].Value, expected.Glyphs[i].AdvanceX, expected.Glyphs[i].OffsetX, expected.Glyphs[i].OffsetY),
                (font.Glyphs[i].Value, font.Glyphs[i].AdvanceX, font.Glyphs[i].OffsetX, font.Glyphs[i].OffsetY));
        }
    }

    /// <summary>The texture's full-size picture as bytes.</summary>
    private static unsafe byte[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Copies the pixels into a managed array, because the image's native memory is freed
            // in the finally block.
            return new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
