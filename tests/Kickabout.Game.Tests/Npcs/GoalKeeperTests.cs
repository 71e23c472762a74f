/*
 * Steps a small physics scene frame by frame to check how the goalkeeper shuffles along its line,
 * when it dives and what a dive does to its body. Each test builds its own GoalKeeperFixture. The
 * dive tests place the ball with Throw or Roll, step until isJumped turns true, and then read the
 * agent, the animator and the limb bodies, which a dive switches over together. Distances and
 * speeds are chosen so that the expected event falls within a fixed number of frames, so changing
 * the keeper's speed or ray length can mean changing these budgets too.
 */
using System.Numerics;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Physics;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Tests.Sdk;

namespace Kickabout.Game.Tests.Npcs;

// A ball flying into the goal trigger reports a goal to the SDK library.
[Collection(NativeSdkCollection.Name)]
public class GoalKeeperTests
{
    /// <summary>
    /// Tolerance in world units for AssertNear, which passes only below it.
    /// </summary>
    private const float Near = 0.05f;

    [Fact]
    public void Keeper_ShufflesLeftRightLeft_BetweenPointsThreeUnitsAside_WithoutTurning()
    {
        using var f = new GoalKeeperFixture();
        // Pose and facing are read before the first step because the two shuffle points are
        // measured from where the keeper was placed.
        var start = f.Keeper.Transform.Position;
        var facing = f.Keeper.Transform.Rotation;
        f.Host.Step(1);

        // Placed facing -z, its own left is world +x.
        AssertNear(start + new Vector3(3, 0, 0), f.Keeper.leftPos);
        AssertNear(start + new Vector3(-3, 0, 0), f.Keeper.rightPos);
        AssertNear(f.Keeper.leftPos, f.Agent.Destination);
        Assert.Equal(-1f, f.Animator.GetFloat("SideSpeed"));
        Assert.Equal(GoalKeeper.moveSpeed, f.Agent.Speed);
        Assert.Equal(0f, f.Agent.AngularSpeed);

        var visits = new List<float>();
        // Three arrivals take about 1 + 2 + 2 = 5 seconds at 3 units a second (3 units to the
        // first point, then 6 each), so six seconds of frames leave a margin. The count ends the
        // loop early.
        for (int frame = 0; frame < 60 * 6 && visits.Count < 3; frame++)
        {
            // Kept from before the step, because the keeper swaps its destination during the step
            // in which it arrives. The old value is the point just reached, so that is the one
            // recorded and measured against.
            var destination = f.Agent.Destination;
            f.Host.Step(1);
            if (f.Agent.Destination != destination)
            {
                visits.Add(destination.X);
                Assert.True(Vector3.Distance(f.Keeper.Transform.Position, destination) < 0.1f, "a new destination only once the last is reached");
                Assert.Equal(f.Agent.Destination.X < 0 ? 1f : -1f, f.Animator.GetFloat("SideSpeed"));
            }
        }
        Assert.Equal([3f, -3f, 3f], visits.Select(x => MathF.Round(x, 1)));
        Assert.True(MathEx.Angle(facing, f.Keeper.Transform.Rotation) < 0.01f, "the keeper keeps the facing it was placed with");
        Assert.InRange(f.Keeper.Transform.Position.Z, 19.45f, 19.55f);
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Shuffle_GoesOnForAsLongAsThePitchLasts()
    {
        using var f = new GoalKeeperFixture();
        int turns = 0;
        // Read before the first step, so if that step gives the keeper its first destination, it
        // counts as a turn.
        var destination = f.Agent.Destination;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            f.Host.Step(1);
            if (f.Agent.Destination != destination) turns++;
            destination = f.Agent.Destination;
        }

        // 6 units each way at 3 units a second: a turn every two seconds or so, the whole time.
        Assert.False(f.Keeper.isRunToBall);
        Assert.Equal("Shuffle", f.Animator.CurrentState!.Name);
        // Ideal walking turns at 1, 3, 5 ... 39 seconds, which is 20 turns. The range allows for
        // one extra at the start and for time lost on arrival.
        Assert.InRange(turns, 17, 21);
        Assert.InRange(f.Keeper.Transform.Position.X, -3.05f, 3.05f);
    }

    [Fact]
    public void IdleHook_EndsTheShuffle_AtThePointWalkedTo_WithTheAgentsAuthoredSpeeds()
    {
        using var f = new GoalKeeperFixture();
        // Must come before the first step: the running shuffle holds the agent's angular speed at
        // 0, and the value handed back is the one the agent had earlier.
        f.Agent.AngularSpeed = 45f; // authored turning, to be handed back
        f.Host.Step(30);
        Assert.False(f.Keeper.isRunToBall);

        // Nothing in the authored graph leads to the hooked state: play it as a pitch would.
        Assert.True(f.Animator.Play("Idle"));
        Assert.True(f.Host.StepUntil(() => f.Keeper.isRunToBall, 5), "the idle hook never ran");
        Assert.Equal(2.0f, f.Agent.Speed); // the template's authored speed
        Assert.Equal(45f, f.Agent.AngularSpeed);
        var walkingTo = f.Agent.Destination;

        // After half a second the keeper has about 1.5 units left, under a second at the restored
        // speed of 2. Four seconds would therefore show any further turn.
        f.Host.Step(60 * 4);
        AssertNear(walkingTo, f.Agent.Destination);
        Assert.True(Vector3.Distance(f.Keeper.Transform.Position, walkingTo) < 0.1f, "it finishes the walk in progress and stays there");
        Assert.False(f.Keeper.isJumped);
    }

    [Fact]
    public void Hook_OnAnAnimatorWithoutAKeeper_DoesNothing()
    {
        using var f = new GoalKeeperFixture();
        // Shares the keeper's graph, so the same state hook fires on an object with no GoalKeeper.
        // The hook has to cope with that and must not reach the scene's real keeper.
        var stranger = f.Runtime.CreateObject("Stranger");
        var animator = stranger.AddComponent<Engine.Animation.Animator>();
        animator.graph = f.Animator.graph;
        Assert.True(animator.Play("Idle"));
        f.Host.Step(5);
        Assert.False(f.Keeper.isRunToBall);
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Each row that expects no dive breaks one condition. The 9.5 and 10.5 rows put the limit on
    /// distance to the goal plane between those values, for ball and keeper alike. Both ball rows
    /// fly at the side trigger, which spans z 6 to 18, so z 10.5 and z 9.5 both face it and only
    /// the distance to the goal differs. The flight toward -x meets no trigger, and a ball at rest
    /// gives no direction to look along.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool> Flights => new()
    {
        // name, ball position, ball velocity, keeper z, dives
        { "airborne at the goal", new(0, 1.2f, 14), new(0, 2, 12), 19.5f, true },
        { "airborne at a side trigger near the goal", new(2, 1.5f, 12), new(12, 1, 0), 19.5f, true },
        { "rolling at the goal", new(0, 0.3f, 13), new(0, 0, 9), 19.5f, false },
        { "airborne past the goal", new(0, 1.2f, 14), new(-12, 2, 0), 19.5f, false },
        { "airborne 10.5 from the goal plane", new(2, 1.5f, GoalKeeperFixture.GoalZ - 10.5f), new(12, 1, 0), 19.5f, false },
        { "airborne 9.5 from the goal plane", new(2, 1.5f, GoalKeeperFixture.GoalZ - 9.5f), new(12, 1, 0), 19.5f, true },
        { "airborne at the goal, keeper 10.5 off the line", new(0, 1.2f, 14), new(0, 2, 12), GoalKeeperFixture.GoalZ - 10.5f, false },
        { "airborne at rest", new(0, 1.5f, 15), Vector3.Zero, 19.5f, false },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void Keeper_DivesOnlyAtAnAirborneBallFlyingAtATriggerNearTheGoal(string flight, Vector3 position, Vector3 velocity, float keeperZ, bool dives)
    {
        using var f = new GoalKeeperFixture(keeperZ);
        f.Host.Step(10);
        // A height of 0.3 is the ball's radius, so such a ball touches the ground and has to
        // settle before it rolls. Anything higher is thrown.
        if (position.Y > 0.3f) f.Throw(position, velocity);
        else f.Roll(position, velocity);
        bool dived = f.Host.StepUntil(() => f.Keeper.isJumped, 20);
        Assert.True(dived == dives, $"{flight}: {(dives ? "no dive" : "an unexpected dive")}");
        Assert.Equal(!dives, f.Agent.Enabled);
        Assert.Equal(!dives, f.Animator.Enabled);
        // Limbs are kinematic while the animator drives them. A dive hands them to physics.
        Assert.All(f.Limbs, limb => Assert.Equal(!dives, limb.IsKinematic));
    }

    [Fact]
    public void TriggerBeyondTheRay_IsNotSeen_UntilTheBallComesWithinReach()
    {
        using var f = new GoalKeeperFixture();
        f.Host.Step(10);
        // Flying flat across the pitch toward the side trigger, 12 units away at first.
        f.Throw(new Vector3(-1, 2.5f, 12), new Vector3(10, 3, 0));
        // Three frames at 10 units a second cover about half a unit, leaving the trigger some 11.5
        // away.
        f.Host.Step(3);
        Assert.False(f.Keeper.isJumped);
        Assert.True(f.Host.StepUntil(() => f.Keeper.isJumped, 30));
        float reach = GoalKeeperFixture.SideTriggerNearX - f.Ball!.Transform.Position.X;
        // The ray follows the velocity, which also has a vertical part, so the distance along x at
        // the dive can be a little shorter than the ray. The ball also moves about 0.17 units a
        // frame.
        Assert.InRange(reach, 9.5f, GoalKeeper.rayDistance);
    }

    /// <summary>
    /// The first row flies straight at the keeper, so only an upward push is left.
    /// </summary>
    public static TheoryData<float, float> DiveSides => new()
    {
        // ball's flight x (world), expected sideways push in the keeper's local x per unit of impulse factor
        { 0f, 0f },
        { -2f, 2.4f }, // 2 units to the keeper's right (world -x) gives a dive point 2.4 to its right
    };

    [Theory]
    [MemberData(nameof(DiveSides))]
    public void Dive_PushesEveryLimbTowardTheBallsPath_FeetWithFourFifths(float flightX, float localSideways)
    {
        using var f = new GoalKeeperFixture();
        f.HoldStill();
        var p = f.Keeper.Transform.Position;
        f.Throw(new Vector3(flightX, 1.2f, 14), new Vector3(0, 0, 14));
        Assert.True(f.Host.StepUntil(() => f.Keeper.isJumped, 10));

        // The ray's hit on the goal trigger's face, from the ball as it stood when the keeper looked.
        var ball = f.Ball!.Transform.Position;
        var v = f.BallBody.Velocity;
        // Follows the velocity in a straight line, without gravity, to the trigger's face. From z
        // 14 at 14 units a second that is 6.2 / 14, about 0.44 seconds ahead.
        var hit = ball + v * ((GoalKeeperFixture.GoalTriggerFrontZ - ball.Z) / v.Z);
        Assert.Equal(flightX, hit.X, 2);
        // The keeper faces -z: its local x is world -x; the dive point keeps the hit's height and the keeper's own z.
        var impulse = new Vector3(-localSideways, hit.Y - p.Y, 0) * GoalKeeper.forceFactor;

        for (int i = 0; i < f.Limbs.Count; i++)
        {
            var limb = f.Limbs[i];
            float share = i is >= 1 and <= 4 ? GoalKeeper.footForceRatio : 1f;
            // An impulse changes velocity by impulse / mass, so heavier limbs gain less speed from
            // the same push.
            var expected = impulse * share / limb.Mass;
            var change = limb.PendingVelocityChange; // taken in the next physics step
            Assert.True(Vector3.Distance(expected, change) < 0.01f, $"{limb.Name}: {change}, expected {expected}");
        }
        // Pins the hierarchy order that the reduced share relies on: indices 1 to 4 must be the
        // leg parts.
        Assert.Equal(["LegL", "ShinL", "LegR", "ShinR"], f.Limbs.Skip(1).Take(4).Select(l => l.Name));
    }

    [Fact]
    public void Dive_ThrowsTheKeeperAcrossTowardTheBall_AndHappensOnce()
    {
        using var f = new GoalKeeperFixture();
        f.Host.Step(10);
        var hips = f.Limb("Hips");
        float startX = hips.Position.X;
        // A lob toward the keeper's right-hand corner (world -x).
        f.Throw(new Vector3(-2.5f, 1.0f, 13), new Vector3(-0.3f, 3.5f, 11));
        Assert.True(f.Host.StepUntil(() => f.Keeper.isJumped, 20));
        // Taken after the dive, as the baseline that later events must leave untouched.
        var left = f.Keeper.leftPos;
        var sideSpeed = f.Animator.GetFloat("SideSpeed");

        f.Host.Step(40);
        Assert.True(hips.Position.X < startX - 1f, $"the hips only reached x {hips.Position.X} from {startX}");

        // A second flight at the goal, the idle hook and a long wait change nothing.
        f.Throw(new Vector3(2, 1.2f, 14), new Vector3(0, 2, 12));
        // Called directly because the dive has disabled the animator that would otherwise run the
        // hook.
        f.Keeper.OnRunToBall();
        f.Host.Step(120);
        Assert.False(f.Agent.Enabled);
        Assert.False(f.Animator.Enabled);
        Assert.Equal(sideSpeed, f.Animator.GetFloat("SideSpeed"));
        Assert.Equal(left, f.Keeper.leftPos);
        foreach (var limb in f.Limbs)
        {
            var at = limb.Position;
            Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"{limb.Name} at {at}");
            // The ground's top is at y 0, so a limb may sink in by 0.1 at most.
            Assert.InRange(at.Y, -0.1f, 3f);
            // The ragdoll stays in one piece: every limb still hangs on its joint.
            foreach (var joint in limb.SceneObject.Components.OfType<PhysicsJoint>())
            {
                // Anchors are local to their bodies. Rotating each one and adding its body's
                // position gives two world points that coincide while the joint holds.
                var onLimb = limb.Position + Vector3.Transform(joint.Anchor, limb.Rotation);
                var other = joint.ConnectedBody!;
                var onOther = other.Position + Vector3.Transform(joint.ConnectedAnchor, other.Rotation);
                Assert.True(Vector3.Distance(onLimb, onOther) < 0.05f, $"{limb.Name} came {Vector3.Distance(onLimb, onOther)} off its joint");
            }
        }
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Each row leaves out one scene part and gives the words that the error must contain.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "ball (Player)")]
    [InlineData(true, false, true, "Goal")]
    [InlineData(true, true, false, "walkable ground")]
    public void MissingSceneParts_AreLoggedOnce_AndTheKeeperStaysCalm(bool withBall, bool withGoal, bool withGround, string named)
    {
        using var f = new GoalKeeperFixture(withBall: withBall, withGoal: withGoal, withWalkableGround: withGround);
        f.Host.Step(120);
        // Two seconds of frames would expose an error repeated every frame. The fixture listens
        // before the scene loads, so errors raised during loading count as well.
        var error = Assert.Single(f.Errors);
        Assert.Contains(named, error);
        Assert.Contains("'Keeper'", error);
        Assert.False(f.Keeper.isJumped);
        Assert.True(f.Agent.Enabled);
        // Without a ball or a goal the keeper still shuffles. Only missing ground leaves it
        // without a path.
        Assert.Equal(withGround, f.Agent.HasPath);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Near, $"expected {expected}, got {actual}");
}
