using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;
using Kickabout.Engine.Mathematics;
using EngineMaterial = Kickabout.Engine.Rendering.Material;
using Mesh = Kickabout.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Kickabout.Desktop.Rendering.Batching;

/// <summary>
/// perf: a pitch is mostly scenery that never moves, a few hundred small meshes sharing a
/// handful of materials, and on a software renderer each draw call costs far more than its
/// triangles. When a scene has loaded, in the drawing of the frame it loaded in (its objects have
/// taken their places in their when-created and first-frame steps), the opaque meshes that nothing
/// animates or simulates are merged, per material and per patch of ground, into one mesh
/// each, already placed in the (mirrored) world, and drawn with one call each. A merged mesh
/// that moves, changes mesh or material, or is switched off leaves its batch at once and is drawn
/// on its own from then on; the batch is remade without it. Merging happens again only after the
/// next scene load. Merged meshes live in native memory only, so remaking a batch in play makes
/// no garbage.
/// </summary>
internal sealed unsafe class StaticBatcher : IDisposable
{
    // Larger meshes gain little from sharing a call; 16-bit indices hold 65,535 vertices a batch.
    private const int MaxMemberVertices = 4096;
    private const int MaxBatchVertices = ushort.MaxValue;
    private const float CellSize = 24f;

    private readonly List<Batch> _batches = new(64);
    private readonly Stack<Batch> _freeBatches = new();
    private readonly Dictionary<MeshRenderer, Batch> _memberOf = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(bool Plain, string Shader, Color Color, string? Texture, int X, int Z), Batch> _open = new(64);
    private readonly EngineMaterial _plainMaterial = new(Shader.Lit);
    private readonly Func<EngineMaterial, bool> _mergeable;
    private bool _loaded;

    /// <param name="runtime">Its scene loads are merged.</param>
    /// <param name="mergeable">Whether meshes of a material look the same merged (an opaque material whose shader works in world space).</param>
    public StaticBatcher(GameRuntime runtime, Func<EngineMaterial, bool> mergeable)
    {
        _mergeable = mergeable;
        runtime.Scenes.SceneLoaded += _ => _loaded = true;
    }

    /// <summary>The merged meshes, to draw with their material and an identity model matrix.</summary>
    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>True when <paramref name="renderer"/> is drawn by a batch, not on its own.</summary>
    public bool IsBatched(MeshRenderer renderer) => _memberOf.ContainsKey(renderer);

    /// <summary>Once a frame, before drawing: drops members that changed, remakes their batches, and merges in the frame of a load.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers, EngineMaterial defaultMaterial)
    {
        if (_loaded)
        {
            _loaded = false;
            Merge(renderers, defaultMaterial);
            return;
        }
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            if (!DropChanged(batch, defaultMaterial)) continue;
            if (batch.Members.Count < 2) Release(b);
            else Build(batch);
        }
    }

    private bool DropChanged(Batch batch, EngineMaterial defaultMaterial)
    {
        bool dropped = false;
        var members = batch.Members;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var m = members[i];
            var r = m.Renderer;
            if (!r.IsDestroyed && r.IsActiveAndEnabled && r.Transform.Version == m.TransformVersion
                && ReferenceEquals(r.SharedMaterial ?? defaultMaterial, m.Material)
                && (batch.Plain ? IsPlain(m.Material) && m.Material.Color == m.Color : SameLook(m.Material, batch.Material))
                && r.Filter?.SharedMesh is { } mesh && ReferenceEquals(mesh, m.Mesh) && mesh.Version == m.MeshVersion) continue;
            _memberOf.Remove(r);
            members[i] = members[^1];
            members.RemoveAt(members.Count - 1);
            dropped = true;
        }
        return dropped;
    }

    private void Merge(IReadOnlyList<MeshRenderer> renderers, EngineMaterial defaultMaterial)
    {
        for (int b = _batches.Count - 1; b >= 0; b--) Release(b);
        _open.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled || r.Filter?.SharedMesh is not { } mesh) continue;
            var material = r.SharedMaterial ?? defaultMaterial;
            if (mesh.VertexCount is 0 or > MaxMemberVertices || mesh.Triangles.Length == 0 || !_mergeable(material) || MayMove(r)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (world.GetDeterminant() <= 0f) continue; // a mirrored object turns its faces: it keeps its own draw
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
            // Plain colours share a batch; other materials that look the same do (each placed template has its own copy).
            bool plain = IsPlain(material);
            int x = (int)MathF.Floor(centre.X / CellSize), z = (int)MathF.Floor(centre.Z / CellSize);
            var key = plain ? (true, "", default(Color), (string?)null, x, z) : (false, material.Shader.Name, material.Color, material.Texture?.File, x, z);
            if (!_open.TryGetValue(key, out var batch) || batch.VertexCount + mesh.VertexCount > MaxBatchVertices)
            {
                batch = Take(plain ? null : material);
                _open[key] = batch;
            }
            else if (!plain && !SameLook(material, batch.Material)) continue; // other float properties: drawn on its own
            batch.Members.Add(new Member(r, mesh, material, material.Color, r.Transform.Version, mesh.Version));
            batch.VertexCount += mesh.VertexCount;
        }
        _open.Clear();
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            if (batch.Members.Count < 2) { Release(b); continue; }
            for (int i = 0; i < batch.Members.Count; i++) _memberOf[batch.Members[i].Renderer] = batch;
            Build(batch);
        }
    }

    /// <summary>Whether two materials draw alike: the same shader, colour, texture, blending and float properties.</summary>
    private static bool SameLook(EngineMaterial a, EngineMaterial b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Transparent != b.Transparent || a.Color != b.Color || a.Shader.Name != b.Shader.Name) return false;
        if (!ReferenceEquals(a.Texture, b.Texture) && a.Texture?.File != b.Texture?.File) return false;
        if (a.Floats.Count != b.Floats.Count) return false;
        var floats = a.EnumerateFloats();
        while (floats.MoveNext())
            if (!b.Floats.TryGetValue(floats.Current.Key, out var value) || value != floats.Current.Value) return false;
        return true;
    }

    /// <summary>Whether something moves the object: a body, an animation or a navigation agent on it or above it.</summary>
    private static bool MayMove(MeshRenderer renderer)
    {
        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Rigidbody>() is not null || o.GetComponent<Animator>() is not null
                || o.GetComponent<ClipPlayer>() is not null || o.GetComponent<NavAgent>() is not null) return true;
        }
        return false;
    }

    /// <summary>A batch from the pool: a plain one (no material) or one drawn with a copy of <paramref name="material"/>.</summary>
    private Batch Take(EngineMaterial? material)
    {
        var batch = _freeBatches.Count > 0 ? _freeBatches.Pop() : new Batch();
        batch.Plain = material is null;
        batch.Material = material is null ? _plainMaterial : new EngineMaterial(material); // what the members looked like when merged
        _batches.Add(batch);
        return batch;
    }

    private void Release(int index)
    {
        var batch = _batches[index];
        for (int i = 0; i < batch.Members.Count; i++) _memberOf.Remove(batch.Members[i].Renderer);
        batch.Members.Clear();
        batch.Unload();
        batch.VertexCount = 0;
        _batches.RemoveAt(index);
        _freeBatches.Push(batch);
    }

    /// <summary>Writes the members, placed and mirrored as the renderer would draw them, into one uploaded mesh.</summary>
    private static void Build(Batch batch)
    {
        batch.Unload();
        int vertices = 0, indices = 0;
        var members = batch.Members;
        for (int i = 0; i < members.Count; i++)
        {
            vertices += members[i].Mesh.VertexCount;
            indices += members[i].Mesh.Triangles.Length;
        }
        batch.VertexCount = vertices;
        var writer = new MergedMeshWriter(vertices, indices);
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            // A plain batch carries each member's colour in its vertices; another draws with its material's.
            writer.Add(m.Mesh, m.Renderer.Transform.LocalToWorldMatrix, batch.Plain ? UiPainter.ToRl(m.Color) : White);
        }
        batch.Set(writer.Upload(), (writer.Min + writer.Max) * 0.5f, (writer.Max - writer.Min).Length() * 0.5f);
    }

    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    /// <summary>
    /// A material that is only a colour on the built-in lit shader: meshes of any such colours
    /// share a batch, their colours in the vertices (the lit shader multiplies them in).
    /// </summary>
    internal static bool IsPlain(EngineMaterial material) =>
        !material.Transparent && material.Texture is null && material.Floats.Count == 0 && material.Shader.Name == Shader.LitName;

    public void Dispose()
    {
        for (int b = _batches.Count - 1; b >= 0; b--) Release(b);
    }

    /// <summary>A mesh merged into a batch, with what it was when merged.</summary>
    internal readonly record struct Member(MeshRenderer Renderer, Mesh Mesh, EngineMaterial Material, Color Color, long TransformVersion, long MeshVersion);

    /// <summary>Meshes of one material near each other, merged into one uploaded mesh in world space.</summary>
    internal sealed class Batch : UploadedMergedMesh
    {
        public EngineMaterial Material = null!;

        /// <summary>Members of plain colours, each in its vertices; drawn with a white lit material.</summary>
        public bool Plain;
        public readonly List<Member> Members = new(64);
        public int VertexCount;
    }
}
