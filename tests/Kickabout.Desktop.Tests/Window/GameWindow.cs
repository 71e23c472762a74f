using System.Numerics;
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Tests;
using Kickabout.Desktop.Platform;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// The whole game in a 540x960 window, booted from its first scene on a fresh data folder and
/// stepped with fixed 1/60 s frames. Hidden unless it has a title (real X input needs a shown one).
/// Captures go to <see cref="WindowTestScene.CaptureFolder"/>, or to the folder named by
/// KICKABOUT_CAPTURE_DIR (the README's animation is made from such a run).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string CaptureDirVariable = "KICKABOUT_CAPTURE_DIR";

    private readonly string _dataFolder;
    private readonly string _captures;
    private int _captureCount;

    private GameWindow(WindowHost host, string dataFolder)
    {
        Host = host;
        _dataFolder = dataFolder;
        _captures = Environment.GetEnvironmentVariable(CaptureDirVariable) is { Length: > 0 } dir ? dir : WindowTestScene.CaptureFolder;
        Directory.CreateDirectory(_captures);
    }

    public WindowHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public GameManager Session => GameManager.Instance ?? throw new InvalidOperationException("no session controller");

    /// <summary>True when a folder for every frame was asked for (making an animation), not only the checked ones.</summary>
    public static bool CapturesEveryFrame => Environment.GetEnvironmentVariable(CaptureDirVariable) is { Length: > 0 };

    /// <param name="title">A shown window's title; none keeps it hidden.</param>
    /// <param name="level">The sub-level to start on ("8.3"), as <c>--level</c> gives it; none starts afresh.</param>
    /// <param name="sound">Open the sound device and run in real time (60 frames a second), so that what plays can be heard as it would be.</param>
    public static GameWindow Boot(string? title = null, string? level = null, bool sound = false)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice} (./test.sh does both).");
        var dataFolder = Directory.CreateTempSubdirectory("kickabout-window-game-").FullName;
        SdkEventLog.Start(dataFolder);
        var host = new WindowHost(
            GameTestHost.Options(dataFolder: dataFolder),
            new WindowHostOptions { Hidden = title is null, Title = title ?? "Kickabout test", FixedDeltaTime = 1f / 60f, Audio = sound, TargetFrameRate = sound ? 60 : 0, RememberPlace = false });
        var game = new GameWindow(host, dataFolder);
        try
        {
            if (level is not null)
            {
                var database = host.Runtime.Content.GetAsset<Game.Scripts.Config.LevelsDatabase>(LevelJump.DatabaseName);
                var position = LevelJump.Parse(database, level, out var error) ?? throw new ArgumentException(error, nameof(level));
                LevelJump.Store(host.Runtime.Prefs, position);
            }
            host.Runtime.Scenes.LoadNow(GameSetup.BootScene);
            game.RunUntil(() => GameManager.Instance?.State == SessionState.Main, 600, "the main screen");
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    public SceneObject Find(string path) => Runtime.FindByPath(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.RunFrame();
        }
        Assert.True(condition(), $"gave up waiting for {what}");
    }

    /// <summary>The centre of a UI element in window pixels (y down).</summary>
    public Vector2 WindowPoint(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Find(path).GetComponent<UiRect>()!.WorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        return new Vector2(centre.X, Runtime.Input.ScreenHeight - centre.Y);
    }

    /// <summary>True once nothing covers the element's centre any more.</summary>
    public bool Reachable(string path)
    {
        var target = Find(path);
        var p = WindowPoint(path);
        var screen = new Vector2(p.X, Runtime.Input.ScreenHeight - p.Y);
        return target.ActiveInHierarchy && UiSystem.Of(Runtime).HitTest(screen) is { } hit && hit.Transform.IsChildOf(target.Transform);
    }

    /// <summary>Taps a UI element with the injected mouse once it is there to be tapped, holding it two frames.</summary>
    public void Tap(string path)
    {
        RunUntil(() => Reachable(path), 180, $"'{path}' to be reachable");
        var at = WindowPoint(path);
        Host.Input.InjectMouse(at, true);
        Run(2);
        Host.Input.InjectMouse(at, false);
        Run(2);
        Host.Input.StopInjecting();
    }

    /// <summary>Renders the next frame, keeping it as a PNG named after <paramref name="name"/>.</summary>
    public (CapturedImage Image, string Path) Capture(string name)
    {
        var path = System.IO.Path.Combine(_captures, $"{++_captureCount:0000}-{name}.png");
        return (Host.CaptureFrame(path), path);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }
}
