/*
 * Draws the editor's right-hand panel and applies its edits in the same pass, since one call both
 * draws a control and reads it. DrawInspector picks the subject: PartPanel for a selected part,
 * PitchPanel when there is none. Both lay their controls out downwards by carrying a running y,
 * with FieldRow drawing a field by its kind and Actions adding the buttons a part qualifies for.
 * Drafts has to run before the text boxes, because it fills the strings they edit. Numbers go
 * through NumberRow, which groups a scrub into one gesture of the shared _editor.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kickabout.Game.Scripts.LevelTools.Editing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Editor;

internal sealed partial class EditorScreen
{
    private const float Row = 30f;

    /// <summary>
    /// Kept across selections, so the choice made on one part holds for the next one too.
    /// </summary>
    private bool _allFields;
    /// <summary>
    /// In pixels; it moves only while the mouse is over the list, and is clamped to the list's
    /// length then.
    /// </summary>
    private float _listScroll;
    private string _nameDraft = "";
    private string _commentDraft = "";
    /// <summary>
    /// What the two drafts were last loaded for: "pitch", or the ScenePath of a part.
    /// </summary>
    private string? _draftsFor;

    private void DrawInspector(float w, float h)
    {
        var panel = new Rectangle(w - RightWidth + 8, Bar + 8, RightWidth - 16, h - Bar - StatusBar - 16);
        _ui.Panel(panel);
        float x = panel.X + 14, y = panel.Y + 12, inner = panel.Width - 28;
        var part = _editor.Selected is { } s ? _editor.PartAt(s) : null;
        if (part is null)
        {
            // A selected path that no longer leads to a part, as after a delete or an undo, is
            // dropped here, so the pitch's own settings show instead of an empty panel.
            _editor.Selected = null;
            PitchPanel(x, y, inner, panel);
        }
        else PartPanel(part, x, y, inner, panel);
    }

    private void PitchPanel(float x, float y, float inner, Rectangle panel)
    {
        Drafts("pitch");
        _ui.Text("THE PITCH", x, y, EditorUi.Small, EditorUi.Accent);
        y += 20;
        if (_ui.TextBox("comment", new Rectangle(x, y, inner, Row), ref _commentDraft, "what the pitch is about, in a sentence")) _editor.SetComment(_commentDraft);
        y += Row + 12;
        if (_editor.FieldPath is { } field)
        {
            foreach (var f in _editor.FieldsOf(field)) y = FieldRow(field, f, x, y, inner);
        }
        bool wide = _editor.WideGoal;
        if (_ui.Toggle(new Rectangle(x, y, inner, Row), "wide goal (a bonus pitch's)", ref wide)) _editor.SetWideGoal(wide);
        y += Row + 14;

        _ui.Text("ON THE PITCH", x, y, EditorUi.Small, EditorUi.Accent);
        y += 20;
        var listed = new List<PitchPart>();
        // Patrol points, layouts and the remaining kinds are left out of the list.
        foreach (var p in _editor.Parts())
            if (p.Kind is PartKind.Part or PartKind.Ball or PartKind.Patrol or PartKind.Variant) listed.Add(p);
        float bottom = panel.Y + panel.Height - 10;
        var area = new Rectangle(x - 4, y, inner + 8, bottom - y);
        // The content is 28 pixels a row: 20 parts make 560, so in an area 400 high the scroll
        // stops at 160. The inner Max keeps the upper bound from going below zero for a short
        // list, which would make Clamp throw.
        if (Raylib.CheckCollisionPointRec(_ui.Mouse, area)) _listScroll = Math.Clamp(_listScroll - _ui.Wheel * 30, 0, MathF.Max(0, listed.Count * 28 - area.Height));
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        float row = y - _listScroll;
        foreach (var p in listed)
        {
            var r = new Rectangle(x, row, inner, 24);
            // The scissor only clips drawing. Rows wholly outside the area are skipped, so that
            // they are neither drawn nor clickable over the controls above.
            if (r.Y + r.Height > y && r.Y < bottom)
            {
                var label = p.Kind switch { PartKind.Variant => $"{p.Name} · variant", PartKind.Patrol => $"{p.Name} · patrol", _ => p.Label };
                if (!p.Shown) label += " (other layout)";
                if (_ui.Button(r, label, id: "row:" + p.Path)) _editor.Selected = p.Path;
            }
            row += 28;
        }
        Raylib.EndScissorMode();
    }

    private void PartPanel(PitchPart part, float x, float y, float inner, Rectangle panel)
    {
        Drafts(part.ScenePath);
        // The palette's label wins; without one the kind names the part, and for other kinds the
        // template does, or "Object" when there is none.
        var kind = part.Palette?.label ?? part.Kind switch
        {
            PartKind.Ball => "Ball",
            PartKind.Patrol => "Patrol",
            PartKind.PatrolPoint => "Patrol point",
            PartKind.Variant => "Variant",
            PartKind.Layout => "Layout of a variant",
            _ => part.Template ?? "Object",
        };
        _ui.Text(kind.ToUpperInvariant(), x, y, EditorUi.Small, EditorUi.Accent);
        var deselect = new Rectangle(x + inner - 64, y - 4, 64, 22);
        // Leaves at once, because the rest of the panel would go on editing a part that is no
        // longer selected.
        if (_ui.Button(deselect, "Pitch", tip: "The pitch's own settings (Esc)")) { _editor.Selected = null; return; }
        y += 20;
        if (_ui.TextBox("name", new Rectangle(x, y, inner, Row), ref _nameDraft, "name")) _editor.Rename(part.Path, _nameDraft);
        y += Row + 6;
        if (part.Palette is { hint.Length: > 0 } palette) y += _ui.Wrapped(palette.hint, x, y, inner, EditorUi.Small, EditorUi.Muted) + 6;

        if (part.CanMove)
        {
            var place = part.Palette?.place;
            float half = (inner - 8) / 2;
            // A road has no x and a keeper no z, so those rows are left out. A road's z takes the
            // left half, where x would be, and steps by RoadSpacing instead of 0.5. Snapping is
            // turned off, so that a typed 1.3 is passed on as 1.3.
            if (place != PartPlace.Road) NumberRow("pos-x", new Rectangle(x, y, half, Row), "x", part.Position.X, 0.5f, -20, 20, v => _editor.Move(part.Path, part.Position with { X = v }, snap: false), $"Move {part.Name}");
            if (place != PartPlace.Keeper) NumberRow("pos-z", new Rectangle(place == PartPlace.Road ? x : x + half + 8, y, half, Row), "z", part.Position.Z, place == PartPlace.Road ? PitchEditor.RoadSpacing : 0.5f, -25, 40, v => _editor.Move(part.Path, part.Position with { Z = v }, snap: false), $"Move {part.Name}");
            y += Row + 6;
        }
        if (part.CanTurn)
        {
            NumberRow("yaw", new Rectangle(x, y, inner, Row), "turn (°)", part.Yaw, 15, -180, 180, v => _editor.Turn(part.Path, v, snap: false), $"Turn {part.Name}");
            y += Row + 6;
        }
        if (part.Palette is { sized: true })
        {
            _ui.Text("size", x, y + 7, EditorUi.Body, EditorUi.Muted);
            float third = (inner - 50 - 8) / 3;
            for (int axis = 0; axis < 3; axis++)
            {
                // A for loop has one variable for all its passes, so the lambda captures this copy
                // to keep its own axis.
                int a = axis;
                float value = a == 0 ? part.Scale.X : a == 1 ? part.Scale.Y : part.Scale.Z;
                NumberRow($"size-{a}", new Rectangle(x + 50 + a * (third + 4), y, third, Row), "", value, 0.1f, 0.1f, 40, v =>
                {
                    // Resize takes the whole size, so the two axes not being edited are carried
                    // over from the part.
                    var size = part.Scale;
                    if (a == 0) size.X = v; else if (a == 1) size.Y = v; else size.Z = v;
                    _editor.Resize(part.Path, size);
                }, $"Size {part.Name}");
            }
            y += Row + 6;
        }
        var fields = _editor.FieldsOf(part.Path, _allFields);
        foreach (var f in fields)
        {
            // Stops adding field rows within 120 pixels of the panel's bottom, which leaves room
            // for the toggle and the actions below them.
            if (y > panel.Y + panel.Height - 120) break;
            y = FieldRow(part.Path, f, x, y, inner);
        }
        // The body is empty because the toggle writes _allFields through the ref. The fields were
        // fetched above, so the longer or shorter list appears on the next frame.
        if (part.Kind == PartKind.Part && _ui.Toggle(new Rectangle(x, y, inner, 24), "every field", ref _allFields, "Show every authored field of its components, not only the palette's")) { }
        if (part.Kind == PartKind.Part) y += 30;

        y = Actions(part, x, y + 4, inner);
    }

    private float Actions(PitchPart part, float x, float y, float inner)
    {
        float half = (inner - 8) / 2;
        // The row's height is added below whether or not either button is drawn, so what follows
        // stays in the same place for every part.
        if (part.CanDuplicate && _ui.Button(new Rectangle(x, y, half, Row), "Copy", tip: "A copy beside it (Ctrl+D)")) _editor.Duplicate(part.Path);
        if (part.CanDelete && _ui.Button(new Rectangle(x + half + 8, y, half, Row), "Delete", color: EditorUi.Danger, tip: "Delete it (Del)")) _editor.Delete(part.Path);
        y += Row + 8;
        var place = part.Palette?.place;
        if (place == PartPlace.Road)
        {
            bool fromRight = _editor.CarsFromRight(part.Path);
            if (_ui.Toggle(new Rectangle(x, y, inner, Row), "cars from the right", ref fromRight, "Which gatehouse the cars come out of")) _editor.SetCarsFromRight(part.Path, fromRight);
            y += Row + 8;
        }
        if (place == PartPlace.Mark)
        {
            var marks = _editor.Marks();
            // The index is -1 for a mark the goal does not list, which turns both buttons off. For
            // the first of three it reads "flag 1 of 3", with only Later enabled.
            int index = marks.IndexOf(part.ScenePath);
            _ui.Text(index < 0 ? "not in the goal's list" : $"flag {index + 1} of {marks.Count}", x, y + 7, EditorUi.Body, EditorUi.Muted);
            if (_ui.Button(new Rectangle(x + inner - 120, y, 56, Row), "Earlier", enabled: index > 0, tip: "Pass it earlier")) _editor.MoveMark(part.Path, -1);
            if (_ui.Button(new Rectangle(x + inner - 58, y, 56, Row), "Later", enabled: index >= 0 && index < marks.Count - 1, tip: "Pass it later")) _editor.MoveMark(part.Path, 1);
            y += Row + 8;
        }
        // Only a part at depth 1 whose template has a Defender component is offered a patrol.
        if (part.Template is { } t && _catalog.Components(t, "").Contains("Defender") && part.Path.Depth == 1)
        {
            var patrol = _editor.PatrolOf(part.Name);
            if (_ui.Button(new Rectangle(x, y, inner, Row), patrol is null ? "Give it a patrol" : "Select its patrol", tip: "A route it walks until the ball comes near"))
            {
                // A part that already has a patrol gets it selected, so the button never adds a
                // second one.
                if (patrol is { } p) _editor.Selected = p;
                else _editor.AddPatrol(part.Path);
            }
            y += Row + 8;
        }
        if (part.Kind is PartKind.Patrol or PartKind.PatrolPoint)
        {
            if (_ui.Button(new Rectangle(x, y, inner, Row), "Add a point", tip: "A point after this one on the route")) _editor.AddPatrolPoint(part.Path);
            y += Row + 8;
        }
        // Offered only for a part placed directly under the level's node that no picker holds yet;
        // one inside a picker gets the layout row below instead.
        if (place == PartPlace.Level && _editor.PickerHolding(part.Path) is null && part.Path.Parent is { } parent && _editor.LevelPath is { } level && parent.Equals(level))
        {
            if (_ui.Button(new Rectangle(x, y, inner, Row), "Make it a variant", tip: "The repeat loop draws one of its layouts each time the pitch comes round")) _editor.MakeVariant(part.Path);
            y += Row + 8;
        }
        if (_editor.PickerHolding(part.Path) is { } picker && _editor.Document.NodeAt(picker)?["children"] is JsonArray layouts)
        {
            var name = _editor.NameOf(_editor.Document.NodeAt(picker)!);
            // The count goes along with the picker's name, and the result marks which button is
            // lit. Clicking another layout changes which one is shown, through ShowLayout.
            int shown = _editor.ShownLayout(name, layouts.Count);
            _ui.Text($"{name}: layout shown", x, y, EditorUi.Small, EditorUi.Muted);
            y += 18;
            float bx = x;
            for (int i = 0; i < layouts.Count && bx < x + inner - 40; i++)
            {
                var label = layouts[i] is JsonObject l ? _editor.NameOf(l) : "?";
                if (_ui.Button(new Rectangle(bx, y, 36, Row), label, on: i == shown, id: $"layout:{i}")) _editor.ShowLayout(picker, i);
                bx += 40;
            }
            if (_ui.Button(new Rectangle(bx, y, 72, Row), "+ layout", tip: "Another layout, a copy of the one shown")) _editor.AddLayout(picker);
            y += Row + 8;
        }
        return y;
    }

    /// <summary>One field of the panel, as its kind is edited; returns the y below it.</summary>
    private float FieldRow(NodePath path, PartField f, float x, float y, float inner)
    {
        var label = f.Label + (f.IsSet ? " •" : "");
        string tip = $"{f.Key}{(f.Min is { } lo && f.Max is { } hi ? $", {EditorUi.Format(lo)} to {EditorUi.Format(hi)}" : "")}{(f.IsSet ? "; set by this pitch (right-click: the template's value)" : "; the template's value")}";
        var rowRect = new Rectangle(x, y, inner, Row);
        // A null value clears the pitch's own setting, so the template's applies again. It is
        // tested before the switch so that it works alike for every kind of field.
        if (f.IsSet && Raylib.CheckCollisionPointRec(_ui.Mouse, rowRect) && Raylib.IsMouseButtonPressed(MouseButton.Right)) _editor.SetField(path, f, null);
        switch (f.Kind)
        {
            case FieldKind.Number or FieldKind.Integer:
                // A missing value, or one that is no number, is shown as 0.
                float value = (float)(PitchNodes.Number(f.Value) ?? 0);
                // An integer field rounds what the scrub gives, with halves going to the even
                // number: 2.5 becomes 2 and 3.5 becomes 4.
                NumberRow("field:" + f.Key, rowRect, label, value, f.Step, f.Min, f.Max, v => _editor.SetField(path, f, f.Kind == FieldKind.Integer ? JsonValue.Create((int)MathF.Round(v)) : PitchNodes.Num(v)), $"Set {f.Label}", tip);
                return y + Row + 6;
            case FieldKind.Toggle:
                bool on = PitchNodes.Bool(f.Value) ?? false;
                if (_ui.Toggle(rowRect, label, ref on, tip)) _editor.SetField(path, f, JsonValue.Create(on));
                return y + Row + 6;
            case FieldKind.Vector2 or FieldKind.Vector3:
                int n = f.Kind == FieldKind.Vector2 ? 2 : 3;
                var values = f.Value as JsonArray;
                _ui.Text(label, x, y + 7, EditorUi.Body, EditorUi.Muted);
                // With inner at 300 and three numbers, the label takes 118 (42% would be 126) and
                // each cell (300 - 118 - 8) / 3 = 58.
                float labelWidth = MathF.Min(inner * 0.42f, 118), cell = (inner - labelWidth - (n - 1) * 4) / n;
                // The second number of a two-number field is labelled z, not y.
                string[] axes = n == 2 ? ["x", "z"] : ["x", "y", "z"];
                for (int i = 0; i < n; i++)
                {
                    int a = i;
                    float v = (float)(PitchNodes.Number(values?[a]) ?? 0);
                    NumberRow($"field:{f.Key}:{a}", new Rectangle(x + labelWidth + a * (cell + 4), y, cell, Row), "", v, f.Step, f.Min, f.Max, next =>
                    {
                        var array = new JsonArray();
                        // The array is written whole: [1, 2, 3] with 5 entered for index 1 becomes
                        // [1, 5, 3]. Elements with no number are written as 0, so setting one axis
                        // of an unset field sets them all.
                        for (int j = 0; j < n; j++) array.Add(PitchNodes.Num(j == a ? next : PitchNodes.Number(values?[j]) ?? 0));
                        _editor.SetField(path, f, array);
                    }, $"Set {f.Label}", $"{tip} ({axes[a]})");
                }
                return y + Row + 6;
            // A field without choices falls through to the read-only default, which also keeps the
            // modulo below from dividing by zero.
            case FieldKind.Choice or FieldKind.Template when f.Choices.Count > 0:
                var current = PitchNodes.Text(f.Value) ?? "";
                // A value that is not among the choices counts as index 0. A click moves one on
                // and wraps: from the last of three, (2 + 1) % 3 gives the first.
                int index = Math.Max(0, IndexOf(f.Choices, current));
                _ui.Text(label, x, y + 7, EditorUi.Body, EditorUi.Muted);
                var box = new Rectangle(x + inner * 0.42f, y, inner * 0.58f, Row);
                if (_ui.Button(box, current.Length == 0 ? "-" : current, tip: tip + " (click: the next one)", id: "choice:" + f.Key))
                    _editor.SetField(path, f, JsonValue.Create(f.Choices[(index + 1) % f.Choices.Count]));
                return y + Row + 6;
            default:
                // Kinds with no control here are only described, cut to the width; the tooltip
                // sends the user to the file.
                _ui.Text(label, x, y + 7, EditorUi.Body, EditorUi.Muted);
                _ui.Text(Fit(PitchNodes.Describe(f.Value), inner * 0.55f), x + inner * 0.42f, y + 7, EditorUi.Small, EditorUi.Muted);
                _ui.Tooltip(rowRect, f.Key + ": set it in the pitch's file");
                return y + Row;
        }
    }

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    /// <summary>A number of the panel: a scrub is one step of the history; a typed number is one too.</summary>
    private void NumberRow(string id, Rectangle r, string label, float value, float step, float? min, float? max, Action<float> apply, string gesture, string? tip = null)
    {
        var edit = _ui.Number(id, r, label, ref value, step, min, max, tip);
        if (edit == EditorUi.Edit.Scrubbing)
        {
            // Only the first frame of a scrub opens the gesture; later frames apply inside it, so
            // one undo takes back the whole scrub.
            if (!_editor.InGesture) _editor.BeginGesture(gesture);
            apply(value);
        }
        else if (edit == EditorUi.Edit.Changed) apply(value);
        // Each row makes this test, and the first to run after the scrub ends closes the gesture;
        // InGesture then holds the others back. A gesture belonging to a drag is left open while
        // _dragging is set.
        if (_ui.ScrubEnded && _editor.InGesture && !_dragging) _editor.EndGesture();
    }

    /// <summary>The name and comment boxes show the pitch's values until they are typed in.</summary>
    private void Drafts(string subject)
    {
        // Reloading in mid-typing would overwrite the text on every frame. A change of subject
        // reloads even then, so that a name typed for one part is not given to the next.
        if (_draftsFor == subject && _ui.Typing) return;
        _draftsFor = subject;
        _commentDraft = _editor.Document.Comment ?? "";
        _nameDraft = _editor.Selected is { } s && _editor.PartAt(s) is { } p ? p.Name : "";
    }
}
