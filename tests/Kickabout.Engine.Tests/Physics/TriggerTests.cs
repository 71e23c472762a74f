/*
 * Checks the enter and exit events that trigger colliders raise, for moving, sleeping, static and
 * deactivated objects. An EventRecorder on the zone, and in one test on the ball too, logs the
 * events while the fixture runs the scene; the tests then count the entries by kind. The counts
 * build up over a test, so each expected number covers everything since the start.
 */
using System.Numerics;

namespace Kickabout.Engine.Tests.Physics;

public class TriggerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CrossingTrigger_EntersAndExitsOncePerCrossing_OnBothObjects(bool kinematicMover)
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("GoalTrigger", new Vector3(0, 0, 0), new Vector3(2, 2, 2), "BallTriggers", trigger: true);
        var zoneLog = zone.AddComponent<EventRecorder>();
        var ball = f.Ball("Ball", new Vector3(-3, 0, 0), gravity: false);
        var ballLog = ball.SceneObject.AddComponent<EventRecorder>();
        ball.IsKinematic = kinematicMover;

        for (int crossing = 1; crossing <= 2; crossing++)
        {
            float from = crossing == 1 ? -3f : 3f, to = -from;
            // The zone spans x from -1 to 1 and each pass runs between -3 and 3, so the ball
            // starts and ends clear of it.
            for (int i = 0; i <= 120; i++) // 2 s at 3 units per second
            {
                var x = from + (to - from) * i / 120f;
                // A kinematic mover is placed by its transform, a dynamic one is given its speed
                // anew each frame. Both must raise the same events.
                if (kinematicMover) ball.Transform.Position = new Vector3(x, 0, 0);
                else ball.Velocity = new Vector3(MathF.Sign(to - from) * 3f, 0, 0);
                f.Host.Step();
            }
            f.Run(0.2f);
            Assert.Equal(crossing, ballLog.Count("enter"));
            Assert.Equal(crossing, ballLog.Count("exit"));
            Assert.Equal(crossing, zoneLog.Count("enter"));
            Assert.Equal(crossing, zoneLog.Count("exit"));
        }
        Assert.All(ballLog.Events, e => Assert.Equal("GoalTrigger", e.Other));
        Assert.All(ballLog.Events, e => Assert.Equal(f.Layer("BallTriggers"), e.OtherLayer));
        Assert.All(zoneLog.Events, e => Assert.Equal("Ball", e.Other));
        Assert.Equal(new[] { "enter", "exit", "enter", "exit" }, ballLog.Events.Select(e => e.Kind));
        // A trigger overlap must not also be reported as a solid contact.
        Assert.DoesNotContain(ballLog.Events, e => e.Kind is "begin" or "stay" or "end");
    }

    [Fact]
    public void Trigger_PushesNothing_AndKeepsReportingASleepingBodyInside()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        var zone = f.Box("HoleTrigger", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), "HoleTrigger", trigger: true);
        var zoneLog = zone.AddComponent<EventRecorder>();
        var ball = f.Ball("Ball", new Vector3(0, 2f, 0));
        f.Run(4f); // falls through the zone onto the ground and goes to sleep there

        Assert.InRange(ball.Position.Y, 0.2f, 0.24f);
        // Falling asleep inside the zone must not look like leaving it: the single enter stays
        // without an exit.
        Assert.True(ball.IsSleeping);
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(0, zoneLog.Count("exit"));
    }

    [Fact]
    public void StaticColliderInsideStaticTrigger_ReportsNothing()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        // The zone overlaps the ground, but neither has a Rigidbody, so the pair must raise no
        // events, not even an enter at the start.
        var zone = f.Box("OutField", new Vector3(0, 0, 0), new Vector3(4, 4, 4), "BallTriggers", trigger: true);
        var log = zone.AddComponent<EventRecorder>();
        f.Run(0.5f);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void DeactivatingTheBody_ExitsTheTrigger_ForTheTriggerSide()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), "BallTriggers", trigger: true);
        var log = zone.AddComponent<EventRecorder>();
        // The ball starts inside the zone, which already counts as entering.
        var ball = f.Ball("Ball", Vector3.Zero, gravity: false);
        f.Run(0.1f);
        Assert.Equal(1, log.Count("enter"));
        // The ball never moves out, so the exit has to come from its removal. Otherwise the zone
        // would go on counting an object that is no longer active.
        ball.SceneObject.SetActive(false);
        f.Run(0.1f);
        Assert.Equal(1, log.Count("exit"));
    }
}
