using System.Numerics;
using Kickabout.Desktop.Audio;
using Kickabout.Desktop.Input;
using Kickabout.Desktop.Rendering;
using Kickabout.Engine;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Content;
using Raylib_cs;

namespace Kickabout.Desktop.Window;

/// <summary>
/// Runs a runtime in a native window: polls input, steps one frame per displayed frame with the
/// measured frame time, draws it (in the frame's render step) and plays its sounds. F11 toggles
/// full screen, F12 saves a screenshot into the data folder, minimising or losing focus pauses
/// the application. One window per process at a time, used from the thread that made it.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>Longest frame time handed to the game: a stall (a dragged or minimised window) is not a leap.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly WindowHostOptions _options;
    private readonly RaylibRenderer _renderer;
    private IAudioOutput _audio = SilentAudioOutput.Instance;
    private bool _audioToOpen;
    private bool _disposed;
    private int _windowedWidth;
    private int _windowedHeight;

    public WindowHost(GameRuntimeOptions runtimeOptions, WindowHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtimeOptions);
        _options = options ?? new WindowHostOptions();
        var problem = DisplayCheck.Problem();
        if (problem is not null) throw new InvalidOperationException($"Cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // our own log says what matters (no sound device, a missing shader)
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException($"The window did not open. To fix it, {DisplayCheck.Advice}.");
        // raylib adds configuration flags to those of earlier windows of the process: undo a hidden one.
        if (!_options.Hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(_options.TargetFrameRate);

        Runtime = new GameRuntime(runtimeOptions);
        Runtime.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ContentRoot = _options.ContentRoot ?? (runtimeOptions.Content as FolderContentSource)?.Root ?? FolderContentSource.FindDefault().Root;
        _renderer = new RaylibRenderer(Runtime, ContentRoot);
        Runtime.AddSystem(FrameStage.Render, _renderer);
        // The sound device opens after the first frame is shown: nothing plays before it, and opening
        // a device (or finding there is none) takes milliseconds the first frame need not wait for.
        _audioToOpen = _options.Audio;
        Runtime.SetService(_audio);
    }

    public GameRuntime Runtime { get; }

    public RaylibInput Input { get; } = new();

    /// <summary>Folder of fonts, images and sounds.</summary>
    public string ContentRoot { get; }

    /// <summary>True once the person closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Polls input, applies the window keys and pause state, and runs one frame of the game.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Runtime.MakeCurrent();
        Input.Poll(Runtime.Input);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) SaveScreenshot();
        ApplyWindowState(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused() || _options.Hidden);

        if (Runtime.Time.TargetFrameRate != _options.TargetFrameRate && _options.TargetFrameRate != 0)
            Raylib.SetTargetFPS(Math.Max(Runtime.Time.TargetFrameRate, 1));
        float dt = _options.FixedDeltaTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        Runtime.Step(dt);
        if (_audioToOpen)
        {
            _audioToOpen = false;
            _audio = RaylibAudioOutput.Open(ContentRoot, Runtime.Log);
            Runtime.SetService(_audio);
        }
        if (_audio is RaylibAudioOutput sound) sound.Update();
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
    public FrameCapture RequestScreenshot(string pngPath)
    {
        var capture = new FrameCapture(pngPath);
        _renderer.PendingCapture = capture;
        return capture;
    }

    /// <summary>F12: a PNG named after the time into the data folder (or the working folder without one).</summary>
    public string SaveScreenshot()
    {
        var folder = Runtime.DataFolder ?? Directory.GetCurrentDirectory();
        var path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        RequestScreenshot(path);
        Runtime.Log.Info($"Screenshot: {path}");
        return path;
    }

    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.RemoveSystem(FrameStage.Render, _renderer);
        _renderer.Dispose();
        Runtime.Dispose();
        if (_audio is IDisposable audio) audio.Dispose();
        Raylib.CloseWindow();
    }
}
