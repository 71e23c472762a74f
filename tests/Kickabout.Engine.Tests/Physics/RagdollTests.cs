/*
 * Checks jointed figures under load: that a ragdoll falls, settles and holds together, that the
 * simulation repeats exactly, and that losing a limb leaves the rest running. BuildStickFigure
 * creates the bodies and then the joints between them, and DropFigure places the figure over a
 * ground box and pushes it. The tests address bodies by their index in the returned list, so the
 * order of the Part calls matters: 0 is the pelvis, 1 the chest and 2 the head.
 */
using System.Numerics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>An 11-body stick figure: pelvis, chest, head, upper arms, forearms, thighs, shins.</summary>
    private static List<Rigidbody> BuildStickFigure(PhysicsFixture f, Vector3 at)
    {
        var bodies = new List<Rigidbody>();
        var root = f.Runtime.CreateObject("Figure");
        root.Transform.Position = at;

        // Creates one limb and appends it to the list. The offset is added to the figure's
        // position because Box takes a world position, even though the limb is parented to the
        // root.
        Rigidbody Part(string name, Vector3 local, Vector3 size, float mass)
        {
            var obj = f.Box(name, at + local, size, "Ragdolls", parent: root.Transform);
            var rb = obj.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.Drag = 0.1f;
            rb.AngularDrag = 0.5f;
            bodies.Add(rb);
            return rb;
        }

        // Ties the child to its parent at a pivot given in the child's own space. For the chest,
        // centred at 1.4, a pivot of -0.25 lies at 1.15, between its lower face and the pelvis top
        // at 1.1. The limits are in degrees.
        void Socket(Rigidbody child, Rigidbody parent, Vector3 pivotLocalToChild, Vector3 axis, float swing, float twist)
        {
            var j = child.SceneObject.AddComponent<BallSocketJoint>();
            j.ConnectedBody = parent;
            j.Anchor = pivotLocalToChild;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.TwistLimit = twist;
        }

        // Allows turning about the x axis only, between the two angles; used for elbows and knees.
        void Hinge(Rigidbody child, Rigidbody parent, Vector3 pivotLocalToChild, float min, float max)
        {
            var j = child.SceneObject.AddComponent<HingeJoint>();
            j.ConnectedBody = parent;
            j.Anchor = pivotLocalToChild;
            j.Axis = Vector3.UnitX;
            j.MinAngle = min;
            j.MaxAngle = max;
        }

        var pelvis = Part("Pelvis", new Vector3(0, 1.0f, 0), new Vector3(0.35f, 0.2f, 0.2f), 10f);
        var chest = Part("Chest", new Vector3(0, 1.4f, 0), new Vector3(0.4f, 0.5f, 0.22f), 20f);
        var head = Part("Head", new Vector3(0, 1.85f, 0), new Vector3(0.22f, 0.25f, 0.22f), 5f);
        var upperArmL = Part("UpperArmL", new Vector3(-0.35f, 1.5f, 0), new Vector3(0.3f, 0.1f, 0.1f), 2.5f);
        var foreArmL = Part("ForeArmL", new Vector3(-0.7f, 1.5f, 0), new Vector3(0.3f, 0.08f, 0.08f), 1.5f);
        var upperArmR = Part("UpperArmR", new Vector3(0.35f, 1.5f, 0), new Vector3(0.3f, 0.1f, 0.1f), 2.5f);
        var foreArmR = Part("ForeArmR", new Vector3(0.7f, 1.5f, 0), new Vector3(0.3f, 0.08f, 0.08f), 1.5f);
        var thighL = Part("ThighL", new Vector3(-0.1f, 0.7f, 0), new Vector3(0.12f, 0.4f, 0.12f), 7f);
        var shinL = Part("ShinL", new Vector3(-0.1f, 0.25f, 0), new Vector3(0.1f, 0.45f, 0.1f), 4f);
        var thighR = Part("ThighR", new Vector3(0.1f, 0.7f, 0), new Vector3(0.12f, 0.4f, 0.12f), 7f);
        var shinR = Part("ShinR", new Vector3(0.1f, 0.25f, 0), new Vector3(0.1f, 0.45f, 0.1f), 4f);

        // The joints come after all the parts, since each needs both of its bodies to exist.
        Socket(chest, pelvis, new Vector3(0, -0.25f, 0), Vector3.UnitY, 30f, 20f);
        Socket(head, chest, new Vector3(0, -0.125f, 0), Vector3.UnitY, 40f, 30f);
        // The arm's centre at x -0.35 plus 0.15 puts the shoulder at -0.2, the side face of the
        // chest.
        Socket(upperArmL, chest, new Vector3(0.15f, 0, 0), Vector3.UnitX, 80f, 45f);
        Hinge(foreArmL, upperArmL, new Vector3(0.15f, 0, 0), 0f, 140f);
        Socket(upperArmR, chest, new Vector3(-0.15f, 0, 0), Vector3.UnitX, 80f, 45f);
        // The right elbow mirrors the left one: the pivot's x changes sign and the range 0 to 140
        // becomes -140 to 0.
        Hinge(foreArmR, upperArmR, new Vector3(-0.15f, 0, 0), -140f, 0f);
        Socket(thighL, pelvis, new Vector3(0, 0.2f, 0), Vector3.UnitY, 60f, 20f);
        Hinge(shinL, thighL, new Vector3(0, 0.225f, 0), -140f, 0f);
        Socket(thighR, pelvis, new Vector3(0, 0.2f, 0), Vector3.UnitY, 60f, 20f);
        Hinge(shinR, thighR, new Vector3(0, 0.225f, 0), -140f, 0f);
        return bodies;
    }

    private static List<Rigidbody> DropFigure(PhysicsFixture f)
    {
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Ground");
        // Raised by 1, the shins' lower ends start at about 1.025, so the figure falls freely
        // before it lands.
        var bodies = BuildStickFigure(f, new Vector3(0, 1f, 0));
        f.Run(0.05f);
        // The same change for every body moves the figure as a whole, whatever each limb's mass,
        // without straining the joints.
        foreach (var rb in bodies) rb.AddForce(new Vector3(3f, 1f, 1.5f), ForceKind.VelocityChange);
        bodies[2].AddForce(new Vector3(0, 0, 3f), ForceKind.VelocityChange); // the head tips it over
        return bodies;
    }

    [Fact]
    public void StickFigureRagdoll_FallsAndSettles_WithoutBlowingApart()
    {
        using var f = new PhysicsFixture();
        var bodies = DropFigure(f);
        Assert.Equal(11, bodies.Count);
        // The pelvis has no joint component of its own; the other ten bodies carry one each.
        Assert.All(bodies.SelectMany(b => b.SceneObject.Components.OfType<PhysicsJoint>()), j => Assert.True(j.IsBuilt));
        // Taken after the short run in DropFigure, with the head still near its starting height of
        // 2.85.
        float startHead = bodies[2].Position.Y;

        f.Run(8f);

        Assert.True(bodies[2].Position.Y < startHead - 1f, "the figure should have fallen over");
        foreach (var rb in bodies)
        {
            var p = rb.Position;
            // Checked before the ranges, so that a simulation that diverged is reported with the
            // limb's name and position.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{rb.Name} at {p}");
            Assert.InRange(p.Y, -0.05f, 1.0f);
            Assert.True(rb.Velocity.Length() < 0.3f, $"{rb.Name} still moves at {rb.Velocity}");
            // In the starting pose no limb's centre is more than about 0.86 from the pelvis, so
            // 1.6 leaves room for a sprawled figure but not for a detached limb.
            Assert.True(Vector3.Distance(p, bodies[0].Position) < 1.6f, $"{rb.Name} drifted off the figure");
        }
        // Every joint still holds its two bodies together at the pivot.
        foreach (var rb in bodies)
            foreach (var joint in rb.SceneObject.Components.OfType<PhysicsJoint>())
            {
                // The pivot is stored twice, once in each body's space. Brought into world space
                // the two points should coincide, and their distance is how far the joint has been
                // pulled apart; 0.03 is allowed.
                var pivotOnChild = rb.Transform.TransformPoint(joint.Anchor);
                var pivotOnParent = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
                Assert.True(Vector3.Distance(pivotOnChild, pivotOnParent) < 0.03f, $"{rb.Name} came {Vector3.Distance(pivotOnChild, pivotOnParent)} off its socket");
            }
    }

    [Fact]
    public void TwoIdenticalRuns_GiveBitIdenticalPositions()
    {
        // Builds a fresh fixture on each call, so the second run inherits nothing from the first.
        static List<(Vector3, Quaternion)> Run()
        {
            using var f = new PhysicsFixture();
            var bodies = DropFigure(f);
            var ball = f.Ball("Ball", new Vector3(-3, 0.3f, 0.2f));
            ball.Velocity = new Vector3(8, 2, 0);
            f.Run(3f);
            // ToList copies the poses out while the fixture is still alive; a lazy query would
            // read the bodies after its disposal.
            return bodies.Append(ball).Select(b => (b.Position, b.Rotation)).ToList();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // No tolerance is wanted: a difference in the last bit can grow over later steps, so
            // it counts as a failure.
            Assert.Equal(Bits(first[i].Item1), Bits(second[i].Item1));
            Assert.Equal(Bits(first[i].Item2), Bits(second[i].Item2));
        }
    }

    /// <summary>
    /// Compares the raw bits of each component, which is stricter than float equality: 0 and -0 are
    /// equal as floats but differ here.
    /// </summary>
    private static int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    private static int[] Bits(Quaternion q) => [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];

    [Fact]
    public void DestroyingALimb_TakesItsJointsApart_AndLeavesTheRestSimulated()
    {
        using var f = new PhysicsFixture();
        var bodies = DropFigure(f);
        int before = f.World.BodyCount;
        var head = bodies[2];
        // Fetched before the head is destroyed, so the joint's state can still be read afterwards.
        var neck = head.SceneObject.GetComponent<BallSocketJoint>()!;
        head.SceneObject.Destroy();
        // Destroyed objects leave at the end of a frame, so the counts below hold only after
        // running.
        f.Run(0.5f);
        Assert.False(neck.IsBuilt);
        Assert.Equal(before - 1, f.World.BodyCount);
        // The chest started at 2.4; being lower shows that the remaining bodies went on falling.
        Assert.True(bodies[1].Position.Y < 1.9f);
    }
}
