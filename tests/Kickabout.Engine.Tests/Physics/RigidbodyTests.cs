/*
 * Checks how a Rigidbody answers to forces, axis locks, kinematic movement, teleports, fast motion
 * and interpolation. Each test builds a scene in its own PhysicsFixture, then advances it by fixed
 * physics steps (Steps), by seconds (Run) or by single frames of the host (Host.Step). The
 * difference matters, since a frame lasts 1/60 s and a step 0.02 s, so some frames hold no step.
 * Expected values follow from those two lengths and the speeds set in the test, with tolerances
 * where contacts or timing blur them.
 */
using System.Numerics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

public class RigidbodyTests
{
    // mass 2, fixed step 0.02 s, no gravity: expected velocity change along x in the next step.
    [Theory]
    [InlineData(ForceKind.ContinuousForce, 10f, 0.1f)]  // F / m × dt
    [InlineData(ForceKind.Acceleration, 10f, 0.2f)]     // a × dt, mass ignored
    [InlineData(ForceKind.Impulse, 10f, 5f)]            // J / m
    [InlineData(ForceKind.VelocityChange, 10f, 10f)]    // Δv, mass ignored
    public void AddForce_ChangesVelocityByItsDefinition_InTheNextStep(ForceKind kind, float amount, float afterStep)
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball("Body", Vector3.Zero, gravity: false);
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        f.Steps(1);

        rb.AddForce(new Vector3(amount, 0, 0), kind);
        // Adding a force leaves Velocity alone; until the step applies it, the change shows only
        // in PendingVelocityChange. For the continuous force that is 10 / 2 × 0.02 = 0.1.
        Assert.Equal(0f, rb.Velocity.X, 5);
        Assert.Equal(afterStep, rb.PendingVelocityChange.X, 5);
        f.Steps(1);
        Assert.Equal(afterStep, rb.Velocity.X, 5);
        Assert.Equal(Vector3.Zero, rb.PendingVelocityChange);
        f.Steps(1);
        Assert.Equal(afterStep, rb.Velocity.X, 5); // a force lasts one step only
    }

    /// <summary>
    /// Setting Velocity must not discard an impulse that is still pending, or a kick would vanish
    /// whenever steering writes the velocity in the same frame.
    /// </summary>
    [Fact]
    public void Impulse_SurvivesTheVelocityBeingSetBeforeTheNextStep()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball("Body", Vector3.Zero, gravity: false);
        rb.Mass = 0.5f;
        rb.AngularDrag = 0f;
        f.Steps(1);

        // A contact pushes the ball; the steering then sets its velocity, as it does every frame.
        rb.AddForce(new Vector3(0, 1, 2), ForceKind.Impulse);
        // This replaces the current velocity only. The impulse is worth (0, 1, 2) / 0.5 = (0, 2,
        // 4), and the step adds it to (0, 0, 6), which gives the (0, 2, 10) checked below.
        rb.Velocity = new Vector3(0, 0, 6);
        f.Steps(1);

        Assert.True(Vector3.Distance(new Vector3(0, 2, 10), rb.Velocity) < 1e-4f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void AddForce_OnBodyOutsideTheWorld_IsKeptUntilItEnters()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball("Body", Vector3.Zero, gravity: false);
        rb.SceneObject.SetActive(false);
        // The object is inactive here, so the body has to hold the change itself until it is
        // activated again. One step at 4 units per second then moves it 0.08, just over the 0.07
        // asked for.
        rb.AddForce(new Vector3(0, 0, 4f), ForceKind.VelocityChange);
        rb.SceneObject.SetActive(true);
        f.Steps(1);
        Assert.Equal(4f, rb.Velocity.Z, 4);
        Assert.True(rb.Position.Z > 0.07f);
    }

    /// <summary>
    /// Locking and unlocking all axes with no step in between works as a full stop. The test zeroes
    /// only the linear velocity, so the spin must be taken out by the lock; a spin left over would
    /// set the ball rolling again through friction with the ground.
    /// </summary>
    [Fact]
    public void FreezingEveryAxisAndRestoring_LeavesRollingBallAtRest()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Ground");
        var ball = f.Ball("Ball", new Vector3(0, 0.22f, 0));
        ball.Velocity = new Vector3(6, 0, 0);
        f.Run(0.5f);
        Assert.True(ball.AngularVelocity.Length() > 5f, "the ball should be rolling");

        var kept = ball.Constraints;
        ball.Velocity = Vector3.Zero;
        ball.Constraints = AxisLock.All;
        ball.Constraints = kept;
        var stopped = ball.Position;
        f.Run(1f);

        Assert.Equal(kept, ball.Constraints);
        Assert.True(Vector3.Distance(stopped, ball.Position) < 0.01f, $"moved from {stopped} to {ball.Position}");
        Assert.True(ball.Velocity.Length() < 0.02f);
        Assert.True(ball.AngularVelocity.Length() < 0.05f);
    }

    /// <summary>
    /// The rotation locks must hold against a real contact, not only against gravity, while still
    /// letting the body be pushed along.
    /// </summary>
    [Fact]
    public void LockedAxes_KeepBodyUpright_AfterOffCentreKnock()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Ground");
        var obj = f.Runtime.CreateObject("Keeper");
        obj.Transform.Position = new Vector3(0, 1f, 0);
        obj.AddComponent<CapsuleCollider>();
        var rb = obj.AddComponent<Rigidbody>();
        rb.Constraints = AxisLock.RotationX | AxisLock.RotationZ;
        f.Run(0.5f);
        // The ball flies at height 1.8 while the capsule's centre starts at 1, so the blow lands
        // well above the centre and would tip an unlocked body over.
        var ball = f.Ball("Ball", new Vector3(-3, 1.8f, 0), gravity: false);
        ball.Mass = 5f;
        ball.Velocity = new Vector3(10, 0, 0);
        f.Run(1f);
        Assert.True(Vector3.Dot(obj.Transform.Up, Vector3.UnitY) > 0.9999f, $"up is {obj.Transform.Up}");
        Assert.True(obj.Transform.Position.X > 0.1f, "the knock should push it");
    }

    /// <summary>
    /// A kinematic body has no velocity set here; moving its transform must give it one, so that
    /// contacts carry the crate along instead of merely overlapping it.
    /// </summary>
    [Fact]
    public void KinematicBodyMovedByItsTransform_PushesDynamicBody()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), "Ground");
        var pusher = f.Box("Car", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1), "Obstacles");
        var car = pusher.AddComponent<Rigidbody>();
        car.IsKinematic = true;
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        var crateBody = crate.AddComponent<Rigidbody>();
        f.Run(0.3f);

        for (int i = 0; i < 120; i++)
        {
            // 3 / 60 per frame is 3 units per second; over 120 frames the car goes from -2 to 4,
            // through the place where the crate stood.
            pusher.Transform.Position += new Vector3(3f / 60f, 0, 0);
            f.Host.Step();
        }
        Assert.InRange(pusher.Transform.Position.X, 3.99f, 4.01f);
        // Two touching unit boxes have centres 1 apart, so 0.9 allows a slight overlap in the
        // contact.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position.X}, car at {pusher.Transform.Position.X}");
        Assert.InRange(crateBody.Velocity.X, 1.5f, 4.5f);
        Assert.True(car.Velocity.Length() < 4f);
    }

    [Fact]
    public void DynamicBody_DrivesItsTransform_AndSettingTheTransformTeleportsIt()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball("Ball", new Vector3(0, 5, 0));
        f.Run(0.5f);
        Assert.True(rb.Transform.Position.Y < 4f);
        Assert.Equal(rb.Position, rb.Transform.Position);
        var fall = rb.Velocity;

        // Writing the transform of a dynamic body moves the body itself in the next step. Without
        // that, the simulated pose would overwrite the new position.
        rb.Transform.Position = new Vector3(10, 20, 0);
        f.Steps(1);
        Assert.InRange(rb.Position.X, 9.99f, 10.01f);
        // The lower bound leaves room for the one step of falling that follows the teleport.
        Assert.InRange(rb.Position.Y, 19.9f, 20f);
        Assert.True(rb.Velocity.Y < fall.Y, "teleporting keeps the velocity");
    }

    /// <summary>
    /// The ball covers 60 × 0.02 = 1.2 units in a step, far more than the wall's 0.2. Whether a
    /// discrete check sees the wall thus depends on where the steps happen to fall.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetection.Discrete, true)]
    [InlineData(CollisionDetection.Continuous, false)]
    [InlineData(CollisionDetection.SpeculativeContinuous, false)]
    public void FastBall_AgainstThinWall_TunnelsOnlyWithoutContinuousDetection(CollisionDetection mode, bool expectTunnel)
    {
        int tunnelled = 0;
        // Starting points 0.1 apart, from 0 to 1.1, sample the whole 1.2 unit step, so the result
        // does not hang on one lucky phase. Discrete detection has to miss the wall at least once,
        // the other modes must stop the ball in every run.
        for (int run = 0; run < 12; run++)
        {
            using var f = new PhysicsFixture();
            f.Box("Wall", new Vector3(10, 0, 0), new Vector3(0.2f, 4, 4), "Obstacles");
            var ball = f.Ball("Ball", new Vector3(run * 0.1f, 0, 0), gravity: false);
            ball.CollisionDetection = mode;
            ball.Velocity = new Vector3(60, 0, 0);
            f.Steps(30);
            if (ball.Position.X > 10f) tunnelled++;
        }
        if (expectTunnel) Assert.True(tunnelled > 0, "a 60 units/s ball should pass a 0.2 wall in some phases");
        else Assert.Equal(0, tunnelled);
    }

    [Fact]
    public void SwitchingKinematicToDynamic_HandsBodyToTheSimulation()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        var rb = f.Ball("Limb", new Vector3(0, 3, 0));
        rb.IsKinematic = true;
        f.Run(1f);
        // A second without falling shows that gravity does not act on a kinematic body. Once
        // IsKinematic is cleared, the ball drops and comes to rest with its centre about one
        // radius above the ground.
        Assert.Equal(3f, rb.Position.Y, 4);
        rb.IsKinematic = false;
        f.Run(1.5f);
        Assert.InRange(rb.Position.Y, 0.2f, 0.24f);
    }

    /// <summary>
    /// Only the parent's transform is written here. The child's body must notice that its world
    /// pose changed although its own local pose did not.
    /// </summary>
    [Fact]
    public void KinematicChild_FollowsItsMovingParent_AndPushesTheBall()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), "Ground");
        var character = f.Runtime.CreateObject("Character"); // animated root, no body of its own
        var shin = f.Box("Shin", new Vector3(-2, 0.3f, 0), new Vector3(0.3f, 0.6f, 0.6f), "Ragdolls", parent: character.Transform);
        var limb = shin.AddComponent<Rigidbody>();
        limb.IsKinematic = true;
        var ball = f.Ball("Ball", new Vector3(0, 0.22f, 0));
        f.Run(0.3f);

        for (int i = 0; i < 60; i++)
        {
            // 60 frames of 4 / 60 carry the shin from x = -2 to 2, past the ball's starting point
            // at 0.
            character.Transform.Position += new Vector3(4f / 60f, 0, 0);
            f.Host.Step();
        }
        // The body moves in steps and the transform in frames, so the two may differ by a little;
        // 0.15 is just over two frames of travel.
        Assert.True(Vector3.Distance(limb.Position, shin.Transform.Position) < 0.15f, $"body at {limb.Position}, transform at {shin.Transform.Position}");
        Assert.True(ball.Position.X > shin.Transform.Position.X, "the limb should have pushed the ball ahead of it");
        Assert.True(ball.Velocity.X > 1f);
    }

    [Fact]
    public void StaticCollider_MovedByItsTransform_IsMetWhereItNowIs()
    {
        using var f = new PhysicsFixture();
        var car = f.Box("Car", new Vector3(0, 0.5f, 10), new Vector3(2, 1, 4), "Obstacles");
        // There is no Rigidbody on this box, so the collider has to follow the transform by
        // itself. At its old place it spans z from 8 to 12 and the ray along z = 0 would miss it;
        // at the new one its face is at x = -1, 4 units from the ray's start.
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        f.Steps(1);
        Assert.True(f.World.RayCast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Interpolation_MovesTheTransformEveryFrame_WhileTheBodyKeepsItsSimulatedPose(bool interpolate)
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", Vector3.Zero, gravity: false);
        ball.Interpolate = interpolate;
        ball.AngularDrag = 0f;
        ball.Velocity = new Vector3(3, 0, 0);
        int stillFrames = 0;
        float last = ball.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            float x = ball.Transform.Position.X;
            if (x <= last + 1e-6f) stillFrames++;
            last = x;
            // Simulated pose: a whole number of 0.02 s steps; drawn pose: up to one step behind it.
            Assert.Equal(3f * 0.02f * f.World.StepCount, ball.Position.X, 3);
            // One step at 3 units per second is 0.06, the furthest the drawn pose may trail when
            // interpolating. Without interpolation the two poses must agree, up to rounding.
            Assert.InRange(ball.Position.X - x, -1e-4f, interpolate ? 0.0601f : 1e-4f);
        }
        if (interpolate) Assert.Equal(1, stillFrames); // only the first frame, before any step: drawing runs one step behind
        else Assert.Equal(10, stillFrames); // 60 frames of 1/60 s hold 50 steps of 0.02 s
    }
}
