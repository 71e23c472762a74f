using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Scripts.LevelTools;

/// <summary>
/// A hole in the pitch, <see cref="size"/> across (x by z) and <see cref="depth"/> deep below its
/// object, whose origin sits on the playing surface. When created it fits its own trigger volume
/// (on "HoleTrigger": the ball drops through the ground while inside it) and its navigation carve to
/// that size and draws the hole: a rim round the edge, walls going down into the dark and a bottom. The
/// ground stays one box under it (the ball drops through that box inside the trigger); the field's
/// lawn leaves the gap open.
/// </summary>
public sealed class Hole : Behaviour
{
    /// <summary>The trigger stops this far inside the rim, so a ball that only grazes the edge rolls on.</summary>
    private const float TriggerInset = 0.1f;

    /// <summary>The trigger reaches this far below the bottom, so the ball leaves it below the ground it fell through.</summary>
    private const float TriggerBelow = 0.6f;

    /// <summary>
    /// The trigger reaches this far above the surface: a ball that hops while over the pit stays
    /// inside it, so the ground it falls through does not come back under it in mid-hop and carry
    /// it across (a lifted ball that flies over leaves it at the far side, and lands beyond).
    /// </summary>
    private const float TriggerAbove = 2f;

    /// <summary>
    /// How far below the surface the pit's out-of-field volume begins: a ball whose centre has
    /// dropped this far is plainly in, and is lost there instead of after a long fall that the
    /// camera would follow into the void below the pitch.
    /// </summary>
    private const float LostBelow = 0.9f;

    /// <summary>How far below the surface the pit's sides begin to stop a ball, and how thick they are.</summary>
    private const float SideBelow = 0.05f;
    private const float SideThickness = 0.3f;

    /// <summary>Room the defenders keep from the edge.</summary>
    private const float CarveMargin = 0.2f;

    /// <summary>Depth of the band of soil under the rim.</summary>
    private const float SoilBand = 0.35f;

    [AuthoredRange(0, 1000)] public Vector2 size = new(4f, 4f);
    [AuthoredRange(0, 100)] public float depth = 1.5f;
    [AuthoredRange(0, 10)] public float rimWidth = 0.16f;
    public Material? rimMaterial;
    public Material? wallMaterial;
    public Material? bottomMaterial;

    protected override void OnCreated()
    {
        var w = MathF.Max(size.X, 0.5f);
        var l = MathF.Max(size.Y, 0.5f);
        var d = MathF.Max(depth, 0.2f);

        if (GetComponent<BoxCollider>() is { } trigger)
        {
            float height = TriggerAbove + d + TriggerBelow;
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(w - 2f * TriggerInset, height, l - 2f * TriggerInset);
            trigger.Center = new Vector3(0f, TriggerAbove - height / 2f, 0f);
        }
        else Runtime.Log.Error($"Hole '{SceneObject.Name}' ({SceneObject.SourceFile}) has no BoxCollider to catch the ball; the ball rolls over it.");
        AddPitBottom(w - 2f * TriggerInset, l - 2f * TriggerInset, d);
        AddPitSides(w - 2f * TriggerInset, l - 2f * TriggerInset, d);
        if (GetComponent<NavCarve>() is { } carve) carve.Size = new Vector2(w + 2f * CarveMargin, l + 2f * CarveMargin);

        var look = Runtime.CreateObject("Look", Transform);
        float r = rimWidth;
        // The rim lies just over the turf so the two never fight for the same pixels.
        Piece(look, "RimNear", new Vector3(0f, 0.01f, -l / 2f - r / 2f), new Vector3(w + 2f * r, 0.05f, r), rimMaterial);
        Piece(look, "RimFar", new Vector3(0f, 0.01f, l / 2f + r / 2f), new Vector3(w + 2f * r, 0.05f, r), rimMaterial);
        Piece(look, "RimLeft", new Vector3(-w / 2f - r / 2f, 0.01f, 0f), new Vector3(r, 0.05f, l), rimMaterial);
        Piece(look, "RimRight", new Vector3(w / 2f + r / 2f, 0.01f, 0f), new Vector3(r, 0.05f, l), rimMaterial);
        // The walls show their material in a band under the rim and fade into the bottom's dark
        // below it, so the hole reads as deep from the low camera that never sees its floor.
        const float wall = 0.04f;
        float band = MathF.Min(SoilBand, d * 0.5f);
        Walls(look, "Wall", -band / 2f, band, w, l, wall, wallMaterial);
        Walls(look, "Depth", -band - (d - band) / 2f, d - band, w, l, wall, bottomMaterial);
        Piece(look, "Bottom", new Vector3(0f, -d, 0f), new Vector3(w, wall, l), bottomMaterial);
    }

    /// <summary>An "OutTrigger" volume low in the pit: the ball's own out-of-field rule ends the attempt there.</summary>
    private void AddPitBottom(float w, float l, float d)
    {
        float top = -MathF.Min(LostBelow, d * 0.6f), height = d + TriggerBelow + top;
        LevelPieces.Trigger(Runtime, SceneObject, "OutTrigger (pit)", "BallTriggers", new Vector3(0f, top - height / 2f, 0f), new Vector3(w, height, l));
    }

    /// <summary>
    /// Solid sides round the pit, just below the surface, where the trigger ends: a ball that has
    /// dropped into the pit meets them and stays in, instead of being pushed back up onto the turf by
    /// the ground it fell through, which comes back under it at the trigger's edge. A ball that only
    /// dips under the surface as it rolls fast over the edge goes over their top.
    /// </summary>
    private void AddPitSides(float w, float l, float d)
    {
        float height = d + TriggerBelow - SideBelow, y = -SideBelow - height / 2f, t = SideThickness;
        LevelPieces.Solid(Runtime, SceneObject, "Side (near)", "Default", new Vector3(0f, y, -l / 2f - t / 2f), new Vector3(w + 2f * t, height, t));
        LevelPieces.Solid(Runtime, SceneObject, "Side (far)", "Default", new Vector3(0f, y, l / 2f + t / 2f), new Vector3(w + 2f * t, height, t));
        LevelPieces.Solid(Runtime, SceneObject, "Side (left)", "Default", new Vector3(-w / 2f - t / 2f, y, 0f), new Vector3(t, height, l));
        LevelPieces.Solid(Runtime, SceneObject, "Side (right)", "Default", new Vector3(w / 2f + t / 2f, y, 0f), new Vector3(t, height, l));
    }

    private void Walls(SceneObject parent, string name, float y, float height, float w, float l, float thickness, Material? material)
    {
        Piece(parent, name + "Near", new Vector3(0f, y, -l / 2f + thickness / 2f), new Vector3(w, height, thickness), material);
        Piece(parent, name + "Far", new Vector3(0f, y, l / 2f - thickness / 2f), new Vector3(w, height, thickness), material);
        Piece(parent, name + "Left", new Vector3(-w / 2f + thickness / 2f, y, 0f), new Vector3(thickness, height, l), material);
        Piece(parent, name + "Right", new Vector3(w / 2f - thickness / 2f, y, 0f), new Vector3(thickness, height, l), material);
    }

    private void Piece(SceneObject parent, string name, Vector3 position, Vector3 scale, Material? material) =>
        LevelPieces.Box(Runtime, parent, name, position, scale, material);
}
