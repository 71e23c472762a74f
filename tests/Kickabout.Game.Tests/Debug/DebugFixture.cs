using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.Debug.TestDebug;

namespace Kickabout.Game.Tests.Debug;

/// <summary>
/// A game over the repository's content (so the real "DebugWindow" template) plus a small lab
/// scene, with its own data folder that outlives restarts of the game.
/// </summary>
internal sealed class DebugFixture : IDisposable
{
    public const string LabScene = """
        {"objects":[
          {"name":"Main Camera","components":[{"type":"Camera"},{"type":"ColorAdjustEffect","fields":{"shader":"ColorAdjust"}}]},
          {"name":"Sun","components":[{"type":"Light"}]},
          {"name":"Root","children":[
            {"name":"CubeTemple","children":[{"name":"Fence"}]},
            {"name":"CubeTower","children":[{"name":"Ground"},{"name":"Goal_Cube_StoneTower"}]},
            {"name":"level"}
          ]},
          {"name":"Sky","children":[{"name":"SM_Generic_SkyDome"}]},
          {"name":"Bricks","components":[{"type":"MeshCombiner"}],"children":[
            {"name":"Brick","components":[{"type":"MeshFilter","fields":{"mesh":"Cube"}},{"type":"MeshRenderer"}]}]},
          {"name":"Defender1","components":[{"type":"Defender"}],"children":[{"name":"Stickman_Football","children":[
            {"name":"Football_boots"},{"name":"Football_cap","active":false},{"name":"Football_gloves"},
            {"name":"Football_knee_socks","active":false},{"name":"Football_shorts"},{"name":"Football_T_shirt"},{"name":"Stickman_07"}]}]},
          {"name":"Defender2","components":[{"type":"Defender"}],"children":[{"name":"Stickman_Football","children":[
            {"name":"Football_boots"},{"name":"Football_cap"},{"name":"Football_gloves"},
            {"name":"Football_knee_socks"},{"name":"Football_shorts"},{"name":"Stickman_07"}]}]}
        ]}
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kickabout-tests", Guid.NewGuid().ToString("N"));

    public DebugFixture()
    {
        Directory.CreateDirectory(_folder);
        Host = Start();
    }

    public HeadlessHost Host { get; private set; }

    public GameRuntime Runtime => Host.Runtime;

    public List<(LogLevel Level, string Text)> Log { get; } = new();

    public string RecordPath => Path.Combine(_folder, DebugData.fileName);

    public IEnumerable<string> Errors
    {
        get
        {
            // The lab's defenders are bare stand-ins for the scene toggles: their complaints about a
            // missing ball and agent are not the debug window's.
            foreach (var (level, text) in Log)
                if (level == LogLevel.Error && !text.StartsWith("Defender '", StringComparison.Ordinal)) yield return text;
        }
    }

    /// <summary>Builds the window from its template, as <c>--debug</c> does, and runs a frame.</summary>
    public DebugWindow Open()
    {
        var window = DebugWindow.Open(Runtime)!;
        Assert.NotNull(window);
        Host.Step();
        return window;
    }

    /// <summary>Ends this game and starts a new one over the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        Log.Clear();
        Host = Start();
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Lab", LabScene).AddScene("Other", """{"objects":[{"name":"Pitch"}]}"""),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            DataFolder = _folder,
            LogToStandardError = false,
        });
        host.Runtime.Log.LineWritten += (level, text) => Log.Add((level, text));
        host.LoadScene("Lab");
        host.Step();
        return host;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
