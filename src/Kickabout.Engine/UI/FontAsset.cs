using Kickabout.Engine.Content;

namespace Kickabout.Engine.UI;

/// <summary>
/// A TrueType font file under <c>content/fonts/</c>. Authored by name: "Default" is the game's
/// text font; other names are configuration assets <c>{"type": "FontAsset", "fields": {"file": "fonts/X.ttf"}}</c>.
/// Text with glyphs the font lacks (the few Chinese texts) falls back to the bundled CJK subset.
/// </summary>
public sealed class FontAsset : ConfigAsset
{
    /// <summary>The game's text font, relative to <c>content/</c>.</summary>
    public const string DefaultFile = "fonts/Lato-Bold.ttf";

    /// <summary>The font of texts that name none.</summary>
    public static readonly FontAsset Default = new() { AssetName = "Default", File = DefaultFile };

    /// <summary>Path of the font file relative to <c>content/</c>.</summary>
    [field: Authored("file")] public string File { get; set; } = DefaultFile;
}
