/*
 * Shows one card at a time over the editor: a message, a name to save under, a question about
 * unsaved changes, or the list of pitches to open. Show sets the card, and while _modal is not
 * None DrawModal draws it and acts on its buttons and keys. OpenList gathers both lists of pitches
 * before the card appears, and DrawOpenList only reads them. Choices that leave the current pitch
 * go through ConfirmLeave, and _afterSave holds the action waiting for the unsaved question to be
 * answered.
 */
using Kickabout.Game.Scripts.LevelTools.Editing;
using Kickabout.Engine.Input;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Editor;

internal sealed partial class EditorScreen
{
    private enum Modal { None, Message, SaveAs, Unsaved, Open }

    private string _modalTitle = "";
    /// <summary>
    /// Both lists are filled once, when the card opens, and do not follow later changes on disk.
    /// </summary>
    private List<PlayerPitch> _mine = new();
    private List<string> _theirs = new();
    private float _openScroll;

    /// <summary>The card shown over the editor (its title and lines), or null.</summary>
    internal (string Title, IReadOnlyList<string> Lines)? Card => _modal == Modal.None ? null : (_modalTitle, _modalLines);

    internal void CloseCard() => _modal = Modal.None;

    /// <summary>Saves as one of the player's pitches under <paramref name="name"/>, as the card's Save does.</summary>
    internal void SaveAsMine(string name) => SaveAs(name);

    /// <summary>
    /// Replaces whatever card is up. Typing is stopped so that a text box behind the card does not
    /// go on taking the keys.
    /// </summary>
    private void Show(Modal modal, string title, List<string> lines)
    {
        _modal = modal;
        _modalTitle = title;
        _modalLines = lines;
        _ui.StopTyping();
    }

    private void OpenList()
    {
        _mine = _pitches.List(_palette.Templates());
        _theirs = new List<string>();
        // Scenes without the Pitch_ prefix are not offered.
        foreach (var name in _runtime.Content.SceneNames())
            if (name.StartsWith("Pitch_", StringComparison.Ordinal)) _theirs.Add(name);
        _theirs.Sort(static (a, b) => NaturalOrder(a).CompareTo(NaturalOrder(b)));
        _openScroll = 0;
        Show(Modal.Open, "Open a pitch", [$"Yours are in {_pitches.Folder}; drop a pitch file on the window to add one."]);
    }

    // Pitch_10_2 after Pitch_9_5.
    private static (int, int, string) NaturalOrder(string name)
    {
        var parts = name.Split('_');
        // A missing or unreadable number sorts late: Pitch_3 gives (3, 99), after Pitch_3_1, and a
        // name with no number at all gives (999, 99). The full name settles ties.
        int a = parts.Length > 1 && int.TryParse(parts[1], out var x) ? x : 999;
        int b = parts.Length > 2 && int.TryParse(parts[2], out var y) ? y : 99;
        return (a, b, name);
    }

    private void DrawModal(float w, float h)
    {
        Raylib.DrawRectangle(0, 0, (int)w, (int)h, new RlColor(5, 8, 12, 150));
        _ui.Cover(new Rectangle(0, 0, w, h));
        float width = _modal == Modal.Open ? 720 : 560;
        // A message grows with its lines, up to twelve: three give 150 + 96 = 246, twelve or more
        // give 534.
        float height = _modal switch
        {
            Modal.Open => MathF.Min(h - 120, 600),
            Modal.Message => 150 + 20 * Math.Min(_modalLines.Count, 12) * 1.6f,
            _ => 200,
        };
        var card = new Rectangle((w - width) / 2, (h - height) / 2, width, height);
        _ui.Panel(card);
        _ui.Text(_modalTitle, card.X + 22, card.Y + 18, EditorUi.Title, EditorUi.TextColor);
        float y = card.Y + 52;
        if (_modal != Modal.Open)
            foreach (var line in _modalLines.Take(12))
                y += _ui.Wrapped(line, card.X + 22, y, width - 44, EditorUi.Body, EditorUi.Muted) + 4;
        // Starts as an empty strip at the card's right edge; each call of Button moves it left, so
        // the first button asked for is the rightmost. On a card 560 wide they start at 420, then
        // 302.
        var buttons = new Rectangle(card.X + width - 22, card.Y + height - 56, 0, 38);
        bool Button(string label, RlColor? color = null, float bw = 110)
        {
            buttons.X -= bw + 8;
            return _ui.Button(new Rectangle(buttons.X, buttons.Y, bw, buttons.Height), label, color: color);
        }
        // Escape does not close the card while a text box is being typed in.
        bool escape = _ui.Tapped(Key.Escape) && !_ui.Typing;
        switch (_modal)
        {
            case Modal.Message:
                // Button comes first in the condition because calling it also draws it; behind a
                // true key test it would be skipped.
                if (Button("OK", EditorUi.Info) || escape || _ui.Tapped(Key.Enter)) _modal = Modal.None;
                break;
            case Modal.SaveAs:
                bool typed = _ui.TextBox("save-as", new Rectangle(card.X + 22, y + 6, width - 44, 36), ref _modalText, "name of the pitch", PlayerPitches.MaxNameLength);
                bool enter = _ui.Tapped(Key.Enter);
                // Enter saves when the box reports its text as entered, or when no box is being
                // typed in.
                if (Button("Save", EditorUi.Go) || enter && (typed || !_ui.Typing))
                {
                    // The card is closed before the save runs, so that a card the save puts up is
                    // not closed again.
                    _modal = Modal.None;
                    SaveAs(_modalText.Trim());
                }
                else if (Button("Cancel") || escape) { _modal = Modal.None; _afterSave = null; }
                break;
            case Modal.Unsaved:
                // This path leaves _afterSave set, while Cancel drops it.
                if (Button("Save", EditorUi.Go)) { _modal = Modal.None; Save(); }
                else if (Button("Don't save", EditorUi.Danger))
                {
                    _modal = Modal.None;
                    // Taken out and cleared before it is called, so the action can neither run
                    // twice nor wipe a new one set while it runs.
                    var then = _afterSave;
                    _afterSave = null;
                    _editor.MarkSaved(); // what follows may leave the pitch
                    then?.Invoke();
                }
                else if (Button("Cancel") || escape) { _modal = Modal.None; _afterSave = null; }
                break;
            case Modal.Open:
                DrawOpenList(card, y);
                if (Button("Cancel") || escape) _modal = Modal.None;
                break;
        }
    }

    private void DrawOpenList(Rectangle card, float y)
    {
        _ui.Text(_modalLines.Count > 0 ? _modalLines[0] : "", card.X + 22, y - 4, EditorUi.Small, EditorUi.Muted);
        y += 22;
        float columnWidth = (card.Width - 66) / 2, bottom = card.Y + card.Height - 70;
        var left = new Rectangle(card.X + 22, y, columnWidth, bottom - y);
        var right = new Rectangle(card.X + 44 + columnWidth, y, columnWidth, bottom - y);
        _ui.Text("YOUR PITCHES", left.X, y, EditorUi.Small, EditorUi.Accent);
        _ui.Text("THE GAME'S PITCHES", right.X, y, EditorUi.Small, EditorUi.Accent);
        y += 22;
        // One offset scrolls both columns together, 40 pixels for each unit of the wheel.
        if (Raylib.CheckCollisionPointRec(_ui.Mouse, new Rectangle(card.X, y, card.Width, bottom - y))) _openScroll = MathF.Max(0, _openScroll - _ui.Wheel * 40);
        Raylib.BeginScissorMode((int)card.X, (int)y, (int)card.Width, (int)(bottom - y));
        float row = y - _openScroll;
        if (_mine.Count == 0) _ui.Text("None yet: save a pitch with \"Save as mine\".", left.X, row + 6, EditorUi.Small, EditorUi.Muted);
        foreach (var pitch in _mine)
        {
            var r = new Rectangle(left.X, row, left.Width, 30);
            // A pitch with a problem is listed with the reason but is no button, so it cannot be
            // opened from here.
            if (pitch.Problem is null)
            {
                // The visibility test comes first, so hidden rows take no clicks. The list closes
                // before ConfirmLeave, which may need to show its own card, and opening is handed
                // over as an action to run once leaving is settled.
                if (r.Y + r.Height > y && r.Y < bottom && _ui.Button(r, pitch.Name, id: "mine:" + pitch.Name)) { _modal = Modal.None; ConfirmLeave(() => Open(pitch.Name)); }
            }
            else
            {
                _ui.Text(pitch.Name, r.X + 6, r.Y + 2, EditorUi.Body, EditorUi.Muted);
                _ui.Text(Fit(pitch.Problem, r.Width - 10), r.X + 6, r.Y + 18, 11, new RlColor(255, 140, 120, 255));
            }
            row += 34;
        }
        // Back to the top, at the same scroll, for the right column.
        row = y - _openScroll;
        foreach (var scene in _theirs)
        {
            var r = new Rectangle(right.X, row, right.Width, 30);
            if (r.Y + r.Height > y && r.Y < bottom && _ui.Button(r, scene, id: "theirs:" + scene)) { _modal = Modal.None; ConfirmLeave(() => Open(scene)); }
            row += 34;
        }
        Raylib.EndScissorMode();
    }
}
