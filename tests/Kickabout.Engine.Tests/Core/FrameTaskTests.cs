using System.Collections;
using Kickabout.Engine.Core;
using Kickabout.Engine.Tasks;

namespace Kickabout.Engine.Tests.Core;

public class FrameTaskTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public int ResumedAtFrame = -1;

        public IEnumerator WaitSeconds(float seconds)
        {
            yield return Wait.Seconds(seconds);
            ResumedAtFrame = Runtime.Time.FrameCount;
        }

        public IEnumerator Outer()
        {
            Log.Add("outer start");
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
                Log.Add($"tick {Runtime.Time.FrameCount}");
                yield return null;
            }
        }
    }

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
        int ticks = host.Log.Count;

        switch (how)
        {
            case "destroy": host.SceneObject.Destroy(); break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "stop": task.Stop(); break;
        }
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
        host.Enabled = false;

        runtime.StepFrames(2);

        Assert.Equal(new[] { "tick 0", "tick 1", "tick 2" }, host.Log);
    }
}
