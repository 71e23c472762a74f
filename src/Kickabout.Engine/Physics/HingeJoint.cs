using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Physics;

/// <summary>
/// A hinge (elbow, knee) about <see cref="PhysicsJoint.Axis"/>, limited to
/// <see cref="MinAngle"/>..<see cref="MaxAngle"/> degrees from the pose the bodies had when the
/// joint was built, when <see cref="UseLimits"/> is set.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    [Authored] private bool useLimits = true;
    [Authored, AuthoredRange(-360, 360)] private float minAngle = -90f;
    [Authored, AuthoredRange(-360, 360)] private float maxAngle = 90f;

    /// <summary>Whether the hinge keeps between <see cref="MinAngle"/> and <see cref="MaxAngle"/>.</summary>
    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Rebuild(); }
    }

    /// <summary>The smallest hinge angle, in degrees from the pose at build time (used from -180 to 180).</summary>
    public float MinAngle
    {
        get => minAngle;
        set { minAngle = value; Rebuild(); }
    }

    /// <summary>The largest hinge angle, in degrees from the pose at build time (used from -180 to 180).</summary>
    public float MaxAngle
    {
        get => maxAngle;
        set { maxAngle = value; Rebuild(); }
    }

    internal override void Create(World world, RigidBody own, RigidBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(other, own);
        socket.Initialize((JVector)worldAnchor);
        into.Add(socket);
        var hinge = world.CreateConstraint<HingeAngle>(other, own);
        float lo = Math.Clamp(MathF.Min(minAngle, maxAngle), -180f, 180f);
        float hi = Math.Clamp(MathF.Max(minAngle, maxAngle), -180f, 180f);
        hinge.Initialize((JVector)worldAxis, useLimits ? AngularLimit.FromDegree(lo, hi) : AngularLimit.Full);
        into.Add(hinge);
    }
}
