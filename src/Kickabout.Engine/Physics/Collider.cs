using System.Numerics;
using Jitter2.Collision.Shapes;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest rigid body on its object or an
/// ancestor; without one it is static (it may still be moved through its transform). A trigger
/// collider reports overlaps (<see cref="ITriggerHandler"/>) and pushes nothing. The collider takes
/// part in physics while it is enabled on an active object. Sizes are read, with the object's
/// world scale, when the collider enters the world or one of its properties is set; a later change
/// of scale alone does not resize it.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] private bool isTrigger;
    [Authored, AuthoredRange(-1e5, 1e5)] private Vector3 center;
    [Authored, AuthoredRange(0, 100)] private float friction = 0.4f;
    [Authored, AuthoredRange(0, 1)] private float restitution;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Offset of the shape's centre in the collider object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    /// <summary>Friction coefficient; a contact uses the larger of the two bodies' values.</summary>
    public float Friction
    {
        get => friction;
        set { friction = value; ShapeChanged(); }
    }

    /// <summary>Restitution from 0 (no bounce) to 1; a contact uses the larger of the two bodies' values.</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider belongs to, or null while it is static or out of the world.</summary>
    public Rigidbody? Body => Entry?.Rigidbody;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsInWorld => Entry is not null;

    internal BodyEntry? Entry { get; set; }

    /// <summary>The shapes in the body now (one for a primitive, one per triangle for a mesh).</summary>
    internal List<RigidBodyShape> Shapes { get; } = new(1);

    /// <summary>Handlers on this collider's object, found once and refreshed when its components change.</summary>
    internal HandlerCache Handlers { get; } = new();

    /// <summary>
    /// Adds the collider's shapes, placed in the body's frame by <paramref name="pose"/> (the
    /// collider object's pose relative to the body, with the collider's world scale).
    /// </summary>
    internal abstract void CreateShapes(in ShapePose pose, List<RigidBodyShape> into);

    protected override void OnEnabled() => PhysicsWorld.For(Runtime).AddCollider(this);

    protected override void OnDisabled() => PhysicsWorld.For(Runtime).RemoveCollider(this);

    /// <summary>Rebuilds the shape after a size or flag changed.</summary>
    protected void ShapeChanged()
    {
        if (Entry is not null) PhysicsWorld.For(Runtime).RebuildCollider(this);
    }
}
