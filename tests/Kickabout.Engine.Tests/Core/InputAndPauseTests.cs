/*
 * Checks how input reported between frames turns into the state of a frame, how an application
 * pause reaches behaviours, and how time scale and pause act on the clocks. The input tests report
 * keys or pointers, step the runtime, and only then ask: the step takes in what was reported since
 * the last one. Answers such as "went down" hold for that one frame, so a further step with no new
 * report has to clear them.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;

namespace Kickabout.Engine.Tests.Core;

public class InputAndPauseTests
{
    private sealed class PauseRecorder : Behaviour
    {
        public readonly List<bool> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Pause_ReachesActiveBehaviours_OncePerChange()
    {
        using var runtime = TestRuntime.Create();
        var active = runtime.CreateObject("A").AddComponent<PauseRecorder>();
        var inactive = runtime.CreateObject("B").AddComponent<PauseRecorder>();
        inactive.SceneObject.SetActive(false);

        runtime.SetApplicationPaused(true);
        // A repeat of the current state is no change and must not call the behaviours again.
        runtime.SetApplicationPaused(true);
        runtime.SetApplicationPaused(false);

        Assert.Equal(new[] { true, false }, active.Calls);
        Assert.Empty(inactive.Calls);
    }

    [Fact]
    public void KeyDown_IsTrueInOneFrameOnly_EvenForAPressBetweenFrames()
    {
        using var runtime = TestRuntime.Create();
        var input = runtime.Input;

        input.ReportKey(Key.J, true);
        runtime.StepFrames(1);
        Assert.True(input.IsKeyDown(Key.J));
        runtime.StepFrames(1);
        Assert.False(input.IsKeyDown(Key.J));
        // Held lasts as long as the key is down, while down is true only in the frame that took in
        // the press.
        Assert.True(input.IsKeyHeld(Key.J));

        input.ReportKey(Key.J, false);
        runtime.StepFrames(1);
        input.ReportKey(Key.R, true);
        input.ReportKey(Key.R, false); // down and up before the frame saw it
        runtime.StepFrames(1);
        // The key is already up when the frame starts, yet the press still counts; reading only
        // the latest key state would lose a quick tap.
        Assert.True(input.IsKeyDown(Key.R));
    }

    /// <summary>
    /// Arrows and letters feed the same axis, and opposite keys cancel out: A gives -1 and Right
    /// gives +1, so together 0. An axis name that the held key does not drive reads 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Left }, "Horizontal", -1f)]
    [InlineData(new[] { Key.D }, "Horizontal", 1f)]
    [InlineData(new[] { Key.A, Key.Right }, "Horizontal", 0f)]
    [InlineData(new[] { Key.W }, "Vertical", 1f)]
    [InlineData(new[] { Key.Down }, "Vertical", -1f)]
    [InlineData(new[] { Key.W }, "Jump", 0f)]
    public void Axes_FollowArrowsAndWasd(Key[] held, string axis, float expected)
    {
        using var runtime = TestRuntime.Create();
        foreach (var k in held) runtime.Input.ReportKey(k, true);
        runtime.StepFrames(1);
        Assert.Equal(expected, runtime.Input.GetAxis(axis));
    }

    [Fact]
    public void Pointer_GoesDownAndUpOnce()
    {
        using var runtime = TestRuntime.Create();
        var input = runtime.Input;

        input.ReportPointer(-1, new Vector2(10, 20), true);
        runtime.StepFrames(1);
        Assert.True(input.TryGetPointer(-1, out var p) && p.WentDown && p.IsDown);
        runtime.StepFrames(1);
        Assert.True(input.TryGetPointer(-1, out p) && !p.WentDown && p.IsDown);
        input.ReportPointer(-1, new Vector2(30, 40), false);
        runtime.StepFrames(1);
        // In the frame of the release the pointer can still be found, at the position of the
        // release, so that callers can react to it. One frame later it is gone.
        Assert.True(input.TryGetPointer(-1, out p) && p.WentUp && !p.IsDown && p.Position == new Vector2(30, 40));
        runtime.StepFrames(1);
        Assert.False(input.TryGetPointer(-1, out _));
    }

    [Fact]
    public void PointerEvents_KeepTheirOrder_AndTheFrameStateSumsThemUp()
    {
        using var runtime = TestRuntime.Create();
        var input = runtime.Input;

        input.PressPointer(0, new Vector2(1, 1));
        input.ReleasePointer(0, new Vector2(2, 2));
        input.ReportPointer(-1, new Vector2(5, 5), false); // a mouse hovering: a move, not a press
        runtime.StepFrames(1);

        Assert.Equal(
            [new PointerEvent(0, PointerEventKind.Down, new Vector2(1, 1)), new PointerEvent(0, PointerEventKind.Up, new Vector2(2, 2)),
             new PointerEvent(-1, PointerEventKind.Move, new Vector2(5, 5))],
            input.PointerEvents);
        // A press and release within one frame set both flags, and the pointer counts as no longer
        // down.
        Assert.True(input.TryGetPointer(0, out var touch) && touch.WentDown && touch.WentUp && !touch.IsDown);
        // A pointer that only moved while up appears in the event list but has no frame state.
        Assert.False(input.TryGetPointer(-1, out _));
        runtime.StepFrames(1);
        // The event list covers one frame and starts empty in the next.
        Assert.Empty(input.PointerEvents);
        Assert.False(input.TryGetPointer(0, out _));
    }

    [Fact]
    public void FloodOfMoves_IsCapped_ButNeverDropsAPressOrRelease()
    {
        using var runtime = TestRuntime.Create();
        var input = runtime.Input;
        input.PressPointer(-1, Vector2.Zero);
        for (int i = 1; i <= 1000; i++) input.MovePointer(-1, new Vector2(i, 0));
        // The release comes after 1001 other events, when the list is already full of moves, and
        // must still end up as its last entry.
        input.ReleasePointer(-1, new Vector2(2000, 0));
        runtime.StepFrames(1);

        Assert.Equal(InputState.MaxEventsPerFrame, input.PointerEvents.Count);
        Assert.Equal(PointerEventKind.Down, input.PointerEvents[0].Kind);
        Assert.Equal(new PointerEvent(-1, PointerEventKind.Up, new Vector2(2000, 0)), input.PointerEvents[^1]);
    }

    [Fact]
    public void TimeScale_SlowsGameTime_PauseStopsIt_AndUnscaledTimeRunsOn()
    {
        using var runtime = TestRuntime.Create();
        var time = runtime.Time;
        // The first frame adds nothing to either clock: the sums below come from 60 and 120
        // frames, not from 61 and 121.
        runtime.StepFrames(1);

        time.TimeScale = 0.25f;
        runtime.StepFrames(60);
        // 60 frames of 1/60 s at a quarter speed make 0.25 s of game time.
        Assert.Equal(0.25, time.TimeAsDouble, 4);
        Assert.Equal(TestRuntime.Dt * 0.25f, time.DeltaTime, 6);

        time.Paused = true;
        runtime.StepFrames(60);
        Assert.Equal(0.25, time.TimeAsDouble, 4);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.25f, time.TimeScale); // kept for after the pause
        // The unscaled clock ignores both the scale and the pause: 120 frames of 1/60 s make 2 s.
        Assert.Equal(2.0, time.UnscaledTimeAsDouble, 4);

        time.TimeScale = -3f;
        // A negative scale is clamped to zero, so game time cannot run backwards.
        Assert.Equal(0f, time.TimeScale);
    }
}
