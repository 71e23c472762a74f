using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tests.Core;

public class SceneObjectTests
{
    private static GameRuntime NewRuntime() => new(new GameRuntimeOptions { LogToStandardError = false, Seed = 1 });

    [Fact]
    public void Destroy_MarksDeadAtOnce_AndRemovesAtEndOfFrame()
    {
        using var runtime = NewRuntime();
        var parent = runtime.CreateObject("Parent");
        var child = runtime.CreateObject("Child", parent.Transform);

        parent.Destroy();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(runtime.FindObject("Child"));
        Assert.Single(runtime.Scenes.ActiveScene!.RootObjects); // still there until the frame ends
        runtime.Step(1f / 60f);
        Assert.Empty(runtime.Scenes.ActiveScene!.RootObjects);
    }
}
