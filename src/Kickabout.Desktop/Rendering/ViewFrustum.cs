using System.Numerics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// The six planes of what a camera sees, in world space, so the renderer can skip meshes wholly
/// outside it: a world's scenery runs all round the pitch, and most of it is behind or beside the
/// camera at any moment.
/// </summary>
internal sealed class ViewFrustum
{
    // perf: planes as (inward normal, offset); a point p is inside a plane when dot(n, p) + d >= 0.
    private readonly Vector4[] _planes = new Vector4[6];

    public void Set(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var p = t.Position;
        var f = t.Forward;
        var u = t.Up;
        var r = t.Right;
        float v = camera.FieldOfView * 0.5f * MathF.PI / 180f;
        float h = MathF.Atan(MathF.Tan(v) * aspect);
        Plane(0, f, p + f * camera.NearPlane);
        Plane(1, -f, p + f * camera.FarPlane);
        Plane(2, f * MathF.Sin(h) + r * MathF.Cos(h), p);
        Plane(3, f * MathF.Sin(h) - r * MathF.Cos(h), p);
        Plane(4, f * MathF.Sin(v) + u * MathF.Cos(v), p);
        Plane(5, f * MathF.Sin(v) - u * MathF.Cos(v), p);
    }

    /// <summary>False only when the mesh's bounding sphere, placed by <paramref name="world"/>, lies wholly outside.</summary>
    public bool MaySee(Mesh mesh, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(Row(world.M11, world.M12, world.M13), Row(world.M21, world.M22, world.M23)), Row(world.M31, world.M32, world.M33)));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        for (int i = 0; i < _planes.Length; i++)
        {
            var plane = _planes[i];
            if (plane.X * centre.X + plane.Y * centre.Y + plane.Z * centre.Z + plane.W < -radius) return false;
        }
        return true;
    }

    /// <summary>False only when the sphere (<paramref name="centre"/> and <paramref name="radius"/> in an object's space), placed by <paramref name="world"/>, lies wholly outside.</summary>
    public bool MaySee(Vector3 centre, float radius, in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(Row(world.M11, world.M12, world.M13), Row(world.M21, world.M22, world.M23)), Row(world.M31, world.M32, world.M33)));
        return MaySee(Vector3.Transform(centre, world), radius * scale);
    }

    /// <summary>False only when the sphere (world space) lies wholly outside.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        for (int i = 0; i < _planes.Length; i++)
        {
            var plane = _planes[i];
            if (plane.X * centre.X + plane.Y * centre.Y + plane.Z * centre.Z + plane.W < -radius) return false;
        }
        return true;
    }

    private void Plane(int index, Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        _planes[index] = new Vector4(n, -Vector3.Dot(n, point));
    }

    private static float Row(float x, float y, float z) => x * x + y * y + z * z;
}
