using System.Numerics;
using Jitter2.Collision.Shapes;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Physics;

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along <see cref="Axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    [Authored, AuthoredRange(1e-4, 1e4)] private float radius = 0.5f;
    [Authored, AuthoredRange(0, 1e4)] private float height = 2f;
    [Authored] private ColliderAxis axis = ColliderAxis.Y;

    /// <summary>The capsule's radius in local units.</summary>
    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    /// <summary>The capsule's total height in local units, caps included.</summary>
    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    /// <summary>The local axis the capsule runs along.</summary>
    public ColliderAxis Axis
    {
        get => axis;
        set { if (axis != value) { axis = value; ShapeChanged(); } }
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(pose.Scale);
        float along = axis switch { ColliderAxis.X => s.X, ColliderAxis.Z => s.Z, _ => s.Y };
        float across = axis switch { ColliderAxis.X => MathF.Max(s.Y, s.Z), ColliderAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(radius * across, 1e-4f);
        float length = MathF.Max(height * along - 2f * r, 0f);
        // The shape runs along its local Y; turn it onto the chosen axis.
        var turn = axis switch
        {
            ColliderAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            ColliderAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(pose.Place(shape, Center, turn));
    }
}
