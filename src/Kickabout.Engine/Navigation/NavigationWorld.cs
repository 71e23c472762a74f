using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// The navigation of one runtime: the mesh built from the enabled <see cref="NavSurface"/> and
/// <see cref="NavCarve"/> objects (rebuilt on the first query after one of them changes, so a
/// loaded scene's mesh is built once, when its agents first ask), and the agents, which move in
/// the navigation step of the frame (step 7): after the per-frame steps and frame tasks that set
/// their destinations, before the animators that pose them and the late steps that follow them
/// with a camera.
/// </summary>
public sealed class NavigationWorld : IFrameSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavCarve> _carves = new();
    private readonly List<NavAgent> _agents = new();
    private NavMesh _mesh = NavMesh.Empty;
    private bool _dirty;

    private NavigationWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FrameStage.Navigation, this);
    }

    /// <summary>The navigation of a runtime, made on first use.</summary>
    public static NavigationWorld For(GameRuntime runtime) => runtime.GetOrAddService(static r => new NavigationWorld(r));

    /// <summary>The current mesh, rebuilt first if a surface or carve changed.</summary>
    public NavMesh Mesh
    {
        get
        {
            if (_dirty) Rebuild();
            return _mesh;
        }
    }

    /// <summary>Times the mesh was built (a scene load with surfaces builds it once).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Fills <paramref name="corners"/> with the way from <paramref name="start"/> to the mesh point nearest <paramref name="end"/>; false when no way exists.</summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners) => Mesh.FindPath(start, end, corners);

    /// <summary>The mesh point nearest <paramref name="point"/>; false for an empty mesh.</summary>
    public bool FindNearestPoint(Vector3 point, out Vector3 nearest) => Mesh.FindNearestPoint(point, out nearest);

    internal void MarkDirty() => _dirty = true;

    internal void AddSurface(NavSurface s) { if (!_surfaces.Contains(s)) _surfaces.Add(s); _dirty = true; }

    internal void RemoveSurface(NavSurface s) { if (_surfaces.Remove(s)) _dirty = true; }

    internal void AddCarve(NavCarve c) { if (!_carves.Contains(c)) _carves.Add(c); _dirty = true; }

    internal void RemoveCarve(NavCarve c) { if (_carves.Remove(c)) _dirty = true; }

    internal void AddAgent(NavAgent a)
    {
        if (ReferenceList.IndexOf(_agents, a) < 0) _agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a) => ReferenceList.Remove(_agents, a); // a fall disables the agent in play

    void IFrameSystem.RunStage(FrameStage stage)
    {
        if (stage != FrameStage.Navigation) return;
        float dt = _runtime.Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.IsActiveAndEnabled) continue;
            try { agent.Advance(dt); }
            catch (Exception e) { _runtime.Log.Error($"'{agent}' failed to move: {e}"); }
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        BuildCount++;
        var vertices = new List<Vector3>();
        var weld = new Dictionary<(long, long, long), int>();
        var triangles = new List<int>();
        var flat = new List<Vector2>();
        var flatTriangles = new List<int>();

        foreach (var surface in _surfaces)
        {
            var t = surface.Transform;
            var local = surface.LocalOutline();
            var outline = new Vector2[local.Length];
            float height = 0f;
            for (int i = 0; i < local.Length; i++)
            {
                var w = t.TransformPoint(new Vector3(local[i].X, 0f, local[i].Y));
                outline[i] = new Vector2(w.X, w.Z);
                height += w.Y / local.Length;
            }
            var holes = new List<Vector2[]>();
            foreach (var carve in _carves)
            {
                var ct = carve.Transform;
                var cl = carve.LocalOutline();
                var hole = new Vector2[cl.Length];
                var centre = Vector2.Zero;
                for (int i = 0; i < cl.Length; i++)
                {
                    var w = ct.TransformPoint(new Vector3(cl[i].X, 0f, cl[i].Y));
                    hole[i] = new Vector2(w.X, w.Z);
                    centre += hole[i] / cl.Length;
                }
                if (cl.Length >= 3 && PolygonTriangulator.Inside(centre, outline)) holes.Add(hole);
            }

            flat.Clear();
            flatTriangles.Clear();
            try
            {
                // Rectangles along the axes (every authored pitch) are cut into a grid, which copes
                // with carves that touch, overlap or reach over the edge; anything else is triangulated.
                if (!GridTriangulate(outline, holes, flat, flatTriangles))
                {
                    // A hole must not cross the outline it is cut from: one that reaches over the
                    // edge is cut back to just inside it.
                    for (int i = holes.Count - 1; i >= 0; i--)
                    {
                        holes[i] = ClipInside(holes[i], outline);
                        if (holes[i].Length < 3) holes.RemoveAt(i);
                    }
                    PolygonTriangulator.Triangulate(outline, holes, flat, flatTriangles);
                }
            }
            catch (InvalidOperationException e)
            {
                var file = surface.SceneObject.SourceFile;
                _runtime.Log.Error($"'{surface}'{(file.Length > 0 ? $" in {file}" : "")}: the navigation surface cannot be built: {e.Message}");
                continue;
            }
            foreach (int index in flatTriangles)
            {
                var p = new Vector3(flat[index].X, height, flat[index].Y);
                var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
                if (!weld.TryGetValue(key, out int v))
                {
                    v = vertices.Count;
                    vertices.Add(p);
                    weld[key] = v;
                }
                triangles.Add(v);
            }
        }
        // Welding can fold the two sides of a bridge onto one edge; triangles with a repeated corner are dropped.
        var kept = new List<int>(triangles.Count);
        for (int i = 0; i < triangles.Count; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if (a == b || b == c || a == c) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        _mesh = new NavMesh(vertices.ToArray(), kept.ToArray());
    }

    /// <summary>
    /// When the outline and every hole are rectangles along the x and z axes: the outline less the
    /// holes as a grid of cells between all their edges, two triangles to a walkable cell, so that
    /// neighbouring cells share whole edges. False (and nothing written) otherwise.
    /// </summary>
    internal static bool GridTriangulate(Vector2[] outline, List<Vector2[]> holes, List<Vector2> vertices, List<int> triangles)
    {
        if (!AxisRectangle(outline, out var min, out var max)) return false;
        var boxes = new List<(Vector2 Min, Vector2 Max)>(holes.Count);
        foreach (var hole in holes)
        {
            if (!AxisRectangle(hole, out var a, out var b)) return false;
            boxes.Add((Vector2.Max(a, min), Vector2.Min(b, max)));
        }
        var xs = new List<float> { min.X, max.X };
        var zs = new List<float> { min.Y, max.Y };
        foreach (var (a, b) in boxes)
        {
            if (a.X > min.X && a.X < max.X) xs.Add(a.X);
            if (b.X > min.X && b.X < max.X) xs.Add(b.X);
            if (a.Y > min.Y && a.Y < max.Y) zs.Add(a.Y);
            if (b.Y > min.Y && b.Y < max.Y) zs.Add(b.Y);
        }
        Distinct(xs);
        Distinct(zs);
        var index = new int[xs.Count * zs.Count];
        Array.Fill(index, -1);
        int Vertex(int i, int k)
        {
            ref int v = ref index[k * xs.Count + i];
            if (v < 0)
            {
                v = vertices.Count;
                vertices.Add(new Vector2(xs[i], zs[k]));
            }
            return v;
        }
        for (int k = 0; k + 1 < zs.Count; k++)
        {
            for (int i = 0; i + 1 < xs.Count; i++)
            {
                var centre = new Vector2((xs[i] + xs[i + 1]) / 2, (zs[k] + zs[k + 1]) / 2);
                bool carved = false;
                foreach (var (a, b) in boxes)
                    if (centre.X > a.X && centre.X < b.X && centre.Y > a.Y && centre.Y < b.Y) { carved = true; break; }
                if (carved) continue;
                int v00 = Vertex(i, k), v10 = Vertex(i + 1, k), v11 = Vertex(i + 1, k + 1), v01 = Vertex(i, k + 1);
                triangles.AddRange([v00, v10, v11, v00, v11, v01]);
            }
        }
        return true;
    }

    private static bool AxisRectangle(Vector2[] points, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (points.Length != 4) return false;
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        const float Tolerance = 1e-3f;
        foreach (var p in points)
            if ((MathF.Abs(p.X - min.X) > Tolerance && MathF.Abs(p.X - max.X) > Tolerance) || (MathF.Abs(p.Y - min.Y) > Tolerance && MathF.Abs(p.Y - max.Y) > Tolerance)) return false;
        return max.X - min.X > Tolerance && max.Y - min.Y > Tolerance;
    }

    /// <summary>Sorts the values and drops those within a millimetre of the one before.</summary>
    private static void Distinct(List<float> values)
    {
        values.Sort();
        int kept = 0;
        for (int i = 0; i < values.Count; i++)
            if (kept == 0 || values[i] - values[kept - 1] > 1e-3f) values[kept++] = values[i];
        values.RemoveRange(kept, values.Count - kept);
    }

    /// <summary>How far inside a convex outline a clipped carve stays.</summary>
    private const float ClipInset = 0.05f;

    /// <summary>
    /// The part of <paramref name="polygon"/> lying at least <see cref="ClipInset"/> inside the
    /// convex <paramref name="outline"/> (the polygon itself when it lies wholly inside, or when the
    /// outline is not convex).
    /// </summary>
    internal static Vector2[] ClipInside(Vector2[] polygon, IReadOnlyList<Vector2> outline)
    {
        float area = PolygonTriangulator.SignedArea(outline);
        float sign = area >= 0 ? 1f : -1f;
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var c = outline[(i + 2) % n];
            if (Cross(b - a, c - b) * sign < -1e-6f) return polygon; // not convex: left as authored
        }
        var current = new List<Vector2>(polygon);
        var next = new List<Vector2>();
        for (int i = 0; i < n && current.Count > 0; i++)
        {
            var a = outline[i];
            var edge = outline[(i + 1) % n] - a;
            float length = edge.Length();
            if (length < 1e-6f) continue;
            // Signed distance inside the edge, less the inset: kept where it is not negative.
            float Inside(Vector2 p) => Cross(edge, p - a) * sign / length - ClipInset;
            next.Clear();
            for (int k = 0; k < current.Count; k++)
            {
                var p = current[k];
                var q = current[(k + 1) % current.Count];
                float dp = Inside(p), dq = Inside(q);
                if (dp >= 0) next.Add(p);
                if ((dp >= 0) != (dq >= 0)) next.Add(p + (q - p) * (dp / (dp - dq)));
            }
            (current, next) = (next, current);
        }
        return current.ToArray();
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
