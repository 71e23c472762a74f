using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

/// <summary>
/// Joins the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when it is
/// empty) at <see cref="Anchor"/>. The joint is built at the next physics step once both bodies are
/// in the world, from their poses at that moment, and is taken apart when either leaves. Jointed
/// bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class PhysicsJoint : Behaviour
{
    [Authored] private Rigidbody? connectedBody;
    [Authored, AuthoredRange(-1e5, 1e5)] private Vector3 anchor;
    [Authored, AuthoredRange(-1e5, 1e5)] private Vector3 axis = Vector3.UnitX;
    [Authored] private bool enableCollision;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Rebuild(); }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Rebuild(); }
    }

    /// <summary>The joint's main axis in this object's local space (twist axis, hinge axis).</summary>
    public Vector3 Axis
    {
        get => axis;
        set { axis = value; Rebuild(); }
    }

    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; Rebuild(); }
    }

    /// <summary>The pivot in the connected body's local space (world space without one), fixed when the joint was built.</summary>
    public Vector3 ConnectedAnchor { get; internal set; }

    /// <summary>True while the joint's constraints act in the world.</summary>
    public bool IsBuilt => Constraints.Count > 0;

    internal List<Constraint> Constraints { get; } = new(3);

    internal BodyEntry? OwnEntry { get; set; }

    internal BodyEntry? OtherEntry { get; set; }

    /// <summary>Creates the constraints between two bodies for a world pivot and world axis.</summary>
    internal abstract void Create(World world, RigidBody own, RigidBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into);

    protected override void OnEnabled() => PhysicsWorld.For(Runtime).AddJoint(this);

    protected override void OnDisabled() => PhysicsWorld.For(Runtime).RemoveJoint(this);

    protected void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        var world = PhysicsWorld.For(Runtime);
        world.RemoveJoint(this);
        world.AddJoint(this);
    }
}
