using System.Numerics;
using System.Text.Json.Nodes;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

public sealed partial class PitchEditor
{
    // A pitch: "Root" holds the world and "level" (the playing surface and what stands on it);
    // the ball, the opponents and their patrols stand beside Root.
    public const string RootName = "Root";
    public const string LevelName = "level";
    public const string CoinsName = "Coins";

    /// <summary>The z of the goal line in every world, and where the keeper stands in front of it.</summary>
    public const float GoalLine = 30f;
    public const float KeeperLine = GoalLine - 0.6f;

    /// <summary>
    /// A new pitch: the world, an open field the width of the world's opening with the near line
    /// 10 before the centre spot, and the ball on the spot. A goal can be scored on it at once.
    /// </summary>
    public static PitchDocument NewDocument(PitchPalette palette, int world = 0)
    {
        var w = palette.worlds[Math.Clamp(world, 0, palette.worlds.Count - 1)];
        return PitchDocument.Parse($$$"""
            {"comment": "A new pitch.", "objects": [
              {"name": "{{{RootName}}}", "children": [
                {"template": "{{{w.template}}}"},
                {"name": "{{{LevelName}}}", "children": [{"template": "{{{palette.field}}}", "overrides": [{"component": "PitchField", "fields": {"width": 14, "nearLine": -10}}]}]}
              ]},
              {"template": "{{{palette.ball}}}", "position": [0, 0.35, 0]}
            ]}
            """);
    }

    public NodePath? RootPath => FindTop(n => n["template"] is null && PitchNodes.Text(n["name"]) == RootName);

    public NodePath? LevelPath => RootPath is { } root ? FindChild(root, n => n["template"] is null && PitchNodes.Text(n["name"]) == LevelName) : null;

    public NodePath? WorldPath => RootPath is { } root ? FindChild(root, n => PitchNodes.Template(n) is { } t && Palette.WorldOf(t) >= 0) : null;

    public NodePath? FieldPath => LevelPath is { } level ? FindChild(level, n => PitchNodes.Template(n) == Palette.field) : null;

    public NodePath? BallPath => FindTop(n => PitchNodes.Template(n) == Palette.ball);

    /// <summary>The world the pitch is built in (the palette's index), or -1 when it names none the palette knows.</summary>
    public int WorldIndex => WorldPath is { } w && PitchNodes.Template(Node(w)) is { } t ? Palette.WorldOf(t) : -1;

    /// <summary>The goal's template inside the world (its flags and width are overrides of the world).</summary>
    public string? GoalName => WorldIndex >= 0 ? Palette.worlds[WorldIndex].goal : null;

    /// <summary>The name an object is known by in the scene.</summary>
    public string NameOf(JsonObject node) => PitchNodes.Name(node, Catalog.RootName) ?? "";

    public string ScenePathOf(NodePath path) => Document.ScenePath(path, Catalog.RootName) ?? "";

    /// <summary>Every object of the pitch the editor shows, parents first, in file order.</summary>
    public List<PitchPart> Parts()
    {
        var parts = new List<PitchPart>();
        for (int i = 0; i < Document.Objects.Count; i++)
            if (Document.Objects[i] is JsonObject node) Collect(NodePath.Top(i), node, Vector3.Zero, "", true, parts);
        return parts;
    }

    /// <summary>The listed part at <paramref name="path"/>, or null.</summary>
    public PitchPart? PartAt(NodePath path)
    {
        foreach (var p in Parts())
            if (p.Path.Equals(path)) return p;
        return null;
    }

    private void Collect(NodePath path, JsonObject node, Vector3 offset, string parentScenePath, bool shown, List<PitchPart> parts)
    {
        var template = PitchNodes.Template(node);
        var name = NameOf(node);
        var scenePath = parentScenePath.Length == 0 ? name : $"{parentScenePath}/{name}";
        var local = PitchNodes.Pose(node, "position") ?? (template is null ? null : Catalog.Pose(template, "position")) ?? Vector3.Zero;
        var rotation = PitchNodes.Pose(node, "rotation") ?? (template is null ? null : Catalog.Pose(template, "rotation")) ?? Vector3.Zero;
        var scale = PitchNodes.Pose(node, "scale") ?? (template is null ? null : Catalog.Pose(template, "scale")) ?? Vector3.One;
        var kind = KindOf(path, node);
        var palette = template is null ? null : Palette.PartFor(template);
        parts.Add(new PitchPart(path, name, scenePath, kind, template, palette, offset + local, rotation.Y, scale, shown));
        if (template is not null || node["children"] is not JsonArray children) return;
        int showing = kind == PartKind.Variant ? ShownLayout(name, children.Count) : -1;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is JsonObject child) Collect(path.Child(i), child, offset + local, scenePath, shown && (showing < 0 || showing == i), parts);
    }

    private PartKind KindOf(NodePath path, JsonObject node)
    {
        var template = PitchNodes.Template(node);
        if (template is not null)
        {
            if (template == Palette.ball) return PartKind.Ball;
            if (template == Palette.field) return PartKind.Field;
            if (Palette.WorldOf(template) >= 0) return PartKind.World;
            return Palette.PartFor(template) is not null ? PartKind.Part : PartKind.Other;
        }
        if (PitchNodes.Component(node, "PickOneRandomChild") is not null) return PartKind.Variant;
        if (PitchNodes.Component(node, "Waypoints") is not null) return PartKind.Patrol;
        if (path.Parent is { } parent && Document.NodeAt(parent) is { } holder)
        {
            if (PitchNodes.Component(holder, "PickOneRandomChild") is not null) return PartKind.Layout;
            if (PitchNodes.Component(holder, "Waypoints") is not null) return PartKind.PatrolPoint;
        }
        return PartKind.Other;
    }

    /// <summary>Which layout of the picker named <paramref name="picker"/> the editor shows.</summary>
    public int ShownLayout(string picker, int count) =>
        ShownLayouts.TryGetValue(picker, out var i) && i >= 0 && i < count ? i : 0;

    /// <summary>The picks that show the editor's chosen layouts, in the form the variant pickers store them.</summary>
    public string LayoutPicks()
    {
        var picks = new List<string>();
        foreach (var p in Parts())
            if (p.Kind == PartKind.Variant && Document.NodeAt(p.Path)?["children"] is JsonArray children)
                picks.Add($"{p.Name}:{ShownLayout(p.Name, children.Count)}");
        return string.Join(";", picks);
    }

    private NodePath? FindTop(Func<JsonObject, bool> match)
    {
        for (int i = 0; i < Document.Objects.Count; i++)
            if (Document.Objects[i] is JsonObject n && match(n)) return NodePath.Top(i);
        return null;
    }

    private NodePath? FindChild(NodePath parent, Func<JsonObject, bool> match)
    {
        if (Document.NodeAt(parent)?["children"] is not JsonArray children) return null;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is JsonObject n && match(n)) return parent.Child(i);
        return null;
    }

    /// <summary>The world position of the object that holds the one at <paramref name="path"/>.</summary>
    private Vector3 ParentOffset(NodePath path)
    {
        var offset = Vector3.Zero;
        for (var p = path.Parent; p is { } parent; p = parent.Parent)
        {
            var node = Node(parent);
            var template = PitchNodes.Template(node);
            offset += PitchNodes.Pose(node, "position") ?? (template is null ? null : Catalog.Pose(template, "position")) ?? Vector3.Zero;
        }
        return offset;
    }

    /// <summary>A name no other object of the pitch has: the base itself, or the base numbered.</summary>
    public string UniqueName(string baseName, bool numbered = false)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, node) in Document.Walk()) taken.Add(NameOf(node));
        if (!numbered && !taken.Contains(baseName)) return baseName;
        for (int i = 1; ; i++)
        {
            var candidate = $"{baseName} ({i})";
            if (!taken.Contains(candidate)) return candidate;
        }
    }
}
