/*
 * Follows a tackle from the distance that draws it, through the launch of the root body, to the
 * fall as a ragdoll and the limbs turning into obstacles. The launch comes in the frame in which
 * the ball is in reach, while the fall waits for RagdollReady, which the tackle animation raises;
 * one test switches the animator off and another calls the method by hand to take the two apart.
 * After the fall the limbs stay on one layer until deadTime has passed and then change to another.
 * Two tests roll or drop a free ball against a standing and a fallen defender.
 */
using System.Numerics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Tests.Npcs;

public class DefenderTackleTests
{
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The lower and upper leg bodies that get twice the root velocity in a fall; the names must
    /// match the scene objects of the ragdoll.
    /// </summary>
    private static readonly string[] FootBodies = ["LegL", "ShinL", "LegR", "ShinR"];

    private static IEnumerable<Rigidbody> Limbs(Defender d) => d.ragdoll!.ragdollRigidbodys;

    private static string LayerOf(DefenderFixture f, Rigidbody body) => f.Runtime.Content.Layers.LayerToName(body.SceneObject.Layer);

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.01f, true)]
    public void Tackle_NeedsTheBallStrictlyCloserThanTheTackleDistance(float margin, bool tackles)
    {
        // The defender stands on the z axis with the ball at the very origin, so its z is the
        // distance and the limit can be hit exactly.
        float z = Defender.tackleDistance + margin;
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 0, z));
        var d = f.Defender();
        f.PinBall(Vector3.Zero);
        // The fixture has already run a frame; this makes sure that the defender has not drifted,
        // since the slightest shift would spoil the case with no margin.
        Assert.Equal(Defender.tackleDistance + margin, Vector3.Distance(d.Transform.Position, Vector3.Zero));
        f.Play();

        f.Host.Step(1);

        Assert.True(d.move, "a ball that close wakes the defender in the same frame");
        Assert.Equal(tackles, d.tackle);
        // At exactly the limit the defender goes on running; a tackle takes the place of the run
        // in the same frame.
        Assert.Equal(!tackles, d.startmove);
    }

    [Fact]
    public void Tackle_LaunchesTheRootBodyAtTenTowardAPointThreeAheadOfTheBall_Once()
    {
        // The defender comes from the side of the ball's line to the goal (+z).
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 3, 1));
        var d = f.Defender();
        f.StartTackle(d);

        // The ball is at (0, 0.3, 0) and the goal lies along +z, so 3 ahead is z = 3. From (3, 0,
        // 1) the way there is (-3, 0.3, 2), or about (-0.83, 0.08, 0.55) when normalised.
        var aim = new Vector3(0, 0.3f, 3f);
        var expected = Vector3.Normalize(aim - d.Transform.Position) * Defender.tackleSpeed;
        var launch = d._rigidbody!.Velocity;
        Assert.True(Vector2.Distance(Flat(expected), Flat(launch)) < 0.01f, $"expected {expected}, got {launch}");
        // The animator needs a few frames to change state. If it never does, the other branch
        // yields the state it is in, so the failure message shows it.
        Assert.Equal("Tackle", f.Host.StepUntil(() => d.defenderAnimator!.CurrentState?.Name == "Tackle", 10) ? "Tackle" : d.defenderAnimator!.CurrentState?.Name);

        // The body flies on along the ground; the agent keeps its last destination and lets go.
        var destination = d.agent!.Destination;
        // One unit to the side is well within reach, and away from the way the defender flies, so
        // a second launch would show as a change of velocity.
        f.PinBall(d.Transform.Position + new Vector3(1, 0.3f, 0));
        f.Host.Step(3);
        // The agent is switched off by the fall, not by the lunge.
        Assert.True(d.agent.Enabled);
        Assert.Equal(destination, d.agent.Destination);
        Assert.True(Vector2.Distance(Flat(launch), Flat(d._rigidbody.Velocity)) < 0.05f, "a second ball in reach draws no second tackle");
        Assert.Equal(0f, d._rigidbody.Velocity.Y, 3);
    }

    [Fact]
    public void TackleAnimation_DropsTheDefenderAsARagdoll_AndItsLimbsBecomeObstaclesAfterDeadTime()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 3, 1));
        var d = f.Defender();
        var animator = d.defenderAnimator!;
        f.StartTackle(d);

        Assert.True(f.Host.StepUntil(() => d.HasFallen, 60), "the tackle animation never raised RagdollReady");
        // The time of the frame in which the fall was seen; the dead time is measured from here.
        float fellAt = f.Runtime.Time.Time;
        Assert.False(d.agent!.Enabled);
        // The root stops being moved by physics just as the limbs start to be, so from now on the
        // limbs can move away from it.
        Assert.True(d._rigidbody!.IsKinematic);
        Assert.Equal(CollisionDetection.SpeculativeContinuous, d._rigidbody.CollisionDetection);
        Assert.All(Limbs(d), b => Assert.False(b.IsKinematic));
        // By the end of the frame of the fall the animation and the defender's own step are closed.
        Assert.False(animator.Enabled);
        Assert.False(d.Enabled);

        // Stops shortly before the dead time is over to see the old layer still in place; the
        // three frames further down carry the clock past it.
        Assert.True(f.Host.StepUntil(() => f.Runtime.Time.Time - fellAt >= Defender.deadTime - 0.04f, 60));
        Assert.All(Limbs(d), b => Assert.Equal("Ragdolls", LayerOf(f, b)));
        f.Host.Step(3);
        Assert.All(Limbs(d), b => Assert.Equal("Obstacles", LayerOf(f, b)));
        // Only the limbs change layer; the root object stays where it was.
        Assert.Equal("Default", f.Runtime.Content.Layers.LayerToName(d.SceneObject.Layer));

        f.Host.Step(120);
        var hips = f.Host.Find("Defender/Hips")!.Transform.Position;
        Assert.True(hips.Y < 0.45f, $"the defender lies on the ground (hips at {hips})");
        Assert.True(Vector2.Distance(Flat(hips), Flat(d.Transform.Position)) < 3f, $"the ragdoll slides on, but not far (hips at {hips}, root at {d.Transform.Position})");
        // Catches limbs that are flung off, sink through the ground at y = 0 or end up with a
        // position that is not a number.
        Assert.All(Limbs(d), b => Assert.True(float.IsFinite(b.Position.X) && b.Position.Y > -0.2f && b.Position.Y < 1.6f, $"{b.SceneObject.Name} at {b.Position}"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TackleWithoutTheFallEvent_LeavesTheDefenderTackling()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 3, 1));
        var d = f.Defender();
        d.defenderAnimator!.Enabled = false; // no animation, so no RagdollReady
        f.PinBall(new Vector3(0, 0.3f, 0));
        f.Play();

        f.Host.Step(120);

        Assert.True(d.tackle);
        // The defender neither runs nor falls: the tackle has ended the run, and no timer stands
        // in for the missing event.
        Assert.False(d.startmove);
        Assert.False(d.HasFallen);
        Assert.True(d.agent!.Enabled);
        Assert.True(d.Enabled);
        Assert.All(Limbs(d), b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void Fall_GivesEveryLimbTheRootVelocity_AndTheFeetTwiceIt_Once()
    {
        // Play is not called, so nothing but the velocity set by hand goes into the result.
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 6, 12));
        var d = f.Defender();
        var v = new Vector3(-4, 0, -6);
        d._rigidbody!.Velocity = v;

        d.RagdollReady();
        // The second call must add nothing; otherwise the torso would get (-8, 0, -12) instead of
        // (-4, 0, -6).
        d.RagdollReady();

        foreach (var body in Limbs(d))
        {
            var expected = Array.IndexOf(FootBodies, body.SceneObject.Name) >= 0 ? 2f * v : v;
            // Read with no frame stepped in between, because the step would use the change up.
            var change = body.PendingVelocityChange; // taken in the next physics step
            Assert.True(Vector3.Distance(expected, change) < 1e-4f, $"{body.SceneObject.Name}: expected {expected}, got {change}");
        }
    }

    [Fact]
    public void FallenLimbs_CarryTheBall_OnceTheyAreObstacles()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 3, 1));
        var d = f.Defender();
        f.PinBall(new Vector3(0, 0.3f, 0));
        f.Play();
        Assert.True(f.Host.StepUntil(() => d.HasFallen, 60));
        // Long enough for the dead time to pass and for the limbs to come to rest before the ball
        // is dropped.
        f.Host.Step(150);
        Assert.All(Limbs(d), b => Assert.Equal("Obstacles", LayerOf(f, b)));

        // Drop the ball onto the torso.
        var spine = f.Host.Find("Defender/Hips/Spine")!.GetComponent<Rigidbody>()!;
        // StartTackle's kind of pin is still on the ball, and without letting go it would hang in
        // the air.
        f.BallBody.IsKinematic = false;
        f.MoveBall(spine.Position + new Vector3(0, 0.8f, 0));

        Assert.True(f.Host.StepUntil(() => f.Ball.IsGrounded, 60), "the ball never landed");
        // On bare ground the centre of the ball would be at its radius, 0.3, so anything above 0.4
        // means that something is holding it up.
        Assert.True(f.Ball.Transform.Position.Y > 0.4f, $"the ball landed on the limbs, not the ground ({f.Ball.Transform.Position})");
    }

    [Fact]
    public void StandingDefender_StopsARollingBall()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 0, 6));
        var d = f.Defender();
        // Lets the ball settle on the ground before it is pushed toward the defender, which stays
        // asleep throughout.
        f.Host.Step(30);
        f.BallBody.Velocity = new Vector3(0, 0, 6);

        f.Host.Step(90);

        Assert.False(d.inited);
        Assert.True(f.Ball.Transform.Position.Z < 6f, $"the ball passed through the defender ({f.Ball.Transform.Position})");
    }
}
