using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle: an image or a text. Graphics draw in
/// hierarchy order (an object before its children, earlier siblings first), later ones on top;
/// pointer events go to the topmost graphic under the pointer whose <see cref="PointerTarget"/> is set.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    [field: Authored("color")] public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches pointer presses (and so hides what lies below it from them).</summary>
    [field: Authored("pointerTarget")] public bool PointerTarget { get; set; } = true;

    /// <summary>Tint applied on top of <see cref="Color"/> by a selectable's pressed or disabled look.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Alpha of the enclosing alpha groups, worked out by the layout pass.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False when an enclosing alpha group lets pointers through; set by the layout pass.</summary>
    public bool GroupBlocksPointer { get; internal set; } = true;

    /// <summary>The colour to draw with: colour times tint, alpha times the groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * GroupAlpha };
        }
    }

    public UiRect Rect => _rect is { IsDestroyed: false } r ? r : _rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    private UiRect? _rect;

    /// <summary>The canvas this graphic was last drawn on; null while it is on none.</summary>
    public Canvas? Canvas { get; internal set; }

    protected override void OnCreated() => _ = Rect;
}
