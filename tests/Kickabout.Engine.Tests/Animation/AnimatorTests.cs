/*
 * Tests the Animator through graphs written as JSON: transitions on parameters and exit times,
 * triggers, blends, state hooks and the rest pose. Most tests build a fixture, add constant-pose
 * clips whose x tells which state is showing, add the graph, then the animator, and step the
 * runtime frame by frame. The default state is entered only at the first step, so tests that count
 * frames from it step once before they set parameters. Frame counts are worked out at 60 frames a
 * second on one-second clips, usually with a frame to spare around a limit so that rounding cannot
 * decide the result.
 */
using System.Numerics;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The order of the transitions matters: Jump stands before Walk under Idle, so it wins when
    /// both conditions hold. Grounded defaults to true, since otherwise the any-state transition
    /// would lead to Air straight away. No transition has a blend, so each one is a cut. "Jump"
    /// names both a trigger and a state.
    /// </summary>
    private const string Locomotion = """
        {
          "parameters": [
            { "name": "Speed", "type": "float" },
            { "name": "Grounded", "type": "bool", "default": true },
            { "name": "Jump", "type": "trigger" }
          ],
          "defaultState": "Idle",
          "states": [
            { "name": "Idle", "clip": "idle" }, { "name": "Walk", "clip": "walk" }, { "name": "Run", "clip": "run" },
            { "name": "Jump", "clip": "jump" }, { "name": "Air", "clip": "air" }
          ],
          "transitions": [
            { "from": "*", "to": "Air", "conditions": [{ "parameter": "Grounded", "value": false }] },
            { "from": "Idle", "to": "Jump", "conditions": [{ "parameter": "Jump" }] },
            { "from": "Idle", "to": "Walk", "conditions": [{ "parameter": "Speed", "op": ">", "value": 0.1 }] },
            { "from": "Walk", "to": "Run", "conditions": [{ "parameter": "Speed", "op": ">", "value": 0.5 }] },
            { "from": "Walk", "to": "Idle", "conditions": [{ "parameter": "Speed", "op": "<", "value": 0.1 }] },
            { "from": "Air", "to": "Idle", "conditions": [{ "parameter": "Grounded" }] }
          ]
        }
        """;

    /// <summary>
    /// Gives each state's clip its own constant x, from idle at 0 to air at 4, and looping by
    /// default, so no state runs out while a test waits.
    /// </summary>
    private static AnimationFixture LocomotionFixture()
    {
        var f = new AnimationFixture();
        foreach (var (name, x) in new[] { ("idle", 0f), ("walk", 1f), ("run", 2f), ("jump", 3f), ("air", 4f) }) f.PoseClip(name, x);
        return f.Graph("Locomotion", Locomotion);
    }

    /// <summary>
    /// Frames are counted after Idle has been entered. With speed 0.8 the first frame goes from
    /// Idle to Walk because 0.8 &gt; 0.1, and only the second goes on to Run because 0.8 &gt; 0.5.
    /// At exactly 0.1 neither "&gt;" nor "&lt;" holds, so Idle stays however many frames pass.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false, 1, "Idle")]
    [InlineData(0.1f, true, false, 3, "Idle")] // the test is strict
    [InlineData(0.3f, true, false, 1, "Walk")]
    [InlineData(0.8f, true, false, 1, "Walk")] // one transition per frame
    [InlineData(0.8f, true, false, 2, "Run")]
    [InlineData(0.8f, false, false, 3, "Air")] // any-state transitions come first
    [InlineData(0.3f, true, true, 1, "Jump")] // the state's own transitions in authored order
    public void Transitions_FollowParameters(float speed, bool grounded, bool jump, int frames, string expected)
    {
        using var f = LocomotionFixture();
        var animator = f.AddAnimator("Locomotion");
        f.Step(); // enters Idle
        animator.SetFloat("Speed", speed);
        animator.SetBool("Grounded", grounded);
        if (jump) animator.SetTrigger("Jump");
        f.Step(frames);
        Assert.Equal(expected, animator.CurrentState!.Name);
        // Transitions without a blend switch within the frame and leave nothing in progress.
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void Parameters_StartAtDefaults_AndIgnoreWrongNamesAndKinds()
    {
        using var f = LocomotionFixture();
        var animator = f.AddAnimator("Locomotion");
        Assert.True(animator.GetBool("Grounded"));
        // Had the wrong kind been accepted, 0 would have turned the bool false, which the next
        // GetBool would show.
        animator.SetFloat("Grounded", 0f); // a bool set as a float: refused, warned
        animator.SetBool("NoSuchThing", true);
        Assert.True(animator.GetBool("Grounded"));
        Assert.False(animator.HasParameter("NoSuchThing"));
        // Wrong names and kinds may be warned about, but they do not count as errors.
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Trigger_IsConsumedExactlyOnce_AndWaitsUntilATransitionUsesIt()
    {
        using var f = new AnimationFixture();
        // Hop does not loop, so its exit time of 1.0 is reached once, at the end of its one
        // second.
        f.PoseClip("rest", 0f).PoseClip("hop", 1f, loop: false);
        f.Graph("Hopper", """
            { "parameters": [{ "name": "Hop", "type": "trigger" }],
              "states": [ { "name": "Rest", "clip": "rest", "hooks": [{ "type": "CountingHook" }] },
                          { "name": "Hop", "clip": "hop", "hooks": [{ "type": "CountingHook" }] } ],
              "transitions": [ { "from": "Rest", "to": "Hop", "conditions": [{ "parameter": "Hop" }] },
                               { "from": "Hop", "to": "Rest", "exitTime": 1.0 } ] }
            """);
        var animator = f.AddAnimator("Hopper");
        // CountingHook looks for the counter when a state is entered, so it has to be in place
        // before the first step enters Rest.
        var log = f.Character!.AddComponent<EventCounter>();
        f.Step();

        animator.SetTrigger("Hop");
        animator.SetTrigger("Hop"); // setting twice is still one trigger
        f.Step();
        Assert.Equal("Hop", animator.CurrentState!.Name);
        // Taking the transition clears the trigger, and the second SetTrigger has left no extra
        // one behind.
        Assert.False(animator.IsTriggerSet("Hop"));

        // Set while in Hop, where no transition tests it: it stays set and is taken back in Rest.
        animator.SetTrigger("Hop");
        // Hop ends after about 60 frames, Rest is entered, and the waiting trigger leads back into
        // Hop soon after. At 90 frames the second Hop is about halfway through.
        f.Step(90);
        Assert.Equal(new[] { "Rest", "Hop", "Rest", "Hop" }, log.Entered);
        Assert.False(animator.IsTriggerSet("Hop"));

        // Two more seconds let the second Hop end and leave Rest time to jump again if the trigger
        // had not been used up.
        f.Step(120);
        Assert.Equal(new[] { "Rest", "Hop", "Rest", "Hop", "Rest" }, log.Entered); // and never again
        Assert.Equal("Rest", animator.CurrentState!.Name);
    }

    [Fact]
    public void ResetTrigger_ClearsAPendingTrigger()
    {
        using var f = LocomotionFixture();
        var animator = f.AddAnimator("Locomotion");
        f.Step();
        animator.SetTrigger("Jump");
        // The trigger is cleared before a step has seen it, so Idle's transition to Jump never
        // finds it set.
        animator.ResetTrigger("Jump");
        f.Step(3);
        Assert.Equal("Idle", animator.CurrentState!.Name);
    }

    [Fact]
    public void ExitTime_WaitsForTheNormalizedTime_OnANonLoopingState()
    {
        using var f = new AnimationFixture();
        f.PoseClip("a", 0f, loop: false).PoseClip("b", 1f);
        f.Graph("Timed", """
            { "states": [ { "name": "A", "clip": "a" }, { "name": "B", "clip": "b" } ],
              "transitions": [ { "from": "A", "to": "B", "exitTime": 0.5 } ] }
            """);
        var animator = f.AddAnimator("Timed");
        // 29/60 is 0.483, just under the exit time of 0.5. Two more frames make 31/60, or 0.517,
        // so neither check rests on the exact frame at the limit.
        f.Step(29); // 29/60 of a one-second clip
        Assert.Equal("A", animator.CurrentState!.Name);
        f.Step(2);
        Assert.Equal("B", animator.CurrentState!.Name);
        // With no blend, B's pose is shown in full at once.
        Assert.Equal(1f, f.Bone.LocalPosition.X, 4);
    }

    /// <summary>
    /// A plain "time has passed 0.75" test would leave the loop as soon as Go is set at 0.8. The
    /// exit point must instead be crossed while the condition holds, which next happens at 1.75:
    /// 103 frames are 1.717 and still too early, 106 frames are 1.767.
    /// </summary>
    [Fact]
    public void ExitTime_OnALoopingState_IsTestedOncePerPass_WithItsConditions()
    {
        using var f = new AnimationFixture();
        f.PoseClip("loop", 0f).PoseClip("out", 1f);
        f.Graph("LoopOut", """
            { "parameters": [{ "name": "Go", "type": "bool" }],
              "states": [ { "name": "Loop", "clip": "loop" }, { "name": "Out", "clip": "out" } ],
              "transitions": [ { "from": "Loop", "to": "Out", "exitTime": 0.75, "conditions": [{ "parameter": "Go" }] } ] }
            """);
        var animator = f.AddAnimator("LoopOut");
        f.Step(48); // normalised time 0.8: this pass's exit point is behind
        animator.SetBool("Go", true);
        f.Step(55); // 1.72
        Assert.Equal("Loop", animator.CurrentState!.Name);
        f.Step(3); // 1.77: the next pass reaches 0.75
        Assert.Equal("Out", animator.CurrentState!.Name);
    }

    [Fact]
    public void Blend_MixesPositionAndRotation_OverItsDuration()
    {
        using var f = new AnimationFixture();
        f.PoseClip("a", 0f, yaw: 0f).PoseClip("b", 1f, yaw: 90f);
        f.Graph("Fade", """
            { "parameters": [{ "name": "Go", "type": "trigger" }],
              "states": [ { "name": "A", "clip": "a" }, { "name": "B", "clip": "b" } ],
              "transitions": [ { "from": "A", "to": "B", "conditions": [{ "parameter": "Go" }], "blend": 0.5 } ] }
            """);
        var animator = f.AddAnimator("Fade");
        f.Step();
        animator.SetTrigger("Go");
        // The frame that takes the transition starts the blend at progress 0. Until the blend
        // ends, B is the NextState and not yet the CurrentState.
        f.Step(); // the blend starts, still all A
        Assert.True(animator.IsInTransition);
        Assert.Equal("B", animator.NextState!.Name);
        Assert.Equal(0f, f.Bone.LocalPosition.X, 4);

        // 15 frames are 0.25 s, half of the blend, so x lies midway between 0 and 1 and the yaw
        // midway between 0 and 90 degrees.
        f.Step(15); // 0.25 s of 0.5 s
        Assert.Equal(0.5f, animator.TransitionProgress, 3);
        Assert.Equal(0.5f, f.Bone.LocalPosition.X, 3);
        Assert.Equal(45f, MathEx.ToEuler(f.Bone.LocalRotation).Y, 1);

        // 31 frames in all pass the 30 of the blend, after which B becomes the current state and
        // plays alone.
        f.Step(16);
        Assert.False(animator.IsInTransition);
        Assert.Equal("B", animator.CurrentState!.Name);
        Assert.Equal(1f, f.Bone.LocalPosition.X, 4);
        Assert.Equal(90f, MathEx.ToEuler(f.Bone.LocalRotation).Y, 1);
    }

    /// <summary>
    /// Between two thresholds the motions are mixed linearly. At -0.5, half of left (-2) and half
    /// of middle (0) give -1; at 0.25, a quarter of right (2) and three quarters of middle give
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, -2f)]
    [InlineData(-2f, -2f)] // beyond the ends the end motion plays alone
    [InlineData(-0.5f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    public void BlendState_WeighsItsMotionsByTheParameter(float side, float expectedX)
    {
        using var f = new AnimationFixture();
        f.PoseClip("left", -2f).PoseClip("middle", 0f).PoseClip("right", 2f);
        // The motions are listed out of threshold order, so the result must not depend on the
        // authored order.
        f.Graph("Side", """
            { "parameters": [{ "name": "SideSpeed", "type": "float" }],
              "states": [ { "name": "Shuffle", "blend": { "parameter": "SideSpeed", "motions": [
                  { "clip": "right", "threshold": 1 }, { "clip": "left", "threshold": -1 }, { "clip": "middle", "threshold": 0 } ] } } ] }
            """);
        var animator = f.AddAnimator("Side");
        // Set before the first step, so the state is already weighed by this value in the first
        // pose it shows.
        animator.SetFloat("SideSpeed", side);
        f.Step();
        Assert.Equal(expectedX, f.Bone.LocalPosition.X, 4);
    }

    [Fact]
    public void StateHooks_AreToldOnEntry_WithTheirAuthoredFields_OncePerEntry()
    {
        using var f = new AnimationFixture();
        f.PoseClip("a", 0f).PoseClip("b", 1f);
        // The label field is authored per hook, and B carries two hooks to show that both are
        // told, in authored order.
        f.Graph("Hooked", """
            { "parameters": [{ "name": "Go", "type": "trigger" }],
              "states": [ { "name": "A", "clip": "a", "hooks": [{ "type": "CountingHook", "fields": { "label": "first:" } }] },
                          { "name": "B", "clip": "b", "hooks": [{ "type": "CountingHook", "fields": { "label": "into:" } },
                                                                  { "type": "CountingHook", "fields": { "label": "also:" } }] } ],
              "transitions": [ { "from": "A", "to": "B", "conditions": [{ "parameter": "Go" }], "blend": 0.25 } ] }
            """);
        var animator = f.AddAnimator("Hooked");
        // Must be there before the first step, when the hook of A looks for it.
        var log = f.Character!.AddComponent<EventCounter>();
        f.Step(3);
        Assert.Equal(new[] { "first:A" }, log.Entered); // the default state is entered at the first animation step
        animator.SetTrigger("Go");
        f.Step(); // told when the blend into B begins
        Assert.Equal(new[] { "first:A", "into:B", "also:B" }, log.Entered);
        // The 0.25 s blend ends within these 60 frames, and B becoming the current state must not
        // count as a second entry.
        f.Step(60);
        Assert.Equal(3, log.Entered.Count);
    }

    [Fact]
    public void DisabledAnimator_LeavesThePoseAlone_AndResumesWhereItWas()
    {
        using var f = new AnimationFixture();
        f.Clip("ramp", AnimationFixture.RampClip);
        f.Graph("Ramp", """{ "states": [ { "name": "Ramp", "clip": "ramp" } ] }""");
        var animator = f.AddAnimator("Ramp");
        f.Step(30);
        float x = f.Bone.LocalPosition.X;
        animator.Enabled = false;
        // A value the clip cannot produce, since its x stays within 0 to 1; a disabled animator
        // that still wrote would overwrite it.
        f.Bone.LocalPosition = new Vector3(5, 0, 0);
        f.Step(10);
        Assert.Equal(5f, f.Bone.LocalPosition.X);
        animator.Enabled = true;
        f.Step();
        // One frame on from where it stopped: the ten disabled frames do not count, or x would be
        // ahead by 11/60. The 5 written by hand is replaced.
        Assert.Equal(x + 1f / 60f, f.Bone.LocalPosition.X, 4);
    }

    [Fact]
    public void PropertiesTheStateLeavesOut_ReturnToTheRestPose()
    {
        using var f = new AnimationFixture();
        // The two clips touch different properties, so going from Move to Still leaves the
        // position without a curve.
        f.Clip("move", """{ "length": 1, "loop": true, "curves": [ { "path": "Bone", "property": "position", "keys": [[0, [3, 0, 0]]] } ] }""");
        f.Clip("still", """{ "length": 1, "loop": true, "curves": [ { "path": "Bone/Tip", "property": "active", "keys": [[0, false]] } ] }""");
        f.Graph("Two", """
            { "parameters": [{ "name": "Still", "type": "bool" }],
              "states": [ { "name": "Move", "clip": "move" }, { "name": "Still", "clip": "still" } ],
              "transitions": [ { "from": "Move", "to": "Still", "conditions": [{ "parameter": "Still" }] } ] }
            """);
        f.MakeRig();
        // The rest position is set before the animator is added. 0.5 differs both from Move's 3
        // and from a plain 0, so the check below can tell a true return to rest from a reset to
        // zero.
        f.Bone.LocalPosition = new Vector3(0.5f, 0, 0);
        var animator = f.AddAnimator("Two");
        f.Step();
        Assert.Equal(3f, f.Bone.LocalPosition.X);
        // Move has no curve for Tip, so Tip keeps the active state it had.
        Assert.True(f.Bone.Find("Tip")!.SceneObject.ActiveSelf);
        animator.SetBool("Still", true);
        f.Step(2);
        Assert.Equal(0.5f, f.Bone.LocalPosition.X);
        Assert.False(f.Bone.Find("Tip")!.SceneObject.ActiveSelf);
    }
}
