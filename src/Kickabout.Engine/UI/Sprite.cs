using Kickabout.Engine.Content;

namespace Kickabout.Engine.UI;

/// <summary>
/// A picture for UI images: an image file under <c>content/</c>, or a shape drawn by the renderer.
/// Authored by name: one of the built-in shapes ("Square", "Rounded", "Pill", "Circle", "Ring", "Soft": a disc
/// fading to its rim, "PillOutline": a pill's outline), or
/// a configuration asset <c>{"type": "Sprite", "fields": {"image": "sprites/dot.png"}}</c>.
/// </summary>
public sealed class Sprite : ConfigAsset
{
    private static readonly Dictionary<string, Sprite> BuiltIns = new(StringComparer.Ordinal)
    {
        ["Square"] = new Sprite("Square", SpriteShape.Rectangle, 0f),
        ["Rounded"] = new Sprite("Rounded", SpriteShape.RoundedRectangle, 0.25f),
        ["Pill"] = new Sprite("Pill", SpriteShape.RoundedRectangle, 0.5f),
        ["Circle"] = new Sprite("Circle", SpriteShape.Circle, 0f),
        ["Ring"] = new Sprite("Ring", SpriteShape.Ring, 0f),
        ["Soft"] = new Sprite("Soft", SpriteShape.SoftCircle, 0f),
        ["PillOutline"] = new Sprite("PillOutline", SpriteShape.RoundedOutline, 0.5f),
    };

    /// <summary>A plain rectangle until authored otherwise.</summary>
    public Sprite() { }

    private Sprite(string name, SpriteShape shape, float cornerRadius)
    {
        AssetName = name;
        Shape = shape;
        CornerRadius = cornerRadius;
    }

    /// <summary>Path of a PNG under <c>content/</c>; null draws <see cref="Shape"/>.</summary>
    [field: Authored("image")] public string? Image { get; set; }

    /// <summary>The shape drawn when there is no <see cref="Image"/>.</summary>
    [field: Authored("shape")] public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle as a fraction of the shorter side (0.5 = fully round ends).</summary>
    [field: Authored("cornerRadius")] public float CornerRadius { get; set; } = 0.25f;

    /// <summary>Thickness of a ring as a fraction of its radius.</summary>
    [field: Authored("ringWidth")] public float RingWidth { get; set; } = 0.18f;

    /// <summary>Thickness of an outline, in canvas units (scaled with the element).</summary>
    [field: Authored("outlineWidth")] public float OutlineWidth { get; set; } = 11f;

    /// <summary>The built-in sprite called <paramref name="name"/>; false when there is none.</summary>
    public static bool TryGetBuiltIn(string name, out Sprite sprite) => BuiltIns.TryGetValue(name, out sprite!);

    /// <summary>The names of the built-in sprites.</summary>
    public static IEnumerable<string> BuiltInNames => BuiltIns.Keys;
}
