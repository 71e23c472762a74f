/*
 * Tests that clip events call methods on the components beside the player, once for each time
 * playback passes them, for both the Animator and the ClipPlayer. The two share the Passes table,
 * which varies frame rate, clip length, event time and looping, so both must give the same counts.
 * The remaining tests cover playback in reverse, several receivers, a receiver that throws, and
 * none. EventCounter does the counting and is added before the first step, so that no event is
 * missed.
 */
using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tests.Animation;

public class ClipEventTests
{
    /// <summary>
    /// Doubled braces insert a value in this kind of string, so the single braces stay as JSON. The
    /// second position key sits at the length, so the curve spans the whole clip.
    /// </summary>
    private static string StepClip(float length, float eventTime, bool loop) => $$"""
        { "length": {{length}}, "loop": {{(loop ? "true" : "false")}},
          "curves": [ { "path": "Bone", "property": "position", "keys": [[0, [0, 0, 0]], [{{length}}, [1, 0, 0]]] } ],
          "events": [ { "time": {{eventTime}}, "function": "Footstep" } ] }
        """;

    // Three seconds of play at each frame rate; a frame may jump over the event, even over whole passes.
    public static TheoryData<int, float, float, bool, int> Passes => new()
    {
        { 60, 1f, 0.5f, true, 3 },
        { 20, 1f, 0.5f, true, 3 },
        { 5, 1f, 0.5f, true, 3 },
        { 5, 1f, 0.52f, true, 3 }, // between two 5 fps frames
        { 5, 0.15f, 0.07f, true, 19 }, // several passes inside one frame: 0.07 + 0.15 k up to 2.8 s
        { 60, 1f, 0f, true, 3 }, // at the start of each pass
        { 60, 1f, 0.5f, false, 1 },
        { 5, 1f, 1f, false, 1 }, // at the very end of a clip that stops there
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void AnimatorEvent_FiresOncePerPass_AtAnyFrameRate(int fps, float length, float eventTime, bool loop, int expected)
    {
        using var f = new AnimationFixture();
        f.Clip("step", StepClip(length, eventTime, loop));
        f.Graph("Steps", """{ "states": [ { "name": "Step", "clip": "step" } ] }""");
        f.AddAnimator("Steps");
        var counter = f.Character!.AddComponent<EventCounter>();
        // One more frame would reach 3 s, where a looping one-second clip begins a fourth pass and
        // an event at time 0 would fire again.
        f.Step(fps * 3 - 1, 1f / fps); // just short of three seconds
        Assert.Equal(expected, counter.Footsteps);
    }

    /// <summary>
    /// No wrap mode is set, so the clip's own loop flag decides whether it repeats.
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void ClipPlayerEvent_FiresOncePerPass_AtAnyFrameRate(int fps, float length, float eventTime, bool loop, int expected)
    {
        using var f = new AnimationFixture();
        f.Clip("step", StepClip(length, eventTime, loop));
        f.AddPlayer(playAutomatically: true, "step");
        var counter = f.Character!.AddComponent<EventCounter>();
        f.Step(fps * 3 - 1, 1f / fps);
        Assert.Equal(expected, counter.Footsteps);
    }

    [Fact]
    public void PingPongEvent_FiresOnTheWayThereAndOnTheWayBack()
    {
        using var f = new AnimationFixture();
        f.Clip("step", StepClip(1f, 0.25f, false));
        var player = f.AddPlayer(playAutomatically: false, "step");
        var counter = f.Character!.AddComponent<EventCounter>();
        // The mode has to be in place before Play, which is why the player does not start by
        // itself.
        player.GetState(0).WrapMode = ClipWrapMode.PingPong;
        player.Play("step");
        // On the way back the event lies at 2 - 0.25 = 1.75 s, and the next one after 2.25 would
        // come only at 3.75.
        f.Step(5 * 3 - 1, 0.2f); // 2.8 s: at 0.25, 1.75 and 2.25
        Assert.Equal(3, counter.Footsteps);
    }

    [Fact]
    public void Event_CallsEveryComponentWithTheMethod_AndAThrowingOneDoesNotStopTheOthers()
    {
        using var f = new AnimationFixture();
        f.Clip("step", StepClip(1f, 0.1f, false));
        f.Graph("Steps", """{ "states": [ { "name": "Step", "clip": "step" } ] }""");
        f.MakeRig();
        // Added ahead of the counters, so they can count only if its exception is caught for each
        // receiver.
        f.Character!.AddComponent<Thrower>();
        var a = f.Character.AddComponent<EventCounter>();
        var b = f.Character.AddComponent<EventCounter>();
        f.AddAnimator("Steps");
        // A third of a second, enough to pass the event at 0.1 s once.
        f.Step(20);
        Assert.Equal(1, a.Footsteps);
        Assert.Equal(1, b.Footsteps);
        // The exception is logged as one error and does not escape from Step.
        Assert.Equal(1, f.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void EventWithoutReceiver_IsWarnedOnce_NotAnError()
    {
        using var f = new AnimationFixture();
        f.Clip("step", StepClip(0.5f, 0.1f, true));
        f.Graph("Steps", """{ "states": [ { "name": "Step", "clip": "step" } ] }""");
        var warnings = new List<string>();
        f.Runtime.Log.LineWritten += (level, line) => { if (level == Diagnostics.LogLevel.Warning) warnings.Add(line); };
        f.AddAnimator("Steps");
        // Two seconds of a half-second loop pass the event four times, yet only the first may
        // warn.
        f.Step(120);
        Assert.Single(warnings);
        Assert.Contains("Footstep", warnings[0]);
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Its private method is found by name, like those of EventCounter.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        private void Footstep() => throw new InvalidOperationException("boom");
    }
}
