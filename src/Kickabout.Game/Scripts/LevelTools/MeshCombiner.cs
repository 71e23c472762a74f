using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Scripts.LevelTools;

/// <summary>
/// Bakes the meshes of its object and its active descendants into one world-space mesh on a new
/// root object named after this one, on the J key or when the debug window asks. The sources stay
/// as they are: the combined object is an extra copy over them.
/// </summary>
public sealed class MeshCombiner : Behaviour
{
    // Reused between presses; a combine is rare, but the lists need not be garbage.
    private readonly List<MeshFilter> _filters = new();
    private readonly List<MeshCombineEntry> _entries = new();

    protected override void OnFrame()
    {
        if (Runtime.Input.IsKeyDown(Key.J)) CombineMeshes();
    }

    /// <summary>
    /// Makes the combined object and returns it; each call makes another. Null, with an error in the
    /// log, when there is no mesh to combine.
    /// </summary>
    public SceneObject? CombineMeshes()
    {
        _filters.Clear();
        _entries.Clear();
        SceneObject.GetComponentsInChildren(_filters);
        MeshFilter? first = null;
        for (int i = 0; i < _filters.Count; i++)
        {
            var filter = _filters[i];
            if (filter.SharedMesh is not { } mesh) continue;
            first ??= filter;
            _entries.Add(new MeshCombineEntry(mesh, filter.Transform.LocalToWorldMatrix));
        }
        _filters.Clear();
        if (first is null)
        {
            Runtime.Log.Error($"MeshCombiner on '{SceneObject.Name}' ({SceneObject.SourceFile}): no active object below it has a mesh to combine.");
            return null;
        }

        var combined = new Mesh(SceneObject.Name);
        combined.Combine(_entries);
        _entries.Clear();

        var source = first.SceneObject.GetComponent<MeshRenderer>();
        if (source is null)
            Runtime.Log.Error($"MeshCombiner on '{SceneObject.Name}' ({SceneObject.SourceFile}): '{first.SceneObject.Name}' has no mesh renderer to take the material from; the combined mesh uses the default one.");

        var result = Runtime.CreateObject(SceneObject.Name);
        result.AddComponent<MeshFilter>().SharedMesh = combined;
        result.AddComponent<MeshRenderer>().SharedMaterial = source?.SharedMaterial;
        return result;
    }
}
