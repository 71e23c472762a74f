/*
 * Plays the repository's authored animation clips and graphs in a headless host and checks the
 * resulting states, bone poses, events and animated floats. The first two tests only inspect the
 * loaded content. The others add a small in-memory scene over it, load the scene, set parameters
 * on its Animator, step the host and then assert. The asserts read what the last step left behind,
 * so the order of setting, stepping and asserting matters. Step counts stand for frames at 60 a
 * second, which makes them part of what is tested. Each test disposes its own host, so no playback
 * state passes between tests.
 */
using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Game.Tests.Utils;

public class AuthoredAnimationTests
{
    [Fact]
    public void EveryAuthoredClipAndGraph_Loads()
    {
        using var host = StickFigure.Host(StickFigure.OverRepositoryContent());
        Assert.Empty(AnimationContent.CheckAll(host.Runtime.Content));
        // An empty problem list would also come from content in which no graph was found, so one
        // known graph must be listed too.
        Assert.Contains("Defender", AnimationContent.GraphNames(host.Runtime.Content));
    }

    [Fact]
    public void AuthoredClips_AnimateEveryBoneOfTheRig()
    {
        using var host = StickFigure.Host(StickFigure.OverRepositoryContent());
        // The names are kept by hand: a new clip is held to the full rig only once it is added
        // here.
        foreach (var name in new[] { "defender_idle", "defender_walk", "defender_run", "defender_tackle", "keeper_ready", "keeper_step_left", "keeper_step_right" })
        {
            // Several curves can move the same bone, hence Distinct. Both sides are sorted, so the
            // comparison ignores order but fails on a missing bone as well as on a path that is
            // not in the rig.
            var paths = AnimationContent.GetClip(host.Runtime.Content, name).Curves.Select(c => c.Path).Distinct().Order();
            Assert.Equal(StickFigure.Bones.Order(), paths);
        }
    }

    /// <summary>
    /// Loads a scene with one rigged defender and hands back the running host undisposed; the
    /// caller owns it and must dispose it. The receiver sits on the same object as the Animator to
    /// count the clip's RagdollReady events.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, Animator Animator, AnimationReceiver Receiver) DefenderScene()
    {
        var content = StickFigure.OverRepositoryContent().AddScene("DefenderAnim", $$"""
            { "objects": [ {{StickFigure.Node("Defender", """[ { "type": "Animator", "fields": { "graph": "Defender" } }, { "type": "AnimationReceiver" } ]""")}} ] }
            """);
        var host = StickFigure.Host(content);
        host.LoadScene("DefenderAnim");
        var defender = host.Find("Defender")!;
        return (host, defender.GetComponent<Animator>()!, defender.GetComponent<AnimationReceiver>()!);
    }

    [Fact]
    public void Defender_WalksRunsAndTackles_OnItsTriggers_AndRaisesRagdollReadyOnceMidLunge()
    {
        var (host, animator, receiver) = DefenderScene();
        // This is a real variable, not a discard: it disposes the host when the test ends.
        using var _ = host;
        var leg = host.Find("Defender/Hips/LegL")!.Transform;

        host.Step(10);
        Assert.Equal("Idle", animator.CurrentState!.Name);

        animator.SetTrigger("Walk");
        host.Step(30);
        Assert.Equal("Walk", animator.CurrentState!.Name);
        // A pose sampled in mid-walk; 15 frames later the leg must have turned by more than 10
        // from it, which a state that changes its name without moving the bones would not pass.
        var stride = leg.LocalRotation;
        host.Step(15);
        Assert.True(MathEx.Angle(stride, leg.LocalRotation) > 10f, "the walking leg swings");

        animator.SetTrigger("Run");
        host.Step(20);
        Assert.Equal("Run", animator.CurrentState!.Name);

        animator.SetTrigger("Tackle");
        // Read before the next step, so the event time is measured from the moment the trigger was
        // set. The accepted 0.25 to 0.4 seconds are about frames 15 to 24.
        float tackleStart = host.Runtime.Time.Time;
        host.Step(120);
        Assert.Equal("Tackle", animator.CurrentState!.Name);
        // The 120 steps run far past the lunge, so a count of exactly 1 also shows that the event
        // does not fire again while the state holds.
        Assert.Equal(1, receiver.RagdollReadyCount);
        Assert.InRange(receiver.RagdollReadyAtTime - tackleStart, 0.25f, 0.4f);
        // The rig places the hips at a height of 0.95, so ending below 0.5 takes a clip that
        // really lowers the body.
        Assert.True(host.Find("Defender/Hips")!.Transform.LocalPosition.Y < 0.5f, "the tackle ends low on the ground");
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Defender_PatrolTriggerWhileChasing_DoesNotLeaveTheRun()
    {
        var (host, animator, _) = DefenderScene();
        using var __ = host;
        animator.SetTrigger("Run");
        host.Step(30);
        // The same trigger leads from Idle to Walk in the test above; here it must have no effect,
        // because the state is already Run.
        animator.SetTrigger("Walk");
        host.Step(30);
        Assert.Equal("Run", animator.CurrentState!.Name);
    }

    [Fact]
    public void GoalKeeper_SideSpeedLeansTheStep_AndKeepsShufflingUntilIdleIsPlayed()
    {
        var content = StickFigure.OverRepositoryContent().AddScene("KeeperAnim", $$"""
            { "objects": [ {{StickFigure.Node("Keeper", """[ { "type": "Animator", "fields": { "graph": "GoalKeeper" } } ]""")}} ] }
            """);
        using var host = StickFigure.Host(content);
        host.LoadScene("KeeperAnim");
        var animator = host.Find("Keeper")!.GetComponent<Animator>()!;
        var spine = host.Find("Keeper/Hips/Spine")!.Transform;

        animator.SetFloat("SideSpeed", -1f);
        host.Step(8);
        float leanLeft = Roll(spine);
        // The lean has to change sign within these eight frames, starting from the full left step
        // and without passing through a reset.
        animator.SetFloat("SideSpeed", 1f);
        host.Step(8);
        float leanRight = Roll(spine);
        Assert.True(leanLeft > 0f && leanRight < 0f, $"leans {leanLeft} stepping left and {leanRight} stepping right");
        Assert.Equal("Shuffle", animator.CurrentState!.Name);

        // Twenty seconds with SideSpeed still at 1: the shuffle must not time out by itself. Play
        // then forces Idle, which must hold for 30 frames although SideSpeed is not cleared.
        host.Step(60 * 20);
        Assert.Equal("Shuffle", animator.CurrentState!.Name);
        Assert.True(animator.Play("Idle"));
        host.Step(30);
        Assert.Equal("Idle", animator.CurrentState!.Name);
        // The idle hook finds no goalkeeper on this figure and leaves it alone.
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }

    private static float Roll(Transform t)
    {
        float z = MathEx.ToEuler(t.LocalRotation).Z;
        // Maps angles above 180 to negative ones so that the sign tells the side: 350 becomes -10,
        // while 10 stays 10.
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void LoadingView_CoversAtOnce_AndIsGoneWithinTheSixthOfASecondBeforeTheMainScreen()
    {
        var content = StickFigure.OverRepositoryContent().AddScene("Overlay", """
            { "objects": [ { "name": "Loading", "components": [ { "type": "AlphaTarget" }, { "type": "Animator", "fields": { "graph": "LoadingView" } } ] } ] }
            """);
        using var host = StickFigure.Host(content);
        host.LoadScene("Overlay");
        var animator = host.Find("Loading")!.GetComponent<Animator>()!;
        var overlay = host.Find("Loading")!.GetComponent<AlphaTarget>()!;
        host.Step(2);
        // The field starts at -1, so reading 0 proves that a clip has written it.
        Assert.Equal(0f, overlay.alpha);

        // Raised, it covers the screen in the same frame: no frame shows the screens swapping.
        animator.SetBool("IsShow", true);
        host.Step(1);
        Assert.Equal(1f, overlay.alpha);

        // Lowered, it holds a moment, fades, and is gone by the sixth of a second after which the main screen comes in.
        animator.SetBool("IsShow", false);
        // The steps add up from the lowering: still opaque after 2, partly faded after 6, and
        // exactly 0 after 10, which is a sixth of a second at 60 frames.
        host.Step(2);
        Assert.Equal(1f, overlay.alpha);
        host.Step(4);
        Assert.InRange(overlay.alpha, 0.05f, 0.95f);
        host.Step(4);
        Assert.Equal(0f, overlay.alpha);

        // Raised again while fading, it is back at once.
        animator.SetBool("IsShow", true);
        host.Step(1);
        animator.SetBool("IsShow", false);
        host.Step(18);
        animator.SetBool("IsShow", true);
        host.Step(1);
        Assert.Equal(1f, overlay.alpha);
    }

    [Fact]
    public void PrototypeMover_RunBoolSwitchesBetweenStandingAndRunning()
    {
        var content = StickFigure.OverRepositoryContent().AddScene("Mover", $$"""
            { "objects": [ {{StickFigure.Node("Mover", """[ { "type": "Animator", "fields": { "graph": "PlayerController" } } ]""")}} ] }
            """);
        using var host = StickFigure.Host(content);
        host.LoadScene("Mover");
        var animator = host.Find("Mover")!.GetComponent<Animator>()!;
        // Unlike the defender's triggers, this one bool drives both directions: true leads to Run,
        // false back to Idle, each within 20 frames.
        animator.SetBool("run", true);
        host.Step(20);
        Assert.Equal("Run", animator.CurrentState!.Name);
        animator.SetBool("run", false);
        host.Step(20);
        Assert.Equal("Idle", animator.CurrentState!.Name);
    }
}
