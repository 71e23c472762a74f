/*
 * Checks when frame tasks and delayed calls resume, and when the engine drops them. Each test
 * builds its own runtime, adds a behaviour that writes down the frame in which its code ran, steps
 * a fixed number of frames and compares the record. Host supplies enumerators for StartTask;
 * Caller makes delayed calls through CallAfter, from its own frame step or from outside by
 * CallNow. The frame counter starts at 0 and StepFrames(n) moves it on by n, so an expected frame
 * is the frame of the start plus the length of the wait.
 */
using System.Collections;
using Kickabout.Engine.Core;
using Kickabout.Engine.Tasks;

namespace Kickabout.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public class FrameTaskTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// -1 is no frame number, so a wait that never resumes fails the comparison.
        /// </summary>
        public int ResumedAtFrame = -1;

        public IEnumerator WaitSeconds(float seconds)
        {
            yield return Wait.Seconds(seconds);
            ResumedAtFrame = Runtime.Time.FrameCount;
        }

        public IEnumerator Outer()
        {
            Log.Add("outer start");
            // Yielding an enumerator runs it as a nested task. Its first part runs in the same
            // frame, and this method goes on in the frame in which Inner ends.
            yield return Inner();
            Log.Add($"outer after inner {Runtime.Time.FrameCount}");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner start");
            yield return null;
            Log.Add($"inner resumed {Runtime.Time.FrameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                // Logged before the yield, so StartTask itself already writes the first tick.
                Log.Add($"tick {Runtime.Time.FrameCount}");
                yield return null;
            }
        }
    }

    /// <summary>
    /// The wait starts in frame 1, so 0.5 s resumes in frame 31. A wait shorter than a frame, such
    /// as 0.01 s, is rounded up to the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.16666667f, 10)] // 1/6 s at 1/60 s frames: exactly ten frames later
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]           // a zero wait still waits for the next frame
    [InlineData(0.01f, 1)]
    public void SecondsWait_ResumesOnTheRightFrame(float seconds, int framesLater)
    {
        using var runtime = TestRuntime.Create();
        var host = runtime.CreateObject("H").AddComponent<Host>();
        runtime.StepFrames(1); // frame 1
        host.StartTask(host.WaitSeconds(seconds));

        // Two frames more than needed, so a task that resumes slightly late shows its wrong frame
        // instead of -1.
        runtime.StepFrames(framesLater + 2);

        Assert.Equal(1 + framesLater, host.ResumedAtFrame);
    }

    [Fact]
    public void NestedTask_ResumesItsParentWhenItEnds()
    {
        using var runtime = TestRuntime.Create();
        var host = runtime.CreateObject("H").AddComponent<Host>();
        runtime.StepFrames(1);

        host.StartTask(host.Outer());
        // Runs frames 2 and 3. Both resumes must carry the number 2: a parent that went on one
        // frame after its child would log 3.
        runtime.StepFrames(2);

        Assert.Equal(new[] { "outer start", "inner start", "inner resumed 2", "outer after inner 2" }, host.Log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("stop")]
    public void Task_StopsWithItsOwner(string how)
    {
        using var runtime = TestRuntime.Create();
        var parent = runtime.CreateObject("P");
        var host = runtime.CreateObject("H", parent.Transform).AddComponent<Host>();
        var task = host.StartTask(host.Forever());
        runtime.StepFrames(2);
        // Three ticks by now: one from StartTask in frame 0 and one each from frames 1 and 2.
        int ticks = host.Log.Count;

        switch (how)
        {
            case "destroy": host.SceneObject.Destroy(); break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            // The host's own active flag stays on here; the task has to stop because an object
            // above it is inactive.
            case "deactivate parent": parent.SetActive(false); break;
            case "stop": task.Stop(); break;
        }
        // A task that was still running would add three more ticks.
        runtime.StepFrames(3);

        Assert.Equal(ticks, host.Log.Count);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void UntilWait_ResumesInTheFrameTheConditionHolds()
    {
        using var runtime = TestRuntime.Create();
        var host = runtime.CreateObject("H").AddComponent<Host>();
        bool open = false;
        int resumed = -1;
        host.StartTask(WaitOpen());

        runtime.StepFrames(3);
        // Set between frames 3 and 4, so the check made in frame 4 is the first to find it true,
        // and the task goes on in that same frame.
        open = true;
        runtime.StepFrames(1);

        Assert.Equal(4, resumed);

        IEnumerator WaitOpen()
        {
            yield return Wait.Until(() => open);
            resumed = runtime.Time.FrameCount;
        }
    }

    [Fact]
    public void DisabledBehaviour_KeepsItsTasksRunning()
    {
        using var runtime = TestRuntime.Create();
        var host = runtime.CreateObject("H").AddComponent<Host>();
        host.StartTask(host.Forever());
        // Disabling the behaviour is not the same as deactivating its object: the latter ends the
        // task, as Task_StopsWithItsOwner shows, while here the ticks go on.
        host.Enabled = false;

        runtime.StepFrames(2);

        Assert.Equal(new[] { "tick 0", "tick 1", "tick 2" }, host.Log);
    }

    /// <summary>Calls back after a wait from its frame step, as a defender's fall does.</summary>
    private sealed class Caller : Behaviour
    {
        /// <summary>
        /// Room for 64 entries up front, so that noting the 29 calls of the allocation test never
        /// grows the list inside the measured frames.
        /// </summary>
        public readonly List<int> CalledAt = new(64);
        public Wait? CallOn;
        public int CallEvery;
        public int CallAtFrame = -1;
        /// <summary>
        /// One delegate made in the constructor and passed to each CallAfter; writing the lambda at
        /// the call would allocate a new one each time.
        /// </summary>
        private readonly Action _note;

        public Caller() => _note = () => CalledAt.Add(Runtime.Time.FrameCount);

        public void CallNow(Wait wait) => CallAfter(wait, _note);

        protected override void OnFrame()
        {
            int frame = Runtime.Time.FrameCount;
            // Calls in one chosen frame, in each multiple of CallEvery, or not at all while CallOn
            // is null. The test for CallEvery > 0 must come first, since the remainder by zero
            // throws.
            if (CallOn is not null && (frame == CallAtFrame || (CallEvery > 0 && frame % CallEvery == 0))) CallAfter(CallOn, _note);
        }
    }

    public static TheoryData<string, int> CallWaits => new()
    {
        { "end of frame", 0 }, // step 10 of the frame it was made in
        { "next frame", 1 },
        { "half a second", 30 },
    };

    /// <summary>
    /// Any name but the first two gives the half-second wait.
    /// </summary>
    private static Wait WaitNamed(string name) => name switch
    {
        "end of frame" => Wait.EndOfFrame,
        "next frame" => Wait.NextFrame,
        _ => Wait.Seconds(0.5f),
    };

    [Theory]
    [MemberData(nameof(CallWaits))]
    public void CallAfter_CallsOnceWhereItsWaitResumes(string wait, int framesLater)
    {
        using var runtime = TestRuntime.Create();
        var caller = runtime.CreateObject("C").AddComponent<Caller>();
        caller.CallOn = WaitNamed(wait);
        caller.CallAtFrame = 3;

        // Runs ten frames past the expected one, so a call that repeated would show up as a second
        // entry.
        runtime.StepFrames(framesLater + 10);

        Assert.Equal(new[] { 3 + framesLater }, caller.CalledAt);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void CallAfter_IsDroppedWithItsOwner(string how)
    {
        using var runtime = TestRuntime.Create();
        var caller = runtime.CreateObject("C").AddComponent<Caller>();
        runtime.StepFrames(1);
        // Made after frame 1 and due 30 frames later; the owner goes after frame 6, while the call
        // is still waiting.
        caller.CallNow(Wait.Seconds(0.5f));
        runtime.StepFrames(5);

        if (how == "destroy") caller.SceneObject.Destroy();
        else caller.SceneObject.SetActive(false);
        runtime.StepFrames(60);

        Assert.Empty(caller.CalledAt);
        // The waiting task itself must be gone too, not just kept from calling back.
        Assert.Equal(0, runtime.Tasks.Count);
    }

    [Fact]
    public void CallAfter_ReusesAFinishedTask_WithoutTyingItToItsFormerOwner()
    {
        using var runtime = TestRuntime.Create();
        var first = runtime.CreateObject("A").AddComponent<Caller>();
        var second = runtime.CreateObject("B").AddComponent<Caller>();
        runtime.StepFrames(1);
        first.CallNow(Wait.EndOfFrame);
        runtime.StepFrames(1); // the first call ran; its task went back to the pool

        second.CallNow(Wait.Seconds(0.25f));
        // The second call waits 15 frames, so it is still pending here. If the reused task were
        // still tied to A, destroying A would drop B's call.
        first.SceneObject.Destroy();
        runtime.StepFrames(30);

        Assert.Single(first.CalledAt);
        Assert.Single(second.CalledAt);
    }

    [Fact]
    public void ReservedCalls_AllocateNothing_EvenTheFirstTime()
    {
        // Each runtime's reserved calls are used for the first time in its 300 measured frames.
        // The first runtime only runs the code once in this process; of the next two, the quieter
        // is the measure: what the calls allocate they allocate in every runtime, while the .NET
        // runtime now and then allocates a few KB on this thread for itself (seen once in CI).
        FirstUse();
        long second = FirstUse();
        long third = FirstUse();

        Assert.True(Math.Min(second, third) == 0, $"reserved calls allocated {second} B and {third} B");

        static long FirstUse()
        {
            using var runtime = TestRuntime.Create();
            var caller = runtime.CreateObject("C").AddComponent<Caller>();
            var seconds = Wait.Seconds(0.2f); // kept, as a caller that must not allocate keeps its waits
            // Two is the most that wait at once: a call made in frame 10 runs in frame 22, and the
            // next is made in frame 20.
            caller.ReserveCalls(2);
            runtime.StepFrames(2);
            caller.CallOn = seconds;
            caller.CallEvery = 10; // each call runs 12 frames later, so two are waiting at times

            // Counts this thread's allocations only, and is read right around the stepping so that
            // building the runtime stays out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.StepFrames(300);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // The measured frames are 3 to 302. Calls are made in frames 10, 20 and so on to 300,
            // and run 12 frames later: the one from 290 runs in 302, the one from 300 would run in
            // 312, which leaves 29.
            Assert.Equal(29, caller.CalledAt.Count);
            return bytes;
        }
    }
}
