using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;

namespace Kickabout.Game.Tests.LevelTools;

/// <summary>
/// A small scene of the authored parts on the headless host, with the real content and a bare
/// session: the scene is loaded (and one frame stepped when asked), and every error the game logs
/// is kept.
/// </summary>
internal sealed class PartScene : IDisposable
{
    public PartScene(string objects, Action<GameRuntime>? beforeLoad = null, bool step = true)
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault())
            .AddTemplate("Control", BareSession.Control)
            .AddScene("Parts", $$"""{ "objects": [ {{objects}} ] }""");
        Host = new HeadlessHost(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), Seed = 1, LogToStandardError = false });
        Host.Runtime.Log.LineWritten += (level, line) => { if (level == Engine.Diagnostics.LogLevel.Error) Errors.Add(line); };
        beforeLoad?.Invoke(Host.Runtime);
        Host.LoadScene("Parts");
        if (step) Host.Step();
    }

    public HeadlessHost Host { get; }

    public List<string> Errors { get; } = new();

    public SceneObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException($"no object '{path}' in the scene");

    public void Dispose() => Host.Dispose();
}
