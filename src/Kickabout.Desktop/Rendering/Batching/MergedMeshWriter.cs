using System.Numerics;
using Kickabout.Engine.Rendering;
using Mesh = Kickabout.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Kickabout.Desktop.Rendering.Batching;

/// <summary>
/// Writes several engine meshes, each placed by its own matrix, into one raylib mesh in native
/// memory, mirrored into raylib's space as <see cref="GpuMeshCache"/> uploads a single mesh
/// (so the merged mesh draws the same picture), with one vertex colour per source mesh. Nothing
/// managed is allocated.
/// </summary>
internal unsafe struct MergedMeshWriter
{
    private RlMesh _mesh;
    private int _vertex;
    private int _index;
    private Vector3 _min;
    private Vector3 _max;

    /// <summary>Starts a mesh with room for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices (at most 65,535 vertices).</summary>
    public MergedMeshWriter(int vertices, int indices)
    {
        _mesh = new RlMesh(vertices, indices / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocTexCoords2();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
    }

    /// <summary>Bounds of what was written so far, in the space of the placing matrices (not mirrored).</summary>
    public readonly Vector3 Min => _min;

    public readonly Vector3 Max => _max;

    /// <summary>Appends <paramref name="mesh"/> placed by <paramref name="place"/> (row-vector, as the engine's transforms), tinted <paramref name="color"/>.</summary>
    public void Add(Mesh mesh, in Matrix4x4 place, RlColor color)
    {
        if (mesh.Normals.Length != mesh.VertexCount) mesh.ComputeNormals();
        Matrix4x4.Invert(place, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var source = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        int first = _vertex;
        for (int s = 0; s < source.Length; s++, _vertex++)
        {
            int v = _vertex;
            var p = Vector3.Transform(source[s], place);
            _min = Vector3.Min(_min, p);
            _max = Vector3.Max(_max, p);
            var n = Vector3.TransformNormal(normals[s], normalMatrix);
            float length = n.Length();
            if (length > 0f) n /= length;
            RaylibVertex.Write(ref _mesh, v, p, n, s < uv.Length ? uv[s] : default, s < uv2.Length ? uv2[s] : default);
            _mesh.Colors[v * 4] = color.R;
            _mesh.Colors[v * 4 + 1] = color.G;
            _mesh.Colors[v * 4 + 2] = color.B;
            _mesh.Colors[v * 4 + 3] = color.A;
        }
        // Mirroring turns the winding: the index order is reversed, as for a mesh drawn alone.
        var tris = mesh.Triangles;
        for (int j = 0; j < tris.Length; j += 3, _index += 3)
        {
            _mesh.Indices[_index] = (ushort)(first + tris[j]);
            _mesh.Indices[_index + 1] = (ushort)(first + tris[j + 2]);
            _mesh.Indices[_index + 2] = (ushort)(first + tris[j + 1]);
        }
    }

    /// <summary>Uploads the mesh; the caller unloads it with <c>Raylib.UnloadMesh</c>.</summary>
    public RlMesh Upload()
    {
        Raylib_cs.Raylib.UploadMesh(ref _mesh, false);
        return _mesh;
    }
}
