using System.Numerics;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// Triangulates a simple polygon with holes (points in the x, z plane): each hole is joined to the
/// outline by a bridge to a visible outline vertex, then ears are clipped. Outline and holes may be
/// given in either winding. Quadratic, which is plenty for authored pitches.
/// </summary>
internal static class PolygonTriangulator
{
    public static void Triangulate(IReadOnlyList<Vector2> outline, IReadOnlyList<Vector2[]> holes, List<Vector2> vertices, List<int> triangles)
    {
        var ring = new List<Vector2>(outline);
        if (SignedArea(ring) < 0) ring.Reverse();

        var pending = new List<List<Vector2>>();
        foreach (var h in holes)
        {
            var hole = new List<Vector2>(h);
            if (hole.Count < 3) continue;
            if (SignedArea(hole) > 0) hole.Reverse(); // holes run clockwise inside a counter-clockwise ring
            pending.Add(hole);
        }
        // Bridge the rightmost holes first, so later bridges never cross earlier ones.
        pending.Sort((a, b) => MaxX(b).CompareTo(MaxX(a)));
        for (int i = 0; i < pending.Count; i++) Bridge(ring, pending[i], pending, i + 1);

        ClipEars(ring, vertices, triangles);
    }

    private static float MaxX(List<Vector2> poly)
    {
        float m = float.NegativeInfinity;
        foreach (var p in poly) m = MathF.Max(m, p.X);
        return m;
    }

    internal static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float a = 0;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++) a += poly[j].X * poly[i].Y - poly[i].X * poly[j].Y;
        return a * 0.5f;
    }

    private static void Bridge(List<Vector2> ring, List<Vector2> hole, List<List<Vector2>> holes, int firstUnbridged)
    {
        int m = 0;
        for (int i = 1; i < hole.Count; i++)
            if (hole[i].X > hole[m].X) m = i;
        var from = hole[m];

        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < ring.Count; i++)
        {
            float d = Vector2.DistanceSquared(ring[i], from);
            if (d >= bestDistance || !OpensToward(ring, i, from) || !Visible(from, ring[i], ring, hole, holes, firstUnbridged)) continue;
            best = i;
            bestDistance = d;
        }
        if (best < 0) throw new InvalidOperationException("a carve cannot be joined to its surface's outline (does it cross the outline or another carve?)");

        // ring[..best], hole[m..], hole[..m], hole[m], ring[best..]
        var joined = new List<Vector2>(ring.Count + hole.Count + 2);
        for (int i = 0; i <= best; i++) joined.Add(ring[i]);
        for (int k = 0; k <= hole.Count; k++) joined.Add(hole[(m + k) % hole.Count]);
        for (int i = best; i < ring.Count; i++) joined.Add(ring[i]);
        ring.Clear();
        ring.AddRange(joined);
    }

    /// <summary>
    /// Whether the inside of the ring at vertex <paramref name="i"/> faces <paramref name="target"/>.
    /// A vertex used by an earlier bridge appears twice; only one copy opens toward a given hole.
    /// </summary>
    private static bool OpensToward(List<Vector2> ring, int i, Vector2 target)
    {
        var v = ring[i];
        var toPrevious = ring[(i + ring.Count - 1) % ring.Count] - v;
        var toNext = ring[(i + 1) % ring.Count] - v;
        var d = target - v;
        // Counter-clockwise ring: the inside runs counter-clockwise from the next edge round to the previous one.
        float inside = Turn(toNext, toPrevious);
        float toward = Turn(toNext, d);
        return toward > 0f && toward < inside;
    }

    private static float Turn(Vector2 from, Vector2 to)
    {
        float a = MathF.Atan2(Cross(from, to), Vector2.Dot(from, to));
        return a < 0f ? a + 2f * MathF.PI : a;
    }

    private static bool Visible(Vector2 a, Vector2 b, List<Vector2> ring, List<Vector2> hole, List<List<Vector2>> holes, int firstUnbridged)
    {
        if (Crosses(a, b, ring) || Crosses(a, b, hole)) return false;
        for (int i = firstUnbridged; i < holes.Count; i++)
            if (Crosses(a, b, holes[i])) return false;
        // The bridge must run inside the ring: its midpoint is inside the ring and outside the hole.
        var mid = (a + b) * 0.5f;
        return Inside(mid, ring) && !Inside(mid, hole);
    }

    private static bool Crosses(Vector2 a, Vector2 b, List<Vector2> poly)
    {
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var c = poly[j];
            var d = poly[i];
            if (c == a || c == b || d == a || d == b) continue;
            if (SegmentsCross(a, b, c, d)) return true;
        }
        return false;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(a, b, c)) || (d2 == 0 && OnSegment(a, b, d)) || (d3 == 0 && OnSegment(c, d, a)) || (d4 == 0 && OnSegment(c, d, b));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    internal static bool Inside(Vector2 p, IReadOnlyList<Vector2> poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static void ClipEars(List<Vector2> ring, List<Vector2> vertices, List<int> triangles)
    {
        int baseIndex = vertices.Count;
        vertices.AddRange(ring);
        var index = new List<int>(ring.Count);
        for (int i = 0; i < ring.Count; i++) index.Add(i);

        int guard = 0;
        while (index.Count > 3 && guard++ < 100000)
        {
            bool clipped = false;
            for (int i = 0; i < index.Count; i++)
            {
                int ip = index[(i + index.Count - 1) % index.Count], ic = index[i], inx = index[(i + 1) % index.Count];
                Vector2 a = ring[ip], b = ring[ic], c = ring[inx];
                float turn = Cross(b - a, c - b);
                if (turn <= 1e-9f) continue; // reflex or straight
                if (AnyInside(ring, index, a, b, c)) continue;
                triangles.Add(baseIndex + ip);
                triangles.Add(baseIndex + ic);
                triangles.Add(baseIndex + inx);
                index.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Only straight runs are left (collinear points); drop one and go on.
                bool dropped = false;
                for (int i = 0; i < index.Count && !dropped; i++)
                {
                    Vector2 a = ring[index[(i + index.Count - 1) % index.Count]], b = ring[index[i]], c = ring[index[(i + 1) % index.Count]];
                    if (MathF.Abs(Cross(b - a, c - b)) <= 1e-6f) { index.RemoveAt(i); dropped = true; }
                }
                if (!dropped) throw new InvalidOperationException("the outline is not a simple polygon");
            }
        }
        if (index.Count == 3 && Cross(ring[index[1]] - ring[index[0]], ring[index[2]] - ring[index[1]]) > 1e-9f)
        {
            triangles.Add(baseIndex + index[0]);
            triangles.Add(baseIndex + index[1]);
            triangles.Add(baseIndex + index[2]);
        }
    }

    private static bool AnyInside(List<Vector2> ring, List<int> index, Vector2 a, Vector2 b, Vector2 c)
    {
        for (int k = 0; k < index.Count; k++)
        {
            var p = ring[index[k]];
            if (p == a || p == b || p == c) continue;
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) return true;
        }
        return false;
    }
}
