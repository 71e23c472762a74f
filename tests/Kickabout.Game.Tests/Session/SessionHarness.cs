using System.Numerics;
using System.Text.Json;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.UI;
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Tests.Session;

/// <summary>
/// The real game booted on the headless host over the authored content, with a fresh data
/// folder and its own SDK event log. Buttons are pressed through the UI event system.
/// </summary>
internal sealed class SessionHarness : IDisposable
{
    /// <param name="addContent">Adds files over the authored content.</param>
    /// <param name="prepareDataFolder">Puts files into the fresh data folder before the game starts.</param>
    /// <param name="wrapContent">Lays another source over the content (the player's pitches beside it, say).</param>
    public SessionHarness(Action<MemoryContentSource>? addContent = null, Action<string>? prepareDataFolder = null, Func<IContentSource, string, IContentSource>? wrapContent = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "kickabout-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareDataFolder?.Invoke(DataFolder);
        EventLogPath = Path.Combine(DataFolder, "sdk-events.jsonl");
        VellmarSdkStandIn.SetEventLog(EventLogPath);
        var content = new MemoryContentSource(FolderContentSource.FindDefault());
        addContent?.Invoke(content);
        Host = GameTestHost.Create(wrapContent?.Invoke(content, DataFolder) ?? content, dataFolder: DataFolder);
        Runtime.Log.LineWritten += (level, line) => { if (level == Engine.Diagnostics.LogLevel.Error) Errors.Add(line); };
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public string DataFolder { get; }

    public string EventLogPath { get; }

    public List<string> Errors { get; } = new();

    /// <summary>
    /// Throws while no controller exists; code that polls during boot reads GameManager.Instance
    /// instead, as BootToMain does.
    /// </summary>
    public GameManager Session => GameManager.Instance ?? throw new InvalidOperationException("no session controller");

    public LevelManager Levels => Session.levelManager!;

    /// <summary>Loads the boot scene and runs until the main screen shows.</summary>
    public void BootToMain()
    {
        Host.LoadScene(GameSetup.BootScene);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.State == SessionState.Main, 600), "the main screen never showed");
    }

    public SceneObject Object(string path) => Host.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>Taps the middle of a UI element as a person would: once it has come to rest where nothing covers it.</summary>
    public void Tap(string path)
    {
        var target = Object(path);
        var rect = target.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{path}' is no UI element");
        var centre = Vector2.Zero;
        // Works out the centre afresh on each poll, since the element may still be moving.
        // Opposite corners are averaged: (100, 40) and (300, 100) give (200, 70). A hit on a
        // child, such as a button's label, counts as a hit on the element.
        bool Reachable()
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.WorldCorners(corners);
            centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
            return UiSystem.Of(Runtime).HitTest(centre) is { } hit && hit.Transform.IsChildOf(target.Transform);
        }
        Assert.True(Host.StepUntil(Reachable, 120), $"'{path}' stayed covered");
        // Uses the centre left by the last poll, the one that found the element uncovered.
        Host.Tap(centre);
    }

    public void Play()
    {
        Tap("Session/Canvas/MainView/Play");
        Assert.Equal(SessionState.Playing, Session.State);
    }

    /// <summary>Runs until the next sub-level's main screen shows.</summary>
    public void WaitForMain() =>
        Assert.True(Host.StepUntil(() => Session.State == SessionState.Main, 600), "the main screen never showed again");

    /// <summary>
    /// Reads the whole log again on each call, so a list taken earlier does not grow. The arguments
    /// are cloned because each parsed document is disposed at the end of its loop pass.
    /// </summary>
    public List<(string Fn, JsonElement Args)> SdkEvents(string? only = null)
    {
        var list = new List<(string, JsonElement)>();
        if (!File.Exists(EventLogPath)) return list;
        foreach (var line in File.ReadAllLines(EventLogPath))
        {
            using var doc = JsonDocument.Parse(line);
            var fn = doc.RootElement.GetProperty("fn").GetString()!;
            if (only is null || fn == only) list.Add((fn, doc.RootElement.GetProperty("args").Clone()));
        }
        return list;
    }

    /// <summary>
    /// False means that the object exists but it or a parent is inactive; a wrong path throws
    /// instead of passing as hidden.
    /// </summary>
    public bool Shown(string path) => Object(path).ActiveInHierarchy;

    public void Dispose()
    {
        // The host goes first so that it is finished with the folder before the delete; an
        // IOException only leaves the folder behind and does not fail the test.
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
