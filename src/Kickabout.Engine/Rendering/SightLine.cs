using System.Numerics;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// Whether a drawn mesh stands on the straight line between two points (an eye and what it looks
/// at): first the segment against the mesh's box in the mesh's own frame, then, for a mesh of more
/// than a box's triangles, against its triangles. Allocates nothing.
/// </summary>
public static class SightLine
{
    /// <summary>True when the mesh <paramref name="renderer"/> draws crosses the segment from <paramref name="from"/> to <paramref name="to"/> (world points).</summary>
    public static bool Crosses(MeshRenderer renderer, Vector3 from, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.Filter?.SharedMesh is not { VertexCount: > 0 } mesh) return false;
        if (!Matrix4x4.Invert(renderer.Transform.LocalToWorldMatrix, out var toLocal)) return false;
        var a = Vector3.Transform(from, toLocal);
        var b = Vector3.Transform(to, toLocal);
        if (!SegmentHitsBox(a, b, mesh.BoundsMin, mesh.BoundsMax)) return false;
        var triangles = mesh.Triangles;
        if (triangles.Length <= 36) return true; // a box, or near enough: its box is its shape
        var vertices = mesh.Vertices;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
            if (SegmentHitsTriangle(a, b, vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]])) return true;
        return false;
    }

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> meets the box (slab test).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max) => SegmentEntersBox(a, b, min, max, out _);

    /// <summary>
    /// True when the segment from <paramref name="a"/> to <paramref name="b"/> meets the box, with
    /// where it enters it: the share of the way from <paramref name="a"/> (0 when it starts inside).
    /// </summary>
    public static bool SegmentEntersBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max, out float enter)
    {
        var d = b - a;
        enter = 0f;
        float leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(delta) < 1e-9f)
            {
                if (start < lo || start > hi) return false;
                continue;
            }
            float t0 = (lo - start) / delta, t1 = (hi - start) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through the triangle (either face).</summary>
    public static bool SegmentHitsTriangle(Vector3 a, Vector3 b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        // Möller–Trumbore on the segment's parameter 0..1.
        var d = b - a;
        var e1 = p1 - p0;
        var e2 = p2 - p0;
        var h = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = a - p0;
        float u = Vector3.Dot(s, h) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= 1f;
    }
}
