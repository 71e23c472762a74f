using Kickabout.Desktop.Rendering;
using Kickabout.Engine.Content;
using Raylib_cs;

namespace Kickabout.Desktop.Tests.Window;

public class FontTests
{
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
        foreach (var c in glyphs) Assert.Equal((int)c, Raylib.GetGlyphInfo(font, c).Value);
        Assert.Equal(0, scene.Runtime.Log.ErrorCount);
    }
}
