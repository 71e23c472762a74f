/*
 * Checks that the physics world follows the life of scene objects: loading and unloading scenes,
 * switching objects and components off and on, destroying them, and disposing the runtime. The
 * tests share the authored Pitch scene and compare BodyCount and ColliderCount with what it should
 * contain. Each one makes its own host through NewHost, loads the scene and then fetches the
 * world, which stays the same object across later scene loads.
 */
using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

public class PhysicsLifecycleTests
{
    /// <summary>
    /// Four colliders on four bodies: the ground and the goal trigger are static, the ball has its
    /// collider and Rigidbody together, and the Defender's Rigidbody sits on the parent with the
    /// capsule on its child. A change here shifts the counts asserted throughout the tests.
    /// </summary>
    private const string Pitch = """
    {"objects": [
      {"name": "Ground", "layer": "Ground", "position": [0, -0.5, 0],
       "components": [{"type": "BoxCollider", "fields": {"size": [20, 1, 20]}}]},
      {"name": "GoalTrigger", "layer": "BallTriggers", "position": [0, 1, 8],
       "components": [{"type": "BoxCollider", "fields": {"size": [4, 2, 1], "isTrigger": true}}]},
      {"name": "Ball", "layer": "Ball", "position": [0, 2, 0],
       "components": [
         {"type": "SphereCollider", "fields": {"radius": 0.22, "restitution": 0.3}},
         {"type": "Rigidbody", "fields": {"mass": 0.43, "drag": 0.1, "collisionDetection": "Continuous"}}]},
      {"name": "Defender", "position": [3, 1, 0],
       "components": [{"type": "Rigidbody", "fields": {"constraints": "RotationX | RotationZ"}}],
       "children": [{"name": "Body", "layer": "Ragdolls",
                     "components": [{"type": "CapsuleCollider", "fields": {"radius": 0.3, "height": 1.8, "center": [0, 0.1, 0]}}]}]}
    ]}
    """;

    /// <summary>
    /// The two scenes are held in memory on top of the repository's content folder, which supplies
    /// the layer names and physics settings they rely on.
    /// </summary>
    private static HeadlessHost NewHost() => new(new GameRuntimeOptions
    {
        Content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Pitch", Pitch).AddScene("Empty", """{"objects": []}"""),
        LogToStandardError = false,
        Seed = 1,
    });

    [Fact]
    public void SceneLoad_DropsTheLeftoverFrameTime_AndTheLayerSwitchesMadeDuringPlay()
    {
        using var host = NewHost();
        host.LoadScene("Pitch");
        var world = PhysicsWorld.For(host.Runtime);
        int ball = host.Runtime.Content.Layers.NameToLayer("Ball"), ground = host.Runtime.Content.Layers.NameToLayer("Ground");
        host.Step(2); // 2/60 s: one step of 0.02 s taken, a part of one left over
        // 2/60 s is about 0.0333 s; one step of 0.02 s leaves about 0.0133 s pending.
        Assert.True(world.PendingTime > 0f);
        world.SetLayerCollision(ball, ground, false);

        host.LoadScene("Pitch");

        Assert.Equal(0f, world.PendingTime);
        // The reload puts the pair back to its authored state, so a switch made in one match does
        // not leak into the next.
        Assert.True(world.GetLayerCollision(ball, ground));
    }

    [Fact]
    public void AuthoredScene_BuildsBodies_AndUnloadingItLeavesNone()
    {
        using var host = NewHost();
        host.LoadScene("Pitch");
        var world = PhysicsWorld.For(host.Runtime);
        Assert.Equal(4, world.BodyCount); // ground, trigger, ball, defender (its child collider is on its body)
        Assert.Equal(4, world.ColliderCount);
        var ball = host.Find("Ball")!.GetComponent<Rigidbody>()!;
        Assert.Equal(0.43f, ball.Mass);
        Assert.Equal(CollisionDetection.Continuous, ball.CollisionDetection);
        Assert.Equal(AxisLock.RotationX | AxisLock.RotationZ, host.Find("Defender")!.GetComponent<Rigidbody>()!.Constraints);
        Assert.Same(host.Find("Defender")!.GetComponent<Rigidbody>(), host.Find("Defender/Body")!.GetComponent<Collider>()!.Body);
        host.Step(120);
        // Two seconds are enough for the drop from height 2; the ball rests with its centre one
        // radius, 0.22, above the ground.
        Assert.InRange(ball.Position.Y, 0.2f, 0.24f);

        host.LoadScene("Empty");
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
        // Running frames on the empty scene shows that nothing left over gets registered again
        // later.
        host.Step(5);
        Assert.Equal(0, world.BodyCount);

        host.LoadScene("Pitch"); // and the world takes a fresh scene as before
        Assert.Equal(4, world.BodyCount);
    }

    [Fact]
    public void DeactivatingOrDestroying_RemovesBodyAndColliders_AndReactivatingRestoresThem()
    {
        using var host = NewHost();
        host.LoadScene("Pitch");
        var world = PhysicsWorld.For(host.Runtime);
        var defender = host.Find("Defender")!;

        defender.SetActive(false);
        // Deactivation takes effect at once, with no frame in between, unlike Destroy further
        // down.
        Assert.Equal(3, world.BodyCount);
        Assert.Equal(3, world.ColliderCount);
        // The ray runs along z at x 3 and height 1, through the capsule, which is centred at (3,
        // 1.1, 0) and reaches from 0.2 to 2. Nothing else in the scene lies on that line.
        Assert.False(world.RayCast(new Vector3(3, 1, -5), Vector3.UnitZ, 10f));

        defender.SetActive(true);
        Assert.Equal(4, world.BodyCount);
        Assert.True(world.RayCast(new Vector3(3, 1, -5), Vector3.UnitZ, 10f));

        host.Find("Ball")!.Destroy(); // leaves with its object at the end of the frame
        host.Step();
        Assert.Equal(3, world.BodyCount);
        Assert.Equal(3, world.ColliderCount);
    }

    [Fact]
    public void RemovingTheRigidbody_LeavesItsChildCollidersStatic()
    {
        using var host = NewHost();
        host.LoadScene("Pitch");
        var world = PhysicsWorld.For(host.Runtime);
        var defender = host.Find("Defender")!;
        var collider = host.Find("Defender/Body")!.GetComponent<Collider>()!;
        defender.GetComponent<Rigidbody>()!.Enabled = false;
        Assert.Null(collider.Body);
        Assert.True(collider.IsInWorld);
        // The count stays at 4 because the Defender's body goes and the orphaned capsule gets a
        // static one in its place. Enabling the Rigidbody again reverses the exchange.
        Assert.Equal(4, world.BodyCount);

        defender.GetComponent<Rigidbody>()!.Enabled = true;
        Assert.NotNull(collider.Body);
        Assert.Equal(4, world.BodyCount);
    }

    [Fact]
    public void DisposingTheRuntime_DisposesTheWorld()
    {
        // No using here: disposing the host is the action under test, and the world is examined
        // afterwards.
        var host = NewHost();
        host.LoadScene("Pitch");
        var world = PhysicsWorld.For(host.Runtime);
        host.Dispose();
        Assert.Equal(0, world.BodyCount);
        // A disposed world still answers queries, with no hit, and does not throw.
        Assert.False(world.RayCast(Vector3.Zero, Vector3.UnitY, 5f));
    }
}
