using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kickabout.Engine.Physics;

/// <summary>Where a collider's frame sits in its body's frame, and the collider's world scale.</summary>
internal readonly struct ShapePose
{
    public ShapePose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Vector3 Scale { get; }

    /// <summary>A point of the collider's local space in the body's frame.</summary>
    public Vector3 Apply(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    /// <summary>Places a shape built around the collider's local <paramref name="localCenter"/> (unscaled) into the body's frame.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 localCenter, Quaternion localRotation)
    {
        var offset = Apply(localCenter);
        var rotation = Rotation * localRotation;
        bool noRotation = MathF.Abs(rotation.W) > 0.999999f;
        if (offset.LengthSquared() < 1e-12f && noRotation) return shape;
        if (noRotation) return new TransformedShape(shape, (JVector)offset);
        var m = JMatrix.CreateFromQuaternion((JQuaternion)rotation);
        return new TransformedShape(shape, (JVector)offset, m);
    }
}
