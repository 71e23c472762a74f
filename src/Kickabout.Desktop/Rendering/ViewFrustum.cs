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

    private Vector3 _eye;
    private float _pixelsPerUnit;

    /// <summary>Takes the camera's view for a screen of <paramref name="aspect"/> (width over height) and <paramref name="screenHeight"/> pixels.</summary>
    public void Set(Camera camera, float aspect, float screenHeight)
    {
        var t = camera.Transform;
        var p = t.Position;
        var f = t.Forward;
        var u = t.Up;
        var r = t.Right;
        float v = camera.FieldOfView * 0.5f * MathF.PI / 180f;
        _eye = p;
        _pixelsPerUnit = screenHeight * 0.5f / MathF.Max(MathF.Tan(v), 1e-4f);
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
        var (centre, radius) = Sphere(mesh, world);
        return MaySee(centre, radius);
    }

    /// <summary>The world-space sphere around the mesh's bounds placed by <paramref name="world"/>.</summary>
    public static (Vector3 Centre, float Radius) Sphere(Mesh mesh, in Matrix4x4 world) =>
        Sphere((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f, world);

    /// <summary>The world-space sphere of one in an object's space placed by <paramref name="world"/> (the radius grows with the largest scale).</summary>
    public static (Vector3 Centre, float Radius) Sphere(Vector3 centre, float radius, in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(Row(world.M11, world.M12, world.M13), Row(world.M21, world.M22, world.M23)), Row(world.M31, world.M32, world.M33)));
        return (Vector3.Transform(centre, world), radius * scale);
    }

    /// <summary>
    /// About how many pixels the world-space sphere's radius spans on screen, from its distance to
    /// the camera; infinite when the camera is inside it.
    /// </summary>
    public float PixelRadius(Vector3 centre, float radius)
    {
        float distance = Vector3.Distance(centre, _eye);
        return distance <= radius ? float.PositiveInfinity : radius * _pixelsPerUnit / distance;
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
