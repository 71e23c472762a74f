using System.Numerics;
using Jitter2.Collision.Shapes;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Authored, AuthoredRange(1e-4, 1e4)] private Vector3 size = Vector3.One;

    /// <summary>The box's size in local units, before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(size * pose.Scale);
        var box = new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
        into.Add(pose.Place(box, Center, Quaternion.Identity));
    }
}
