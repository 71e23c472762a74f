using System.Numerics;
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Persistence;
using Kickabout.Game.Scripts.Debug.TestDebug;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools.Editing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Editor;

/// <summary>
/// The pitch editor in the game's window: the palette on the left, the selected part's panel on
/// the right, the pitch in the middle seen from above or from the game's camera, a bar of
/// commands on top and what happened last at the bottom. It draws over the frame the game's
/// renderer has drawn (<see cref="RaylibRenderer.Overlay"/>) and changes the pitch after the
/// frame (<see cref="AfterFrame"/>). Test plays the pitch in the same window and comes back;
/// Check runs the lint and the bots in the background.
/// </summary>
internal sealed partial class EditorScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 800;
    private const float Bar = 46f;
    private const float StatusBar = 30f;
    private const float LeftWidth = 236f;
    private const float RightWidth = 318f;

    private readonly WindowHost _host;
    private readonly GameRuntime _runtime;
    private readonly MemoryContentSource _layer;
    private readonly PlayerPitches _pitches;
    private readonly PitchPalette _palette;
    private readonly TemplateCatalog _catalog;
    private readonly EditorScene _scene;
    private readonly EditorView _view = new();
    private readonly PaletteIcons _icons = new();
    private readonly PitchChecker _checker;
    private readonly EditorUi _ui;
    private readonly bool _quitOnClose;
    private readonly (int Width, int Height) _gameWindow;

    private PitchEditor _editor;
    private PitchTarget _target = PitchTarget.New;
    private bool _open;
    private Modal _modal;
    private string _modalText = "";
    private List<string> _modalLines = new();
    private Action? _afterSave;
    private bool _snapView;
    private string? _droppedFile;

    public EditorScreen(WindowHost host, MemoryContentSource layer, PlayerPitches pitches, IContentSource gameContent, bool quitOnClose)
    {
        _host = host;
        _runtime = host.Runtime;
        _layer = layer;
        _pitches = pitches;
        _quitOnClose = quitOnClose;
        _palette = _runtime.Content.GetAsset<PitchPalette>(PitchPalette.AssetNameDefault);
        _catalog = new TemplateCatalog(_runtime.Content);
        _scene = new EditorScene(_runtime, layer);
        _scene.RegisterEmpty();
        _checker = new PitchChecker(gameContent, _runtime.Content.Types);
        _ui = new EditorUi(text => host.Renderer.Fonts.For(null, text), _runtime.Input);
        _editor = new PitchEditor(PitchEditor.NewDocument(_palette), _palette, _catalog);
        _gameWindow = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (PitchNodes.ToVector3(_catalog.DefaultField("Control", "Main Camera", "CameraFollow", "offset")) is { } offset) _view.GameOffset = offset;
        if (PitchNodes.Number(_catalog.DefaultField("Control", "Main Camera", "Camera", "fieldOfView")) is { } fov) _view.GameFieldOfView = (float)fov;
    }

    /// <summary>True while the editor (or its test) holds the window.</summary>
    public bool IsOpen => _open;

    /// <summary>The pitch being edited (tests read and change it).</summary>
    public PitchEditor Editor => _editor;

    public PitchTarget Target => _target;

    /// <summary>
    /// Opens the editor on <paramref name="pitch"/>: a scene of the content, a player's pitch by
    /// name, a pitch file anywhere (imported as a player's pitch first), or a new pitch when null.
    /// </summary>
    public void Open(string? pitch)
    {
        var (target, text, problem) = Resolve(pitch);
        Enter();
        Load(target, text);
        if (problem is not null) Show(Modal.Message, "The pitch was not opened", [problem]);
    }

    private (PitchTarget Target, string Text, string? Problem) Resolve(string? pitch)
    {
        var fresh = (PitchTarget.New, PitchEditor.NewDocument(_palette).ToText(), (string?)null);
        if (string.IsNullOrWhiteSpace(pitch)) return fresh;
        if (PlayerPitches.NameOfScene(pitch) is { } named) pitch = named;
        if (pitch.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || pitch.Contains('/') || pitch.Contains(Path.DirectorySeparatorChar))
        {
            var (name, refused) = _pitches.Import(pitch, _palette.Templates());
            if (name is null) return fresh with { Item3 = $"{pitch}: {refused}" };
            pitch = name;
        }
        if (!pitch.StartsWith(PlayerPitches.ScenePrefix, StringComparison.Ordinal) && _runtime.Content.HasScene(pitch) && _runtime.Content.Source.TryRead($"scenes/{pitch}.json", out var scene))
            return (PitchTarget.Content(pitch), scene, null);
        if (PlayerPitches.IsSafeName(pitch) && File.Exists(_pitches.FileOf(pitch)))
        {
            var problem = _pitches.Read(pitch, _palette.Templates(), out var text);
            return problem is null ? (PitchTarget.Player(pitch), text, null) : fresh with { Item3 = $"{pitch}: {problem}" };
        }
        return fresh with { Item3 = $"There is no pitch '{pitch}': neither a scene of the game nor one of yours ({_pitches.Folder})." };
    }

    private void Load(PitchTarget target, string text)
    {
        try
        {
            _editor = new PitchEditor(PitchDocument.Parse(text), _palette, _catalog);
            _target = target;
        }
        catch (PitchFormatException e)
        {
            _editor = new PitchEditor(PitchEditor.NewDocument(_palette), _palette, _catalog);
            _target = PitchTarget.New;
            Show(Modal.Message, "The pitch was not opened", [$"{target.Title}: {e.Message}"]);
        }
        _checker.Stop();
        _selectedPalette = null;
        _scene.Build(_editor);
        _view.GameView = false;
        _view.Frame(NearLine());
        _snapView = true;
        WantIcons();
        _editor.Message = _target.IsNew ? "A new pitch: place parts from the palette, then Test, Check and Save." : $"Opened {_target.Title}.";
    }

    /// <summary>Takes the window for the editor: the game's session (if one runs) goes, the window widens.</summary>
    private void Enter()
    {
        if (_open) return;
        _open = true;
        foreach (var root in new List<SceneObject>(_runtime.Scenes.Persistent.RootObjects))
            if (root.GetComponentInChildren<GameManager>(includeInactive: true) is not null || root.GetComponentInChildren<DebugWindow>(includeInactive: true) is not null)
                root.Destroy();
        if (Raylib.GetScreenWidth() < Width || Raylib.GetScreenHeight() < Height - 100)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Math.Min(Width, Raylib.GetMonitorWidth(monitor)), Math.Min(Height, Raylib.GetMonitorHeight(monitor) - 60));
        }
        Raylib.SetWindowTitle("Kickabout: pitch editor");
        _host.Renderer.Overlay = Overlay;
    }

    /// <summary>Closes the editor as its Close button does (after asking about unsaved changes).</summary>
    public void Close() => ConfirmLeave(Leave);

    /// <summary>Gives the window back: to the game at its saved position, or closes it when the editor was all the run was for.</summary>
    private void Leave()
    {
        _checker.Stop();
        _open = false;
        _testing = false;
        _host.Renderer.Overlay = null;
        _scene.StandIn(false);
        _runtime.Time.Paused = false;
        Raylib.SetWindowTitle("Kickabout");
        if (_quitOnClose)
        {
            _host.Quit();
            return;
        }
        Raylib.SetWindowSize(_gameWindow.Width, _gameWindow.Height);
        _runtime.Scenes.LoadNow(Global.MainScene);
    }

    /// <summary>Runs after every frame the window ran: applies what the panels asked for and keeps the pitch built and the camera placed.</summary>
    public void AfterFrame()
    {
        if (!_open) return;
        if (_testing)
        {
            AfterTestFrame();
            return;
        }
        if (_droppedFile is { } dropped)
        {
            _droppedFile = null;
            ConfirmLeave(() => Open(dropped));
        }
        if (_scene.BuiltRevision != _editor.Revision && !_editor.InGesture) _scene.Build(_editor);
        _runtime.Time.Paused = true;
        var ball = _editor.BallPath is { } b ? _editor.PartAt(b)!.Position : Vector3.Zero;
        float shift = (LeftWidth - RightWidth) / 2f;
        _view.Update(ball, new Vector3(0, 0, PitchEditor.GoalLine), shift, Raylib.GetScreenHeight(), _snapView);
        _snapView = false;
        _scene.PlaceCamera(_view.Position, _view.Rotation, _view.FieldOfView);
        _icons.AfterFrame(_runtime, _host.Renderer);
    }

    /// <summary>The z of the field's near line (where the ball's end of the pitch starts).</summary>
    private float NearLine() =>
        _editor.FieldPath is { } field && PitchNodes.Number(_editor.FieldValue(field, "PitchField", "nearLine")) is { } z ? (float)z : -10f;

    private void WantIcons()
    {
        int world = Math.Max(_editor.WorldIndex, 0);
        foreach (var part in _palette.parts) _icons.Want(part.TemplateIn(world));
        foreach (var w in _palette.worlds) _icons.Want(w.goal);
    }

    /// <summary>Draws the editor over the frame and answers the mouse and the keys (the renderer calls it inside the frame).</summary>
    private void Overlay()
    {
        if (_testing)
        {
            DrawTestBar();
            return;
        }
        _ui.Begin();
        if (Raylib.IsFileDropped())
        {
            var files = Raylib.GetDroppedFiles();
            if (files.Length > 0) _droppedFile = files[0];
        }
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        DrawPitchMarks();
        DrawTopBar(w);
        DrawPalette(h);
        DrawInspector(w, h);
        DrawCheckCard(h);
        DrawStatus(w, h);
        if (_modal != Modal.None) DrawModal(w, h);
        else
        {
            Viewport(w, h);
            Keys();
        }
        _ui.End();
    }

    // ---- the bar of commands --------------------------------------------------------------------

    private void DrawTopBar(float w)
    {
        var bar = new Rectangle(0, 0, w, Bar);
        _ui.Cover(bar);
        Raylib.DrawRectangleRec(bar, new RlColor(16, 21, 28, 245));
        Raylib.DrawLineEx(new Vector2(0, Bar), new Vector2(w, Bar), 1, EditorUi.PanelEdge);
        var title = _target.Title + (_editor.Dirty ? " •" : "");
        _ui.Text("PITCH EDITOR", 16, 9, EditorUi.Small, EditorUi.Accent);
        _ui.Text(title, 16, 23, EditorUi.Body, EditorUi.TextColor);
        float x = 16 + MathF.Max(_ui.Measure(title, EditorUi.Body).X, 110) + 24;
        bool Command(string label, float width, string tip, bool on = false, bool enabled = true, RlColor? color = null)
        {
            var r = new Rectangle(x, 7, width, Bar - 14);
            x += width + 6;
            return _ui.Button(r, label, on, enabled, color, tip: tip);
        }
        if (Command("New", 56, "A new pitch (Ctrl+N)")) ConfirmLeave(() => Load(PitchTarget.New, PitchEditor.NewDocument(_palette, Math.Max(_editor.WorldIndex, 0)).ToText()));
        if (Command("Open…", 70, "Your pitches and the game's (Ctrl+O)")) OpenList();
        if (Command("Save", 60, _target.IsNew ? "Save as one of your pitches (Ctrl+S)" : $"Save to {SavedFile()} (Ctrl+S)", color: _editor.Dirty ? EditorUi.Info : null)) Save();
        if (Command("Save as mine", 112, "Save a copy among your pitches")) SaveAsMine();
        x += 10;
        if (Command("Undo", 60, _editor.UndoLabel is { } u ? $"Undo: {u} (Ctrl+Z)" : "Nothing to undo", enabled: _editor.CanUndo)) _editor.Undo();
        if (Command("Redo", 60, _editor.RedoLabel is { } r ? $"Redo: {r} (Ctrl+Y)" : "Nothing to redo", enabled: _editor.CanRedo)) _editor.Redo();
        x += 10;
        if (Command(_editor.Snapping ? $"Grid {EditorUi.Format(_editor.Grid)}" : "Grid off", 86, "Snap positions to the grid and turns to 15° (G)", on: _editor.Snapping)) _editor.Snapping = !_editor.Snapping;
        if (Command(_view.GameView ? "Game view" : "Top view", 96, "From above, or from the game's camera behind the ball (V)", on: _view.GameView)) _view.GameView = !_view.GameView;
        x += 10;
        if (Command("Test", 64, "Play the pitch now, in this window (F5)", color: EditorUi.Go)) StartTest();
        if (Command(_checker.Running ? "Checking..." : "Check", 96, "The lint, then the bots on the other cores (F6)", color: EditorUi.Info)) StartCheck();
        var close = new Rectangle(w - 86, 7, 76, Bar - 14);
        if (_ui.Button(close, "Close", tip: _quitOnClose ? "Close the editor" : "Back to the game")) Close();
    }

    private void DrawStatus(float w, float h)
    {
        var bar = new Rectangle(0, h - StatusBar, w, StatusBar);
        _ui.Cover(bar);
        Raylib.DrawRectangleRec(bar, new RlColor(16, 21, 28, 245));
        var message = _scene.Problem is { } p ? "The pitch does not load: " + p : _editor.Message;
        _ui.Text(Fit(message, w - 560), 12, h - StatusBar + 7, EditorUi.Small, _scene.Problem is null ? EditorUi.TextColor : new RlColor(255, 140, 120, 255));
        const string keys = "drag: move · Q/E: turn · arrows: nudge · Del · Ctrl+D copy · wheel: zoom · right-drag: pan";
        var size = _ui.Measure(keys, EditorUi.Small);
        _ui.Text(keys, w - size.X - 12, h - StatusBar + 7, EditorUi.Small, EditorUi.Muted);
    }

    private string Fit(string text, float width)
    {
        if (_ui.Measure(text, EditorUi.Small).X <= width) return text;
        while (text.Length > 4 && _ui.Measure(text + "…", EditorUi.Small).X > width) text = text[..^1];
        return text + "…";
    }

    // ---- saving ----------------------------------------------------------------------------------

    private string SavedFile() => _target.ContentScene is { } scene ? $"content/scenes/{scene}.json" : _target.PlayerName is { } name ? _pitches.FileOf(name) : "your pitches";

    /// <summary>Saves where the pitch came from; a new pitch asks for a name. A pitch the lint rejects is not saved, and the card says why.</summary>
    private void Save()
    {
        if (_target.IsNew)
        {
            SaveAsMine();
            return;
        }
        var text = _editor.Text;
        if (Refusal(text) is { } problems)
        {
            Show(Modal.Message, "Not saved: the pitch has problems", problems);
            return;
        }
        try
        {
            string file;
            if (_target.ContentScene is { } scene)
            {
                file = Path.Combine(_host.ContentRoot, "scenes", scene + ".json");
                AtomicFile.WriteAllText(file, text);
                _runtime.Content.Forget($"scenes/{scene}.json");
            }
            else
            {
                file = _pitches.Save(_target.PlayerName!, text);
                _runtime.Content.Forget($"scenes/{PlayerPitches.ScenePrefix}{_target.PlayerName}.json");
            }
            _editor.MarkSaved();
            _editor.Message = $"Saved {file}.";
            var then = _afterSave;
            _afterSave = null;
            then?.Invoke();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Show(Modal.Message, "Not saved", [$"{SavedFile()} cannot be written: {e.Message}"]);
        }
    }

    private void SaveAsMine()
    {
        _modalText = _pitches.FreeName(_target.PlayerName ?? (_target.IsNew ? "My pitch" : _target.Title));
        Show(Modal.SaveAs, "Save as one of your pitches", [$"In {_pitches.Folder}"]);
        _ui.Focus("save-as", _modalText);
    }

    private void SaveAs(string name)
    {
        if (!PlayerPitches.IsSafeName(name))
        {
            Show(Modal.Message, "Not saved", [$"'{name}' cannot name a pitch: use letters, digits, spaces, '-', '_' and brackets (at most {PlayerPitches.MaxNameLength})."]);
            return;
        }
        _target = PitchTarget.Player(name);
        Save();
    }

    /// <summary>Why the pitch may not be saved (the guard's and the lint's problems), or null.</summary>
    private List<string>? Refusal(string text)
    {
        if (_target.PlayerName is not null && PitchGuard.Problem(text, _palette.Templates()) is { } refused) return [refused];
        var problems = PitchLintRun.Check(_layer, _runtime.Content.Types, text, "the pitch");
        return problems.Count == 0 ? null : problems;
    }

    /// <summary>Runs <paramref name="then"/> now, or after asking when the pitch has changes that are not saved.</summary>
    private void ConfirmLeave(Action then)
    {
        if (!_editor.Dirty)
        {
            then();
            return;
        }
        _afterSave = then;
        Show(Modal.Unsaved, "Save the changes?", [$"{_target.Title} has changes that are not saved."]);
    }

    public void Dispose()
    {
        _checker.Dispose();
        _icons.Dispose();
    }
}
