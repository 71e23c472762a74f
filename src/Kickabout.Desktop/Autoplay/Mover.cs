using System.Numerics;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// Something that moves on the pitch as the bot sees it: where it stands (from above), how fast it
/// went since the last frame, which way it faces, its length and width along that heading, and for
/// a character whether it is still on its feet and where its fallen limbs lie.
/// </summary>
public struct Mover
{
    public object Key;
    public Vector2 Position;
    public Vector2 Velocity;
    public Vector2 Heading;
    public float Length;
    public float Width;
    public bool Standing;
    public Footprint Body;

    public readonly float Speed => Velocity.Length();
}
