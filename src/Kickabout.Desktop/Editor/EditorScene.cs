using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Desktop.Editor;

/// <summary>
/// The pitch being edited, built in the window's game as it would load, with time standing
/// still, and the editor's camera over it: rebuilt after each change, found part by part for
/// picking and for the handles. The pitch's text is laid over the content under
/// <see cref="SceneName"/>; nothing is written to the content.
/// </summary>
internal sealed class EditorScene
{
    public const string SceneName = "EditorPitch";

    private SceneObject? _standIn;

    private readonly GameRuntime _runtime;
    private readonly MemoryContentSource _layer;
    private readonly Dictionary<string, (Vector3 Min, Vector3 Max)> _bounds = new(StringComparer.Ordinal);
    private SceneObject? _cameraObject;

    public EditorScene(GameRuntime runtime, MemoryContentSource layer)
    {
        _runtime = runtime;
        _layer = layer;
    }

    public Camera? Camera { get; private set; }

    /// <summary>Why the last build failed (the content loader's words), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The revision of the editor that was built last.</summary>
    public int BuiltRevision { get; private set; } = -1;

    /// <summary>Builds the pitch as <paramref name="editor"/> has it, showing the layouts it chose.</summary>
    public void Build(PitchEditor editor)
    {
        BuiltRevision = editor.Revision;
        _bounds.Clear();
        StandIn(true);
        _layer.AddScene(SceneName, editor.Text);
        _runtime.Content.Forget($"scenes/{SceneName}.json");
        // A variant picker without a session draws a layout: the stored picks make it show the chosen one.
        var prefs = _runtime.Prefs;
        bool hadPicks = prefs.HasKey(PickOneRandomChild.RandomChildKey);
        var oldPicks = prefs.GetString(PickOneRandomChild.RandomChildKey, "");
        prefs.SetString(PickOneRandomChild.RandomChildKey, editor.LayoutPicks());
        try
        {
            _runtime.Scenes.LoadNow(SceneName);
            Problem = null;
        }
        catch (ContentLoadException e)
        {
            Problem = e.Message;
            _runtime.Scenes.LoadNow(SceneName + "Empty");
        }
        finally
        {
            if (hadPicks) prefs.SetString(PickOneRandomChild.RandomChildKey, oldPicks);
            else prefs.DeleteKey(PickOneRandomChild.RandomChildKey);
        }
        _runtime.Time.Paused = true;
        _cameraObject = _runtime.CreateObject("Editor Camera");
        Camera = _cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 40f;
        Camera.FarPlane = 1500f;
        Camera.NearPlane = 0.2f;
    }

    /// <summary>
    /// A ball with no session brings in the game's own, which would load the levels over the
    /// pitch: while the editor shows the pitch, a session that plays nothing stands in (as the
    /// lint's does), surviving the rebuilds; for a test it goes, so that the game's own can play.
    /// </summary>
    public void StandIn(bool present)
    {
        if (present == (_standIn is { IsDestroyed: false })) return;
        if (!present)
        {
            _standIn!.Destroy();
            _standIn = null;
            return;
        }
        _standIn = _runtime.CreateObject("Editor Session");
        _standIn.AddComponent<GameManager>().Enabled = false; // it keeps itself across scene loads
    }

    /// <summary>Lays the pitch over the content as it is, for the game's own session to play (Test).</summary>
    public void LayForPlay(PitchEditor editor)
    {
        StandIn(false);
        _layer.AddScene(SceneName, editor.Text);
        _runtime.Content.Forget($"scenes/{SceneName}.json");
        BuiltRevision = -1;
    }

    /// <summary>Registers the empty scene a failed build falls back to (the editor then shows the problem).</summary>
    public void RegisterEmpty() => _layer.AddScene(SceneName + "Empty", """{"objects": [{"name": "Nothing here"}]}""");

    public void PlaceCamera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        if (_cameraObject is null || _cameraObject.IsDestroyed || Camera is null) return;
        _cameraObject.Transform.SetPositionAndRotation(position, rotation);
        Camera.FieldOfView = fieldOfView;
    }

    /// <summary>The built object of a part, or null.</summary>
    public SceneObject? Find(PitchPart part) => _runtime.FindByPath(part.ScenePath);

    /// <summary>Moves a part's built object at once, while a drag goes on (the build after the drag makes it so).</summary>
    public void Show(PitchPart part, Vector3 position, float yaw)
    {
        if (Find(part) is not { } obj) return;
        var rotation = obj.Transform.Rotation;
        var euler = MathEx.ToEuler(rotation);
        obj.Transform.SetPositionAndRotation(position, MathEx.Euler(euler.X, yaw, euler.Z));
        _bounds.Remove(part.ScenePath);
    }

    /// <summary>
    /// The world box round what a part shows and what it touches (its meshes and colliders), or
    /// null when it has neither (a patrol's point: the caller draws a marker).
    /// </summary>
    public (Vector3 Min, Vector3 Max)? Bounds(PitchPart part)
    {
        if (_bounds.TryGetValue(part.ScenePath, out var known)) return known;
        if (Find(part) is not { } obj) return null;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var renderers = new List<MeshRenderer>();
        obj.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
            if (r.Filter?.SharedMesh is { VertexCount: > 0 } mesh) Grow(ref min, ref max, mesh.BoundsMin, mesh.BoundsMax, r.Transform.LocalToWorldMatrix);
        var colliders = new List<Collider>();
        obj.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c is BoxCollider box) Grow(ref min, ref max, box.Center - box.Size / 2, box.Center + box.Size / 2, c.Transform.LocalToWorldMatrix);
            else if (c is SphereCollider sphere) Grow(ref min, ref max, sphere.Center - new Vector3(sphere.Radius), sphere.Center + new Vector3(sphere.Radius), c.Transform.LocalToWorldMatrix);
        }
        if (min.X > max.X) return null;
        _bounds[part.ScenePath] = (min, max);
        return (min, max);
    }

    private static void Grow(ref Vector3 min, ref Vector3 max, Vector3 lo, Vector3 hi, Matrix4x4 world)
    {
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}
