using System.Numerics;
using Jitter2.Collision.Shapes;
using Kickabout.Engine.Content;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Physics;

/// <summary>
/// An upright capsule moved by code, not by forces: <see cref="Move"/> sweeps it through the world
/// and slides it along what it meets. It is a collider too (static unless a rigid body carries it),
/// so rays and bodies meet it. <see cref="IsGrounded"/> tells whether the last move ended standing
/// on a surface no steeper than <see cref="MaxSlopeAngle"/>.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    [Authored, AuthoredRange(1e-4, 1e4)] private float radius = 0.5f;
    [Authored, AuthoredRange(0, 1e4)] private float height = 2f;
    [Authored, AuthoredRange(0, 10)] private float skinWidth = 0.02f;
    [Authored, AuthoredRange(0, 90)] private float maxSlopeAngle = 45f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>Total height, caps included.</summary>
    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(0.001f, value);
    }

    /// <summary>Steepest ground, in degrees, that counts as standing.</summary>
    public float MaxSlopeAngle
    {
        get => maxSlopeAngle;
        set => maxSlopeAngle = Math.Clamp(value, 0f, 90f);
    }

    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public MoveFlags LastMoveFlags { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), stopping at colliders on layers this
    /// object's layer collides with and sliding along them. Triggers are passed through.
    /// </summary>
    public MoveFlags Move(Vector3 motion)
    {
        var world = PhysicsWorld.For(Runtime);
        var t = Transform;
        var position = t.Position;
        var scale = Vector3.Abs(t.LossyScale);
        float r = radius * MathF.Max(scale.X, scale.Z);
        float halfLength = MathF.Max(height * scale.Y * 0.5f - r, 0f);
        var centre = Vector3.Transform(Center * scale, t.Rotation);
        float minGroundY = MathF.Cos(maxSlopeAngle * MathEx.Deg2Rad);
        var flags = MoveFlags.None;
        var remaining = motion;

        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) break;
            var dir = remaining / length;
            if (!world.SweepCapsule(this, position + centre, r, halfLength, dir, length + skinWidth, out var normal, out float distance))
            {
                position += remaining;
                break;
            }
            if (distance <= 0f && normal == Vector3.Zero)
            {
                // Started overlapping: let the move through rather than stick inside.
                position += remaining;
                break;
            }
            float travel = MathF.Max(0f, distance - skinWidth);
            position += dir * travel;
            if (normal.Y >= minGroundY) flags |= MoveFlags.Below;
            else if (normal.Y <= -0.7f) flags |= MoveFlags.Above;
            else flags |= MoveFlags.Sides;
            remaining -= dir * travel;
            remaining -= normal * Vector3.Dot(remaining, normal);
        }

        t.Position = position;
        LastMoveFlags = flags;
        IsGrounded = (flags & MoveFlags.Below) != 0;
        return flags;
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(pose.Scale);
        float r = MathF.Max(radius * MathF.Max(s.X, s.Z), 1e-4f);
        float length = MathF.Max(height * s.Y - 2f * r, 0f);
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(pose.Place(shape, Center, Quaternion.Identity));
    }
}
