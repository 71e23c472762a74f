/*
 * Watches the traffic between transforms and bodies in both directions. Transform.Version tells
 * whether a step wrote to the transform, and a kinematic body's Velocity tells what movement the
 * step read from it. The version is always noted after some steps have run, so that writes from
 * setting up the scene do not count.
 */
using System.Numerics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

/// <summary>Bodies that did not move in a step leave their transforms alone, and the other way round.</summary>
public class TransformSyncTests
{
    [Fact]
    public void AwakeBodyThatDoesNotMove_LeavesItsTransformUntouched()
    {
        using var f = new PhysicsFixture();
        // With sleeping allowed, an unchanged version could simply mean that the body had gone to
        // sleep; here it must stay awake and still cause no write.
        f.World.AllowSleeping = false;
        var ball = f.Ball("Ball", new Vector3(0, 3, 0), gravity: false);
        f.Steps(3);
        long version = ball.Transform.Version;

        f.Steps(20);

        Assert.Equal(version, ball.Transform.Version);
        Assert.False(ball.IsSleeping);
    }

    [Fact]
    public void AwakeBodyThatMoves_IsWrittenBackEveryStep()
    {
        using var f = new PhysicsFixture();
        f.World.AllowSleeping = false;
        var ball = f.Ball("Ball", new Vector3(0, 3, 0), gravity: false);
        ball.Velocity = new Vector3(1, 0, 0);
        f.Steps(1);
        long version = ball.Transform.Version;

        f.Steps(5);

        Assert.True(ball.Transform.Version > version);
        Assert.Equal(ball.Position, ball.Transform.Position);
    }

    [Fact]
    public void KinematicBodySetToTheSamePose_StandsStill_AndStillPushesWhenMovedAgain()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Paddle", new Vector3(0, 0.5f, 0), new Vector3(0.5f)).AddComponent<Rigidbody>();
        box.IsKinematic = true;
        f.Steps(2);

        box.Transform.Position = new Vector3(0, 0.5f, 0); // an animation writing the pose it already has
        f.Steps(1);
        Assert.Equal(Vector3.Zero, box.Velocity);

        box.Transform.Position = new Vector3(0.1f, 0.5f, 0);
        f.Steps(1);
        // The velocity is the distance moved divided by the step: 0.1 / 0.02 = 5 units per second.
        Assert.InRange(box.Velocity.X, 0.1f / f.World.FixedTimestep - 0.01f, 0.1f / f.World.FixedTimestep + 0.01f);
    }
}
