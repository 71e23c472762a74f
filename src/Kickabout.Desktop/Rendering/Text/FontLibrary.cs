using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.UI;
using Raylib_cs;

namespace Kickabout.Desktop.Rendering.Text;

/// <summary>
/// The UI's fonts, rasterised once at a large size and scaled down with mipmaps and trilinear filtering.
/// Texts with CJK characters use the bundled CJK subset; everything falls back to raylib's
/// built-in pixel font when a file is missing.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int BaseSize = 72;
    public const string CjkFile = "fonts/KickaboutCJKSubset-Bold.otf";

    // Far above any font the game ships (the largest is under 1 MB).
    private const long MaxFontBytes = 32 * 1024 * 1024;

    private readonly string _root;
    private readonly GameLog _log;
    private readonly Dictionary<string, (Font Font, bool Loaded)> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontAtlas> _prepared = new(StringComparer.Ordinal);
    internal static readonly int[] LatinCodepoints = MakeLatin();
    private static readonly int[] CjkCodepoints = MakeCjk();

    public FontLibrary(string root, GameLog log)
    {
        _root = root;
        _log = log;
    }

    /// <summary>The font to draw <paramref name="text"/> in with <paramref name="asset"/> (null: the default font).</summary>
    public Font For(FontAsset? asset, string text)
    {
        if (NeedsCjk(text)) return Get(CjkFile, cjk: true);
        return Get((asset ?? FontAsset.Default).File, cjk: false);
    }

    public static bool NeedsCjk(string text)
    {
        foreach (char c in text)
            if (c >= '\u2E80') return true;
        return false;
    }

    private Font Get(string file, bool cjk)
    {
        if (_fonts.TryGetValue(file, out var entry)) return entry.Font;
        entry = Load(file, cjk);
        _fonts[file] = entry;
        return entry.Font;
    }

    private (Font, bool) Load(string file, bool cjk)
    {
        FontAtlas? atlas;
        if (!_prepared.Remove(file, out atlas))
        {
            var data = ReadChecked(_root, file, out var problem);
            if (data is null)
            {
                _log.Warning(Platform.ContentManifest.NotUsed("Font", file, problem, "using the built-in pixel font"));
                return (Raylib.GetFontDefault(), false);
            }
            atlas = Rasterise(data, cjk);
        }
        using var owned = atlas;
        if (atlas is not null)
        {
            var font = atlas.Upload();
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
            Raylib.UnloadFont(font);
        }
        _log.Warning($"Font 'content/{file}' could not be read; using the built-in pixel font.");
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>
    /// Rasterises a Latin font of the content folder ahead of its first use, on any thread (no
    /// window needed); <see cref="Adopt"/> hands it to the library. Null when there is no such file.
    /// </summary>
    public static FontAtlas? Prepare(string root, string file) =>
        ReadChecked(root, file, out _) is { } data ? Rasterise(data, cjk: false) : null;

    // The font's bytes when they match the release's manifest and hold together; the rasteriser trusts every offset in them.
    private static byte[]? ReadChecked(string root, string file, out string problem)
    {
        var data = Platform.ContentManifest.For(root).Read(file, MaxFontBytes, out problem);
        if (data is not null && FontTables.Problem(data) is { } damage)
        {
            problem = $"damaged: {damage}";
            return null;
        }
        return data;
    }

    /// <summary>Takes a font made by <see cref="Prepare"/>: its first use uploads it instead of reading the file again.</summary>
    public void Adopt(string file, FontAtlas atlas)
    {
        if (_fonts.ContainsKey(file) || !_prepared.TryAdd(file, atlas)) atlas.Dispose();
    }

    // The CJK subset holds only the game's Chinese texts and ASCII; Latin fonts get Latin-1 and typographic marks.
    private static FontAtlas? Rasterise(byte[] data, bool cjk) => FontAtlas.Rasterise(data, BaseSize, cjk ? CjkCodepoints : LatinCodepoints);

    private static int[] MakeLatin()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "€‘’“”…•–—×÷") list.Add(c);
        return list.ToArray();
    }

    private static int[] MakeCjk()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (char c in "为关切动卡态成换摇杆空置误配错静：") list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var (font, loaded) in _fonts.Values)
            if (loaded) Raylib.UnloadFont(font);
        _fonts.Clear();
        foreach (var atlas in _prepared.Values) atlas.Dispose();
        _prepared.Clear();
    }
}
