using System.Numerics;
using Jitter2.Dynamics;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

/// <summary>One simulated body: a rigid body component's, or the static body of a collider without one.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(RigidBody body, Rigidbody? rigidbody, Transform transform)
    {
        Body = body;
        Rigidbody = rigidbody;
        Transform = transform;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    /// <summary>The component, or null for a static collider's body.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The transform the body follows or drives.</summary>
    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Bodies joined to this one by a joint that turns their contacts off.</summary>
    public List<BodyEntry> NoContactWith { get; } = new(0);

    /// <summary>The transform version the body last matched; another value means someone moved the transform.</summary>
    public long SyncedVersion = -1;

    /// <summary>Velocity change waiting for the next step (continuous forces and accelerations).</summary>
    public Vector3 PendingVelocityChange;

    /// <summary>A kinematic body was given a velocity to reach its transform; zero it after the step.</summary>
    public bool KinematicMoving;

    public int Depth;

    /// <summary>The figure (bodies joined without contacts, such as a ragdoll) this body belongs to; 0 for none.</summary>
    public int Figure;

    /// <summary>Working fields of the figure grouping.</summary>
    public int NewFigure;

    public BodyEntry? FigureRoot;

    /// <summary>The pose at the start of the last step, for drawing between steps.</summary>
    public Vector3 PreviousPosition;

    public Quaternion PreviousRotation = Quaternion.Identity;

    /// <summary>Velocities at the start of the last step: contacts report the approach, not the solved result.</summary>
    public Vector3 VelocityBeforeStep;

    public Vector3 AngularVelocityBeforeStep;

    public bool IsStatic => Rigidbody is null;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };
}
