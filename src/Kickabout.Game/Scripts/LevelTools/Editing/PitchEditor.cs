using System.Text.Json.Nodes;

namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>
/// The pitch editor's model, without a window: the pitch being edited, the selected object, the
/// undo and redo history (every change is one step; a drag is one step however long), the grid,
/// and the operations the editor's view offers (placing, moving, turning, sizing, the panel's
/// fields, the world, variants, patrols and flags). Each operation keeps what the file must say
/// in step (a flag in the goal's list, a road's open fence, a patrol's defender).
/// </summary>
public sealed partial class PitchEditor
{
    private const int HistoryLimit = 500;

    private readonly List<Snapshot> _undo = new();
    private readonly List<Snapshot> _redo = new();
    private Snapshot? _gesture;
    private int _savedRevision;

    public PitchEditor(PitchDocument document, PitchPalette palette, TemplateCatalog catalog)
    {
        Document = document;
        Palette = palette;
        Catalog = catalog;
    }

    public PitchDocument Document { get; private set; }

    public PitchPalette Palette { get; }

    public TemplateCatalog Catalog { get; }

    /// <summary>The selected object, or null.</summary>
    public NodePath? Selected { get; set; }

    /// <summary>Counts every change, undo and redo included: the view rebuilds the pitch when it moves.</summary>
    public int Revision { get; private set; }

    /// <summary>True when the pitch has changed since it was opened or last saved.</summary>
    public bool Dirty => Revision != _savedRevision;

    /// <summary>What the last operation did or why it did nothing, for the status line.</summary>
    public string Message { get; set; } = "";

    /// <summary>Positions snap to this grid while <see cref="Snapping"/> is on; turns to 15°.</summary>
    public float Grid { get; set; } = 0.5f;

    public bool Snapping { get; set; } = true;

    /// <summary>Which layout each variant picker shows in the editor, by the picker's name (the first when absent).</summary>
    public Dictionary<string, int> ShownLayouts { get; } = new(StringComparer.Ordinal);

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;

    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    /// <summary>The pitch's text in the hand-kept form.</summary>
    public string Text => Document.ToText();

    /// <summary>Marks the pitch as saved at this revision.</summary>
    public void MarkSaved() => _savedRevision = Revision;

    public void Undo()
    {
        if (_gesture is not null) EndGesture();
        if (_undo.Count == 0) { Message = "Nothing to undo."; return; }
        var step = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _redo.Add(Take(step.Label));
        Restore(step);
        Message = $"Undid: {step.Label}.";
    }

    public void Redo()
    {
        if (_gesture is not null) EndGesture();
        if (_redo.Count == 0) { Message = "Nothing to redo."; return; }
        var step = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _undo.Add(Take(step.Label));
        Restore(step);
        Message = $"Redid: {step.Label}.";
    }

    /// <summary>
    /// Starts a change made of many small ones (a drag): they show at once but undo as one step,
    /// named <paramref name="label"/>, when <see cref="EndGesture"/> ends it.
    /// </summary>
    public void BeginGesture(string label)
    {
        if (_gesture is not null) EndGesture();
        _gesture = Take(label);
    }

    /// <summary>Ends the change <see cref="BeginGesture"/> started; one that changed nothing leaves no step.</summary>
    public void EndGesture()
    {
        if (_gesture is not { } start) return;
        _gesture = null;
        if (start.Text == Document.ToText()) return;
        Push(start);
    }

    public bool InGesture => _gesture is not null;

    /// <summary>
    /// Runs one change as an undoable step. <paramref name="apply"/> returns false when it did
    /// nothing (and sets <see cref="Message"/> to say why); the pitch is then left as it was.
    /// </summary>
    private bool Change(string label, Func<bool> apply)
    {
        var snapshot = _gesture is null ? Take(label) : null;
        string text = Document.ToText();
        var before = Message;
        Message = "";
        bool changed;
        try
        {
            changed = apply();
        }
        catch
        {
            Document = PitchDocument.Parse(text); // a half-made change never stays
            throw;
        }
        if (!changed)
        {
            if (Message.Length == 0) Message = before; // nothing happened, so the last word stands
            return false;
        }
        Revision++;
        if (snapshot is not null) Push(snapshot);
        if (Message.Length == 0) Message = label + ".";
        return true;
    }

    private void Push(Snapshot before)
    {
        _undo.Add(before);
        if (_undo.Count > HistoryLimit) _undo.RemoveAt(0);
        _redo.Clear();
    }

    private Snapshot Take(string label) => new(label, Document.ToText(), Selected, new Dictionary<string, int>(ShownLayouts));

    private void Restore(Snapshot step)
    {
        Document = PitchDocument.Parse(step.Text);
        Selected = step.Selected is { } s && Document.NodeAt(s) is not null ? s : null;
        ShownLayouts.Clear();
        foreach (var (k, v) in step.Layouts) ShownLayouts[k] = v;
        Revision++;
    }

    /// <summary>The object at <paramref name="path"/>; throws when there is none (a path the view got from this editor).</summary>
    private JsonObject Node(NodePath path) => Document.NodeAt(path) ?? throw new ArgumentException($"no object at {path}", nameof(path));

    private sealed record Snapshot(string Label, string Text, NodePath? Selected, Dictionary<string, int> Layouts);
}
