using System.Numerics;

namespace Kickabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsJoint> _joints = new();

    internal void AddJoint(PhysicsJoint joint)
    {
        if (_disposed || _joints.Contains(joint)) return;
        _joints.Add(joint);
    }

    internal void RemoveJoint(PhysicsJoint joint)
    {
        if (!_joints.Remove(joint)) return;
        TearDown(joint, bodiesRemain: true);
    }

    /// <summary>Builds the joints whose bodies are both in the world, from their current poses.</summary>
    private void BuildPendingJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.IsBuilt) continue;
            var own = joint.SceneObject.GetComponent<Rigidbody>()?.Entry;
            if (own is null) continue;
            var connected = joint.ConnectedBody;
            if (connected is not null && connected.Entry is null) continue;
            var otherBody = connected?.Entry?.Body ?? _world.NullBody;
            if (ReferenceEquals(otherBody, own.Body)) continue;
            // Jitter2 fixes the pivot in each body's frame from the bodies' simulated poses. A kinematic
            // body's pose trails its transform by a step (an animated limb), so the pivot and axis come
            // from the simulated pose too; taken from the transform they would tear the joint apart.
            var ownRotation = (Quaternion)own.Body.Orientation;
            var worldAnchor = (Vector3)own.Body.Position + Vector3.Transform(joint.Anchor * joint.Transform.LossyScale, ownRotation);
            var worldAxis = joint.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Transform(joint.Axis, ownRotation)) : Vector3.UnitX;
            joint.Create(_world, own.Body, otherBody, worldAnchor, worldAxis, joint.Constraints);
            joint.ConnectedAnchor = connected is null ? worldAnchor
                : Vector3.Transform(worldAnchor - (Vector3)otherBody.Position, Quaternion.Inverse((Quaternion)otherBody.Orientation)) / connected.Transform.LossyScale;
            joint.OwnEntry = own;
            joint.OtherEntry = connected?.Entry;
            if (joint.OtherEntry is not null) FiguresChanged();
            if (!joint.EnableCollision && joint.OtherEntry is { } other)
            {
                own.NoContactWith.Add(other);
                other.NoContactWith.Add(own);
            }
        }
    }

    /// <summary>A body leaves: Jitter2 drops its constraints itself, so only forget them.</summary>
    private void OnBodyLeaving(BodyEntry e)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (ReferenceEquals(joint.OwnEntry, e) || ReferenceEquals(joint.OtherEntry, e)) TearDown(joint, bodiesRemain: false);
        }
        for (int i = 0; i < e.NoContactWith.Count; i++) e.NoContactWith[i].NoContactWith.Remove(e);
        e.NoContactWith.Clear();
    }

    private void TearDown(PhysicsJoint joint, bool bodiesRemain)
    {
        for (int i = 0; i < joint.Constraints.Count; i++)
        {
            var c = joint.Constraints[i];
            if (bodiesRemain && c.Handle.IsZero == false && joint.OwnEntry is { } own && own.Body.IsValid
                && (joint.OtherEntry is null || joint.OtherEntry.Body.IsValid))
                _world.Remove(c);
        }
        joint.Constraints.Clear();
        if (joint.OtherEntry is not null) FiguresChanged();
        if (joint.OwnEntry is { } a && joint.OtherEntry is { } b && !joint.EnableCollision)
        {
            a.NoContactWith.Remove(b);
            b.NoContactWith.Remove(a);
        }
        joint.OwnEntry = null;
        joint.OtherEntry = null;
    }
}
