/*
 * Handles the pitch area: it turns mouse and keys into edits and draws the marks over the rendered
 * frame. ToScreen and Ground convert between world points and pixels, and picking, handles,
 * dragging and drawing rest on them. Viewport picks one action per call; a press on a part or
 * handle goes to StartDrag, which opens an editor gesture, and ContinueDrag edits the part until
 * the button is released and then closes it. AfterFrame does not rebuild the scene during a
 * gesture, so Live moves the built object meanwhile. The knob methods serve both hit testing and
 * drawing, so what is seen is what can be grabbed.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools.Editing;
using Kickabout.Engine.Input;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Editor;

internal sealed partial class EditorScreen
{
    /// <summary>
    /// Move, Turn, Travel and Size edit a part and run with _dragging set, inside a gesture. Pan
    /// moves only the view, so it sets _drag alone and opens no gesture.
    /// </summary>
    private enum Drag { None, Move, Turn, Travel, Size, Pan }

    private const float KnobRadius = 7f;
    private const float PickReach = 2000f;

    private Drag _drag;
    private bool _dragging;
    private NodePath _dragPath;
    /// <summary>
    /// From the grabbed ground point to the part's position, with Y zero. It keeps the part from
    /// jumping its centre to the mouse.
    /// </summary>
    private Vector3 _dragOffset;
    private Vector2 _lastMouse;
    private PitchPart? _hover;

    // ---- screen and ground ------------------------------------------------------------------

    /// <summary>Where a point of the pitch shows in the window (tests click there).</summary>
    internal Vector2? ScreenPoint(Vector3 world) => ToScreen(world);

    /// <summary>A world point on the screen (raylib's pixels, y down), or null behind the camera.</summary>
    private Vector2? ToScreen(Vector3 world)
    {
        if (_scene.Camera is not { } camera) return null;
        var p = camera.WorldToScreen(world);
        if (p.Z <= 0.05f) return null;
        return new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
    }

    /// <summary>
    /// The inverse of ToScreen: the camera counts y upwards and the mouse downwards, so in a window
    /// 800 high a mouse y of 100 becomes 700. Null when there is no camera.
    /// </summary>
    private (Vector3 Origin, Vector3 Direction)? Ray(Vector2 mouse)
    {
        if (_scene.Camera is not { } camera) return null;
        return camera.RayThroughScreenPoint(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
    }

    /// <summary>Where the mouse points on the ground (the plane at <paramref name="height"/>), or null.</summary>
    private Vector3? Ground(Vector2 mouse, float height = 0f)
    {
        // A ray almost level with the ground would divide by nearly zero below, so it counts as a
        // miss.
        if (Ray(mouse) is not { } ray || MathF.Abs(ray.Direction.Y) < 1e-4f) return null;
        // From a height of 20 with a direction Y of -0.8, the plane at 0 is met at t = 25. A t of
        // zero or less means the plane lies behind the camera.
        float t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0) return null;
        var p = ray.Origin + ray.Direction * t;
        return new Vector3(p.X, height, p.Z);
    }

    // ---- the mouse and the keys on the pitch ---------------------------------------------------

    private void Viewport(float w, float h)
    {
        var mouse = _ui.Mouse;
        var delta = mouse - _lastMouse;
        // Stored before any return, so a pan that starts later does not begin with a jump.
        _lastMouse = mouse;
        bool overPitch = !_ui.Covers(mouse) && !_ui.Busy;
        // A pan or a drag under way is served before overPitch is looked at, so it goes on when
        // the mouse crosses a panel.
        if (_drag == Drag.Pan)
        {
            _view.Pan(delta, h);
            if (!Raylib.IsMouseButtonDown(MouseButton.Right) && !Raylib.IsMouseButtonDown(MouseButton.Middle)) _drag = Drag.None;
            return;
        }
        if (_dragging)
        {
            ContinueDrag(mouse);
            return;
        }
        _hover = overPitch ? Pick(mouse) : null;
        if (!overPitch) return;
        if (_ui.Wheel != 0 && !_view.GameView) _view.Zoom(_ui.Wheel);
        if (Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Middle))
        {
            // With a part armed, a right or middle press only disarms it; panning takes another
            // press.
            if (_selectedPalette is not null) _selectedPalette = null;
            else if (!_view.GameView) _drag = Drag.Pan;
            return;
        }
        if (!_ui.Pressed) return;
        if (_selectedPalette is { } placing)
        {
            // When the mouse misses the ground or Place returns null, the part stays armed for
            // another try.
            if (Ground(mouse) is { } at && _editor.Place(placing, at) is not null)
            {
                if (!_ui.Held(Key.LeftShift) && !_ui.Held(Key.RightShift)) _selectedPalette = null;
                // The new part can be carried on until the button is released. This relies on
                // Place having selected it; road parts are left where they were put.
                if (placing.place != PartPlace.Road) StartDrag(Drag.Move, _editor.Selected!.Value, mouse, $"Place {placing.label.ToLowerInvariant()}");
            }
            return;
        }
        // The selected part's handles are tried before the hovered part, so a knob lying over
        // another part can still be grabbed.
        if (_editor.Selected is { } selected && _editor.PartAt(selected) is { } part && HandleAt(part, mouse) is { } handle)
        {
            StartDrag(handle, selected, mouse, handle switch { Drag.Turn => $"Turn {part.Name}", Drag.Travel => $"Set {part.Name}'s travel", _ => $"Size {part.Name}" });
            return;
        }
        if (_hover is { } hit)
        {
            _editor.Selected = hit.Path;
            if (hit.CanMove) StartDrag(Drag.Move, hit.Path, mouse, $"Move {hit.Name}");
        }
        else _editor.Selected = null;
    }

    /// <summary>
    /// Starts an edit of the part at this path and opens the gesture that ContinueDrag closes.
    /// Nothing happens if the path has no part.
    /// </summary>
    private void StartDrag(Drag drag, NodePath path, Vector2 mouse, string label)
    {
        var part = _editor.PartAt(path);
        if (part is null) return;
        _drag = drag;
        _dragging = true;
        _dragPath = path;
        var ground = Ground(mouse, drag == Drag.Move ? 0 : part.Position.Y) ?? part.Position;
        // A part at x = 2 grabbed at x = 2.5 gets an offset of -0.5, so moving the mouse to 4.5
        // aims the part at 4. If the mouse missed the ground, the offset is zero.
        _dragOffset = part.Position - ground;
        _dragOffset.Y = 0;
        _editor.BeginGesture(label);
    }

    private void ContinueDrag(Vector2 mouse)
    {
        var part = _editor.PartAt(_dragPath);
        // A part that has vanished ends the drag just as releasing the button does, so the gesture
        // is closed either way.
        if (part is null || !_ui.Down)
        {
            _dragging = false;
            _drag = Drag.None;
            _editor.EndGesture();
            return;
        }
        // While the mouse points at no ground, the part keeps its last value and the drag goes on.
        if (Ground(mouse) is not { } ground) return;
        switch (_drag)
        {
            case Drag.Move:
                var target = ground + _dragOffset;
                if (_editor.Move(_dragPath, target with { Y = part.Position.Y })) Live(_dragPath);
                break;
            case Drag.Turn:
                var d = ground - part.Position;
                // Yaw is 0 towards +Z and 90 towards +X, which is why X comes first in Atan2.
                // Within 0.1 of the centre the direction is too unsteady to use.
                if (d.LengthSquared() > 0.01f && _editor.Turn(_dragPath, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI)) Live(_dragPath);
                break;
            case Drag.Travel:
                // Travel is kept relative to the part's position; TravelKnob adds the position
                // back. Nothing calls Live here, so the built wall waits for the rebuild after the
                // gesture.
                var travel = Snap(ground - part.Position) with { Y = 0 };
                _editor.SetField(_dragPath, "", "MovingWall", "travel", PitchNodes.Array3(travel));
                break;
            case Drag.Size:
                // The centre stays put and the knob marks a corner, so the size is twice the
                // distance: 1.3 out gives 2.6, which a grid of 0.5 snaps to 2.5. Abs keeps it
                // positive when the mouse crosses the centre, and the minimums keep it from
                // reaching zero.
                var half = Vector3.Abs(ground - part.Position);
                if (IsHole(part))
                    _editor.SetField(_dragPath, "", "Hole", "size", PitchNodes.Array2(new Vector2(MathF.Max(Snap(half * 2).X, 0.5f), MathF.Max(Snap(half * 2).Z, 0.5f))));
                else
                {
                    var size = Snap(half * 2);
                    _editor.Resize(_dragPath, new Vector3(MathF.Max(size.X, 0.2f), part.Scale.Y, MathF.Max(size.Z, 0.2f)));
                }
                break;
        }
    }

    /// <summary>While a drag goes on, the pitch is not rebuilt: the dragged part's built object follows.</summary>
    private void Live(NodePath path)
    {
        // The part is read again after the edit, so the object shows at the stored position and
        // yaw and not at the raw mouse point.
        if (_editor.PartAt(path) is { } moved) _scene.Show(moved, moved.Position, moved.Yaw);
    }

    /// <summary>
    /// Rounds X and Z and leaves Y alone; the test on Grid avoids dividing by zero. Exact halves go
    /// to the even multiple, so with a grid of 0.5 both 0.75 and 1.25 become 1.
    /// </summary>
    private Vector3 Snap(Vector3 v) => _editor.Snapping && _editor.Grid > 0
        ? new Vector3(MathF.Round(v.X / _editor.Grid) * _editor.Grid, v.Y, MathF.Round(v.Z / _editor.Grid) * _editor.Grid)
        : v;

    private static bool IsHole(PitchPart part) => part.Template == "Hole";

    /// <summary>The part under the mouse: the nearest box the ray enters, or a patrol point near the mouse.</summary>
    private PitchPart? Pick(Vector2 mouse)
    {
        if (Ray(mouse) is not { } ray) return null;
        PitchPart? best = null;
        float bestT = float.PositiveInfinity;
        foreach (var part in _editor.Parts())
        {
            if (!part.Shown) continue;
            if (part.Kind == PartKind.PatrolPoint)
            {
                // A patrol point within 12 pixels wins at once, even over a box nearer to the
                // camera.
                if (ToScreen(part.Position) is { } s && Vector2.Distance(s, mouse) < 12f) return part;
                continue;
            }
            if (part.Kind is not (PartKind.Part or PartKind.Ball) || _scene.Bounds(part) is not { } box) continue;
            if (part.Palette?.place == PartPlace.Road) box = (box.Min with { X = -7 }, box.Max with { X = 7 }); // the road, not its gatehouses' reach
            // The box is widened by 0.1 on every side so flat or thin parts are easier to hit, and
            // the smallest t keeps the box entered first.
            if (SightLine.SegmentEntersBox(ray.Origin, ray.Origin + ray.Direction * PickReach, box.Min - new Vector3(0.1f), box.Max + new Vector3(0.1f), out float t) && t < bestT)
            {
                bestT = t;
                best = part;
            }
        }
        return best;
    }

    // ---- handles -------------------------------------------------------------------------------

    private float Reach(PitchPart part)
    {
        // Half the longer ground side plus a margin: a box of 4 by 2 gives 2.9. The turn ring and
        // its knob share this radius, so the knob sits on the ring.
        if (_scene.Bounds(part) is { } box) return MathF.Max(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z) / 2f + 0.9f;
        return 1.5f;
    }

    private Vector3 TurnKnob(PitchPart part)
    {
        // Sine goes to X and cosine to Z, matching the Atan2 in ContinueDrag, so the knob follows
        // the mouse while turning.
        float yaw = part.Yaw * MathF.PI / 180f, r = Reach(part);
        return part.Position with { Y = 0.05f } + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * r;
    }

    /// <summary>
    /// Null unless the part's palette entry lists a MovingWall field and its travel reads as a
    /// vector.
    /// </summary>
    private Vector3? TravelKnob(PitchPart part) =>
        part.Palette?.fields.Exists(f => f.Component == "MovingWall") == true && PitchNodes.ToVector3(_editor.FieldValue(part.Path, "MovingWall", "travel")) is { } travel
            ? part.Position + travel : null;

    private Vector3? SizeKnob(PitchPart part)
    {
        if (IsHole(part) && PitchNodes.ToVector2(_editor.FieldValue(part.Path, "Hole", "size")) is { } size) return part.Position + new Vector3(size.X / 2, 0.05f, size.Y / 2);
        // The corner is worked out along the world axes, as ContinueDrag measures it, so a part
        // turned by half a degree or more gets no size knob.
        if (part.Palette is { sized: true } && MathF.Abs(part.Yaw) < 0.5f) return part.Position with { Y = 0.05f } + new Vector3(part.Scale.X / 2, 0, part.Scale.Z / 2);
        return null;
    }

    private Drag? HandleAt(PitchPart part, Vector2 mouse)
    {
        // The grab area is 11 pixels, a little more than the drawn knob. Where handles overlap,
        // travel wins over size and size over turn.
        bool Near(Vector3? world) => world is { } w && ToScreen(w) is { } s && Vector2.Distance(s, mouse) <= KnobRadius + 4;
        if (Near(TravelKnob(part))) return Drag.Travel;
        if (Near(SizeKnob(part))) return Drag.Size;
        if (part.CanTurn && Near(TurnKnob(part))) return Drag.Turn;
        return null;
    }

    // ---- drawing over the pitch ----------------------------------------------------------------

    private void DrawPitchMarks()
    {
        if (!_view.GameView && _editor.Snapping) DrawGrid();
        var parts = _editor.Parts();
        DrawPatrols(parts);
        DrawFlagOrder(parts);
        foreach (var part in parts)
        {
            if (!part.Shown) continue;
            // The travel line shows for any visible part that has one, but the knob only for the
            // selected part, the one Viewport lets you grab.
            if (TravelKnob(part) is { } end)
            {
                Line(part.Position, end, new RlColor(226, 177, 60, 220), 2f);
                if (_editor.Selected?.Equals(part.Path) == true) Knob(end, new RlColor(226, 177, 60, 255));
            }
        }
        if (_hover is { } hover && !_dragging && _editor.Selected?.Equals(hover.Path) != true) Outline(hover, new RlColor(255, 255, 255, 140), 1.5f);
        if (_editor.Selected is { } s && _editor.PartAt(s) is { } selected)
        {
            Outline(selected, EditorUi.Accent, 2.5f);
            if (selected.CanTurn)
            {
                Circle(selected.Position with { Y = 0.05f }, Reach(selected), new RlColor(255, 209, 102, 110));
                Knob(TurnKnob(selected), EditorUi.Accent);
            }
            if (SizeKnob(selected) is { } knob) Square(knob, new RlColor(120, 200, 255, 255));
        }
        DrawLosses();
        if (_selectedPalette is { } placing && !_ui.Covers(_ui.Mouse) && Ground(_ui.Mouse) is { } at)
        {
            var p = Snap(at);
            // Only the marker is adjusted here; Viewport passes the raw ground point to Place. A
            // road marker sits on x = 0 in the segment under the mouse, and a keeper's on the
            // keeper line with x held between -3 and 3.
            if (placing.place == PartPlace.Road) p = new Vector3(0, 0, PitchEditor.RoadZ(PitchEditor.RoadSegment(at.Z)));
            if (placing.place == PartPlace.Keeper) p = new Vector3(Math.Clamp(p.X, -3, 3), 0, PitchEditor.KeeperLine);
            Circle(p, 0.8f, EditorUi.Accent);
            if (ToScreen(p) is { } label) _ui.Text(placing.label, label.X + 12, label.Y - 22, EditorUi.Body, EditorUi.Accent);
        }
    }

    private void DrawGrid()
    {
        float step = MathF.Max(_editor.Grid, 0.5f) * (_view.Distance > 70 ? 4 : 2);
        var color = new RlColor(255, 255, 255, 26);
        // The extra 0.01 lets the last line be drawn despite rounding errors in the summed step.
        for (float x = -7; x <= 7.01f; x += step) Line(new Vector3(x, 0.02f, -20), new Vector3(x, 0.02f, 32), color, 1f);
        for (float z = -20; z <= 32.01f; z += step) Line(new Vector3(-7, 0.02f, z), new Vector3(7, 0.02f, z), color, 1f);
    }

    private void DrawPatrols(List<PitchPart> parts)
    {
        var color = new RlColor(120, 200, 255, 230);
        foreach (var patrol in parts)
        {
            if (patrol.Kind != PartKind.Patrol) continue;
            var points = parts.FindAll(p => p.Kind == PartKind.PatrolPoint && p.Path.Parent?.Equals(patrol.Path) == true);
            for (int i = 0; i < points.Count; i++)
            {
                Line(points[i].Position with { Y = 0.05f }, points[(i + 1) % points.Count].Position with { Y = 0.05f }, color, 2f);
                if (ToScreen(points[i].Position) is { } s)
                {
                    bool selected = _editor.Selected?.Equals(points[i].Path) == true;
                    Raylib.DrawCircleV(s, selected ? 8 : 6, selected ? EditorUi.Accent : color);
                    _ui.Text(points[i].Name, s.X + 9, s.Y - 8, EditorUi.Small, color);
                }
            }
        }
    }

    private void DrawFlagOrder(List<PitchPart> parts)
    {
        var marks = _editor.Marks();
        for (int i = 0; i < marks.Count; i++)
        {
            var flag = parts.Find(p => p.ScenePath == marks[i]);
            // A mark with no part or behind the camera is skipped, but the others keep their
            // numbers because n comes from the index.
            if (flag is null || ToScreen(flag.Position + new Vector3(0, 2.3f, 0)) is not { } s) continue;
            Raylib.DrawCircleV(s, 11, new RlColor(20, 26, 34, 220));
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var size = _ui.Measure(n, EditorUi.Body);
            _ui.Text(n, s.X - size.X / 2, s.Y - size.Y / 2, EditorUi.Body, EditorUi.Accent);
        }
    }

    private void DrawLosses()
    {
        // Losses of another revision are not drawn, since the parts may have moved since those
        // runs.
        if (_checker.Report is not { } report || report.Revision != _editor.Revision) return;
        foreach (var (bot, reason, position) in report.Losses)
        {
            if (ToScreen(position with { Y = MathF.Max(position.Y, 0.1f) }) is not { } s) continue;
            var color = ReasonColor(reason);
            float r = bot == Autoplay.Bots.HumanName ? 7 : 5;
            Raylib.DrawLineEx(s - new Vector2(r, r), s + new Vector2(r, r), 3, color);
            Raylib.DrawLineEx(s - new Vector2(r, -r), s + new Vector2(r, -r), 3, color);
        }
    }

    /// <summary>
    /// Shared by the crosses on the pitch and the check card's legend, so the two agree.
    /// </summary>
    internal static RlColor ReasonColor(FailReason reason) => reason switch
    {
        FailReason.Out => new RlColor(255, 120, 90, 255),
        FailReason.Hole => new RlColor(190, 120, 255, 255),
        FailReason.Tackled => new RlColor(255, 80, 150, 255),
        FailReason.Saved => new RlColor(80, 200, 255, 255),
        FailReason.Car => new RlColor(255, 200, 60, 255),
        _ => RlColor.White,
    };

    private void Outline(PitchPart part, RlColor color, float thickness)
    {
        if (_scene.Bounds(part) is not { } box)
        {
            Circle(part.Position, 0.6f, color);
            return;
        }
        var (min, max) = box;
        Span<Vector3> c = stackalloc Vector3[8];
        // The bits of i choose min or max: bit 0 for X, bit 1 for Y, bit 2 for Z. Corner 5 is max
        // X, min Y, max Z, and each edge below joins two corners that differ in one bit.
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        ReadOnlySpan<(int, int)> edges = [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];
        foreach (var (a, b) in edges) Line(c[a], c[b], color, thickness);
    }

    private void Line(Vector3 a, Vector3 b, RlColor color, float thickness)
    {
        // A line with either end behind the camera is dropped whole, not clipped.
        if (ToScreen(a) is { } sa && ToScreen(b) is { } sb) Raylib.DrawLineEx(sa, sb, thickness, color);
    }

    private void Circle(Vector3 centre, float radius, RlColor color)
    {
        const int segments = 40;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Line(centre + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius, centre + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius, color, 2f);
        }
    }

    private void Knob(Vector3 at, RlColor color)
    {
        if (ToScreen(at) is not { } s) return;
        Raylib.DrawCircleV(s, KnobRadius + 2, new RlColor(20, 26, 34, 230));
        Raylib.DrawCircleV(s, KnobRadius, color);
    }

    private void Square(Vector3 at, RlColor color)
    {
        if (ToScreen(at) is not { } s) return;
        // A dark square of 16 pixels under a coloured one of 12 leaves a rim of 2 that stands out
        // on any ground.
        Raylib.DrawRectangleV(s - new Vector2(KnobRadius + 1), new Vector2(2 * KnobRadius + 2), new RlColor(20, 26, 34, 230));
        Raylib.DrawRectangleV(s - new Vector2(KnobRadius - 1), new Vector2(2 * KnobRadius - 2), color);
    }

    // ---- keys ----------------------------------------------------------------------------------

    private void Keys()
    {
        if (_ui.Typing) return;
        bool ctrl = _ui.Held(Key.LeftControl) || _ui.Held(Key.RightControl);
        bool shift = _ui.Held(Key.LeftShift) || _ui.Held(Key.RightShift);
        bool Pressed(Key k) => _ui.KeyRepeat(k);
        if (ctrl)
        {
            if (Pressed(Key.Z)) { if (shift) _editor.Redo(); else _editor.Undo(); }
            else if (Pressed(Key.Y)) _editor.Redo();
            else if (_ui.Tapped(Key.S)) Save();
            else if (_ui.Tapped(Key.D) && _editor.Selected is { } d) _editor.Duplicate(d);
            else if (_ui.Tapped(Key.N)) ConfirmLeave(() => Load(PitchTarget.New, PitchEditor.NewDocument(_palette, Math.Max(_editor.WorldIndex, 0)).ToText()));
            else if (_ui.Tapped(Key.O)) OpenList();
            // Returns even when no command matched, so a plain key's action does not also run
            // while Ctrl is held.
            return;
        }
        if (_ui.Tapped(Key.F5)) StartTest();
        if (_ui.Tapped(Key.F6)) StartCheck();
        if (_ui.Tapped(Key.G)) _editor.Snapping = !_editor.Snapping;
        if (_ui.Tapped(Key.V) || _ui.Tapped(Key.Tab)) _view.GameView = !_view.GameView;
        // The same first nine parts whose numbers DrawPalette puts in the tooltips; pressing the
        // number again disarms the part.
        for (int i = 0; i < Math.Min(9, _palette.parts.Count); i++)
            if (_ui.Tapped(Key.Digit1 + i)) _selectedPalette = _selectedPalette == _palette.parts[i] ? null : _palette.parts[i];
        if (_ui.Tapped(Key.Escape))
        {
            // Escape works in two steps: it first disarms the palette part, and only with none
            // armed clears the selection.
            if (_selectedPalette is not null) _selectedPalette = null;
            else _editor.Selected = null;
        }
        // The keys below edit the selected part, so they wait while a drag is editing one.
        if (_editor.Selected is not { } selected || _dragging) return;
        if (_ui.Tapped(Key.Delete) || _ui.Tapped(Key.Backspace)) { _editor.Delete(selected); return; }
        float step = shift ? 0.1f : MathF.Max(_editor.Grid, 0.1f);
        var move = Vector3.Zero;
        if (Pressed(Key.Left)) move.X -= step;
        if (Pressed(Key.Right)) move.X += step;
        if (Pressed(Key.Up)) move.Z += step;
        if (Pressed(Key.Down)) move.Z -= step;
        // Opposite arrows cancel out to zero and cause no edit. Shift moves by 0.1 with snapping
        // off, so the fine step is not rounded to the grid.
        if (move != Vector3.Zero) _editor.Nudge(selected, move, snap: !shift);
        if (_editor.PartAt(selected) is { CanTurn: true } part)
        {
            float turn = shift ? 1f : 15f;
            if (Pressed(Key.Q)) _editor.Turn(selected, part.Yaw - turn, snap: !shift);
            if (Pressed(Key.E)) _editor.Turn(selected, part.Yaw + turn, snap: !shift);
        }
    }
}
