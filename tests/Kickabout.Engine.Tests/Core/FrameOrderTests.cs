using System.Collections;
using Kickabout.Engine.Core;
using Kickabout.Engine.Tasks;

namespace Kickabout.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        protected override void OnCreated() => Log.Add("created");
        protected override void OnEnabled() => Log.Add("enabled");
        protected override void OnDisabled() => Log.Add("disabled");
        protected override void OnFirstFrame()
        {
            Log.Add("first frame");
            StartTask(Timed());
            StartTask(EndOfFrame());
        }
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnLateFrame() => Log.Add("late frame");
        protected override void OnDestroyed() => Log.Add("destroyed");

        private IEnumerator Timed()
        {
            Log.Add("task start");
            yield return null;
            Log.Add("task next frame");
        }

        private IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Log.Add("task end of frame");
        }
    }

    private sealed class StageRecorder(List<string> log, string name) : IFrameSystem
    {
        public void RunStage(FrameStage stage) => log.Add(name);
    }

    [Fact]
    public void Frame_RunsStepsInTheDesignedOrder()
    {
        using var runtime = TestRuntime.Create();
        var log = new List<string>();
        runtime.AddSystem(FrameStage.Input, new StageRecorder(log, "input"));
        runtime.AddSystem(FrameStage.Physics, new StageRecorder(log, "physics"));
        runtime.AddSystem(FrameStage.Animation, new StageRecorder(log, "animation"));
        runtime.AddSystem(FrameStage.Render, new StageRecorder(log, "render"));

        var obj = runtime.CreateObject("Recorder");
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Log = log;
        obj.SetActive(true);

        runtime.Step(TestRuntime.Dt);
        runtime.Step(TestRuntime.Dt);
        obj.Destroy();
        runtime.Step(TestRuntime.Dt);

        Assert.Equal(new[]
        {
            "created", "enabled",
            // frame 1
            "input", "first frame", "task start", "physics", "frame", "animation", "late frame", "render", "task end of frame",
            // frame 2
            "input", "physics", "frame", "task next frame", "animation", "late frame", "render",
            // frame 3: destroyed before it, so no steps of its own; it leaves at the end of the frame
            "input", "physics", "animation", "render", "disabled", "destroyed",
        }, log);
    }

    [Fact]
    public void ComponentCreatedInAFrameStep_GetsItsFirstFrameInTheNextFrame()
    {
        using var runtime = TestRuntime.Create();
        var log = new List<string>();
        var spawner = runtime.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.Log = log;

        runtime.Step(TestRuntime.Dt);
        Assert.Equal(new[] { "spawner frame 1" }, log);
        runtime.Step(TestRuntime.Dt);
        Assert.Equal(new[] { "spawner frame 1", "spawned first frame 2", "spawned frame 2" }, log);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Log = null!;
        protected override void OnFrame()
        {
            if (Runtime.Time.FrameCount != 1) return;
            Log.Add("spawner frame 1");
            var spawned = Runtime.CreateObject("Spawned").AddComponent<Spawned>();
            spawned.Log = Log;
        }
    }

    private sealed class Spawned : Behaviour
    {
        public List<string> Log = null!;
        protected override void OnFirstFrame() => Log.Add($"spawned first frame {Runtime.Time.FrameCount}");
        protected override void OnFrame() => Log.Add($"spawned frame {Runtime.Time.FrameCount}");
    }

    [Fact]
    public void ThrowingComponent_IsLogged_AndTheFrameGoesOn()
    {
        using var runtime = TestRuntime.Create();
        runtime.CreateObject("Bad").AddComponent<Thrower>();
        var good = runtime.CreateObject("Good").AddComponent<Counter>();

        runtime.StepFrames(3);

        Assert.Equal(3, good.Frames);
        Assert.Equal(3, runtime.Log.ErrorCount);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void DisabledBehaviour_GetsNoFrameSteps_UntilEnabled()
    {
        using var runtime = TestRuntime.Create();
        var counter = runtime.CreateObject("C").AddComponent<Counter>();
        counter.Enabled = false;

        runtime.StepFrames(2);
        Assert.Equal(0, counter.Frames);

        counter.Enabled = true;
        runtime.StepFrames(2);
        Assert.Equal(2, counter.Frames);
    }
}
