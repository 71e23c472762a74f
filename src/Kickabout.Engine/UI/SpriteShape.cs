namespace Kickabout.Engine.UI;

/// <summary>How a sprite without an image file is drawn.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    /// <summary>A disc fading from full at its centre to clear at its rim: a soft shadow or a glow.</summary>
    SoftCircle,
}
