/*
 * Pins down the order of work within a frame and which components take part in it. The tests step
 * a runtime by hand while small private behaviours write to a list or counter from their
 * callbacks, and the result is compared with the expected one. StageRecorder does the same for
 * system stages. One test uses an animation fixture with a navigation surface to check that
 * animation sees positions set by navigation in the same frame.
 */
using System.Collections;
using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Tasks;
using Kickabout.Engine.Tests.Animation;
using Kickabout.Engine.Tests.Navigation;

namespace Kickabout.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set before the object becomes active, since OnCreated already writes to it.
        /// </summary>
        public List<string> Log = null!;
        protected override void OnCreated() => Log.Add("created");
        protected override void OnEnabled() => Log.Add("enabled");
        protected override void OnDisabled() => Log.Add("disabled");
        protected override void OnFirstFrame()
        {
            Log.Add("first frame");
            // A task runs up to its first yield as soon as it is started, so "task start" is
            // logged before physics.
            StartTask(Timed());
            StartTask(EndOfFrame());
        }
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnLateFrame() => Log.Add("late frame");
        protected override void OnDestroyed() => Log.Add("destroyed");

        private IEnumerator Timed()
        {
            Log.Add("task start");
            // Resumes in the next frame, after OnFrame and before navigation.
            yield return null;
            Log.Add("task next frame");
        }

        private IEnumerator EndOfFrame()
        {
            // Resumes in the same frame, once the render stage is done.
            yield return Wait.EndOfFrame;
            Log.Add("task end of frame");
        }
    }

    /// <summary>
    /// Writes its own name whatever stage it is run for, so the log shows where the runtime placed
    /// the system.
    /// </summary>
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
        runtime.AddSystem(FrameStage.Navigation, new StageRecorder(log, "navigation"));
        runtime.AddSystem(FrameStage.Render, new StageRecorder(log, "render"));

        var obj = runtime.CreateObject("Recorder");
        // On an inactive object AddComponent does not call OnCreated yet, which leaves time to set
        // Log. SetActive(true) then brings "created" and "enabled".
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
            "input", "first frame", "task start", "physics", "frame", "navigation", "animation", "late frame", "render", "task end of frame",
            // frame 2
            "input", "physics", "frame", "task next frame", "navigation", "animation", "late frame", "render",
            // frame 3: destroyed before it, so no steps of its own; it leaves at the end of the frame
            "input", "physics", "navigation", "animation", "render", "disabled", "destroyed",
        }, log);
    }

    /// <summary>
    /// The hook notes the position when Looking is entered. If animation ran before navigation, it
    /// would note where the agent stood after the last frame, and the two positions would differ.
    /// The animator is made first, so running systems in order of creation would fail the test.
    /// </summary>
    [Fact]
    public void Animation_SeesWhereNavigationMovedAnAgentThisFrame_WhicheverSystemCameFirst()
    {
        using var f = new AnimationFixture(types => types.Add(typeof(PositionHook)));
        f.Clip("still", AnimationFixture.RampClip);
        f.Graph("Look", """
            { "parameters": [ { "name": "Look", "type": "trigger" } ],
              "states": [ { "name": "Idle", "clip": "still" },
                          { "name": "Looking", "clip": "still", "hooks": [ { "type": "PositionHook" } ] } ],
              "transitions": [ { "from": "Idle", "to": "Looking", "conditions": [ { "parameter": "Look" } ] } ] }
            """);
        var animator = f.AddAnimator("Look"); // the animation system is made before the navigation world
        var seen = f.Character!.AddComponent<SeenPosition>();
        NavMeshTests.Surface(f.Runtime, Vector3.Zero, new Vector2(40, 40));
        var agent = f.Character.AddComponent<NavAgent>();
        agent.Speed = 3f;
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        f.Step(10);

        var before = f.Character.Transform.Position;
        animator.SetTrigger("Look");
        f.Step();

        // Without movement in this frame the next check would pass whatever the order.
        Assert.NotEqual(before, f.Character.Transform.Position); // the agent moved in this frame
        Assert.Equal(f.Character.Transform.Position, seen.Position);
    }

    private sealed class SeenPosition : Behaviour
    {
        /// <summary>
        /// Null until the hook has run, so a transition that did not happen fails the test as well.
        /// </summary>
        public Vector3? Position;
    }

    private sealed class PositionHook : StateHook
    {
        protected override void OnStateEntered(Animator animator, AnimatorState state) =>
            animator.GetComponent<SeenPosition>()!.Position = animator.Transform.Position;
    }

    /// <summary>
    /// OnFrame of frame 1 creates the new component, but its own steps begin in frame 2, with
    /// OnFirstFrame ahead of OnFrame.
    /// </summary>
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
            // FrameCount is already 1 during the first step, so this limits spawning to that step.
            if (Runtime.Time.FrameCount != 1) return;
            Log.Add("spawner frame 1");
            var spawned = Runtime.CreateObject("Spawned").AddComponent<Spawned>();
            // Setting Log after AddComponent works here because Spawned writes to it only from its
            // frame steps.
            spawned.Log = Log;
        }
    }

    private sealed class Spawned : Behaviour
    {
        public List<string> Log = null!;
        protected override void OnFirstFrame() => Log.Add($"spawned first frame {Runtime.Time.FrameCount}");
        protected override void OnFrame() => Log.Add($"spawned frame {Runtime.Time.FrameCount}");
    }

    /// <summary>
    /// Three frames give three errors, so the thrower is not switched off after its first failure,
    /// and Good, created after it, still gets its 3 frames.
    /// </summary>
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

    /// <summary>
    /// Frames missed while disabled are not made up: two steps while disabled add 0 and two
    /// afterwards give 2, not 4.
    /// </summary>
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
