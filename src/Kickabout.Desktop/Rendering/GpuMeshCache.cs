using Kickabout.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU once per version. Vertices and normals are mirrored into
/// raylib's right-handed space, which turns the triangles' winding, so the index order is
/// reversed to keep front faces in front. A new version of the same size (a net's knots moving)
/// is written into the buffers it has, a new size uploads anew. perf: a mesh first drawn in play
/// (a goal net's knots, once a ball has hit it) takes a kept entry: no managed memory is allocated.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int KeptEntries = 64;

    private readonly Dictionary<Mesh, Entry> _meshes = new(1024, ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _unused = new(256);
    private readonly Stack<Entry> _free = new(KeptEntries);
    private int _frame;

    public GpuMeshCache()
    {
        for (int i = 0; i < KeptEntries; i++) _free.Push(new Entry());
    }

    /// <summary>The uploaded mesh; false for a mesh with nothing to draw.</summary>
    public bool TryGet(Mesh mesh, out RlMesh uploaded)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsedFrame = _frame;
            uploaded = entry.Mesh;
            return entry.Drawable;
        }
        if (entry is not null && entry.Drawable && Rewrite(entry, mesh))
        {
            entry.LastUsedFrame = _frame;
            uploaded = entry.Mesh;
            return true;
        }
        if (entry is not null && entry.Drawable) Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        entry ??= _free.Count > 0 ? _free.Pop() : new Entry();
        Upload(mesh, entry);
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
            if (!_meshes.Remove(mesh, out var entry)) continue;
            if (entry.Drawable) Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
            _free.Push(entry);
        }
        _unused.Clear();
    }

    /// <summary>How many meshes are on the GPU.</summary>
    public int Count => _meshes.Count;

    private const int SweepFrames = 600;

    // raylib's vertex buffers of a mesh, by attribute.
    private const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, TexCoord2Buffer = 5, IndexBuffer = 6;

    /// <summary>Writes a new version of an indexed mesh of the same size into its buffers; false when it must be uploaded anew.</summary>
    private static bool Rewrite(Entry entry, Mesh mesh)
    {
        var rl = entry.Mesh;
        var source = mesh.Vertices;
        var tris = mesh.Triangles;
        if (rl.Indices == null || source.Length != rl.VertexCount || tris.Length != rl.TriangleCount * 3) return false;
        if (mesh.Normals.Length != mesh.VertexCount) mesh.ComputeNormals();
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        for (int i = 0; i < source.Length; i++)
            RaylibVertex.Write(ref rl, i, source[i], normals[i], i < uv.Length ? uv[i] : default, i < uv2.Length ? uv2[i] : default);
        WriteIndices(rl, tris);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, PositionBuffer, rl.Vertices, source.Length * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, TexCoordBuffer, rl.TexCoords, source.Length * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, NormalBuffer, rl.Normals, source.Length * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, TexCoord2Buffer, rl.TexCoords2, source.Length * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rl, IndexBuffer, rl.Indices, tris.Length * sizeof(ushort), 0);
        entry.Version = mesh.Version;
        return true;
    }

    private static void WriteIndices(RlMesh rl, int[] tris)
    {
        for (int i = 0; i < tris.Length; i += 3)
        {
            rl.Indices[i] = (ushort)tris[i];
            rl.Indices[i + 1] = (ushort)tris[i + 2];
            rl.Indices[i + 2] = (ushort)tris[i + 1];
        }
    }

    private static void Upload(Mesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        entry.Drawable = false;
        if (mesh.Normals.Length != mesh.VertexCount) mesh.ComputeNormals();
        var source = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var tris = mesh.Triangles;
        if (source.Length == 0 || tris.Length == 0) return;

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
        if (indexed) WriteIndices(rl, tris);
        Raylib_cs.Raylib.UploadMesh(ref rl, false);
        entry.Mesh = rl;
        entry.Drawable = true;
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
            if (entry.Drawable) Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        _meshes.Clear();
    }

    private sealed class Entry
    {
        public RlMesh Mesh;
        public long Version;
        public bool Drawable;
        public int LastUsedFrame;
    }
}
