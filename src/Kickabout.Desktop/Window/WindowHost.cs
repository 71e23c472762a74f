using System.Numerics;
using Kickabout.Desktop.Audio;
using Kickabout.Desktop.Input;
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Settings;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Platform;
using Kickabout.Engine.UI;
using Raylib_cs;
using Kickabout.Desktop.Rendering.Text;

namespace Kickabout.Desktop.Window;

/// <summary>
/// Runs a runtime in a native window: polls input, steps one frame per displayed frame with the
/// measured frame time, draws it (in the frame's render step) and plays its sounds. F11 toggles
/// full screen, F12 saves a screenshot into the data folder, minimising or losing focus pauses
/// the application. The window opens where and as large as it was left, in full screen if it
/// was left so. One window per process at a time, used from the thread that made it.
/// </summary>
public sealed class WindowHost : IDisposable, IWindowControl
{
    /// <summary>Longest frame time handed to the game: a stall (a dragged or minimised window) is not a leap.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Preference keys of the window's place, size and full-screen state.</summary>
    public const string XKey = "WH.X", YKey = "WH.Y", WidthKey = "WH.Width", HeightKey = "WH.Height", FullScreenKey = "WH.FullScreen";

    // The place and size are written once they have stayed put this long (not on every step of a drag).
    private const float RememberAfterSeconds = 0.5f;

    private readonly WindowHostOptions _options;
    private readonly RaylibRenderer _renderer;
    private readonly FramePacing _pacing;
    private IAudioOutput _audio = new SilentAudioOutput();
    private bool _audioToOpen;
    private Task<IAudioOutput>? _audioOpening;
    private bool _inputToAttach = true;
    private bool _disposed;
    private bool _quitRequested;
    private int _windowedWidth;
    private int _windowedHeight;
    private (int X, int Y, int Width, int Height) _placeSeen;
    private double _placeSeenSince;
    private bool _placeSaved = true;

    public WindowHost(GameRuntimeOptions runtimeOptions, WindowHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtimeOptions);
        _options = options ?? new WindowHostOptions();
        var problem = DisplayCheck.Problem();
        if (problem is not null) throw new WindowOpenException($"cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.");

        NativeLogs.Route(); // raylib's and the sound library's messages go to the log file, not the terminal
        ContentRoot = ContentRootFor(runtimeOptions, _options);
        var startWork = WindowStartWork.TakeEarly(runtimeOptions) ?? WindowStartWork.Begin(runtimeOptions, ContentRoot, _options);
        FontAtlas? font;
        UiShapes shapes;
        try
        {
            if (!EarlyWindow.TryTake(_options))
            {
                var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
                if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
                Raylib.SetConfigFlags(flags);
                OpenWindow(_options, runtimeOptions.DataFolder);
            }
            if (!Raylib.IsWindowReady()) throw new WindowOpenException($"the window did not open (the log says what the window system answered). To fix it, {DisplayCheck.Advice}.");
            (Runtime, font, shapes) = startWork.Take();
        }
        catch
        {
            // What the window system said about it goes to the log.
            startWork.Abandon(static runtime => { NativeLogs.Attach(runtime.Log); NativeLogs.Attach(null); });
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }
        // raylib adds configuration flags to those of earlier windows of the process: undo a hidden one.
        if (!_options.Hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(_options.TargetFrameRate);

        NativeLogs.Attach(Runtime.Log);
        _pacing = new FramePacing(Runtime.Prefs);
        WindowIcon.Apply();
        if (_options.FitsMonitor || _options.RememberPlace) PlaceWindow();
        Runtime.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _renderer = new RaylibRenderer(Runtime, ContentRoot, shapes);
        if (font is not null) _renderer.Fonts.Adopt(FontAsset.DefaultFile, font);
        Runtime.AddSystem(FrameStage.Render, _renderer);
        // The sound device opens after the first frame is shown: nothing plays before it, and the
        // first frame need not wait for it.
        _audioToOpen = _options.Audio;
        Runtime.SetService(_audio);
        Runtime.SetService<IWindowControl>(this);
    }

    public GameRuntime Runtime { get; }

    /// <summary>
    /// raylib's own F12 and Ctrl+F12 (a screenshot, a GIF recording) write into the folder that was
    /// the working folder when the window opened. The input holds those keys back from raylib (see
    /// <see cref="IWindowEventQueue"/>); should that fail, the window opens with the data folder as
    /// the working folder, so that nothing lands wherever the game was started from (from the
    /// applications menu that is the home folder). The working folder is given back at once.
    /// </summary>
    /// <summary>Folder of the content's binary files for a host with these options.</summary>
    internal static string ContentRootFor(GameRuntimeOptions runtimeOptions, WindowHostOptions options) =>
        options.ContentRoot ?? runtimeOptions.Content.FolderRoot ?? FolderContentSource.FindDefault().Root;

    internal static void OpenWindow(WindowHostOptions options, string? dataFolder)
    {
        string? working = null;
        if (dataFolder is not null)
        {
            try
            {
                working = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                working = null;
            }
        }
        try
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            if (working is not null) Directory.SetCurrentDirectory(working);
        }
    }

    /// <summary>The renderer (tests switch its merging of static meshes and read its draw calls).</summary>
    internal RaylibRenderer Renderer => _renderer;

    public RaylibInput Input { get; } = new();

    /// <summary>Folder of fonts, images and sounds.</summary>
    public string ContentRoot { get; }

    /// <summary>True once the person closed the window, or the game asked to quit.</summary>
    public bool CloseRequested => _quitRequested || Raylib.WindowShouldClose();

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Polls input, applies the window keys and pause state, and runs one frame of the game.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Runtime.MakeCurrent();
        Input.Poll(Runtime.Input);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        if (Input.ScreenshotKeyPressed) SaveScreenshot();
        ApplyWindowState(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused() || _options.Hidden);

        // A window asked to run flat out (a benchmark) keeps that; otherwise the player's limit, else the game's rate.
        if (_options.TargetFrameRate != 0) _pacing.Apply(Runtime.Time.TargetFrameRate);
        float dt = _options.FixedDeltaTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        Runtime.Step(dt);
        if (_inputToAttach)
        {
            // Like the sound device, the mouse event queue comes after the first frame is shown:
            // that frame is polled, and no click can land before there is something to click.
            _inputToAttach = false;
            NativeCallWarmUp.Run();
            if (Input.Attach() is { } inputProblem)
                Runtime.Log.Detail($"Mouse events are sampled once a frame (a click shorter than a frame can be lost): {inputProblem}");
            else
                Runtime.Log.Detail($"Mouse events come in as they happen: {Input.MouseEventPath}");
        }
        if (_audioToOpen)
        {
            // Opening a device (or finding there is none) takes milliseconds, on some desktops
            // many: it happens on another thread, and the game plays silent until it is there.
            _audioToOpen = false;
            var root = ContentRoot;
            var log = Runtime.Log;
            _audioOpening = Task.Run(() => RaylibAudioOutput.Open(root, log));
        }
        else if (_audioOpening is { IsCompleted: true }) TakeOpenedAudio();
        if (_audio is RaylibAudioOutput sound) sound.Update();
        if (_options.RememberPlace) WatchPlace();
    }

    /// <summary>The sound device's opening, once it has started (tests wait for it).</summary>
    internal Task<IAudioOutput>? AudioOpening => _audioOpening;

    private void TakeOpenedAudio()
    {
        var opened = _audioOpening!.GetAwaiter().GetResult();
        _audioOpening = null;
        // The sound settings were applied before the device was there.
        opened.Muted = _audio.Muted;
        opened.SetVolume(AudioBus.Music, _audio.GetVolume(AudioBus.Music));
        opened.SetVolume(AudioBus.Effects, _audio.GetVolume(AudioBus.Effects));
        _audio = opened;
        Runtime.SetService(_audio);
        AudioSource.RestartLoops(Runtime); // the music began on the silent output before the device was there
    }

    /// <summary>A minimised or unfocused window pauses the application; a restored, focused one resumes it.</summary>
    internal void ApplyWindowState(bool minimized, bool focused) => Runtime.SetApplicationPaused(minimized || !focused);

    /// <summary>Runs the next frame and returns what it drew (and writes it to <paramref name="pngPath"/> when given).</summary>
    public CapturedImage CaptureFrame(string? pngPath = null)
    {
        var capture = new FrameCapture(pngPath, keepPixels: true);
        _renderer.PendingCapture = capture;
        RunFrame();
        if (capture.Error is not null) throw new IOException(capture.Error);
        return capture.Image ?? throw new InvalidOperationException("The frame was not drawn: nothing renders in this runtime's render step.");
    }

    /// <summary>Asks for the next drawn frame to be written as a PNG.</summary>
    public FrameCapture RequestScreenshot(string pngPath, bool newFileOnly = false)
    {
        var capture = new FrameCapture(pngPath, newFileOnly: newFileOnly);
        _renderer.PendingCapture = capture;
        return capture;
    }

    /// <summary>F12: a PNG named after the time into the data folder (or the working folder without one).</summary>
    public string SaveScreenshot()
    {
        var folder = Runtime.DataFolder ?? Directory.GetCurrentDirectory();
        var path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        RequestScreenshot(path, newFileOnly: Runtime.DataFolder is not null);
        Runtime.Log.Info($"Screenshot: {path}");
        return path;
    }

    public void ToggleFullScreen() => SetFullScreen(!IsFullScreen);

    public void SetFullScreen(bool on)
    {
        if (on != IsFullScreen)
        {
            if (on)
            {
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                Raylib.ToggleBorderlessWindowed();
            }
            else
            {
                Raylib.ToggleBorderlessWindowed();
                if (_windowedWidth > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            }
        }
        if (_options.RememberPlace) Runtime.Prefs.SetInt(FullScreenKey, on ? 1 : 0);
    }

    public FrameLimit FrameLimit => _pacing.Current(Runtime.Time.TargetFrameRate);

    public void SetFrameLimit(FrameLimit limit) => _pacing.Choose(limit);

    public void Quit() => _quitRequested = true;

    /// <summary>
    /// Puts the window where it was left, as large as it was (on the monitor it was on, and within
    /// it), in full screen if it was left so; a first window of the game fits its monitor. Bad
    /// values are ignored. One query of the monitors, before the first frame.
    /// </summary>
    private void PlaceWindow()
    {
        var prefs = Runtime.Prefs;
        var areas = MonitorWorkAreas.Read();
        int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, areas.Count - 1);
        if (_options.FitsMonitor) Raylib.SetWindowMinSize(WindowFit.MinimumWidth, WindowFit.MinimumHeight);
        ScreenRect? fitted = _options.FitsMonitor ? WindowFit.First(areas[current], Raylib.GetWindowScaleDPI().X) : null;
        int width = _options.RememberPlace ? prefs.GetInt(WidthKey, 0) : 0;
        int height = _options.RememberPlace ? prefs.GetInt(HeightKey, 0) : 0;
        bool sizeKnown = width > 0 && height > 0;
        bool placeKnown = _options.RememberPlace && prefs.HasKey(XKey) && prefs.HasKey(YKey);
        var place = fitted;
        if (sizeKnown || placeKnown)
        {
            if (!sizeKnown) (width, height) = fitted is { } f ? (f.Width, f.Height) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var saved = new ScreenRect(placeKnown ? prefs.GetInt(XKey) : 0, placeKnown ? prefs.GetInt(YKey) : 0, width, height);
            place = WindowFit.Restore(saved, areas, areas[current], placeKnown);
        }
        if (place is { } p)
        {
            if ((p.Width, p.Height) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
        }
        if (_options.RememberPlace && prefs.GetInt(FullScreenKey, 0) == 1) SetFullScreen(true);
        _placeSeen = CurrentPlace();
    }

    private static (int X, int Y, int Width, int Height) CurrentPlace()
    {
        var position = Raylib.GetWindowPosition();
        return ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Remembers the windowed place and size once they have settled after a move or resize.</summary>
    private void WatchPlace()
    {
        if (IsFullScreen || Raylib.IsWindowMinimized()) return;
        var place = CurrentPlace();
        double now = Runtime.Time.UnscaledTimeAsDouble;
        if (place != _placeSeen)
        {
            _placeSeen = place;
            _placeSeenSince = now;
            _placeSaved = false;
            return;
        }
        if (!_placeSaved && now - _placeSeenSince >= RememberAfterSeconds) SavePlace();
    }

    private void SavePlace()
    {
        _placeSaved = true;
        var (x, y, width, height) = _placeSeen;
        if (width < WindowFit.MinimumWidth / 2 || height < WindowFit.MinimumHeight / 2) return; // a window the system squeezed, not a size to come back to
        var prefs = Runtime.Prefs;
        using var batch = prefs.BeginBatch(); // the place is one write, never half old and half new
        prefs.SetInt(XKey, x);
        prefs.SetInt(YKey, y);
        prefs.SetInt(WidthKey, width);
        prefs.SetInt(HeightKey, height);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_options.RememberPlace && !IsFullScreen)
        {
            _placeSeen = CurrentPlace();
            SavePlace();
        }
        Input.Detach();
        Runtime.RemoveSystem(FrameStage.Render, _renderer);
        _renderer.Dispose();
        NativeLogs.Attach(null);
        Runtime.Dispose();
        if (_audioOpening is { } opening && opening.GetAwaiter().GetResult() is IDisposable stillOpening) stillOpening.Dispose(); // a device opened too late for the game
        if (_audio is IDisposable audio) audio.Dispose();
        Raylib.CloseWindow();
    }
}
