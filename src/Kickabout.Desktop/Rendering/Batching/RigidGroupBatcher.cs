using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;
using Kickabout.Engine.Rendering;
using EngineMaterial = Kickabout.Engine.Rendering.Material;
using Mesh = Kickabout.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Kickabout.Desktop.Rendering.Batching;

/// <summary>
/// perf: what moves is mostly made of parts that move together: a car is twenty-odd boxes below
/// its body, a defender's head carries hair, eyes and a cap. The plain-coloured parts below one
/// rigid body (the nearest object with a <see cref="Rigidbody"/>, itself included; else the
/// part's parent) that keep their place relative to it are merged into one mesh in the body's own space, their colours in
/// the vertices, and drawn with one call placed by the body. A part that moves relative to the
/// body, changes mesh or colour, or is switched off while its body is on, leaves the group at
/// once (the group is remade without it). Groups are looked for in the frame a scene loads and
/// every half second after, so a car that comes out of its parking place gets one too. Merged
/// meshes live in native memory only.
/// </summary>
internal sealed class RigidGroupBatcher : IDisposable
{
    private const int ScanFrames = 30;

    // perf: groups kept ready after a load's scan, for those formed later in play (a car out of
    // its parking place, a part whose colour came back), so that forming one makes nothing.
    private const int SpareGroups = 16;
    private const int MaxPartVertices = 4096;

    private readonly List<Group> _groups = new(64);
    private readonly Stack<Group> _freeGroups = new(256);
    private readonly Dictionary<MeshRenderer, Group> _memberOf = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, Group> _byRoot = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, Group> _forming = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, MeshRenderer> _firstParts = new(256, ReferenceEqualityComparer.Instance);
    private int _frame;
    private bool _loaded;

    /// <param name="runtime">Its scene loads are looked through at once.</param>
    public RigidGroupBatcher(GameRuntime runtime) => runtime.Scenes.SceneLoaded += _ => _loaded = true;

    /// <summary>The groups, each drawn with a white lit material placed by <see cref="Group.Root"/>.</summary>
    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>True when <paramref name="renderer"/> is drawn by a group, not on its own.</summary>
    public bool IsGrouped(MeshRenderer renderer) => _memberOf.ContainsKey(renderer);

    /// <summary>Once a frame, before drawing: drops parts that changed and, in a load's frame and every half second, forms new groups.</summary>
    /// <param name="taken">Renderers another batcher draws already.</param>
    public void Update(IReadOnlyList<MeshRenderer> renderers, EngineMaterial defaultMaterial, Func<MeshRenderer, bool> taken)
    {
        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            if (!group.Root.SceneObject.IsDestroyed && !group.Root.SceneObject.ActiveInHierarchy) continue; // parked: kept as it is
            if (!DropChanged(group, defaultMaterial)) continue;
            if (group.Members.Count < 2) Release(g);
            else Build(group);
        }
        if (++_frame % ScanFrames == 0 || _loaded)
        {
            bool loaded = _loaded;
            _loaded = false;
            _frame = 0;
            Form(renderers, defaultMaterial, taken);
            while (loaded && _freeGroups.Count < SpareGroups) _freeGroups.Push(new Group());
        }
    }

    private bool DropChanged(Group group, EngineMaterial defaultMaterial)
    {
        bool dropped = group.Root.SceneObject.IsDestroyed;
        var members = group.Members;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var m = members[i];
            var r = m.Renderer;
            if (!dropped && !r.IsDestroyed && r.IsActiveAndEnabled && ReferenceEquals(r.SharedMaterial ?? defaultMaterial, m.Material)
                && StaticBatcher.IsPlain(m.Material) && m.Material.Color == m.Color
                && r.Filter?.SharedMesh is { } mesh && ReferenceEquals(mesh, m.Mesh) && mesh.Version == m.MeshVersion && Unmoved(group, m)) continue;
            _memberOf.Remove(r);
            members[i] = members[^1];
            members.RemoveAt(members.Count - 1);
            dropped = true;
        }
        return dropped;
    }

    /// <summary>Whether every transform between the part and its body has its local place of when it was merged.</summary>
    private static bool Unmoved(Group group, in Member m)
    {
        for (int i = m.FirstLink; i < m.FirstLink + m.LinkCount; i++)
        {
            var link = group.Links[i];
            var t = link.Transform;
            if (t.LocalPosition != link.Position || t.LocalRotation != link.Rotation || t.LocalScale != link.Scale) return false;
        }
        return true;
    }

    private void Form(IReadOnlyList<MeshRenderer> renderers, EngineMaterial defaultMaterial, Func<MeshRenderer, bool> taken)
    {
        _forming.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled || _memberOf.ContainsKey(r) || taken(r)) continue;
            var material = r.SharedMaterial ?? defaultMaterial;
            if (!StaticBatcher.IsPlain(material) || r.Filter?.SharedMesh is not { } mesh || mesh.VertexCount is 0 or > MaxPartVertices || mesh.Triangles.Length == 0) continue;
            if (RigidRoot(r.Transform) is not { } root || _byRoot.ContainsKey(root)) continue;
            if ((r.Transform.LocalToWorldMatrix * Inverse(root.LocalToWorldMatrix)).GetDeterminant() <= 0f) continue;
            if (!_forming.TryGetValue(root, out var group))
            {
                // perf: a body takes a group only once it has a second part (a lone part is drawn on its own).
                if (!_firstParts.Remove(root, out var firstPart))
                {
                    _firstParts[root] = r;
                    continue;
                }
                group = _freeGroups.Count > 0 ? _freeGroups.Pop() : new Group();
                group.Root = root;
                _forming[root] = group;
                AddPart(group, firstPart, defaultMaterial);
            }
            AddPart(group, r, defaultMaterial);
        }
        _firstParts.Clear();
        foreach (var (root, group) in _forming)
        {
            if (group.Members.Count < 2)
            {
                group.Clear();
                _freeGroups.Push(group);
                continue;
            }
            _groups.Add(group);
            _byRoot[root] = group;
            for (int i = 0; i < group.Members.Count; i++) _memberOf[group.Members[i].Renderer] = group;
            Build(group);
        }
        _forming.Clear();
    }

    private static void AddPart(Group group, MeshRenderer r, EngineMaterial defaultMaterial)
    {
        var mesh = r.Filter!.SharedMesh!;
        var material = r.SharedMaterial ?? defaultMaterial;
        if (group.VertexCount + mesh.VertexCount > ushort.MaxValue) return;
        var root = group.Root;
        var place = r.Transform.LocalToWorldMatrix * Inverse(root.LocalToWorldMatrix);
        int first = group.Links.Count;
        for (var t = r.Transform; !ReferenceEquals(t, root); t = t.Parent!) group.Links.Add(new Link(t, t.LocalPosition, t.LocalRotation, t.LocalScale));
        group.Members.Add(new Member(r, mesh, material, material.Color, mesh.Version, place, first, group.Links.Count - first));
        group.VertexCount += mesh.VertexCount;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// What the part moves with: the nearest object with a body from the part up, when nothing
    /// between animates or steers it; else its parent (an animated limb carries the pieces of an
    /// outfit); null for an object at the top.
    /// </summary>
    private static Transform? RigidRoot(Transform part)
    {
        for (var t = part; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Animator>() is not null || o.GetComponent<ClipPlayer>() is not null || o.GetComponent<NavAgent>() is not null) break;
            if (o.GetComponent<Rigidbody>() is not null) return t;
        }
        return part.Parent;
    }

    private void Release(int index)
    {
        var group = _groups[index];
        for (int i = 0; i < group.Members.Count; i++) _memberOf.Remove(group.Members[i].Renderer);
        _byRoot.Remove(group.Root);
        group.Clear();
        _groups.RemoveAt(index);
        _freeGroups.Push(group);
    }

    private static void Build(Group group)
    {
        group.Unload();
        var writer = Merge(group, lowDetail: false, out group.VertexCount);
        group.Set(writer.Upload(), (writer.Min + writer.Max) * 0.5f, (writer.Max - writer.Min).Length() * 0.5f);
        // The same parts with the low-detail versions of their meshes, when any has one.
        if (AnyLowDetail(group)) group.SetLowDetail(Merge(group, lowDetail: true, out _).Upload());
    }

    /// <summary>The group's parts written into one mesh, each with its own mesh or (<paramref name="lowDetail"/>) that mesh's low-detail version where it has one.</summary>
    private static MergedMeshWriter Merge(Group group, bool lowDetail, out int vertices)
    {
        vertices = 0;
        int indices = 0;
        for (int i = 0; i < group.Members.Count; i++)
        {
            var mesh = Part(group.Members[i].Mesh, lowDetail);
            vertices += mesh.VertexCount;
            indices += mesh.Triangles.Length;
        }
        var writer = new MergedMeshWriter(vertices, indices);
        for (int i = 0; i < group.Members.Count; i++)
        {
            var m = group.Members[i];
            writer.Add(Part(m.Mesh, lowDetail), m.Place, UiPainter.ToRl(m.Color));
        }
        return writer;
    }

    private static bool AnyLowDetail(Group group)
    {
        for (int i = 0; i < group.Members.Count; i++)
            if (group.Members[i].Mesh.LowDetail is not null) return true;
        return false;
    }

    private static Mesh Part(Mesh mesh, bool lowDetail) => lowDetail ? mesh.LowDetail ?? mesh : mesh;

    public void Dispose()
    {
        for (int g = _groups.Count - 1; g >= 0; g--) Release(g);
    }

    /// <summary>A transform between a part and its body, with its local place when merged.</summary>
    internal readonly record struct Link(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    /// <summary>A part merged into a group: its mesh placed in the body's space by <see cref="Place"/>.</summary>
    internal readonly record struct Member(MeshRenderer Renderer, Mesh Mesh, EngineMaterial Material, Color Color, long MeshVersion, Matrix4x4 Place, int FirstLink, int LinkCount);

    /// <summary>The plain parts of one body, merged in the body's own space.</summary>
    internal sealed class Group : UploadedMergedMesh
    {
        public Transform Root = null!;
        public readonly List<Member> Members = new(32);
        public readonly List<Link> Links = new(64);
        public int VertexCount;

        public void Clear()
        {
            Unload();
            Members.Clear();
            Links.Clear();
            VertexCount = 0;
            Root = null!;
        }
    }
}
