/*
 * Edits the objects of a pitch by rewriting their JSON nodes: placing, moving, turning, sizing,
 * deleting and copying them. The public methods look up the part, check that the edit is allowed,
 * then do the work in a callback given to Change; the callback returns false when it refuses or
 * has nothing to alter, and refusals leave their reason in Message. Positions are handled in pitch
 * coordinates and stored relative to the parent, so the parent's offset is subtracted before each
 * write. Roads sit on numbered fence segments, and adding, moving or removing one also switches
 * the world's fence pieces. Flags are likewise kept in step with the goal's ordered list, which
 * needs the node to be in the document so that its scene path can be found.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

public sealed partial class PitchEditor
{
    // Fence segment k of every world covers z -21 + 6k to -15 + 6k; a road runs along its middle.
    public const float RoadFirstZ = -18f;
    /// <summary>
    /// Equal to the length of a fence segment, so neighbouring roads lie on neighbouring segments.
    /// </summary>
    public const float RoadSpacing = 6f;
    /// <summary>
    /// Valid segment numbers run from 0 to 8, which puts the last road line at z -18 + 6 * 8 = 30.
    /// </summary>
    public const int FenceSegments = 9;

    /// <summary>
    /// Lower limit for each axis in Resize; it keeps a size from reaching zero or going negative.
    /// </summary>
    private const float MinSize = 0.1f;
    private const float MaxSize = 40f;
    /// <summary>
    /// In degrees.
    /// </summary>
    private const float TurnSnap = 15f;
    /// <summary>
    /// The keeper's x stays within this distance either side of the middle, both when placed and
    /// when moved.
    /// </summary>
    private const float KeeperReach = 3f;

    /// <summary>Places a part of the palette at <paramref name="at"/> (on the ground) and selects it; null when it cannot go there (the message says why).</summary>
    public NodePath? Place(PalettePart part, Vector3 at)
    {
        NodePath? placed = null;
        // A null from PlaceNow becomes false here, so a refused placement is reported to Change as
        // no edit.
        Change($"Place {part.label.ToLowerInvariant()}", () => (placed = PlaceNow(part, at)) is not null);
        // Set only on success: when a second keeper is refused, PlaceNow has already selected the
        // existing one, and that selection must stand.
        if (placed is { } p) Selected = p;
        return placed;
    }

    /// <summary>
    /// Builds the node, lets the kind of part decide its line and its list, then inserts it. Runs
    /// inside Change, and returns null with a Message when the place is taken.
    /// </summary>
    private NodePath? PlaceNow(PalettePart part, Vector3 at)
    {
        // A negative WorldIndex is treated as world 0, so a template can still be chosen.
        var template = part.TemplateIn(Math.Max(WorldIndex, 0));
        var x = SnapValue(at.X);
        var z = SnapValue(at.Z);
        float y = part.height;
        // A standing part is positioned by its centre, so half its height puts its foot at y 0: a
        // template 2 high gets y 1.
        if (part.stands && Catalog.Pose(template, "scale") is { } size) y = size.Y / 2f;
        var node = new JsonObject { ["template"] = template, ["name"] = UniqueName(part.baseName, part.numbered) };
        JsonArray list;
        int index;
        switch (part.place)
        {
            case PartPlace.Keeper:
                if (FindTop(n => PitchNodes.Template(n) == template) is { } keeper)
                {
                    Selected = keeper;
                    Message = "A pitch has one keeper; it is selected.";
                    return null;
                }
                // Only x follows the pointer, and only within reach: a click at x 5 gives 3. The z
                // comes from the goal line.
                x = Math.Clamp(x, -KeeperReach, KeeperReach);
                z = KeeperLine;
                list = Document.Objects;
                // The keeper goes straight after the ball in the object list, or last when there
                // is no ball.
                index = BallPath is { } ball ? ball.Last + 1 : list.Count;
                break;
            case PartPlace.Top:
                list = Document.Objects;
                index = list.Count;
                break;
            case PartPlace.Road:
                // Takes the raw z, not the snapped one, so the grid cannot push a road to a
                // neighbouring segment. A click at z -10 gives segment 1, whose line is z -12.
                int k = RoadSegment(at.Z);
                if (RoadAt(k) is not null)
                {
                    Message = $"There is a road at z {RoadZ(k)} already.";
                    return null;
                }
                x = 0;
                z = RoadZ(k);
                (list, index) = Into(LevelOrFail());
                // Comes after the occupied check and the level lookup, so a refusal or a missing
                // level leaves the fence as it was.
                SetFence(k, open: true);
                break;
            case PartPlace.Coin:
                (list, index) = Into(CoinsGroup());
                break;
            // Goes to the level even when a layout is selected, because flags stay outside
            // variants.
            case PartPlace.Mark:
                (list, index) = Into(LevelOrFail());
                break;
            default:
                (list, index) = Into(LayoutTarget() ?? LevelOrFail());
                break;
        }
        // The node has no path yet, so the parent's offset is found through the list it is about
        // to join.
        PitchNodes.SetPose(node, "position", new Vector3(x, y, z) - ParentOffsetOfList(list), Catalog.Pose(template, "position") ?? Vector3.Zero);
        if (part.rotation != Vector3.Zero) PitchNodes.SetPose(node, "rotation", part.rotation, Catalog.Pose(template, "rotation") ?? Vector3.Zero);
        // Must come before PathOf and AddMark, which both need the node to be in the document.
        list.Insert(index, node);
        var path = Document.PathOf(node)!.Value;
        if (part.place == PartPlace.Mark) AddMark(ScenePathOf(path));
        return path;
    }

    /// <summary>Moves the object at <paramref name="path"/> to <paramref name="target"/> on the ground, snapped unless <paramref name="snap"/> is false; each kind keeps to its line (a road to a fence segment, the keeper to the goal line).</summary>
    public bool Move(NodePath path, Vector3 target, bool snap = true)
    {
        var part = PartAt(path);
        if (part is null || !part.CanMove) return false;
        return Change($"Move {part.Name}", () => MoveNow(part, target, snap));
    }

    /// <summary>Moves by <paramref name="delta"/> from where it stands (the arrow keys).</summary>
    public bool Nudge(NodePath path, Vector3 delta, bool snap = true) =>
        PartAt(path) is { } part && Move(path, part.Position + delta, snap);

    /// <summary>
    /// Works out the new position relative to the parent, bends it to the rule of the part's kind,
    /// and returns false if the stored position ends up the same.
    /// </summary>
    private bool MoveNow(PitchPart part, Vector3 target, bool snap)
    {
        var node = Node(part.Path);
        var offset = ParentOffset(part.Path);
        var local = target - offset;
        // The grid is applied to the position within the parent, not to the pitch position.
        if (snap && Snapping)
        {
            local.X = SnapValue(local.X);
            local.Z = SnapValue(local.Z);
        }
        local.X = Round(local.X);
        local.Z = Round(local.Z);
        // The height of the target is ignored; a move keeps the part at its present height.
        local.Y = part.Position.Y - offset.Y;
        var template = part.Template;
        switch (part.Palette?.place)
        {
            case PartPlace.Road:
                int from = RoadSegment(part.Position.Z), to = RoadSegment(target.Z);
                // The same segment is let through first, since RoadAt would otherwise find the
                // moving road itself and refuse.
                if (to != from && RoadAt(to) is not null) { Message = $"There is a road at z {RoadZ(to)} already."; return false; }
                // Cancels the parent's offset, so the road ends at x 0 on the pitch.
                local.X = -offset.X;
                local.Z = RoadZ(to) - offset.Z;
                if (to != from)
                {
                    SetFence(from, open: false);
                    SetFence(to, open: true);
                }
                break;
            case PartPlace.Keeper:
                local.X = Math.Clamp(local.X, -KeeperReach, KeeperReach);
                local.Z = KeeperLine - offset.Z;
                break;
        }
        // Read before SetPose overwrites it, for the comparison at the end.
        var before = PitchNodes.Pose(node, "position");
        PitchNodes.SetPose(node, "position", local, template is null ? Vector3.Zero : Catalog.Pose(template, "position") ?? Vector3.Zero);
        return !PitchNodes.SameJson(before is null ? null : PitchNodes.Array3(before.Value), node["position"]);
    }

    /// <summary>Turns the part about the vertical to <paramref name="yaw"/> degrees (15° steps while snapping).</summary>
    public bool Turn(NodePath path, float yaw, bool snap = true)
    {
        var part = PartAt(path);
        if (part is null || !part.CanTurn) return false;
        return Change($"Turn {part.Name}", () =>
        {
            var node = Node(path);
            // Nearest step: 52 degrees becomes 45.
            if (snap && Snapping) yaw = MathF.Round(yaw / TurnSnap) * TurnSnap;
            // Shifting by 180 before and after the wrap brings the angle into -180 to 180: 270
            // becomes 450, wraps to 90 and ends as -90.
            yaw = Round(Kickabout.Engine.Mathematics.MathEx.Wrap360(yaw + 180f) - 180f);
            // -180 and 180 face the same way; keeping one form stops a turn between them from
            // counting as a change.
            if (yaw == -180f) yaw = 180f;
            var fallback = Catalog.Pose(part.Template!, "rotation") ?? Vector3.Zero;
            var old = PitchNodes.Pose(node, "rotation") ?? fallback;
            if (Math.Abs(old.Y - yaw) < 1e-4f) return false;
            // Only the yaw is replaced; the other two angles stay as the node or its template has
            // them.
            PitchNodes.SetPose(node, "rotation", old with { Y = yaw }, fallback);
            return true;
        });
    }

    /// <summary>Sizes a part whose scale is its size; one that stands on the turf keeps its foot there.</summary>
    public bool Resize(NodePath path, Vector3 size)
    {
        var part = PartAt(path);
        if (part?.Palette is not { sized: true } palette) return false;
        return Change($"Size {part.Name}", () =>
        {
            var node = Node(path);
            // Each axis is limited separately, so (0, 5, 100) becomes (0.1, 5, 40).
            size = Vector3.Clamp(size, new Vector3(MinSize), new Vector3(MaxSize));
            size = new Vector3(Round(size.X), Round(size.Y), Round(size.Z));
            if (Vector3.Distance(size, part.Scale) < 1e-4f) return false;
            PitchNodes.SetPose(node, "scale", size, Catalog.Pose(part.Template!, "scale") ?? Vector3.One);
            if (palette.stands)
            {
                var position = part.Position - ParentOffset(path);
                // The scale grows about the centre, so the height is reset to half the new size: 3
                // high gives y 1.5. Without this the foot would sink or lift.
                PitchNodes.SetPose(node, "position", position with { Y = size.Y / 2f }, Catalog.Pose(part.Template!, "position") ?? Vector3.Zero);
            }
            return true;
        });
    }

    /// <summary>Deletes the object with what only it needed (its flag entry, its road's open fence, a patrol left with no one to walk it).</summary>
    public bool Delete(NodePath path)
    {
        var part = PartAt(path);
        if (part is null) return false;
        // The 'or' belongs to the name pattern, so the second test reads: of kind Other, and named
        // either RootName or LevelName.
        if (!part.CanDelete || part.Kind == PartKind.Other && part.Name is RootName or LevelName)
        {
            Message = part.Kind switch
            {
                PartKind.Ball => "Every pitch has its ball; move it instead.",
                PartKind.Field => "Every pitch has its field; set its width and near line instead.",
                PartKind.World => "Every pitch has a world; choose another instead.",
                _ => $"'{part.Name}' holds the pitch; it stays.",
            };
            return false;
        }
        bool done = Change($"Delete {part.Name}", () => DeleteNow(part));
        // A refused delete keeps the selection.
        if (done) Selected = null;
        return done;
    }

    private bool DeleteNow(PitchPart part)
    {
        var list = Document.ListOf(part.Path)!;
        var node = Node(part.Path);
        if (part.Kind == PartKind.PatrolPoint && list.Count <= 1)
        {
            Message = "A patrol walks at least one point; delete the patrol instead.";
            return false;
        }
        // What refers to the object, or to objects inside it, goes with it.
        foreach (var (_, inner) in SubTree(part.Path))
        {
            var template = PitchNodes.Template(inner);
            var palette = template is null ? null : Palette.PartFor(template);
            var innerPath = Document.PathOf(inner)!.Value;
            switch (palette?.place)
            {
                // Done while the flag is still in the document, as its scene path is what the
                // goal's list holds.
                case PartPlace.Mark: RemoveMark(ScenePathOf(innerPath)); break;
                // The road being deleted is still counted here, so 1 means no other road shares
                // the segment and the fence can close.
                case PartPlace.Road: if (CountRoadsAt(RoadSegment(PartAt(innerPath)!.Position.Z)) == 1) SetFence(RoadSegment(PartAt(innerPath)!.Position.Z), open: false); break;
            }
            // Patrols name their defenders, and AddPatrol accepts only top-level ones, so deeper
            // objects are passed over.
            if (template is not null && innerPath.Depth == 1) RemovePatrolTarget(NameOf(inner));
        }
        list = Document.ListOf(part.Path)!;
        list.Remove(Node(part.Path));
        // A variant left without layouts shows nothing: it goes too.
        if (part.Kind == PartKind.Layout && list.Count == 0 && part.Path.Parent is { } picker) Document.ListOf(picker)!.Remove(Node(picker));
        return true;
    }

    /// <summary>Copies a part beside itself (a road to the next free fence segment) and selects the copy.</summary>
    public NodePath? Duplicate(NodePath path)
    {
        var part = PartAt(path);
        if (part is null || !part.CanDuplicate) { Message = part is null ? "" : $"'{part.Name}' has no copy."; return null; }
        NodePath? copyPath = null;
        Change($"Copy {part.Name}", () =>
        {
            var node = Node(path);
            var copy = (JsonObject)node.DeepClone();
            var palette = part.Palette!;
            // The clone carries the original's name, and references go by name, so it needs one of
            // its own.
            PitchNodes.Put(copy, "name", UniqueName(palette.baseName, palette.numbered));
            // Beside the original, clear of it by a metre.
            float width = palette.sized ? part.Scale.X : PitchNodes.ToVector2(FieldValue(path, "Hole", "size")) is { } size ? size.X : 1f;
            // Centre to centre is the width plus 1: a part 2 wide is copied 3 along x, leaving a
            // gap of 1.
            var target = part.Position + new Vector3(width + 1f, 0, 0);
            if (palette.place == PartPlace.Road)
            {
                int free = -1;
                // Searches from segment 0 upwards, so the copy takes the lowest free segment, not
                // the nearest.
                for (int k = 0; k < FenceSegments && free < 0; k++) if (RoadAt(k) is null) free = k;
                if (free < 0) { Message = "Every fence segment has its road."; return false; }
                target = new Vector3(0, 0, RoadZ(free));
                SetFence(free, open: true);
            }
            var list = Document.ListOf(path)!;
            var offset = ParentOffset(path);
            var fallback = Catalog.Pose(part.Template!, "position") ?? Vector3.Zero;
            // The copy joins the same list as the original, so the original's parent offset holds
            // for it too.
            PitchNodes.SetPose(copy, "position", new Vector3(Round(target.X), part.Position.Y, Round(target.Z)) - offset, fallback);
            list.Insert(list.IndexOf(node) + 1, copy);
            copyPath = Document.PathOf(copy);
            if (palette.place == PartPlace.Mark) AddMark(ScenePathOf(copyPath!.Value));
            return true;
        });
        if (copyPath is { } c) Selected = c;
        return copyPath;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>A field's value on a part now: the pitch's override, else its template's.</summary>
    public JsonNode? FieldValue(NodePath path, string component, string name, string objectPath = "")
    {
        var node = Node(path);
        return Describe(node, PitchNodes.Template(node), objectPath, component, name, null)?.Value;
    }

    /// <summary>
    /// Gathers the matches into a list first, so DeleteNow can alter the document while going
    /// through them.
    /// </summary>
    private List<(NodePath Path, JsonObject Node)> SubTree(NodePath path)
    {
        var found = new List<(NodePath, JsonObject)>();
        foreach (var (p, n) in Document.Walk())
            if (p.StartsWith(path)) found.Add((p, n));
        return found;
    }

    /// <summary>
    /// With a grid of 0.5, 1.3 becomes 1.5. When snapping is off or the grid is not positive, the
    /// value is only rounded to the stored decimals.
    /// </summary>
    private float SnapValue(float v) => Snapping && Grid > 0 ? Round(MathF.Round(v / Grid) * Grid) : Round(v);

    private static float Round(float v) => (float)Math.Round(v, PitchNodes.Decimals, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Inverse of RoadSegment for valid segments: segment 3 lies at z 0.
    /// </summary>
    public static float RoadZ(int segment) => RoadFirstZ + RoadSpacing * segment;

    /// <summary>
    /// Picks the nearest road line, and the end segments for anything beyond them: z 100 gives 8.
    /// Halfway values go to the even segment, so z -15 gives 0 and z -9 gives 2.
    /// </summary>
    public static int RoadSegment(float z) => Math.Clamp((int)MathF.Round((z - RoadFirstZ) / RoadSpacing), 0, FenceSegments - 1);

    /// <summary>
    /// Compares segments rather than exact z, so a road slightly off its line still occupies its
    /// segment.
    /// </summary>
    private NodePath? RoadAt(int segment)
    {
        foreach (var p in Parts())
            if (p.Palette?.place == PartPlace.Road && RoadSegment(p.Position.Z) == segment) return p.Path;
        return null;
    }

    /// <summary>
    /// DeleteNow uses this to see whether another road still needs the opening.
    /// </summary>
    private int CountRoadsAt(int segment)
    {
        int n = 0;
        foreach (var p in Parts())
            if (p.Palette?.place == PartPlace.Road && RoadSegment(p.Position.Z) == segment) n++;
        return n;
    }

    /// <summary>Opens (switches off) or closes the fence segment <paramref name="segment"/> on both sides.</summary>
    private void SetFence(int segment, bool open)
    {
        // Without a world there is no fence to switch, and the call does nothing.
        if (WorldPath is not { } world) return;
        var node = Node(world);
        foreach (var side in new[] { "Left", "Right" })
            PitchNodes.SetOverrideKey(node, $"Fence/{side} ({segment})", "active", open ? JsonValue.Create(false) : null);
    }

    /// <summary>
    /// For edits that cannot go on without a level; callers that can refuse politely test LevelPath
    /// themselves.
    /// </summary>
    private NodePath LevelOrFail() => LevelPath ?? throw new InvalidOperationException("The pitch has no Root/level to place parts on.");

    /// <summary>The layout of a variant that holds the selection, where new parts go while one is being edited.</summary>
    private NodePath? LayoutTarget()
    {
        // Climbs from the selection to the nearest layout above it; null sends the new part to the
        // level.
        for (var p = Selected; p is { } path; p = path.Parent)
            if (Document.NodeAt(path) is { } node && KindOf(path, node) == PartKind.Layout) return path;
        return null;
    }

    /// <summary>
    /// Recognises the group by its component, not its name, so a renamed group is still found. If
    /// there is none, one is added at the end of the level.
    /// </summary>
    private NodePath CoinsGroup()
    {
        var level = LevelOrFail();
        if (FindChild(level, n => PitchNodes.Component(n, "ShowChildrenAtStart") is not null) is { } found) return found;
        var group = new JsonObject
        {
            ["name"] = UniqueName(CoinsName),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "ShowChildrenAtStart" }),
            ["children"] = new JsonArray(),
        };
        ((JsonArray)Node(level)["children"]!).Add(group);
        return Document.PathOf(group)!.Value;
    }

    /// <summary>
    /// Gives the holder's child list and the index for appending to it.
    /// </summary>
    private (JsonArray List, int Index) Into(NodePath holder)
    {
        var node = Node(holder);
        if (node["children"] is not JsonArray children)
        {
            children = [];
            // The new list must be attached to the holder, or what the caller inserts would not
            // reach the document.
            PitchNodes.Put(node, "children", children);
        }
        return (children, children.Count);
    }

    /// <summary>
    /// Finds the owner by comparing list references. Child 0 only serves as an address below that
    /// owner; the list may still be empty.
    /// </summary>
    private Vector3 ParentOffsetOfList(JsonArray list)
    {
        if (ReferenceEquals(list, Document.Objects)) return Vector3.Zero;
        foreach (var (path, node) in Document.Walk())
            if (ReferenceEquals(node["children"], list)) return ParentOffset(path.Child(0));
        return Vector3.Zero;
    }
}
