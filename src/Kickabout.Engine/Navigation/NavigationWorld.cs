using System.Numerics;

namespace Kickabout.Engine.Navigation;

/// <summary>
/// The navigation of one runtime: the mesh built from the enabled <see cref="NavSurface"/> and
/// <see cref="NavCarve"/> objects (rebuilt on the first query after one of them changes, so a
/// loaded scene's mesh is built once, when its agents first ask), and the agents, which move in
/// the animation step of the frame (step 7): after the per-frame steps that set their
/// destinations, before the late steps that follow them with a camera.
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
        runtime.AddSystem(FrameStage.Animation, this);
    }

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

    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners) => Mesh.FindPath(start, end, corners);

    public bool FindNearestPoint(Vector3 point, out Vector3 nearest) => Mesh.FindNearestPoint(point, out nearest);

    internal void MarkDirty() => _dirty = true;

    internal void AddSurface(NavSurface s) { if (!_surfaces.Contains(s)) _surfaces.Add(s); _dirty = true; }

    internal void RemoveSurface(NavSurface s) { if (_surfaces.Remove(s)) _dirty = true; }

    internal void AddCarve(NavCarve c) { if (!_carves.Contains(c)) _carves.Add(c); _dirty = true; }

    internal void RemoveCarve(NavCarve c) { if (_carves.Remove(c)) _dirty = true; }

    internal void AddAgent(NavAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }

    internal void RemoveAgent(NavAgent a) => _agents.Remove(a);

    void IFrameSystem.RunStage(FrameStage stage)
    {
        if (stage != FrameStage.Animation) return;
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
                PolygonTriangulator.Triangulate(outline, holes, flat, flatTriangles);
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
}
