using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

/// <summary>Handlers that change the world while notifications are being delivered.</summary>
public class HandlerChurnTests
{
    private sealed class DestroyOnTouch : Behaviour, IContactHandler
    {
        public int Begins;

        public void OnContactBegin(CollisionInfo collision)
        {
            Begins++;
            if (collision.Body is { } other) other.SceneObject.Destroy();
        }
    }

    private sealed class HoleSwitch : Behaviour, ITriggerHandler
    {
        public int Enters, Exits;

        public void OnTriggerEntered(Collider other)
        {
            Enters++;
            var world = PhysicsWorld.For(Runtime);
            world.SetLayerCollision(other.SceneObject.Layer, Runtime.Content.Layers.NameToLayer("Ground"), false);
            SceneObject.SetActive(false); // the trigger leaves in the middle of the delivery
        }

        public void OnTriggerExited(Collider other) => Exits++;
    }

    /// <summary>At its 30th frame step, destroys a handler and adds a new one: one removal and one add, the count unchanged.</summary>
    private sealed class HandlerSwap : Behaviour
    {
        public EventRecorder? Old;
        public EventRecorder? New;
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames != 30) return;
            Old!.Destroy();
            New = SceneObject.AddComponent<EventRecorder>();
        }
    }

    [Theory]
    [InlineData("contact")]
    [InlineData("trigger")]
    public void HandlerAdded_InTheFrameAnotherWasRemoved_HearsLaterNotifications(string kind)
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        var first = f.Ball("First", new Vector3(0, 0.6f, 0));
        var listener = kind == "contact"
            ? first.SceneObject
            : f.Box("Volume", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), "BallTriggers", trigger: true);
        var old = listener.AddComponent<EventRecorder>();
        var swap = listener.AddComponent<HandlerSwap>();
        swap.Old = old;
        f.Run(0.6f); // the first ball has landed before the swap, so the listener's handlers have been looked up
        Assert.NotEmpty(old.Events);
        Assert.NotNull(swap.New);

        f.Ball("Second", new Vector3(0.6f, 2f, 0)); // falls into the volume
        f.Run(1f);

        Assert.Contains(swap.New.Events, e => e.Kind == (kind == "contact" ? "stay" : "enter"));
    }

    [Fact]
    public void HandlersThatDestroyAndSwitch_DuringDelivery_LeaveAConsistentWorld()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Ground");
        var eater = f.Box("Eater", new Vector3(0, 0.5f, 0), Vector3.One, "Obstacles");
        var eat = eater.AddComponent<DestroyOnTouch>();
        for (int i = 0; i < 8; i++)
        {
            var ball = f.Ball($"Ball {i}", new Vector3(MathF.Cos(i) * 4f, 0.25f, MathF.Sin(i) * 4f));
            ball.Velocity = -Vector3.Normalize(ball.Position with { Y = 0 }) * 4f;
        }
        var hole = f.Box("Hole", new Vector3(8, 0.5f, 0), new Vector3(2, 1, 2), "HoleTrigger", trigger: true);
        var holeSwitch = hole.AddComponent<HoleSwitch>();
        var runner = f.Ball("Runner", new Vector3(15, 0.25f, 0)); // reaches the hole after the others met the eater
        runner.Velocity = new Vector3(-4, 0, 0);

        f.Run(3f);

        Assert.Equal(0, f.Runtime.Log.ErrorCount);
        Assert.Equal(8, eat.Begins);
        Assert.Equal(1, holeSwitch.Enters);
        Assert.Equal(0, holeSwitch.Exits); // its object went inactive before it could hear the exit
        Assert.True(runner.Position.Y < -1f, "the runner should fall through the switched-off ground");
        Assert.Equal(3, f.World.BodyCount); // ground, eater, runner
    }
}
