using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// The net of a goal, complete in itself: put it at the goal line's centre, facing into the goal
/// (+z runs from the line to the back of the net), give it the goal's <see cref="width"/>,
/// <see cref="height"/> and <see cref="depth"/>, and it builds its mesh (back, sides and roof,
/// seen from both faces) and the colliders that stop the ball. Where the ball presses into the
/// net the mesh gives way, up to <see cref="bulge"/>, and springs back with a ripple once the
/// ball leaves; the back's collider sits that far behind the drawn net, so a shot visibly
/// stretches it. The mesh is only rewritten while it moves.
/// </summary>
public sealed class GoalNet : Behaviour
{
    [AuthoredRange(0.1, 30)] public float width = 6f;
    [AuthoredRange(0.1, 30)] public float height = 2.4f;
    [AuthoredRange(0.1, 30)] public float depth = 2f;

    /// <summary>Size of one mesh cell (the net's knots are drawn by its texture, one square a cell).</summary>
    [AuthoredRange(0.05, 10)] public float cell = 0.2f;

    /// <summary>How far the back of the net stretches under a shot.</summary>
    [AuthoredRange(0, 10)] public float bulge = 0.8f;

    /// <summary>Springiness of the net: how fast a bulge comes back (per second squared).</summary>
    [AuthoredRange(0, 100000)] public float stiffness = 260f;

    /// <summary>How quickly the net's wobble dies down (per second).</summary>
    [AuthoredRange(0, 10000)] public float damping = 6f;

    /// <summary>How strongly each knot pulls its neighbours along, which spreads a bulge into a pocket.</summary>
    [AuthoredRange(0, 1000000)] public float coupling = 1400f;

    /// <summary>The net's look; a white, see-through mesh of <c>textures/net.png</c> when not set.</summary>
    public Material? material;

    private const float Rest = 1e-4f;

    private readonly List<Panel> _panels = new();
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Mesh? _mesh;
    private Mesh? _flatMesh;
    private MeshFilter? _look;
    private Player? _ball;
    private float _ballRadius = 0.3f;
    private bool _moving;

    /// <summary>How far the net is pushed out at its most stretched knot.</summary>
    public float MaxDisplacement
    {
        get
        {
            float max = 0f;
            for (int p = 0; p < _panels.Count; p++)
            {
                var d = _panels[p].Offset;
                for (int i = 0; i < d.Length; i++) max = MathF.Max(max, d[i]);
            }
            return max;
        }
    }

    /// <summary>The generated mesh (null before the net is created).</summary>
    public Mesh? NetMesh => _mesh;

    /// <summary>Whether the net is away from rest (stretched or swinging); its mesh is rewritten only when a knot moves.</summary>
    public bool IsMoving => _moving;

    protected override void OnCreated()
    {
        float w = width / 2f, h = height, d = depth;
        float backGive = bulge * 0.7f, sideGive = MathF.Min(bulge * 0.25f, 0.15f);
        // Panels: back (pushed toward +z), left (-x), right (+x), roof (+y).
        _panels.Add(new Panel(new Vector3(-w, 0, d), Vector3.UnitX * width, Vector3.UnitY * h, Vector3.UnitZ, cell));
        _panels.Add(new Panel(new Vector3(-w, 0, 0), Vector3.UnitZ * d, Vector3.UnitY * h, -Vector3.UnitX, cell));
        _panels.Add(new Panel(new Vector3(w, 0, 0), Vector3.UnitZ * d, Vector3.UnitY * h, Vector3.UnitX, cell));
        _panels.Add(new Panel(new Vector3(-w, h, 0), Vector3.UnitX * width, Vector3.UnitZ * d, Vector3.UnitY, cell));
        BuildMesh();

        const float thick = 0.1f;
        AddCollider("NetBackCollider", new Vector3(0, h / 2f, d + backGive + thick / 2f), new Vector3(width + 2 * sideGive, h, thick));
        AddCollider("NetLeftCollider", new Vector3(-w - sideGive - thick / 2f, h / 2f, (d + backGive) / 2f), new Vector3(thick, h, d + backGive));
        AddCollider("NetRightCollider", new Vector3(w + sideGive + thick / 2f, h / 2f, (d + backGive) / 2f), new Vector3(thick, h, d + backGive));
        AddCollider("NetRoofCollider", new Vector3(0, h + sideGive + thick / 2f, (d + backGive) / 2f), new Vector3(width + 2 * sideGive, thick, d + backGive));
    }

    protected override void OnFirstFrame()
    {
        _ball = Runtime.FindFirst<Player>();
        if (_ball?.GetComponent<SphereCollider>() is { } sphere)
            _ballRadius = sphere.Radius * MathF.Abs(_ball.Transform.LossyScale.X);
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        bool near = BallInside(out var ball, out var velocity);
        if (!near && !_moving) return;
        // Steps of at most 1/120 s keep the stiff springs steady, whatever the frame's length; the
        // ball then holds back every knot it presses on.
        int steps = Math.Clamp((int)MathF.Ceiling(dt * 120f), 1, 24);
        bool moving = false;
        for (int s = 0; s < steps; s++)
            for (int p = 0; p < _panels.Count; p++)
            {
                moving |= _panels[p].Step(dt / steps, stiffness, damping, coupling, -bulge * 0.35f, bulge);
                if (near) _panels[p].Press(ball, velocity, _ballRadius, bulge);
            }
        _moving = moving;
        WriteVertices(exact: !moving);
        // perf: a net at rest is four flat sides, drawn with a mesh of their corners (the same
        // picture: the cords are in the texture); the knots' mesh only while a knot is out of place.
        if (_look is not null) _look.SharedMesh = AtRest() ? _flatMesh : _mesh;
    }

    private bool AtRest()
    {
        foreach (var panel in _panels)
            foreach (float offset in panel.Offset)
                if (offset != 0f) return false;
        return true;
    }

    /// <summary>Where the ball is in the net's space, if it is inside the goal: only then does it press the net out.</summary>
    private bool BallInside(out Vector3 local, out Vector3 velocity)
    {
        local = velocity = Vector3.Zero;
        if (_ball is not { IsDestroyed: false } ball) return false;
        local = Transform.InverseTransformPoint(ball.Transform.Position);
        velocity = Transform.InverseTransformDirection(ball.Velocity);
        // One outside the goal only meets the colliders.
        return MathF.Abs(local.X) < width / 2f && local.Z > 0f && local.Z < depth + bulge && local.Y < height && local.Y >= -_ballRadius;
    }

    private void BuildMesh()
    {
        int vertexCount = 0, triangleCount = 0;
        foreach (var panel in _panels)
        {
            vertexCount += panel.Columns * panel.Rows;
            triangleCount += (panel.Columns - 1) * (panel.Rows - 1) * 2 * 2;
        }
        _vertices = new Vector3[vertexCount];
        var normals = _normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var triangles = new int[triangleCount * 3];
        int v0 = 0, t = 0;
        foreach (var panel in _panels)
        {
            panel.FirstVertex = v0;
            for (int j = 0; j < panel.Rows; j++)
                for (int i = 0; i < panel.Columns; i++)
                {
                    int k = v0 + j * panel.Columns + i;
                    _vertices[k] = panel.RestPosition(i, j);
                    normals[k] = panel.Normal;
                    uv[k] = panel.RestUv(i, j, cell);
                }
            for (int j = 0; j + 1 < panel.Rows; j++)
                for (int i = 0; i + 1 < panel.Columns; i++)
                {
                    int a = v0 + j * panel.Columns + i;
                    BothFaces(triangles, ref t, a, a + 1, a + panel.Columns, a + panel.Columns + 1);
                }
            v0 += panel.Columns * panel.Rows;
        }
        _mesh = new Mesh("GoalNet") { Vertices = _vertices, Normals = normals, Uv = uv, Triangles = triangles };
        _flatMesh = BuildFlatMesh();

        var look = Runtime.CreateObject("NetMesh", Transform);
        look.Layer = SceneObject.Layer;
        _look = look.AddComponent<MeshFilter>();
        _look.SharedMesh = _flatMesh;
        look.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material
        {
            Color = new Color(0.96f, 0.97f, 0.98f),
            Texture = new Texture("textures/net.png"),
            Transparent = true,
        };
    }

    /// <summary>The sides at rest with only their corners, mapped as the knots' mesh maps them (on the pitches' goals, 16 triangles instead of 3,600).</summary>
    private Mesh BuildFlatMesh()
    {
        var vertices = new Vector3[_panels.Count * 4];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var triangles = new int[_panels.Count * 12];
        int t = 0;
        for (int p = 0; p < _panels.Count; p++)
        {
            var panel = _panels[p];
            for (int corner = 0; corner < 4; corner++)
            {
                int i = corner % 2 * (panel.Columns - 1), j = corner / 2 * (panel.Rows - 1);
                vertices[p * 4 + corner] = panel.RestPosition(i, j);
                normals[p * 4 + corner] = panel.Normal;
                uv[p * 4 + corner] = panel.RestUv(i, j, cell);
            }
            BothFaces(triangles, ref t, p * 4, p * 4 + 1, p * 4 + 2, p * 4 + 3);
        }
        return new Mesh("GoalNetAtRest") { Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
    }

    /// <summary>
    /// The quad of corners <paramref name="a"/> and <paramref name="b"/> along a row and <paramref name="c"/>
    /// and <paramref name="e"/> above them, with both faces: the net is seen from the pitch and from inside the goal.
    /// </summary>
    private static void BothFaces(int[] triangles, ref int t, int a, int b, int c, int e)
    {
        triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
        triangles[t++] = b; triangles[t++] = c; triangles[t++] = e;
        triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
        triangles[t++] = b; triangles[t++] = e; triangles[t++] = c;
    }

    /// <summary>Moves the mesh's knots; a net held still (a ball resting in it) is not rewritten, one come to rest is put exactly back.</summary>
    private void WriteVertices(bool exact)
    {
        if (_mesh is null) return;
        bool changed = false;
        foreach (var panel in _panels)
            for (int j = 0; j < panel.Rows; j++)
                for (int i = 0; i < panel.Columns; i++)
                {
                    ref var v = ref _vertices[panel.FirstVertex + j * panel.Columns + i];
                    var next = panel.Position(i, j);
                    float moved = Vector3.DistanceSquared(v, next);
                    if (moved == 0f || (!exact && moved < 1e-6f)) continue; // a millimetre is not worth an upload
                    v = next;
                    changed = true;
                }
        if (!changed) return;
        // Turned cords catch the sun differently: that is what shows a pocket seen from the front.
        foreach (var panel in _panels) WriteNormals(panel);
        _mesh.Normals = _normals;
        _mesh.Vertices = _vertices; // the same arrays: marks the mesh changed for the renderer
    }

    private void WriteNormals(Panel panel)
    {
        int c = panel.Columns, r = panel.Rows, first = panel.FirstVertex;
        for (int j = 0; j < r; j++)
            for (int i = 0; i < c; i++)
            {
                var across = _vertices[first + j * c + Math.Min(i + 1, c - 1)] - _vertices[first + j * c + Math.Max(i - 1, 0)];
                var up = _vertices[first + Math.Min(j + 1, r - 1) * c + i] - _vertices[first + Math.Max(j - 1, 0) * c + i];
                var n = Vector3.Cross(up, across);
                if (Vector3.Dot(n, panel.Normal) < 0f) n = -n;
                _normals[first + j * c + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : panel.Normal;
            }
    }

    private void AddCollider(string name, Vector3 center, Vector3 size)
    {
        var obj = Runtime.CreateObject(name, Transform);
        obj.Layer = SceneObject.Layer;
        obj.Transform.LocalPosition = center;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>One flat side of the net: a grid of knots that each move along the side's outward normal.</summary>
    private sealed class Panel
    {
        public readonly Vector3 Origin, U, V, Normal;
        public readonly int Columns, Rows;
        public readonly float[] Offset, Speed;
        private readonly float[] _pull;
        public int FirstVertex;

        public Panel(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal, float cell)
        {
            Origin = origin;
            U = u;
            V = v;
            Normal = normal;
            Columns = Math.Max(2, (int)MathF.Round(u.Length() / MathF.Max(cell, 0.02f)) + 1);
            Rows = Math.Max(2, (int)MathF.Round(v.Length() / MathF.Max(cell, 0.02f)) + 1);
            Offset = new float[Columns * Rows];
            Speed = new float[Columns * Rows];
            _pull = new float[Columns * Rows];
        }

        public Vector3 RestPosition(int i, int j) => Origin + U * (i / (float)(Columns - 1)) + V * (j / (float)(Rows - 1));

        public Vector3 Position(int i, int j) => RestPosition(i, j) + Normal * Offset[j * Columns + i];

        /// <summary>Where knot (i, j) sits in the texture, which repeats every <paramref name="cell"/>.</summary>
        public Vector2 RestUv(int i, int j, float cell) => new Vector2(U.Length() * i / (Columns - 1), V.Length() * j / (Rows - 1)) / cell;

        /// <summary>Moves knots out of the ball's way (the ball is in the net's space); true if any moved.</summary>
        public bool Press(Vector3 ball, Vector3 velocity, float radius, float max)
        {
            float outward = Vector3.Dot(ball - Origin, Normal); // the ball's centre beyond the side's plane
            if (outward < -radius) return false;
            float uLength = U.Length(), vLength = V.Length();
            var uDir = U / uLength;
            var vDir = V / vLength;
            float bu = Vector3.Dot(ball - Origin, uDir), bv = Vector3.Dot(ball - Origin, vDir);
            float push = MathF.Max(0f, Vector3.Dot(velocity, Normal));
            bool moved = false;
            int i0 = Math.Max(0, (int)MathF.Floor((bu - radius) / uLength * (Columns - 1)));
            int i1 = Math.Min(Columns - 1, (int)MathF.Ceiling((bu + radius) / uLength * (Columns - 1)));
            int j0 = Math.Max(0, (int)MathF.Floor((bv - radius) / vLength * (Rows - 1)));
            int j1 = Math.Min(Rows - 1, (int)MathF.Ceiling((bv + radius) / vLength * (Rows - 1)));
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    // Edge knots are tied to the frame.
                    if (i == 0 || j == 0 || i == Columns - 1 || j == Rows - 1) continue;
                    float du = uLength * i / (Columns - 1) - bu, dv = vLength * j / (Rows - 1) - bv;
                    float q2 = du * du + dv * dv;
                    if (q2 >= radius * radius) continue;
                    float needed = MathF.Min(outward + MathF.Sqrt(radius * radius - q2), max);
                    int k = j * Columns + i;
                    if (needed <= Offset[k]) continue;
                    Offset[k] = needed;
                    Speed[k] = MathF.Max(Speed[k], push);
                    moved = true;
                }
            return moved;
        }

        /// <summary>One spring step; true while any knot is still away from rest or moving.</summary>
        public bool Step(float dt, float stiffness, float damping, float coupling, float min, float max)
        {
            for (int j = 0; j < Rows; j++)
                for (int i = 0; i < Columns; i++)
                {
                    int k = j * Columns + i;
                    if (i == 0 || j == 0 || i == Columns - 1 || j == Rows - 1) { _pull[k] = 0f; continue; }
                    float around = (Offset[k - 1] + Offset[k + 1] + Offset[k - Columns] + Offset[k + Columns]) * 0.25f;
                    _pull[k] = -stiffness * Offset[k] - damping * Speed[k] + coupling * (around - Offset[k]);
                }
            bool moving = false;
            for (int k = 0; k < Offset.Length; k++)
            {
                Speed[k] += _pull[k] * dt;
                float next = Offset[k] + Speed[k] * dt;
                if (next > max || next < min) Speed[k] = 0f; // stretched as far as it goes
                Offset[k] = Math.Clamp(next, min, max);
                if (MathF.Abs(Offset[k]) > Rest || MathF.Abs(Speed[k]) > Rest) moving = true;
                else { Offset[k] = 0f; Speed[k] = 0f; }
            }
            return moving;
        }
    }
}
