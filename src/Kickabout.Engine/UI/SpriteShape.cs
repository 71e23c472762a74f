namespace Kickabout.Engine.UI;

/// <summary>How a sprite without an image file is drawn.</summary>
public enum SpriteShape
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,
    /// <summary>A filled rectangle with rounded corners (see <see cref="Sprite.CornerRadius"/>).</summary>
    RoundedRectangle,
    /// <summary>A filled disc.</summary>
    Circle,
    /// <summary>A circle's outline (see <see cref="Sprite.RingWidth"/>).</summary>
    Ring,
    /// <summary>A disc fading from full at its centre to clear at its rim: a soft shadow or a glow.</summary>
    SoftCircle,
    /// <summary>The outline of a rounded rectangle (see <see cref="Sprite.CornerRadius"/> and <see cref="Sprite.OutlineWidth"/>): a focus ring.</summary>
    RoundedOutline,
}
