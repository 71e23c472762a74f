using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Physics;

/// <summary>
/// A ball-and-socket joint (shoulder, hip, neck) with a swing cone of <see cref="SwingLimit"/>
/// degrees around <see cref="PhysicsJoint.Axis"/> and a twist of ±<see cref="TwistLimit"/> degrees
/// about it, measured from the pose the bodies had when the joint was built. 180 swing and 180
/// twist leave the joint free.
/// </summary>
public sealed class BallSocketJoint : PhysicsJoint
{
    // The physics takes no cone narrower than this: a fixed tilt of zero is not a cone.
    [Authored, AuthoredRange(0.5, 360)] private float swingLimit = 180f;
    [Authored, AuthoredRange(0, 360)] private float twistLimit = 180f;

    /// <summary>How far the connected body may swing away from the axis, in degrees (0.5 to 360).</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set { swingLimit = value; Rebuild(); }
    }

    /// <summary>How far the connected body may twist about the axis, in degrees (0 to 360).</summary>
    public float TwistLimit
    {
        get => twistLimit;
        set { twistLimit = value; Rebuild(); }
    }

    internal override void Create(World world, RigidBody own, RigidBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(other, own);
        socket.Initialize((JVector)worldAnchor);
        into.Add(socket);
        if (swingLimit < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(other, own);
            cone.Initialize((JVector)worldAxis, AngularLimit.FromDegree(0f, Math.Clamp(swingLimit, 0f, 180f)));
            into.Add(cone);
        }
        if (twistLimit < 180f)
        {
            float t = Math.Clamp(twistLimit, 0f, 180f);
            var twist = world.CreateConstraint<TwistAngle>(other, own);
            twist.Initialize((JVector)worldAxis, (JVector)worldAxis, AngularLimit.FromDegree(-t, t));
            into.Add(twist);
        }
    }
}
