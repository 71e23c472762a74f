using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. Authored as a built-in
/// shape (<c>"mesh": "Cube"</c>) or as data (<c>"mesh": {"vertices": [[0,0,0], ...], "uv": [...],
/// "uv2": [...], "normals": [...], "triangles": [0, 1, 2, ...]}</c>).
/// </summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh; shared with every other filter that holds it (built-in shapes are shared).</summary>
    [field: Authored("mesh")] public Mesh? SharedMesh { get; set; }

    /// <summary>The same mesh as <see cref="SharedMesh"/>: meshes are not copied per object.</summary>
    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }
}
