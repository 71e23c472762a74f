using Kickabout.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU once per version. Vertices and normals are mirrored into
/// raylib's right-handed space, which turns the triangles' winding, so the index order is
/// reversed to keep front faces in front.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _unused = new();
    private int _frame;

    /// <summary>The uploaded mesh; false for a mesh with nothing to draw.</summary>
    public bool TryGet(Mesh mesh, out RlMesh uploaded)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsedFrame = _frame;
            uploaded = entry.Mesh;
            return entry.Drawable;
        }
        if (entry is not null && entry.Drawable) Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        entry = Upload(mesh);
        entry.LastUsedFrame = _frame;
        _meshes[mesh] = entry;
        uploaded = entry.Mesh;
        return entry.Drawable;
    }

    /// <summary>
    /// Once per drawn frame. Every ten seconds or so, frees the meshes nothing drew lately (a
    /// combined mesh whose object was destroyed, the meshes of an unloaded scene).
    /// </summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepFrames != 0) return;
        _unused.Clear();
        foreach (var (mesh, entry) in _meshes)
            if (_frame - entry.LastUsedFrame > SweepFrames) _unused.Add(mesh);
        foreach (var mesh in _unused)
        {
            if (_meshes.Remove(mesh, out var entry) && entry.Drawable) Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        }
        _unused.Clear();
    }

    /// <summary>How many meshes are on the GPU.</summary>
    public int Count => _meshes.Count;

    private const int SweepFrames = 600;

    private static Entry Upload(Mesh mesh)
    {
        if (mesh.Normals.Length != mesh.VertexCount) mesh.ComputeNormals();
        var source = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var tris = mesh.Triangles;
        if (source.Length == 0 || tris.Length == 0) return new Entry(default, mesh.Version, false);

        // 16-bit indices reach 65,535 vertices; bigger meshes (large combined ones) go unindexed.
        bool indexed = source.Length <= ushort.MaxValue;
        int vertexCount = indexed ? source.Length : tris.Length;
        var rl = new RlMesh(vertexCount, tris.Length / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocTexCoords2();
        if (indexed) rl.AllocIndices();

        for (int i = 0; i < vertexCount; i++)
        {
            int s = indexed ? i : tris[i - i % 3 + (i % 3 == 0 ? 0 : 3 - i % 3)];
            RaylibVertex.Write(ref rl, i, source[s], normals[s], s < uv.Length ? uv[s] : default, s < uv2.Length ? uv2[s] : default);
        }
        if (indexed)
        {
            for (int i = 0; i < tris.Length; i += 3)
            {
                rl.Indices[i] = (ushort)tris[i];
                rl.Indices[i + 1] = (ushort)tris[i + 2];
                rl.Indices[i + 2] = (ushort)tris[i + 1];
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref rl, false);
        return new Entry(rl, mesh.Version, true);
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
            if (entry.Drawable) Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        _meshes.Clear();
    }

    private sealed class Entry(RlMesh mesh, long version, bool drawable)
    {
        public readonly RlMesh Mesh = mesh;
        public readonly long Version = version;
        public readonly bool Drawable = drawable;
        public int LastUsedFrame;
    }
}
