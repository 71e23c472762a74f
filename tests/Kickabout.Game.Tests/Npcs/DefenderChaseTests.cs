/*
 * Checks when a defender wakes and where it then runs, by stepping real frames and reading the
 * defender's state and its agent's destination. A typical test builds a DefenderFixture, pins the
 * ball so that physics can't shift it, calls Play to arm the registered defender and then steps
 * the host; waking, the choice of target and a tackle happen in that step, not in Play. The goal
 * matters as much as the ball, since the run target is worked out from the line between them. The
 * later tests take away that line, the goal or the ball.
 */
using System.Numerics;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Tests.Npcs;

public class DefenderChaseTests
{
    /// <summary>
    /// The height equals the ball's radius of 0.3, so the ball just touches the ground, whose top
    /// is at y = 0.
    /// </summary>
    private static readonly Vector3 BallSpot = new(0, 0.3f, 0);

    /// <summary>
    /// Drops the height, so the second number of a flat vector is world z: (0, 5) means x = 0, z =
    /// 5.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.05f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Defender_RegistersAtItsFirstFrame_AndWakesOnlyOncePlayHasStarted()
    {
        using var f = new DefenderFixture("""
            { "template": "Defender", "position": [0, 0, 5], "rotation": [0, 180, 0],
              "overrides": [ { "path": "", "component": "Defender", "fields": { "seekDistance": 10 } } ] }
            """);
        var d = f.Defender();
        Assert.Equal(10f, d.seekDistance);
        Assert.Contains(d, f.Session.waitInitDefenders);
        f.PinBall(BallSpot);

        // The ball is about 5 away, well inside the 10 set above, so the missing Play call is what
        // keeps the defender asleep.
        f.Host.Step(60);
        Assert.False(d.inited);
        Assert.False(d.move);
        Assert.Equal(new Vector2(0, 5), Flat(d.Transform.Position));

        f.Play();
        Assert.True(d.inited);
        Assert.Empty(f.Session.waitInitDefenders);
        // Play arms the defender and empties the waiting list at once, but the ball is looked for
        // in the next frame, so move turns true one step later.
        f.Host.Step(1);
        Assert.True(d.move);
        Assert.Equal(8f, d.agent!.Speed);
        // Waking raises the speed on the agent; this field keeps the 3.5 that the agent has while
        // asleep.
        Assert.Equal(3.5f, d.agentSpeed);
        f.Host.Step(20);
        Assert.Equal("Run", d.defenderAnimator!.CurrentState!.Name);
        Assert.True(d.Transform.Position.Z < 4.5f, "the defender runs at the ball");
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void Defender_WakesOnlyWhenTheBallIsStrictlyInsideItsSeekDistance(float margin, bool wakes)
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 3, 12));
        var d = f.Defender();
        f.PinBall(BallSpot);
        // Measured from the placed defender rather than written as a number, so that a margin of 0
        // gives exact equality, which must not wake it.
        d.seekDistance = Vector3.Distance(d.Transform.Position, BallSpot) + margin;
        f.Play();

        f.Host.Step(1);

        Assert.Equal(wakes, d.move);
        Assert.Equal(wakes ? 8f : 3.5f, d.agent!.Speed);
    }

    [Fact]
    public void AwakeDefender_KeepsChasing_WhenTheBallGoesBeyondItsSeekDistance()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 0, 8));
        var d = f.Defender();
        d.seekDistance = 10f;
        f.PinBall(BallSpot);
        f.Play();
        f.Host.Step(1);
        Assert.True(d.move);

        // The ball jumps to about 27 away, far past the range of 10: the range decides waking, not
        // whether the chase goes on.
        f.PinBall(new Vector3(-20, 0.3f, -10));
        f.Host.Step(30);

        Assert.True(d.move);
        Assert.True(Vector3.Distance(d.Transform.Position, f.Ball.Transform.Position) > d.seekDistance);
        Assert.True(d.agent!.Destination.X < -5f, $"the run target follows the ball, got {d.agent.Destination}");
    }

    // Ball at the origin, goal at (0, 0, 30): the ball's line to the goal is the z axis.
    [Theory]
    [InlineData(2f, 10f, 0f, 0f)]   // near the line: straight at the ball
    [InlineData(-3.2f, 6f, 0f, 0f)]
    [InlineData(8f, 10f, 0f, 5f)]   // far from it: halfway to the nearest point on the line
    [InlineData(-6f, 4f, 0f, 2f)]
    [InlineData(8f, -10f, 0f, 5f)]  // behind the ball: still on the goal side
    public void RunTarget_CutsTheBallOffOnItsLineToTheGoal(float x, float z, float targetX, float targetZ)
    {
        // For (8, 10) the nearest point on the line is (0, 10), and halfway to it from the ball is
        // (0, 5). For (8, -10) the 10 along the line is still counted toward the goal, which gives
        // the same target. Offsets of 2 and 3.2 count as near, 6 and 8 as far.
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", x, z));
        var d = f.Defender();
        f.PinBall(BallSpot);
        f.Play();

        f.Host.Step(1);

        AssertNear(new Vector2(targetX, targetZ), Flat(d.agent!.Destination));
    }

    [Fact]
    public void RunTarget_MovesWithTheBall_EveryFrame()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 8, 10));
        var d = f.Defender();
        f.PinBall(BallSpot);
        f.Play();
        f.Host.Step(1);
        AssertNear(new Vector2(0, 5), Flat(d.agent!.Destination));

        // Ball 3 further on: the defender (still about 8 off the line) is 7 ahead of it along the line.
        f.PinBall(new Vector3(0, 0.3f, 3));
        f.Host.Step(1);

        // Half of the 7 is 3.5, counted from the ball at z = 3, which gives 6.5.
        AssertNear(new Vector2(0, 6.5f), Flat(d.agent.Destination));
    }

    [Fact]
    public void BallOnTheGoal_SendsTheDefenderStraightAtTheBall_AndTheTackleAimsAtTheBallItself()
    {
        // With goal and ball at one point the line has no direction, so the ball itself must be
        // the target even though the defender stands 8 to the side.
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 8, 10), goalPosition: BallSpot);
        var d = f.Defender();
        f.PinBall(BallSpot);
        f.Play();
        f.Host.Step(1);
        AssertNear(Vector2.Zero, Flat(d.agent!.Destination));

        f.PinBall(new Vector3(5.5f, 0.3f, 8));
        // The goal has to move with the ball, or there would be a line again and the lunge would
        // aim ahead of the ball.
        f.Goal.Transform.Position = f.Ball.Transform.Position;
        f.Host.Step(1);

        Assert.True(d.tackle);
        // The height difference counts in the normalising, so the speed along the ground comes out
        // slightly below tackleSpeed.
        var toBall = Vector3.Normalize(f.Ball.Transform.Position - d.Transform.Position) * Defender.tackleSpeed;
        AssertNear(Flat(toBall), Flat(d._rigidbody!.Velocity), 0.01f);
    }

    [Fact]
    public void MissingGoal_SendsTheDefenderStraightAtTheBall()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 8, 10), withGoal: false);
        var d = f.Defender();
        f.PinBall(BallSpot);
        f.Play();

        f.Host.Step(1);

        Assert.Null(d.goal);
        AssertNear(Vector2.Zero, Flat(d.agent!.Destination));
    }

    [Fact]
    public void DefenderWithoutABall_StandsStill_AndSaysSoOnce()
    {
        // Without a ball the fixture instantiates the Control template itself, so that there is a
        // session to register with.
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 0, 5), withBall: false);
        var d = f.Defender();
        f.Play();

        f.Host.Step(60);

        Assert.True(d.inited);
        Assert.False(d.move);
        Assert.Equal(new Vector2(0, 5), Flat(d.Transform.Position));
        // Sixty frames with nothing to chase must log this once, not once a frame.
        Assert.Single(f.Errors, e => e.Contains("no ball"));
    }

    [Fact]
    public void ChasingDefender_WhoseBallIsDestroyed_StopsActingWithoutErrors()
    {
        using var f = new DefenderFixture(DefenderFixture.Place("Defender", 0, 12));
        var d = f.Defender();
        f.PinBall(BallSpot);
        f.Play();
        f.Host.Step(10);
        Assert.True(d.move);

        f.Ball.SceneObject.Destroy();
        f.Host.Step(120);

        Assert.False(d.tackle);
        Assert.True(d.Enabled);
        Assert.Empty(f.Errors);
    }
}
