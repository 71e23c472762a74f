using System.Numerics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

/// <summary>
/// Figures (bodies joined by joints without contacts, such as a ragdoll's limbs) in the broad
/// phase: never among themselves, with other figures only while both are dynamic and awake, with
/// everything else as usual.
/// </summary>
[Collection(AllocationCollection.Name)]
public class FigurePairTests
{
    /// <summary>A chain of boxes along x, each joined to the one before: a figure.</summary>
    private static List<Rigidbody> Chain(PhysicsFixture f, string name, Vector3 start, int links, bool kinematic, float spacing = 0.5f)
    {
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < links; i++)
        {
            var obj = f.Box($"{name}{i}", start + new Vector3(i * spacing, 0, 0), new Vector3(0.4f), "Ragdolls");
            var rb = obj.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.IsKinematic = kinematic;
            if (i > 0)
            {
                var joint = obj.AddComponent<BallSocketJoint>();
                joint.ConnectedBody = bodies[i - 1];
                joint.Anchor = new Vector3(-spacing / 2f, 0, 0);
            }
            bodies.Add(rb);
        }
        return bodies;
    }

    private static EventRecorder Listen(Rigidbody body) => body.SceneObject.AddComponent<EventRecorder>();

    [Fact]
    public void LimbsOfOneFigure_NeverTouch_EvenWhenDynamicAndOverlapping()
    {
        using var f = new PhysicsFixture();
        // Links 0 and 2 are not joined to each other, and they overlap: the chain folds back on itself.
        var chain = Chain(f, "Limb", Vector3.Zero, 3, kinematic: false, spacing: 0.15f);
        var first = Listen(chain[0]);

        f.Run(0.5f);

        Assert.DoesNotContain(first.Events, e => e.Kind == "begin" && e.Other == "Limb2");
    }

    [Theory]
    [InlineData(false, false, true)] // two fallen ragdolls tumbling into each other
    [InlineData(true, false, false)] // an animated character's limbs and a fallen one's
    [InlineData(true, true, false)] // two animated characters in a crowd
    public void LimbsOfTwoFigures_Touch_OnlyWhenBothAreDynamic(bool firstKinematic, bool secondKinematic, bool touch)
    {
        using var f = new PhysicsFixture();
        var a = Chain(f, "A", Vector3.Zero, 2, firstKinematic);
        Chain(f, "B", new Vector3(0.2f, 0.3f, 0), 2, secondKinematic);
        var recorder = Listen(a[0]);

        f.Run(0.3f);

        Assert.Equal(touch, recorder.Events.Exists(e => e.Kind == "begin" && e.Other.StartsWith('B')));
    }

    [Fact]
    public void AnimatedLimb_StillStopsTheBall()
    {
        using var f = new PhysicsFixture();
        var limbs = Chain(f, "Limb", new Vector3(0, 0.5f, 0), 2, kinematic: true);
        var ball = f.Ball("Ball", new Vector3(-3f, 0.5f, 0), gravity: false);
        ball.Velocity = new Vector3(6f, 0, 0);

        f.Run(1f);

        Assert.True(ball.Position.X < limbs[0].Position.X, $"the ball went through the limb to x {ball.Position.X}");
        Assert.True(ball.Velocity.X <= 0.01f, $"the ball should have been stopped or sent back, moves at {ball.Velocity}");
    }

    [Fact]
    public void AnimatedBody_TurnedDynamic_LandsOnTheGroundItStoodOn()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.01f, 0), new Vector3(10, 0.02f, 10), "Ground"); // thinner than the margin a resting body is filed with
        var obj = f.Box("Plate", new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), "Ragdolls");
        obj.SetActive(false); // enters the world kinematic, as an authored limb does
        var box = obj.AddComponent<Rigidbody>();
        box.IsKinematic = true;
        obj.SetActive(true);
        // Animated on the spot: awake, and never out of the margin it is filed with. A kinematic body
        // and the static ground make no pair.
        for (int i = 0; i < 60; i++)
        {
            box.Transform.Position = new Vector3(i % 2 * 0.002f, 0.02f, 0);
            f.Host.Step();
        }

        box.IsKinematic = false;
        f.Run(1.5f);

        Assert.InRange(box.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void LimbLeavingItsFigure_TouchesTheOthersAtTheNextStep()
    {
        using var f = new PhysicsFixture();
        var chain = Chain(f, "Limb", Vector3.Zero, 3, kinematic: false);
        var recorder = Listen(chain[0]);
        f.Run(0.1f);
        chain[2].Transform.Position = new Vector3(0.1f, 0, 0); // folded back onto the first limb: refused, one figure
        f.Steps(1);
        Assert.DoesNotContain(recorder.Events, e => e.Kind == "begin");

        chain[2].GetComponent<BallSocketJoint>()!.Enabled = false; // torn off
        f.Steps(1);

        Assert.Contains(recorder.Events, e => e.Kind == "begin" && e.Other == "Limb2");
    }

    [Fact]
    public void CrowdOfAnimatedFigures_BunchingUp_AllocatesNothing()
    {
        // Forty figures of five limbs walk into one heap: without the figure rules every limb pairs
        // with every other one, and the broad phase's pair list grows (and allocates) as they close in.
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), "Ground");
        var figures = new List<List<Rigidbody>>();
        for (int i = 0; i < 40; i++) figures.Add(Chain(f, $"F{i}.", new Vector3((i % 8) * 12f - 48f, 0.5f, (i / 8) * 12f - 30f), 5, kinematic: true, spacing: 0.3f));

        void Walk(float share)
        {
            for (int i = 0; i < figures.Count; i++)
            {
                var start = new Vector3((i % 8) * 12f - 48f, 0.5f, (i / 8) * 12f - 30f);
                var heap = new Vector3((i % 4) * 0.1f, 0.5f + (i % 3) * 0.1f, (i % 5) * 0.1f);
                var at = Vector3.Lerp(start, heap, share);
                for (int k = 0; k < figures[i].Count; k++) figures[i][k].Transform.Position = at + new Vector3(k * 0.3f, 0, 0);
            }
        }

        for (int frame = 0; frame < 60; frame++) { Walk(frame % 2 * 0.01f); f.Host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= 120; frame++) { Walk(frame / 120f); f.Host.Step(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}
