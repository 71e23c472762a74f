/*
 * Checks how a NavAgent moves over a navigation surface: arriving, turning, going around holes,
 * warping and driving a physics body. Each test makes a headless host, lays a surface, creates an
 * agent through the Agent helper and steps the host at 60 frames a second. The surface has to
 * exist before a destination is set, since the path is found on it. Limits are checked after each
 * frame where a brief breach could go unseen at the end.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Navigation;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Navigation;

public class NavAgentTests
{
    private static NavAgent Agent(GameRuntime runtime, Vector3 at, float speed = 4f, float angularSpeed = 90f, float stopping = 0.5f)
    {
        var obj = runtime.CreateObject("Defender");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.AngularSpeed = angularSpeed;
        agent.Acceleration = 8f;
        agent.StoppingDistance = stopping;
        return agent;
    }

    [Fact]
    public void Agent_ArrivesWithinStoppingDistance_WithRemainingDistanceShrinkingAlongAStraightPath()
    {
        using var host = HeadlessHost.WithDefaultContent();
        // A surface of size 40 around the origin reaches 20 units each way, so start and goal both
        // lie well inside.
        NavMeshTests.Surface(host.Runtime, Vector3.Zero, new Vector2(40, 40));
        var agent = Agent(host.Runtime, new Vector3(-10, 0, 0));
        Assert.Equal(0f, agent.RemainingDistance); // no path yet
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        Assert.Equal(20f, agent.RemainingDistance, 3);

        float previous = agent.RemainingDistance;
        // Eight seconds: 19.5 units at speed 4 take about five, and the rest leaves time to speed
        // up, slow down and stand still.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            host.Step();
            float remaining = agent.RemainingDistance;
            Assert.True(remaining <= previous + 1e-4f, $"frame {frame}: remaining grew from {previous} to {remaining}");
            // The path is straight along x from -10, so the distance covered is x + 10 and must
            // equal 20 minus what remains.
            Assert.Equal(20f - remaining, agent.Transform.Position.X + 10f, 2); // remaining is measured along the path
            previous = remaining;
        }
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        Assert.True(agent.RemainingDistance > agent.StoppingDistance - 0.1f, "the agent should stop at its stopping distance, not run on to the end");
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.Equal(0f, agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void Agent_TurnsTowardItsMotion_NoFasterThanItsAngularSpeed()
    {
        using var host = HeadlessHost.WithDefaultContent();
        NavMeshTests.Surface(host.Runtime, Vector3.Zero, new Vector2(40, 40));
        var agent = Agent(host.Runtime, Vector3.Zero, angularSpeed: 90f);
        agent.SetDestination(new Vector3(0, 0, -15)); // straight behind it: a half turn
        var before = agent.Transform.Rotation;
        float turned = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            float step = MathEx.Angle(before, agent.Transform.Rotation);
            // 90 degrees a second is 1.5 degrees in a frame; the small extra allows for rounding
            // in the angle.
            Assert.True(step <= 90f / 60f + 1e-2f, $"turned {step} degrees in one frame");
            turned += step;
            before = agent.Transform.Rotation;
        }
        // The steps are added up without sign, so a total near 180 also rules out overshooting and
        // turning back. At 1.5 degrees a frame the turn needs 120 of the 150 frames.
        Assert.InRange(turned, 179f, 181f); // the half turn took at least two seconds
        Assert.True(Vector3.Dot(agent.Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Agent_WithNoAngularSpeed_KeepsItsFacing_WhileMovingSideways()
    {
        using var host = HeadlessHost.WithDefaultContent();
        NavMeshTests.Surface(host.Runtime, Vector3.Zero, new Vector2(40, 40));
        var keeper = Agent(host.Runtime, Vector3.Zero, speed: 3f, angularSpeed: 0f, stopping: 0f);
        keeper.SetDestination(new Vector3(-3, 0, 0));
        host.Step(120);
        Assert.Equal(-3f, keeper.Transform.Position.X, 2);
        // Compared exactly: with no angular speed the rotation must not change at all, even though
        // the agent moves to its left.
        Assert.Equal(Quaternion.Identity, keeper.Transform.Rotation);
    }

    [Fact]
    public void Agent_GoesAroundAHole_AndWarpsOntoTheMesh()
    {
        using var host = HeadlessHost.WithDefaultContent();
        NavMeshTests.Surface(host.Runtime, Vector3.Zero, new Vector2(20, 20));
        NavMeshTests.Carve(host.Runtime, "Hole", Vector3.Zero, new Vector2(4, 4));
        var agent = Agent(host.Runtime, new Vector3(-6, 0, 0), stopping: 0f);
        agent.SetDestination(new Vector3(6, 0, 0));
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            var p = agent.Transform.Position;
            // The hole reaches 2 units from the centre on each side. The limit of 1.99 lets the
            // agent brush its edge and corners, which the shortest way around does.
            Assert.False(MathF.Abs(p.X) < 1.99f && MathF.Abs(p.Z) < 1.99f, $"walked into the hole at {p}");
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6, 0, 0)) < 0.05f);

        Assert.True(agent.Warp(new Vector3(0, 5, 0.5f)));
        // The point lies in the hole and above the surface. The nearest edge is z = 2, 1.5 units
        // away, against 2 units for the sides in x, and the height drops to that of the surface.
        Assert.Equal(new Vector3(0, 0, 2), agent.Transform.Position);
        // A warp throws the old path away, so the agent does not walk back to its earlier goal.
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void AgentOnADynamicBody_MovesTheBody_UntilSomethingElseSetsItsVelocity()
    {
        using var host = HeadlessHost.WithDefaultContent();
        var runtime = host.Runtime;
        NavMeshTests.Surface(runtime, Vector3.Zero, new Vector2(60, 60));
        var ground = runtime.CreateObject("Ground");
        ground.Layer = runtime.Content.Layers.NameToLayer("Ground");
        // The box is 1 high, so its top lies at y = 0, level with the navigation surface.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var agent = Agent(runtime, new Vector3(0, 0, 0), speed: 5f, stopping: 0f);
        // Keeps the object's centre one unit above the surface, where the capsule stands on the
        // ground, instead of pulling it down to y = 0.
        agent.HeightOffset = 1f;
        agent.Transform.Position = new Vector3(0, 1f, 0);
        agent.SceneObject.AddComponent<CapsuleCollider>();
        var body = agent.SceneObject.AddComponent<Rigidbody>();
        // Stops the body from tipping over while leaving it free to turn about the vertical axis.
        body.Constraints = AxisLock.RotationX | AxisLock.RotationZ;
        body.Mass = 70f;
        // Half a second for the body to come to rest on the ground before the agent sets off.
        host.Step(30);

        agent.SetDestination(new Vector3(0, 0, 20));
        host.Step(120);
        Assert.True(agent.IsDrivingBody);
        Assert.InRange(body.Velocity.Z, 4.5f, 5.1f); // the body runs at the agent's speed
        Assert.InRange(agent.Transform.Position.Y, 0.95f, 1.05f); // held up by the ground, not by the agent
        // Kept to compare with after the push. Two seconds at speed 5 cover less than 10 of the 20
        // units, so the agent is still on its way when it is hit.
        float z = agent.Transform.Position.Z;
        Assert.True(z > 5f);

        // A velocity set from outside makes the agent let go of the body, so that physics alone
        // moves it.
        body.Velocity = new Vector3(10, 0, 0); // the tackle
        host.Step(12);
        Assert.False(agent.IsDrivingBody);
        Assert.True(agent.HasPath); // it keeps its destination
        // 0.2 s at speed 10 is 2 units at most; the lower limit leaves room for friction to slow
        // the body.
        Assert.True(agent.Transform.Position.X > 1.2f, "physics carries the body along the tackle");
        Assert.True(agent.Transform.Position.Z < z + 1.5f, "the agent no longer pulls it toward the destination");

        agent.Warp(new Vector3(0, 0, 0));
        // Warping gives the agent control of the body again.
        Assert.True(agent.IsDrivingBody);
    }
}
