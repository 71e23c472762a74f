/*
 * Checks scene loading from content held in memory: what a load removes, when it takes effect and
 * how an unknown name ends. LoadNow puts the Boot scene in place at once, while Load and LoadAsync
 * only ask for a scene and the next frame does the work. Poller sits on an object that survives
 * the load and notes from its frame step when the operation is done. The last test covers
 * FindFirst and loads no scene.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Tests.Content;

namespace Kickabout.Engine.Tests.Core;

public class SceneLoadingTests
{
    /// <summary>
    /// Boot has one object that carries a Survivor component and one with no components, so a
    /// following load has something to keep and something to destroy.
    /// </summary>
    private static MemoryContentSource Content() => new MemoryContentSource()
        .AddScene("Boot", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Survivor" } ] }, { "name": "Temp" } ] }""")
        .AddScene("Level", """{ "objects": [ { "name": "Ball" } ] }""")
        .AddScene("Level2", """{ "objects": [ { "name": "Ball2" } ] }""");

    [Fact]
    public void SingleModeLoad_KeepsMarkedObjects_AndDestroysTheRest()
    {
        using var runtime = TestRuntime.Create(Content());
        runtime.Scenes.LoadNow("Boot");
        var keeper = runtime.FindObject("Keeper")!;
        var temp = runtime.FindObject("Temp")!;

        runtime.Scenes.Load("Level");
        Assert.NotNull(runtime.FindObject("Temp")); // nothing happens before the next frame
        runtime.Step(TestRuntime.Dt);

        // The very same object, not one built again from the scene data.
        Assert.Same(keeper, runtime.FindObject("Keeper"));
        Assert.False(keeper.IsDestroyed);
        Assert.True(temp.IsDestroyed);
        Assert.Null(runtime.FindObject("Temp"));
        Assert.NotNull(runtime.FindObject("Ball"));
        Assert.Equal("Level", runtime.Scenes.ActiveScene!.Name);
        Assert.True(keeper.SurvivesSceneLoads);
    }

    [Fact]
    public void AsyncLoad_IsNeverDoneInTheFrameItStarted()
    {
        using var runtime = TestRuntime.Create(Content());
        runtime.Scenes.LoadNow("Boot");
        // Placed on Keeper because loading Level destroys Temp; a poller there would not live to
        // see the operation done.
        var poller = runtime.FindObject("Keeper")!.AddComponent<Poller>();

        runtime.StepFrames(1);
        poller.Operation = runtime.Scenes.LoadAsync("Level");
        poller.StartedIn = runtime.Time.FrameCount;
        Assert.False(poller.Operation.IsDone);
        runtime.StepFrames(1);

        Assert.True(poller.Operation.IsDone);
        // The load finishes before the behaviours' frame step of the next frame, so the poller
        // sees it without a further frame of delay.
        Assert.Equal(poller.StartedIn + 1, poller.DoneSeenInFrame);
        Assert.NotNull(runtime.FindObject("Ball"));
    }

    [Fact]
    public void AsyncLoad_StartedInAFrameStep_IsDoneOnlyInALaterFrame()
    {
        using var runtime = TestRuntime.Create(Content());
        runtime.Scenes.LoadNow("Boot");
        var poller = runtime.FindObject("Keeper")!.AddComponent<Poller>();
        // Makes the poller start the load itself, inside frame 2, where a load done in the same
        // frame would be visible to running code.
        poller.LoadInFrame = 2;

        runtime.StepFrames(4);

        Assert.Equal(2, poller.StartedIn);
        Assert.Equal(3, poller.DoneSeenInFrame);
    }

    [Fact]
    public void UnknownScene_FailsTheOperation_WithALoggedError()
    {
        using var runtime = TestRuntime.Create(Content());
        runtime.Scenes.LoadNow("Boot");

        var op = runtime.Scenes.LoadAsync("Nowhere");
        runtime.StepFrames(1);

        // A failed load still counts as done, so code that waits for IsDone does not hang; Error
        // tells the failure from a success.
        Assert.True(op.IsDone);
        Assert.Contains("no scene named 'Nowhere'", op.Error);
        Assert.Equal(1, runtime.Log.ErrorCount);
        Assert.NotNull(runtime.FindObject("Temp")); // the current scene stays
    }

    [Fact]
    public void FindFirst_SkipsDestroyedAndInactive()
    {
        using var runtime = TestRuntime.Create(Content());
        var a = runtime.CreateObject("A").AddComponent<Holder>();
        var b = runtime.CreateObject("B").AddComponent<Holder>();
        var c = runtime.CreateObject("C").AddComponent<Holder>();

        a.SceneObject.Destroy();
        b.SceneObject.SetActive(false);

        // The creation order gives this its meaning: a is destroyed and b inactive, so c is the
        // first that fits. With inactive ones included b comes before c, while a stays out
        // although no frame has yet run to remove it.
        Assert.Same(c, runtime.FindFirst<Holder>());
        Assert.Same(b, runtime.FindFirst<Holder>(includeInactive: true));
    }

    public sealed class Poller : Behaviour
    {
        public SceneLoadOperation? Operation;
        /// <summary>
        /// -1 means that nothing has happened yet, and for LoadInFrame that the poller starts no
        /// load itself.
        /// </summary>
        public int StartedIn = -1, DoneSeenInFrame = -1, LoadInFrame = -1;

        protected override void OnFrame()
        {
            if (Runtime.Time.FrameCount == LoadInFrame)
            {
                Operation = Runtime.Scenes.LoadAsync("Level");
                StartedIn = Runtime.Time.FrameCount;
                // -2 records an operation that was done in the frame that started it. The check
                // below writes only over -1, so this value stays and fails the test.
                if (Operation.IsDone) DoneSeenInFrame = -2;
                return;
            }
            if (Operation is { IsDone: true } && DoneSeenInFrame == -1) DoneSeenInFrame = Runtime.Time.FrameCount;
        }
    }
}
