/*
 * Checks the conventions of the rotation helpers and of the transforms built on them: angles in
 * degrees, given as pitch, yaw and roll, with +z forward, +y up and +x right. Rotations are mostly
 * judged by where they send a vector or by the angle between them, not by their components,
 * because a quaternion and its negative stand for the same rotation. The last two tests apply the
 * same conventions to scene objects with parents and to LookAt.
 */
using System.Numerics;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Tests.Mathematics;

public class MathExTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw90_TurnsForwardToTheRight()
    {
        // Left-handed: +x is to the right of +z when looking down +z with +y up.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0)));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, 90, 0)));
    }

    [Fact]
    public void PositivePitch_TiltsForwardDown()
    {
        // A pitch of +90 degrees takes forward from +z to -y, so positive pitch looks down.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)));
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var q = MathEx.Euler(30, 60, 45);
        // A quaternion product applies its right-hand factor first, so this turns about Z, then X,
        // then Y.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60 * MathEx.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathEx.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45 * MathEx.Deg2Rad);
        Near(Vector3.Transform(new Vector3(1, 2, 3), manual), Vector3.Transform(new Vector3(1, 2, 3), q));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 60, 45)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 20)]
    public void ToEuler_RoundTrips(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        // Turns the angles back into a rotation before comparing, since different sets of three
        // angles can describe the same rotation.
        var back = MathEx.Euler(MathEx.ToEuler(q));
        Assert.True(MathEx.Angle(q, back) < 0.05f, $"angle {MathEx.Angle(q, back)}");
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)] // straight up: forward still lands on the target
    public void LookRotation_PointsForwardAlongTheDirection(float x, float y, float z)
    {
        // Normalized because a rotated unit vector keeps length 1, while (1, 1, 1) is about 1.73
        // long and could not match it.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathEx.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void LookRotation_KeepsUpUp_AndRightOnTheRight()
    {
        // This direction is not of unit length, so LookRotation has to cope with that itself.
        var q = MathEx.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>
    /// The angle has no sign, so opposite directions give 180. A zero vector has no direction and
    /// gives 0 rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 1, 90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    public void Angle_IsUnsignedDegrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, MathEx.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void Transform_WorldAndLocal_AgreeThroughTheHierarchy()
    {
        using var runtime = TestRuntime.Create();
        var parent = runtime.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = runtime.CreateObject("C", parent.Transform);

        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Transform.Position); // one unit forward, scaled 2, yawed to +x

        // Leaving the parent with the world pose kept means the child takes over what it had
        // inherited: its position becomes (12, 0, 0) and its rotation the parent's yaw of 90
        // degrees.
        child.Transform.SetParent(null, keepWorldPose: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), child.Transform.Rotation) < 0.01f);

        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // The local pose (12, 0, 0) is kept, so the world pose moves: yawed to -z and scaled by 2.
        Near(new Vector3(12, 0, 0), child.Transform.LocalPosition);
        Near(new Vector3(10, 0, -24), child.Transform.Position);
    }

    [Fact]
    public void LookAt_FacesTheTarget()
    {
        using var runtime = TestRuntime.Create();
        var t = runtime.CreateObject("T").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(5, 0, 1));
        Near(Vector3.UnitX, t.Forward);
        // Facing +x, the right-hand side points to -z, in line with the yaw test above.
        Near(-Vector3.UnitZ, t.Right);
    }
}
