using System.Numerics;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// The walkable area as triangles (each lying flat at its surface's height) with their neighbours
/// across each edge, and the queries agents need: the triangle under a point, the nearest point on
/// the mesh, and the shortest path between two points (A* over triangles, then string-pulled
/// through the shared edges). Queries allocate nothing.
/// </summary>
public sealed class NavMesh
{
    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;
    private readonly int[] _neighbours;
    private readonly int[] _component;

    // A* state, reused by every query.
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly int[] _closedStamp;
    private readonly Vector3[] _entry;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private int _heapCount;
    private int _search;
    private readonly List<int> _corridor = new(64);
    private readonly List<(Vector3 Left, Vector3 Right)> _portals = new(64);

    internal NavMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices;
        _triangles = triangles;
        int count = triangles.Length / 3;
        _neighbours = new int[triangles.Length];
        Array.Fill(_neighbours, -1);
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < count; t++)
            for (int e = 0; e < 3; e++)
            {
                int a = triangles[t * 3 + e], b = triangles[t * 3 + (e + 1) % 3];
                if (edges.Remove((b, a), out int other))
                {
                    _neighbours[t * 3 + e] = other;
                    for (int k = 0; k < 3; k++)
                        if (triangles[other * 3 + k] == b && triangles[other * 3 + (k + 1) % 3] == a) _neighbours[other * 3 + k] = t;
                }
                else edges[(a, b)] = t;
            }

        _component = new int[count];
        Array.Fill(_component, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int t = 0; t < count; t++)
        {
            if (_component[t] >= 0) continue;
            _component[t] = next;
            stack.Push(t);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int e = 0; e < 3; e++)
                {
                    int n = _neighbours[c * 3 + e];
                    if (n >= 0 && _component[n] < 0) { _component[n] = next; stack.Push(n); }
                }
            }
            next++;
        }

        _cost = new float[count];
        _parent = new int[count];
        _stamp = new int[count];
        _closedStamp = new int[count];
        _entry = new Vector3[count];
        _heap = new int[count * 3 + 1];
        _heapKey = new float[count * 3 + 1];
    }

    /// <summary>A mesh with no triangles: every path and query fails.</summary>
    public static NavMesh Empty { get; } = new([], []);

    /// <summary>The number of walkable triangles.</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The triangles' corners in world space.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle, counter-clockwise seen from above.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>The triangle across edge <paramref name="edge"/> (from corner edge to edge + 1) of a triangle, or -1.</summary>
    public int Neighbour(int triangle, int edge) => _neighbours[triangle * 3 + edge];

    /// <summary>The triangle whose area holds the point seen from above (nearest in height when surfaces stack), or -1.</summary>
    public int FindTriangle(Vector3 point)
    {
        int best = -1;
        float bestHeight = float.PositiveInfinity;
        for (int t = 0; t < TriangleCount; t++)
        {
            Corners(t, out var a, out var b, out var c);
            if (!Contains(a, b, c, point)) continue;
            float dy = MathF.Abs(point.Y - a.Y);
            if (dy < bestHeight) { best = t; bestHeight = dy; }
        }
        return best;
    }

    /// <summary>The point of the mesh nearest to <paramref name="point"/>, or false on an empty mesh.</summary>
    public bool FindNearestPoint(Vector3 point, out Vector3 nearest) => FindNearest(point, -1, out nearest, out _);

    /// <summary>Nearest point over the triangles of one connected part (-1 for all).</summary>
    private bool FindNearest(Vector3 point, int component, out Vector3 nearest, out int triangle)
    {
        nearest = point;
        triangle = -1;
        float best = float.PositiveInfinity;
        for (int t = 0; t < TriangleCount; t++)
        {
            if (component >= 0 && _component[t] != component) continue;
            Corners(t, out var a, out var b, out var c);
            var q = ClosestOnTriangle(Flat(point), Flat(a), Flat(b), Flat(c));
            float dy = point.Y - a.Y;
            float d = Vector2.DistanceSquared(q, Flat(point)) + dy * dy * 0.01f; // height only breaks ties between stacked surfaces
            if (d >= best) continue;
            best = d;
            triangle = t;
            nearest = new Vector3(q.X, a.Y, q.Y);
        }
        return triangle >= 0;
    }

    /// <summary>
    /// The shortest path from <paramref name="start"/> to <paramref name="end"/> as corner points,
    /// the first being the start (on the mesh) and the last the end, or the nearest point to it that
    /// the start can reach. False when the mesh is empty.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        int from = FindTriangle(start);
        if (from < 0)
        {
            if (!FindNearest(start, -1, out start, out from)) return false;
        }
        else start.Y = _vertices[_triangles[from * 3]].Y;

        int to = FindTriangle(end);
        if (to < 0 || _component[to] != _component[from])
            FindNearest(end, _component[from], out end, out to);
        else end.Y = _vertices[_triangles[to * 3]].Y;

        if (!Search(from, to, start, end)) return false;
        BuildPortals(start, end);
        StringPull(corners);
        return true;
    }

    private bool Search(int from, int to, Vector3 start, Vector3 end)
    {
        _corridor.Clear();
        if (++_search == int.MaxValue) { Array.Clear(_stamp); Array.Clear(_closedStamp); _search = 1; }
        _heapCount = 0;
        _stamp[from] = _search;
        _cost[from] = 0;
        _parent[from] = -1;
        _entry[from] = start;
        Push(from, Vector3.Distance(start, end));
        bool found = false;
        while (_heapCount > 0)
        {
            int t = Pop();
            if (_closedStamp[t] == _search) continue;
            _closedStamp[t] = _search;
            if (t == to) { found = true; break; }
            for (int e = 0; e < 3; e++)
            {
                int n = _neighbours[t * 3 + e];
                if (n < 0 || _closedStamp[n] == _search) continue;
                var mid = (_vertices[_triangles[t * 3 + e]] + _vertices[_triangles[t * 3 + (e + 1) % 3]]) * 0.5f;
                float cost = _cost[t] + Vector3.Distance(_entry[t], mid);
                if (_stamp[n] == _search && cost >= _cost[n]) continue;
                _stamp[n] = _search;
                _cost[n] = cost;
                _parent[n] = t;
                _entry[n] = mid;
                Push(n, cost + Vector3.Distance(mid, end));
            }
        }
        if (!found) return false;
        for (int t = to; t >= 0; t = _parent[t]) _corridor.Add(t);
        _corridor.Reverse();
        return true;
    }

    private void BuildPortals(Vector3 start, Vector3 end)
    {
        _portals.Clear();
        _portals.Add((start, start));
        for (int i = 0; i + 1 < _corridor.Count; i++)
        {
            int t = _corridor[i], n = _corridor[i + 1];
            for (int e = 0; e < 3; e++)
            {
                if (_neighbours[t * 3 + e] != n) continue;
                // Leaving a counter-clockwise triangle across edge a-b: b is on the left, a on the right.
                var a = _vertices[_triangles[t * 3 + e]];
                var b = _vertices[_triangles[t * 3 + (e + 1) % 3]];
                _portals.Add((b, a));
                break;
            }
        }
        _portals.Add((end, end));
    }

    /// <summary>The funnel: walks the portals keeping the tightest left and right bounds, adding a corner where they cross.</summary>
    private void StringPull(List<Vector3> corners)
    {
        var apex = _portals[0].Left;
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (int i = 1; i < _portals.Count; i++)
        {
            var (newLeft, newRight) = _portals[i];

            if (Side(apex, right, newRight) >= 0f)
            {
                if (Same(apex, right) || Side(apex, left, newRight) < 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Side(apex, left, newLeft) <= 0f)
            {
                if (Same(apex, left) || Side(apex, right, newLeft) > 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, _portals[^1].Left);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || !Same(corners[^1], p)) corners.Add(p);
    }

    /// <summary>Positive when <paramref name="p"/> lies left of the ray from <paramref name="origin"/> through <paramref name="through"/>, seen from above.</summary>
    private static float Side(Vector3 origin, Vector3 through, Vector3 p) =>
        (through.X - origin.X) * (p.Z - origin.Z) - (through.Z - origin.Z) * (p.X - origin.X);

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    private void Corners(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _vertices[_triangles[t * 3]];
        b = _vertices[_triangles[t * 3 + 1]];
        c = _vertices[_triangles[t * 3 + 2]];
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool Contains(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        const float eps = -1e-5f;
        return Side(a, b, p) >= eps && Side(b, c, p) >= eps && Side(c, a, p) >= eps;
    }

    private static Vector2 ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside (counter-clockwise): the point itself; else the nearest point of the nearest edge.
        if (PolygonTriangulator.Cross(b - a, p - a) >= 0 && PolygonTriangulator.Cross(c - b, p - b) >= 0 && PolygonTriangulator.Cross(a - c, p - c) >= 0) return p;
        var best = ClosestOnSegment(p, a, b);
        var q = ClosestOnSegment(p, b, c);
        if (Vector2.DistanceSquared(q, p) < Vector2.DistanceSquared(best, p)) best = q;
        q = ClosestOnSegment(p, c, a);
        if (Vector2.DistanceSquared(q, p) < Vector2.DistanceSquared(best, p)) best = q;
        return best;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    private void Push(int t, float key)
    {
        int i = _heapCount++;
        if (i >= _heap.Length) { _heapCount--; return; } // cannot happen: each triangle is pushed at most three times
        _heap[i] = t;
        _heapKey[i] = key;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (_heapKey[p] <= _heapKey[i]) break;
            (_heap[p], _heap[i]) = (_heap[i], _heap[p]);
            (_heapKey[p], _heapKey[i]) = (_heapKey[i], _heapKey[p]);
            i = p;
        }
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        _heap[0] = _heap[_heapCount];
        _heapKey[0] = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int l = i * 2 + 1, r = l + 1, m = i;
            if (l < _heapCount && _heapKey[l] < _heapKey[m]) m = l;
            if (r < _heapCount && _heapKey[r] < _heapKey[m]) m = r;
            if (m == i) break;
            (_heap[m], _heap[i]) = (_heap[i], _heap[m]);
            (_heapKey[m], _heapKey[i]) = (_heapKey[i], _heapKey[m]);
            i = m;
        }
        return top;
    }
}
