using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Scripts.LevelTools;

/// <summary>
/// The playing area of a pitch, on the object that carries the ground's one box collider (on
/// "Ground"; the turf's top is the box's top). A pitch says how wide its field is and where its near
/// line lies; the field then makes what every pitch needs: out-of-field volumes all round, just
/// beyond the lines, a navigation surface over the field for the defenders and the keeper, the white
/// lines and the lawn over the box. The ground stays one box, because a rolling ball hops at every
/// seam between boxes side by side; a <see cref="Hole"/> lets the ball through it instead, and the
/// lawn and the lines leave every hole on the field open. The object's local frame is the pitch's
/// (the field lies along local z, the goal line at <see cref="goalLine"/>).
/// </summary>
public sealed class PitchField : Behaviour
{
    /// <summary>How far beyond the line an out-of-field volume begins, and its thickness.</summary>
    private const float OutGap = 0.2f;
    private const float OutThickness = 2f;

    /// <summary>Out-of-field volumes reach this high above the turf.</summary>
    private const float OutHeight = 6f;

    /// <summary>Room kept between the walkable ground and the lines.</summary>
    private const float WalkInset = 0.3f;

    private const float LineWidth = 0.15f;
    private const float LineHeight = 0.01f;

    /// <summary>Width of the field, between the outer edges of the side lines.</summary>
    [AuthoredRange(1, 1000)] public float width = 14f;

    /// <summary>Local z of the near end line (the end the ball starts from).</summary>
    [AuthoredRange(-10000, 10000)] public float nearLine = -8f;

    /// <summary>Local z of the goal line.</summary>
    [AuthoredRange(-10000, 10000)] public float goalLine = 30f;

    /// <summary>Local z of the far out-of-field volume's near side, behind the goal.</summary>
    [AuthoredRange(-10000, 10000)] public float backLine = 32.5f;

    /// <summary>Draws the penalty box (9 wide, 6 deep) in front of the goal.</summary>
    public bool penaltyBox = true;

    public Material? lawnMaterial;
    public Material? lineMaterial;

    private readonly List<Hole> _holes = new();
    private readonly List<(float X0, float X1, float Z0, float Z1)> _gaps = new();
    private readonly List<(float X0, float X1, float Z0, float Z1)> _pieces = new();

    protected override void OnCreated()
    {
        float w = MathF.Max(width, 1f) / 2f;
        float near = nearLine, far = MathF.Max(backLine, goalLine);
        float sideLength = far + OutThickness - (near - OutGap - OutThickness);
        float sideZ = (far + OutThickness + near - OutGap - OutThickness) / 2f;
        float across = 2f * (w + OutGap + OutThickness);
        OutField("OutField", new Vector3(-w - OutGap - OutThickness / 2f, OutHeight / 2f - 1f, sideZ), new Vector3(OutThickness, OutHeight, sideLength));
        OutField("OutField (1)", new Vector3(w + OutGap + OutThickness / 2f, OutHeight / 2f - 1f, sideZ), new Vector3(OutThickness, OutHeight, sideLength));
        OutField("OutField (2)", new Vector3(0f, OutHeight / 2f - 1f, near - OutGap - OutThickness / 2f), new Vector3(across, OutHeight, OutThickness));
        OutField("OutField (3)", new Vector3(0f, OutHeight / 2f - 1f, far + OutThickness / 2f), new Vector3(across, OutHeight, OutThickness));

        var walkable = Runtime.CreateObject("Walkable", Transform);
        walkable.Transform.LocalPosition = new Vector3(0f, 0f, (near + goalLine) / 2f);
        walkable.AddComponent<NavSurface>().Size = new Vector2(2f * (w - WalkInset), MathF.Max(goalLine - near - WalkInset - 0.1f, 1f));
    }

    /// <summary>The lawn and the lines are laid at the first frame, once the variant pickers have shown their holes.</summary>
    protected override void OnFirstFrame()
    {
        FindGaps();
        var box = GetComponent<BoxCollider>();
        if (box is null)
        {
            Runtime.Log.Error($"Pitch field '{SceneObject.Name}' ({SceneObject.SourceFile}) has no BoxCollider for its ground; it draws no lawn.");
            return;
        }
        var centre = box.Center;
        var half = box.Size / 2f;
        var look = Runtime.CreateObject("Look", Transform);
        // The lawn is the box's top layer, so the box's own sides show under a hole's rim.
        float top = centre.Y + half.Y;
        Lay(look, "Lawn", centre.X - half.X, centre.X + half.X, centre.Z - half.Z, centre.Z + half.Z, top - 0.5f, 1f, lawnMaterial);

        float w = MathF.Max(width, 1f) / 2f;
        float y = top + LineHeight / 2f;
        Lay(look, "LineLeft", -w, -w + LineWidth, nearLine, goalLine, y, LineHeight, lineMaterial);
        Lay(look, "LineRight", w - LineWidth, w, nearLine, goalLine, y, LineHeight, lineMaterial);
        Lay(look, "LineGoal", -w, w, goalLine - LineWidth / 2f, goalLine + LineWidth / 2f, y, LineHeight, lineMaterial);
        Lay(look, "LineNear", -w, w, nearLine, nearLine + LineWidth, y, LineHeight, lineMaterial);
        if (penaltyBox && goalLine - nearLine > 9f && w > 5f)
        {
            Lay(look, "BoxFront", -4.5f, 4.5f, goalLine - 6f, goalLine - 6f + 0.12f, y, LineHeight, lineMaterial);
            Lay(look, "BoxLeft", -4.5f, -4.38f, goalLine - 6f, goalLine, y, LineHeight, lineMaterial);
            Lay(look, "BoxRight", 4.38f, 4.5f, goalLine - 6f, goalLine, y, LineHeight, lineMaterial);
        }
    }

    private void OutField(string name, Vector3 position, Vector3 size) => LevelPieces.Trigger(Runtime, SceneObject, name, "BallTriggers", position, size);

    /// <summary>The rectangles of the active holes on this field, in its local x and z.</summary>
    private void FindGaps()
    {
        _gaps.Clear();
        _holes.Clear();
        Runtime.FindAll(_holes);
        var toLocal = Transform.WorldToLocalMatrix;
        foreach (var hole in _holes)
        {
            var t = hole.Transform;
            var a = Vector3.Transform(t.TransformPoint(new Vector3(-hole.size.X / 2f, 0f, -hole.size.Y / 2f)), toLocal);
            var b = Vector3.Transform(t.TransformPoint(new Vector3(hole.size.X / 2f, 0f, hole.size.Y / 2f)), toLocal);
            _gaps.Add((MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z)));
        }
    }

    /// <summary>Lays boxes over the rectangle (x0..x1, z0..z1), leaving the holes' gaps open.</summary>
    private void Lay(SceneObject parent, string name, float x0, float x1, float z0, float z1, float y, float height, Material? material)
    {
        _pieces.Clear();
        Subtract(x0, x1, z0, z1, _gaps, _pieces);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (a0, a1, b0, b1) = _pieces[i];
            LevelPieces.Box(Runtime, parent, _pieces.Count == 1 ? name : $"{name} ({i})", new Vector3((a0 + a1) / 2f, y, (b0 + b1) / 2f), new Vector3(a1 - a0, height, b1 - b0), material);
        }
    }

    /// <summary>
    /// The rectangle less the gaps, as a few rectangles: bands along z between the gaps' edges,
    /// each band cut along x round the gaps that cross it.
    /// </summary>
    internal static void Subtract(float x0, float x1, float z0, float z1, List<(float X0, float X1, float Z0, float Z1)> gaps, List<(float X0, float X1, float Z0, float Z1)> into)
    {
        const float Tiny = 0.01f;
        var edges = new List<float> { z0, z1 };
        foreach (var g in gaps)
        {
            if (g.Z0 > z0 && g.Z0 < z1) edges.Add(g.Z0);
            if (g.Z1 > z0 && g.Z1 < z1) edges.Add(g.Z1);
        }
        edges.Sort();
        var cuts = new List<(float A, float B)>();
        for (int k = 0; k + 1 < edges.Count; k++)
        {
            float za = edges[k], zb = edges[k + 1];
            if (zb - za < Tiny) continue;
            cuts.Clear();
            foreach (var g in gaps)
                if (g.Z0 < zb - Tiny && g.Z1 > za + Tiny && g.X0 < x1 && g.X1 > x0) cuts.Add((MathF.Max(g.X0, x0), MathF.Min(g.X1, x1)));
            cuts.Sort(static (p, q) => p.A.CompareTo(q.A));
            float start = x0;
            foreach (var (a, b) in cuts)
            {
                if (a - start > Tiny) AddMerged(into, (start, a, za, zb));
                start = MathF.Max(start, b);
            }
            if (x1 - start > Tiny) AddMerged(into, (start, x1, za, zb));
        }
    }

    /// <summary>Adds a piece, joining it to the one before it along z when both span the same x.</summary>
    private static void AddMerged(List<(float X0, float X1, float Z0, float Z1)> into, (float X0, float X1, float Z0, float Z1) piece)
    {
        for (int i = into.Count - 1; i >= 0; i--)
        {
            var p = into[i];
            if (MathF.Abs(p.X0 - piece.X0) < 1e-4f && MathF.Abs(p.X1 - piece.X1) < 1e-4f && MathF.Abs(p.Z1 - piece.Z0) < 1e-4f)
            {
                into[i] = (p.X0, p.X1, p.Z0, piece.Z1);
                return;
            }
        }
        into.Add(piece);
    }
}
