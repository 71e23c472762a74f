using Kickabout.Engine.Content;

namespace Kickabout.Engine.UI;

/// <summary>A text label drawn inside its element's rectangle.</summary>
public sealed class UiText : UiGraphic
{
    /// <summary>A label that lets pointers through to what lies below.</summary>
    public UiText() => PointerTarget = false;

    /// <summary>The text shown.</summary>
    [field: Authored("text")] public string Text { get; set; } = "";

    /// <summary>Null uses the default font.</summary>
    [field: Authored("font")] public FontAsset? Font { get; set; }

    /// <summary>Glyph height in canvas units.</summary>
    [field: Authored("fontSize")] public float FontSize { get; set; } = 40f;

    /// <summary>Where the text sits in the rectangle.</summary>
    [field: Authored("alignment")] public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    [field: Authored("wrap")] public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of <see cref="FontSize"/>.</summary>
    [field: Authored("lineSpacing")] public float LineSpacing { get; set; } = 1.15f;

    /// <summary>A soft dark copy behind the text, for reading over busy backgrounds.</summary>
    [field: Authored("shadow")] public bool Shadow { get; set; }
}
