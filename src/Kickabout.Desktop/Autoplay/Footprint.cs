using System.Numerics;
using Kickabout.Engine.Physics;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// Where something stands on the pitch, seen from above: a rectangle turned about the vertical
/// (centre, the unit direction of its first side, half lengths) and the heights it spans.
/// </summary>
public readonly record struct Footprint(Vector2 Centre, Vector2 Axis, Vector2 Half, float Bottom, float Top)
{
    /// <summary>The footprint of a collider as placed now (box, sphere, capsule or mesh, by its local extent).</summary>
    public static Footprint Of(Collider collider)
    {
        var (min, max) = LocalExtent(collider);
        var t = collider.Transform;
        var toWorld = t.LocalToWorldMatrix;
        var origin = Vector3.Transform((min + max) / 2, toWorld);
        var right = Vector3.TransformNormal(Vector3.UnitX, toWorld);
        var axis = new Vector2(right.X, right.Z);
        if (axis.LengthSquared() < 1e-8f)
        {
            var forward = Vector3.TransformNormal(Vector3.UnitZ, toWorld);
            axis = new Vector2(forward.Z, -forward.X);
        }
        axis = axis.LengthSquared() > 1e-8f ? Vector2.Normalize(axis) : Vector2.UnitX;
        var side = new Vector2(-axis.Y, axis.X);
        var centre = new Vector2(origin.X, origin.Z);
        float hx = 0, hz = 0, bottom = float.MaxValue, top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(corner, toWorld);
            var d = new Vector2(w.X, w.Z) - centre;
            hx = MathF.Max(hx, MathF.Abs(Vector2.Dot(d, axis)));
            hz = MathF.Max(hz, MathF.Abs(Vector2.Dot(d, side)));
            bottom = MathF.Min(bottom, w.Y);
            top = MathF.Max(top, w.Y);
        }
        return new Footprint(centre, axis, new Vector2(hx, hz), bottom, top);
    }

    private static (Vector3 Min, Vector3 Max) LocalExtent(Collider collider)
    {
        var c = collider.Center;
        switch (collider)
        {
            case BoxCollider box:
                return (c - box.Size / 2, c + box.Size / 2);
            case SphereCollider sphere:
                return (c - new Vector3(sphere.Radius), c + new Vector3(sphere.Radius));
            case CapsuleCollider capsule:
                float r = capsule.Radius, h = MathF.Max(capsule.Height / 2, r);
                var half = capsule.Axis switch
                {
                    ColliderAxis.X => new Vector3(h, r, r),
                    ColliderAxis.Z => new Vector3(r, r, h),
                    _ => new Vector3(r, h, r),
                };
                return (c - half, c + half);
            case MeshCollider mesh when mesh.Vertices.Count > 0:
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int i = 0; i < mesh.Vertices.Count; i++)
                {
                    min = Vector3.Min(min, mesh.Vertices[i]);
                    max = Vector3.Max(max, mesh.Vertices[i]);
                }
                return (min + c, max + c);
            default:
                return (c, c);
        }
    }

    /// <summary>A round footprint.</summary>
    public static Footprint Circle(Vector2 centre, float radius, float bottom = 0f, float top = 2f) =>
        new(centre, Vector2.UnitX, new Vector2(radius), bottom, top);

    /// <summary>How far <paramref name="point"/> lies outside the rectangle (0 inside; negative never).</summary>
    public float Distance(Vector2 point)
    {
        var d = point - Centre;
        var local = new Vector2(Vector2.Dot(d, Axis), Vector2.Dot(d, new Vector2(-Axis.Y, Axis.X)));
        var outside = Vector2.Max(Vector2.Abs(local) - Half, Vector2.Zero);
        return outside.Length();
    }

    /// <summary>True when the point lies within <paramref name="margin"/> of the rectangle.</summary>
    public bool Covers(Vector2 point, float margin) => Distance(point) <= margin;

    /// <summary>The corners' bounding box (for the extent of the pitch).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var side = new Vector2(-Axis.Y, Axis.X);
        var ex = Axis * Half.X;
        var ez = side * Half.Y;
        var reach = Vector2.Abs(ex) + Vector2.Abs(ez);
        return (Centre - reach, Centre + reach);
    }
}
