namespace Kickabout.Engine.UI;

/// <summary>How a sprite without an image file is drawn.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
}
