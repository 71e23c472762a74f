using System.Numerics;

namespace Kickabout.Engine.Rendering;

/// <summary>
/// Triangle mesh data in the left-handed world: vertices, normals, two uv sets and triangles (index
/// triples). A triangle (a, b, c) faces where <c>Cross(b - a, c - a)</c> points (clockwise when
/// seen from its front). The renderer re-uploads a mesh when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private int[] _triangles = [];

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>A name for logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>Grows whenever the data changes.</summary>
    public long Version { get; private set; }

    /// <summary>Vertex positions in the object's local units.</summary>
    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }

    /// <summary>One per vertex; empty until set or recalculated (the renderer recalculates when missing).</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Changed(); } }

    /// <summary>Texture coordinates, one per vertex; empty when the mesh has none.</summary>
    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Changed(); } }

    /// <summary>A second set of texture coordinates (light maps, combined meshes), one per vertex; empty when the mesh has none.</summary>
    public Vector2[] Uv2 { get => _uv2; set { _uv2 = value ?? []; Changed(); } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException($"triangles hold index triples; {value.Length} is not a multiple of 3", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {_vertices.Length} vertices", nameof(value));
            _triangles = value;
            Changed();
        }
    }

    /// <summary>The number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>
    /// A version of this mesh with fewer faces, for the renderer to draw where the mesh shows
    /// small on screen (the round built-in shapes have one); null when there is none, or when this
    /// mesh changed after it was set.
    /// </summary>
    public Mesh? LowDetail => _lowDetailVersion == Version ? _lowDetail : null;

    private Mesh? _lowDetail;
    private long _lowDetailVersion = -1;

    /// <summary>Sets <see cref="LowDetail"/> for the mesh's data as it is now.</summary>
    public void SetLowDetail(Mesh lowDetail)
    {
        ArgumentNullException.ThrowIfNull(lowDetail);
        if (ReferenceEquals(lowDetail, this)) throw new ArgumentException("a mesh cannot be its own low-detail version", nameof(lowDetail));
        _lowDetail = lowDetail;
        _lowDetailVersion = Version;
    }

    /// <summary>Always 1: every mesh is one sub-mesh.</summary>
    public int SubMeshCount => 1;

    /// <summary>The smallest corner of the box around the vertices (see <see cref="ComputeBounds"/>).</summary>
    public Vector3 BoundsMin { get; private set; }

    /// <summary>The largest corner of the box around the vertices (see <see cref="ComputeBounds"/>).</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _uv2 = [];
        _triangles = [];
        Changed();
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted normals.</summary>
    public void ComputeNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Changed();
    }

    /// <summary>Works out <see cref="BoundsMin"/> and <see cref="BoundsMax"/> from the vertices; both zero without vertices.</summary>
    public void ComputeBounds()
    {
        if (_vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>
    /// Replaces this mesh's data with all entries merged into one sub-mesh, each entry's vertices and
    /// normals moved by its matrix (a mirroring matrix keeps its triangles facing outward). Entries
    /// without normals get recalculated ones; missing uv sets become zeros.
    /// </summary>
    public void Combine(IReadOnlyList<MeshCombineEntry> entries, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(entries);
        int vertexCount = 0, indexCount = 0;
        for (int e = 0; e < entries.Count; e++)
        {
            vertexCount += entries[e].Mesh.VertexCount;
            indexCount += entries[e].Mesh.Triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var uv2 = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        int v0 = 0, i0 = 0;
        for (int e = 0; e < entries.Count; e++)
        {
            var source = entries[e].Mesh;
            var m = useMatrices ? entries[e].Transform : Matrix4x4.Identity;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            if (source.Normals.Length != source.VertexCount && source.VertexCount > 0) source.ComputeNormals();
            for (int i = 0; i < source.VertexCount; i++)
            {
                vertices[v0 + i] = Vector3.Transform(source.Vertices[i], m);
                var n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
                normals[v0 + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                if (i < source.Uv.Length) uv[v0 + i] = source.Uv[i];
                if (i < source.Uv2.Length) uv2[v0 + i] = source.Uv2[i];
            }
            bool mirrored = m.GetDeterminant() < 0f;
            var tris = source.Triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                triangles[i0 + t] = v0 + tris[t];
                triangles[i0 + t + 1] = v0 + (mirrored ? tris[t + 2] : tris[t + 1]);
                triangles[i0 + t + 2] = v0 + (mirrored ? tris[t + 1] : tris[t + 2]);
            }
            v0 += source.VertexCount;
            i0 += tris.Length;
        }
        _vertices = vertices;
        _normals = normals;
        _uv = uv;
        _uv2 = uv2;
        _triangles = triangles;
        Changed();
    }

    /// <summary>A new mesh holding one of the built-in shapes.</summary>
    public static Mesh CreateShape(MeshShape type) => ShapeMeshes.Build(type);

    private void Changed()
    {
        Version++;
        ComputeBounds();
    }

    /// <summary>The mesh's name and its vertex and triangle counts, for logs.</summary>
    public override string ToString() => $"{Name} ({VertexCount} vertices, {_triangles.Length / 3} triangles)";
}
