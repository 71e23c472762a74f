using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Tests.Window;

public class SceneRehearsalTests
{
    [Fact]
    public async Task Rehearsal_BuildsTheMainScene_AndASessionAfterItPlaysAsOneBefore()
    {
        var content = FolderContentSource.FindDefault();
        var types = GameSetup.RegisterTypes(new ContentTypes());
        var before = PlaySession(content, types);

        Assert.True(await SceneRehearsal.Begin(Global.MainScene, content.Root, types), "the main scene did not build without errors");

        // The throwaway session controller lived on the rehearsal's thread and in its runtime: the
        // game on this thread finds its own and ends in the same state, to the last bit.
        Assert.Equal(before, PlaySession(content, types));
    }

    /// <summary>A session from the boot scene, on the main screen over its first pitch for 300 frames: its state and the hash of every body.</summary>
    private static (string State, int Errors, ulong Bodies) PlaySession(IContentSource content, ContentTypes types)
    {
        using var host = new HeadlessHost(new GameRuntimeOptions { Content = content, Types = types, Seed = 5, LogToStandardError = false });
        var runtime = host.Runtime;
        runtime.Scenes.LoadNow(GameSetup.BootScene);
        for (int i = 0; i < 300; i++) runtime.Step(HeadlessHost.FrameTime);
        Assert.NotNull(runtime.GetService<PhysicsWorld>());
        return (GameSetup.Snapshot(runtime).State, runtime.Log.ErrorCount, runtime.GetService<PhysicsWorld>()!.StateHash());
    }
}
