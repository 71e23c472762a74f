using System.Numerics;
using System.Text.Json.Nodes;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

public sealed partial class PitchEditor
{
    /// <summary>How much wider than the world's own a wide goal is (the bonus pitches').</summary>
    public const float WideGoalScale = 1.5f;

    private const string PatrolPointPrefix = "P";

    /// <summary>Name prefixes of the volumes the ball reacts to (the goal, out of the field, a flag).</summary>
    private static readonly string[] TriggerPrefixes = ["GoalTrigger", "OutField", "OutTrigger", "GoalMark"];
    private const float PatrolReach = 4f;

    // ---- the world and the goal -------------------------------------------------------------

    /// <summary>Builds the pitch in another world: its template, its goal's overrides, and each part in the world's stone.</summary>
    public bool SetWorld(int index)
    {
        if (index < 0 || index >= Palette.worlds.Count || WorldPath is not { } world || index == WorldIndex) return false;
        var from = Palette.worlds[WorldIndex];
        var to = Palette.worlds[index];
        return Change($"Build it in the {to.label.ToLowerInvariant()}", () =>
        {
            var node = Node(world);
            node["template"] = to.template;
            if (node["overrides"] is JsonArray overrides)
                foreach (var o in overrides)
                    if (o is JsonObject entry && PitchNodes.PathOf(entry) is var p && (p == from.goal || p.StartsWith(from.goal + "/", StringComparison.Ordinal)))
                        entry["path"] = to.goal + p[from.goal.Length..];
            foreach (var (_, n) in Document.Walk())
                if (PitchNodes.Template(n) is { } t && Palette.PartFor(t) is { worldTemplates.Length: > 0 } part)
                    n["template"] = part.TemplateIn(index);
            return true;
        });
    }

    /// <summary>Whether the goal is the wide one of the bonus pitches.</summary>
    public bool WideGoal =>
        WorldPath is { } world && GoalName is { } goal && PitchNodes.ToVector3(PitchNodes.OverrideKey(Node(world), goal, "scale")) is { X: > 1.01f };

    public bool SetWideGoal(bool wide)
    {
        if (WorldPath is not { } world || GoalName is not { } goal || wide == WideGoal) return false;
        return Change(wide ? "Widen the goal" : "Narrow the goal", () =>
        {
            PitchNodes.SetOverrideKey(Node(world), goal, "scale", wide ? PitchNodes.Array3(new Vector3(WideGoalScale, 1, 1)) : null);
            return true;
        });
    }

    public bool SetComment(string comment)
    {
        var text = comment.Trim();
        if (text == (Document.Comment ?? "")) return false;
        return Change("Describe the pitch", () =>
        {
            Document.Comment = text.Length == 0 ? null : text;
            return true;
        });
    }

    // ---- roads ----------------------------------------------------------------------------------

    /// <summary>The object of a road that makes its cars, which drive along its +z from its place.</summary>
    public const string LaneName = "Lane";

    /// <summary>Whether the road's cars come from the right (its lane turned round at the right gatehouse).</summary>
    public bool CarsFromRight(NodePath road) =>
        PitchNodes.ToVector3(PitchNodes.OverrideKey(Node(road), LaneName, "position")) is { X: > 0 };

    /// <summary>Turns a road's traffic round: its lane moves to the other gatehouse and faces the other way.</summary>
    public bool SetCarsFromRight(NodePath road, bool fromRight)
    {
        var part = PartAt(road);
        if (part?.Palette?.place != PartPlace.Road || part.Template is not { } template || fromRight == CarsFromRight(road)) return false;
        return Change(fromRight ? $"Send {part.Name}'s cars from the right" : $"Send {part.Name}'s cars from the left", () =>
        {
            var node = Node(road);
            var lane = Catalog.LocalPose(template, LaneName, "position") ?? Vector3.Zero;
            var turn = Catalog.LocalPose(template, LaneName, "rotation") ?? Vector3.Zero;
            PitchNodes.SetOverrideKey(node, LaneName, "position", fromRight ? PitchNodes.Array3(lane with { X = -lane.X }) : null);
            PitchNodes.SetOverrideKey(node, LaneName, "rotation", fromRight ? PitchNodes.Array3(turn with { Y = -turn.Y }) : null);
            return true;
        });
    }

    // ---- flags ----------------------------------------------------------------------------------

    /// <summary>The scene paths of the goal's flags, in the order they are to be passed.</summary>
    public List<string> Marks()
    {
        var marks = new List<string>();
        if (WorldPath is not { } world || GoalName is not { } goal) return marks;
        if (PitchNodes.OverrideField(Node(world), goal, "Goal", "marks") is JsonArray list)
            foreach (var m in list)
                if (PitchNodes.Text(m?["ref"]) is { } r) marks.Add(r);
        return marks;
    }

    /// <summary>Moves the flag at <paramref name="path"/> earlier (-1) or later (+1) in the goal's order.</summary>
    public bool MoveMark(NodePath path, int by)
    {
        var marks = Marks();
        var scenePath = ScenePathOf(path);
        int i = marks.IndexOf(scenePath), j = i + by;
        if (i < 0 || j < 0 || j >= marks.Count) return false;
        return Change($"Pass {PartAt(path)?.Name} {(by < 0 ? "earlier" : "later")}", () =>
        {
            (marks[i], marks[j]) = (marks[j], marks[i]);
            WriteMarks(marks);
            return true;
        });
    }

    private void AddMark(string scenePath)
    {
        var marks = Marks();
        if (!marks.Contains(scenePath)) marks.Add(scenePath);
        WriteMarks(marks);
    }

    private void RemoveMark(string scenePath)
    {
        var marks = Marks();
        if (marks.Remove(scenePath)) WriteMarks(marks);
    }

    private void WriteMarks(List<string> marks)
    {
        if (WorldPath is not { } world || GoalName is not { } goal) return;
        var list = new JsonArray();
        foreach (var m in marks) list.Add(new JsonObject { ["ref"] = m });
        PitchNodes.SetOverrideField(Node(world), goal, "Goal", "marks", marks.Count == 0 ? null : list, Catalog.FieldOrder("Goal"));
    }

    // ---- patrols ---------------------------------------------------------------------------------

    /// <summary>Gives the defender at <paramref name="defender"/> a patrol across the pitch from where it stands, and selects its second point.</summary>
    public NodePath? AddPatrol(NodePath defender)
    {
        var part = PartAt(defender);
        if (part is null || part.Path.Depth != 1 || Catalog.Components(part.Template ?? "", "").IndexOf("Defender") < 0)
        {
            Message = "A patrol is walked by a defender: select one first.";
            return null;
        }
        if (PatrolOf(part.Name) is { } existing)
        {
            Selected = existing;
            Message = $"{part.Name} walks a patrol already; it is selected.";
            return null;
        }
        NodePath? second = null;
        Change($"Give {part.Name} a patrol", () =>
        {
            var start = part.Position with { Y = 0 };
            var end = start + new Vector3(start.X > 0 ? -2 * PatrolReach : 2 * PatrolReach, 0, 0);
            var patrol = new JsonObject
            {
                ["name"] = UniqueName("Patrol"),
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "Waypoints",
                    ["fields"] = new JsonObject { ["targets"] = new JsonArray(new JsonObject { ["ref"] = part.Name, ["component"] = "Defender" }) },
                }),
                ["children"] = new JsonArray(PatrolPoint(0, start), PatrolPoint(1, end)),
            };
            Document.Objects.Insert(defender.Last + 1, patrol);
            second = Document.PathOf(patrol)!.Value.Child(1);
            return true;
        });
        if (second is { } s) Selected = s;
        return second;
    }

    /// <summary>Adds a point after the selected point of a patrol (or at the end of the selected patrol).</summary>
    public NodePath? AddPatrolPoint(NodePath at)
    {
        var part = PartAt(at);
        var patrol = part?.Kind == PartKind.Patrol ? at : part?.Kind == PartKind.PatrolPoint ? at.Parent : null;
        if (patrol is not { } route || Node(route)["children"] is not JsonArray points || points.Count == 0) return null;
        NodePath? added = null;
        Change("Add a patrol point", () =>
        {
            int after = part!.Kind == PartKind.PatrolPoint ? at.Last : points.Count - 1;
            var from = PitchNodes.Pose((JsonObject)points[after]!, "position") ?? Vector3.Zero;
            int n = points.Count;
            var taken = new HashSet<string>(points.Select(p => NameOf((JsonObject)p!)));
            while (taken.Contains($"{PatrolPointPrefix}{n}")) n++;
            var point = PatrolPoint(n, from + new Vector3(0, 0, PatrolReach / 2));
            points.Insert(after + 1, point);
            added = Document.PathOf(point);
            return true;
        });
        if (added is { } a) Selected = a;
        return added;
    }

    private static JsonObject PatrolPoint(int n, Vector3 at) => new() { ["name"] = $"{PatrolPointPrefix}{n}", ["position"] = PitchNodes.Array3(at) };

    /// <summary>The patrol the named defender walks, or null.</summary>
    public NodePath? PatrolOf(string defender)
    {
        foreach (var p in Parts())
            if (p.Kind == PartKind.Patrol && Targets(Node(p.Path)).Contains(defender)) return p.Path;
        return null;
    }

    private static List<string> Targets(JsonObject patrol)
    {
        var names = new List<string>();
        if (PitchNodes.Component(patrol, "Waypoints")?["fields"]?["targets"] is JsonArray targets)
            foreach (var t in targets)
                if (PitchNodes.Text(t?["ref"]) is { } r) names.Add(r);
        return names;
    }

    private void RemovePatrolTarget(string defender)
    {
        for (int i = Document.Objects.Count - 1; i >= 0; i--)
        {
            if (Document.Objects[i] is not JsonObject patrol || PitchNodes.Component(patrol, "Waypoints")?["fields"]?["targets"] is not JsonArray targets) continue;
            for (int t = targets.Count - 1; t >= 0; t--)
                if (PitchNodes.Text(targets[t]?["ref"]) == defender) targets.RemoveAt(t);
            if (targets.Count == 0) Document.Objects.RemoveAt(i);
        }
    }

    // ---- variants --------------------------------------------------------------------------------

    /// <summary>
    /// Puts the part at <paramref name="path"/> into a new variant picker, as its first layout, with
    /// a copy as the second, which the editor then shows: each time the sub-level comes round in
    /// the repeat loop one of the layouts is drawn. Flags stay outside variants.
    /// </summary>
    public NodePath? MakeVariant(NodePath path)
    {
        var part = PartAt(path);
        if (part is null || part.Kind != PartKind.Part || part.Palette?.place is not PartPlace.Level || LevelPath is not { } level || !path.Parent.Equals(level))
        {
            Message = "A variant is made from a hole, a block or another part on the pitch's level.";
            return null;
        }
        NodePath? copyPath = null;
        string picker = UniqueName("Variant");
        Change($"Make {part.Name} a variant", () =>
        {
            var list = Document.ListOf(path)!;
            var node = Node(path);
            int index = list.IndexOf(node);
            list.RemoveAt(index);
            var copy = (JsonObject)node.DeepClone();
            var group = new JsonObject
            {
                ["name"] = picker,
                ["components"] = new JsonArray(new JsonObject { ["type"] = "PickOneRandomChild" }),
                ["children"] = new JsonArray(
                    new JsonObject { ["name"] = "A", ["children"] = new JsonArray(node) },
                    new JsonObject { ["name"] = "B", ["children"] = new JsonArray(copy) }),
            };
            list.Insert(index, group);
            PitchNodes.Put(copy, "name", UniqueName(part.Palette!.baseName, part.Palette.numbered));
            copyPath = Document.PathOf(copy);
            return true;
        });
        if (copyPath is { } c)
        {
            Selected = c;
            ShownLayouts[picker] = 1;
        }
        return copyPath;
    }

    /// <summary>Adds a layout to the variant picker holding <paramref name="at"/>, a copy of the one shown, and shows it.</summary>
    public NodePath? AddLayout(NodePath at)
    {
        var picker = PickerHolding(at);
        if (picker is not { } p) return null;
        var node = Node(p);
        var name = NameOf(node);
        var layouts = (JsonArray)node["children"]!;
        int shown = ShownLayout(name, layouts.Count);
        NodePath? added = null;
        Change($"Add a layout to {name}", () =>
        {
            var copy = (JsonObject)layouts[shown]!.DeepClone();
            var taken = new HashSet<string>(layouts.Select(l => NameOf((JsonObject)l!)));
            char letter = 'A';
            while (taken.Contains(letter.ToString())) letter++;
            copy["name"] = letter.ToString();
            if (copy["children"] is JsonArray parts)
                foreach (var inner in parts)
                    if (inner is JsonObject innerNode && PitchNodes.Template(innerNode) is { } t && Palette.PartFor(t) is { } palette)
                        PitchNodes.Put(innerNode, "name", UniqueName(palette.baseName, palette.numbered));
            layouts.Add(copy);
            added = Document.PathOf(copy);
            return true;
        });
        if (added is { } a)
        {
            ShownLayouts[name] = layouts.Count - 1;
            Selected = a;
        }
        return added;
    }

    /// <summary>Shows another layout of the variant picker holding <paramref name="at"/> (not a change of the pitch).</summary>
    public void ShowLayout(NodePath at, int layout)
    {
        if (PickerHolding(at) is not { } p) return;
        var node = Node(p);
        int count = ((JsonArray)node["children"]!).Count;
        ShownLayouts[NameOf(node)] = Math.Clamp(layout, 0, count - 1);
        Revision++;
    }

    /// <summary>The variant picker at or above <paramref name="at"/>.</summary>
    public NodePath? PickerHolding(NodePath at)
    {
        for (NodePath? p = at; p is { } path; p = path.Parent)
            if (Document.NodeAt(path) is { } n && KindOf(path, n) == PartKind.Variant) return path;
        return null;
    }

    // ---- names -----------------------------------------------------------------------------------

    /// <summary>Renames an object and what refers to it (the goal's flags, patrols).</summary>
    public bool Rename(NodePath path, string name)
    {
        var part = PartAt(path);
        name = name.Trim();
        if (part is null || name.Length == 0 || name == part.Name) return false;
        if (name.Contains('/') || name.Length > 64 || name.Any(char.IsControl)) { Message = "A name has no '/' and at most 64 characters."; return false; }
        if (Document.Walk().Any(x => NameOf(x.Node) == name)) { Message = $"Another object is named '{name}'."; return false; }
        // The ball knows a flag and an out-of-field volume by the start of its name.
        foreach (var prefix in TriggerPrefixes)
            if (part.Name.StartsWith(prefix, StringComparison.Ordinal) && !name.StartsWith(prefix, StringComparison.Ordinal))
            {
                Message = $"The ball knows '{part.Name}' by its name: keep it starting with {prefix}.";
                return false;
            }
        return Change($"Rename {part.Name} to {name}", () =>
        {
            var oldPath = part.ScenePath;
            PitchNodes.Put(Node(path), "name", name);
            var newPath = ScenePathOf(path);
            var marks = Marks();
            for (int i = 0; i < marks.Count; i++)
                if (marks[i] == oldPath || marks[i].StartsWith(oldPath + "/", StringComparison.Ordinal)) marks[i] = newPath + marks[i][oldPath.Length..];
            if (marks.Count > 0) WriteMarks(marks);
            foreach (var node in Document.Objects)
                if (node is JsonObject patrol && PitchNodes.Component(patrol, "Waypoints")?["fields"]?["targets"] is JsonArray targets)
                    foreach (var t in targets)
                        if (t is JsonObject target && PitchNodes.Text(target["ref"]) == oldPath) target["ref"] = newPath;
            return true;
        });
    }
}
