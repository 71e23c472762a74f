using Kickabout.Engine.Content;

namespace Kickabout.Engine.UI;

/// <summary>A sprite (or a plain colour when it has none) stretched over its element's rectangle.</summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>The picture; null draws a plain rectangle in <see cref="UiGraphic.Color"/>.</summary>
    [field: Authored("sprite")] public Sprite? Sprite { get; set; }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle instead of stretching it.</summary>
    [field: Authored("keepAspect")] public bool KeepAspect { get; set; }
}
