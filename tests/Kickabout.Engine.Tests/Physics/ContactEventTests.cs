/*
 * Checks the contact notifications that reach an object's handlers, by attaching an EventRecorder,
 * running frames through PhysicsFixture and reading the recorded list afterwards. The recorder has
 * to be on the object before the frames that matter, since it holds only what is delivered to it
 * from then on. Three tests follow one contact through begin, stay and end, including a collider
 * on a child object and a partner that leaves the world. The last one puts a throwing handler
 * beside the recorder and looks at the runtime's error count too.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void BallRollingOntoBoxAndOff_GetsOneBegin_StaysEveryStep_AndOneEnd()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), "Obstacles");
        var boxLog = box.AddComponent<EventRecorder>();
        // The ball's radius is 0.22, so its underside starts at 1.08, a drop of 0.08 onto the box
        // top at height 1.
        var ball = f.Ball("Ball", new Vector3(-0.5f, 1.3f, 0));
        var log = ball.SceneObject.AddComponent<EventRecorder>();
        ball.Drag = 0f;

        f.Run(0.5f); // drops onto the box top
        Assert.Equal(1, log.Count("begin"));
        // From x -0.5 to the edge at x 1 is 1.5 units, at least 0.75 s at this speed or about 37
        // steps of 0.02 s, well above the 20 stays required below.
        ball.Velocity = new Vector3(2f, 0, 0);
        f.Run(2f); // rolls off the far edge and falls away

        var kinds = log.Events.Select(e => e.Kind).ToList();
        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(1, log.Count("end"));
        Assert.Equal("begin", kinds[0]);
        Assert.Equal("end", kinds[^1]);
        int stays = log.Count("stay");
        int begin = kinds.IndexOf("begin"), end = kinds.IndexOf("end");
        Assert.Equal(end - begin - 1, stays); // every step between the two is a stay
        Assert.True(stays > 20, $"only {stays} stays");
        Assert.True(ball.Position.Y < 0f, "the ball should have fallen off the box");

        var first = log.Events[0];
        Assert.Equal("Box", first.Other);
        Assert.Equal(f.Layer("Obstacles"), first.OtherLayer);
        Assert.True(first.Normal.Y > 0.9f, $"normal {first.Normal} should point from the box up into the ball");
        Assert.True(first.Points >= 1);
        // The value is the other side's velocity minus the receiver's: 0 for the static box minus
        // a downward velocity gives a positive Y.
        Assert.True(first.RelativeVelocity.Y > 0.5f, $"the box rises toward the falling ball: {first.RelativeVelocity}");

        // The static box's object hears the same contact, from its side.
        Assert.Equal(1, boxLog.Count("begin"));
        Assert.Equal(1, boxLog.Count("end"));
        // The normal is mirrored for the second receiver, so each side sees it pointing toward
        // itself.
        Assert.True(boxLog.Events[0].Normal.Y < -0.9f);
        Assert.Equal("Ball", boxLog.Events[0].Other);
    }

    [Fact]
    public void ChildCollider_ReportsToItsObjectAndToTheBodyObject()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        var root = f.Runtime.CreateObject("Root");
        root.Transform.Position = new Vector3(0, 1f, 0);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<EventRecorder>();
        // The foot has no Rigidbody of its own, so its collider joins the body on the root.
        var foot = f.Box("Foot", new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.2f, 0.5f), parent: root.Transform);
        var footLog = foot.AddComponent<EventRecorder>();

        var footCollider = foot.GetComponent<BoxCollider>()!;
        Assert.Same(rb, footCollider.Body);
        Assert.Equal(1, f.World.BodyCount - 1); // the ground and one body, not one per collider
        f.Run(1.5f);

        Assert.Equal(1, footLog.Count("begin"));
        Assert.Equal(1, rootLog.Count("begin"));
        Assert.Equal("Ground", rootLog.Events[0].Other);
        // Half of the foot's height of 0.2 puts its centre at 0.1 when it rests on the ground top
        // at 0.
        Assert.InRange(foot.Transform.Position.Y, 0.05f, 0.15f); // the body, and its child, rest on the ground
    }

    [Fact]
    public void RemovingCollider_EndsItsContacts_ForTheOtherSide()
    {
        using var f = new PhysicsFixture();
        var ground = f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        var ball = f.Ball("Ball", new Vector3(0, 0.3f, 0));
        var log = ball.SceneObject.AddComponent<EventRecorder>();
        f.Run(0.5f);
        Assert.Equal(1, log.Count("begin"));

        ground.SetActive(false);
        f.Run(0.1f);
        Assert.Equal(1, log.Count("end"));
        Assert.Equal("Ground", log.Events.Last(e => e.Kind == "end").Other);
    }

    [Fact]
    public void HandlerErrors_AreLogged_AndOtherHandlersStillRun()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        var ball = f.Ball("Ball", new Vector3(0, 0.3f, 0));
        // Added before the recorder, so an exception that cut the delivery short would leave the
        // recorder without its begin.
        ball.SceneObject.AddComponent<ThrowingHandler>();
        var log = ball.SceneObject.AddComponent<EventRecorder>();
        f.Run(0.5f);
        Assert.Equal(1, log.Count("begin"));
        Assert.True(f.Runtime.Log.ErrorCount > 0);
    }

    private sealed class ThrowingHandler : Behaviour, IContactHandler
    {
        public void OnContactBegin(CollisionInfo collision) => throw new InvalidOperationException("boom");
    }
}
