using Kickabout.Desktop.Hosting;
using Kickabout.Desktop.Window;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Desktop.Editor;

/// <summary>
/// Opens the pitch editor in the game's window, after the frame that asked (the debug window's
/// button asks from inside a frame), and runs it after every frame while it is open.
/// </summary>
internal sealed class EditorLauncher : IPitchEditorLauncher, IDisposable
{
    private readonly WindowHost _host;
    private readonly GameContent _content;
    private readonly bool _quitOnClose;
    private EditorScreen? _screen;
    private (bool Asked, string? Scene) _pending;

    public EditorLauncher(WindowHost host, GameContent content, bool quitOnClose)
    {
        _host = host;
        _content = content;
        _quitOnClose = quitOnClose;
    }

    /// <summary>The editor, once it was opened.</summary>
    public EditorScreen? Screen => _screen;

    public void OpenPitchEditor(string? scene) => _pending = (true, scene);

    /// <summary>Opens the editor now (on the window's thread, between frames).</summary>
    public EditorScreen Open(string? pitch)
    {
        _screen ??= new EditorScreen(_host, _content.Layer, _content.Pitches, _content.Players, _quitOnClose);
        _screen.Open(pitch);
        return _screen;
    }

    public void AfterFrame()
    {
        if (_pending.Asked)
        {
            var scene = _pending.Scene;
            _pending = default;
            if (_screen is not { IsOpen: true }) Open(scene == EditorScene.SceneName ? null : scene);
        }
        _screen?.AfterFrame();
    }

    public void Dispose() => _screen?.Dispose();
}
