using System.Numerics;
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// A hidden 540x960 window showing one scene made of the given root objects, stepped with fixed
/// 1/60 s frames. Without a display the test fails and says what to install.
/// </summary>
internal sealed class WindowTestScene : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private WindowTestScene(WindowHost host) => Host = host;

    public WindowHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public static WindowTestScene Open(string objects, Action<MemoryContentSource>? addContent = null, string? dataFolder = null, string? title = null)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice} (./test.sh does both).");

        var content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("WindowTest", $$$"""{"objects": [{{{objects}}}]}""");
        addContent?.Invoke(content);
        var host = new WindowHost(
            new GameRuntimeOptions { Content = content, Types = new ContentTypes().AddAssembly(typeof(WindowTestScene).Assembly), LogToStandardError = false, Seed = 1, DataFolder = dataFolder },
            new WindowHostOptions { Hidden = title is null, Title = title ?? "Kickabout test", FixedDeltaTime = 1f / 60f, Audio = false, TargetFrameRate = 0, RememberPlace = false });
        var scene = new WindowTestScene(host);
        try
        {
            host.Runtime.Scenes.LoadNow("WindowTest");
            host.RunFrame();
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return scene;
    }

    public SceneObject Find(string path) => (path.Contains('/') ? Runtime.FindByPath(path) : Runtime.FindObject(path)) ?? throw new InvalidOperationException($"no object '{path}'");

    /// <summary>Where the captures of this run are kept, so that a failing test can say what it saw.</summary>
    public static readonly string CaptureFolder = Path.Combine(Path.GetTempPath(), "kickabout-window-tests", Environment.ProcessId.ToString());

    private static int s_captures;

    /// <summary>The PNG of the last <see cref="Capture"/>, or null before the first.</summary>
    public string? LastCapturePath { get; private set; }

    /// <summary>Renders a frame and keeps it as a PNG beside the other captures of the run.</summary>
    public CapturedImage Capture()
    {
        LastCapturePath = NextCapturePath();
        return Host.CaptureFrame(LastCapturePath);
    }

    /// <summary>A fresh PNG path in <see cref="CaptureFolder"/>.</summary>
    public static string NextCapturePath()
    {
        Directory.CreateDirectory(CaptureFolder);
        return Path.Combine(CaptureFolder, $"capture-{Interlocked.Increment(ref s_captures):000}.png");
    }

    /// <summary>Runs the checks of a captured frame; a failure names the PNG of what the window showed.</summary>
    public void Explain(Action checks) => Explain(LastCapturePath, checks);

    /// <summary>Runs checks; a failure names the PNG of what the window showed.</summary>
    public static void Explain(string? capturePath, Action checks)
    {
        try
        {
            checks();
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}{Environment.NewLine}The window showed: {capturePath ?? "(nothing captured)"}");
        }
    }

    /// <summary>Presses the mouse at a UI point (pixels, y up), holding it for two frames as a person would.</summary>
    public void MouseDown(Vector2 ui) => Mouse(ui, true);

    public void MouseMove(Vector2 ui) => Mouse(ui, true);

    public void MouseUp(Vector2 ui) => Mouse(ui, false);

    private void Mouse(Vector2 ui, bool down)
    {
        // Injected in raylib's window coordinates (y down), so the host's flip is part of the test.
        Host.Input.InjectMouse(new Vector2(ui.X, Height - ui.Y), down);
        Host.RunFrame();
        Host.RunFrame();
    }

    /// <summary>A camera at (0, 3, -12) looking at (0, 1, 0) over a white background.</summary>
    public const string Camera = """
        {"name": "Camera", "position": [0, 3, -12], "rotation": [9.4623, 0, 0],
         "components": [{"type": "Camera", "fields": {"clearColor": "#FFFFFF"}}]}
        """;

    public void Dispose() => Host.Dispose();
}
