using System.Numerics;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

/// <summary>Joints between kinematic limbs that an animation moves before the physics step that builds the joints.</summary>
public class AnimatedJointTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void JointOfLimbsMovedBeforeItWasBuilt_HoldsOnceTheLimbsAreSimulated(bool nested)
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Ground");
        var figure = f.Runtime.CreateObject("Figure");
        var upper = f.Box("Upper", new Vector3(0, 2f, 0), new Vector3(0.2f, 0.5f, 0.2f), parent: figure.Transform);
        var upperBody = upper.AddComponent<Rigidbody>();
        upperBody.IsKinematic = true;
        var lower = f.Box("Lower", new Vector3(0, 1.4f, 0), new Vector3(0.2f, 0.5f, 0.2f), parent: nested ? upper.Transform : figure.Transform);
        var lowerBody = lower.AddComponent<Rigidbody>();
        lowerBody.IsKinematic = true;
        var joint = lower.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = upperBody;
        joint.Anchor = new Vector3(0, 0.3f, 0);

        // An animation poses the limbs before the first physics step: the kinematic bodies trail their
        // transforms by that step when the joint is built.
        // A crouch: the upper limb drops and leans, the lower one swings about the pivot between them.
        var pivotOnUpper = upper.Transform.InverseTransformPoint(lower.Transform.TransformPoint(joint.Anchor));
        upper.Transform.SetPositionAndRotation(upper.Transform.Position + new Vector3(0, -0.3f, 0.2f), MathEx.Euler(20, 0, 0));
        var swing = MathEx.Euler(50, 0, 30);
        lower.Transform.SetPositionAndRotation(upper.Transform.TransformPoint(pivotOnUpper) - Vector3.Transform(joint.Anchor, swing), swing);
        f.Run(0.2f);
        Assert.True(joint.IsBuilt);

        upperBody.IsKinematic = false;
        lowerBody.IsKinematic = false;
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step(1);
            var onLower = lowerBody.Position + Vector3.Transform(joint.Anchor, lowerBody.Rotation);
            var onUpper = upperBody.Position + Vector3.Transform(joint.ConnectedAnchor, upperBody.Rotation);
            worst = MathF.Max(worst, Vector3.Distance(onLower, onUpper));
        }
        Assert.True(worst < 0.03f, $"the joint came {worst} apart");
    }
}
