using System.Numerics;
using Jitter2.Collision.Shapes;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis of the world scale).</summary>
public sealed class SphereCollider : Collider
{
    [Authored, AuthoredRange(1e-4, 1e4)] private float radius = 0.5f;

    /// <summary>The sphere's radius in local units, before the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(pose.Scale);
        float r = MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        into.Add(pose.Place(new SphereShape(r), Center, Quaternion.Identity));
    }
}
