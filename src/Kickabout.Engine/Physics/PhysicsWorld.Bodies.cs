/*
 * Mirrors the scene's rigid bodies and colliders as Jitter2 bodies and shapes. A Rigidbody gets
 * one BodyEntry with its own body; a collider puts its shapes on the nearest registered Rigidbody
 * at or above it, or on a static body of its own when there is none. Adding or removing a
 * Rigidbody moves colliders between those two homes. AttachCollider and DetachShapes keep
 * Collider.Entry, the entry's Colliders, _triggers and _byShape in agreement, but leave the mass
 * alone, so RefreshBody has to follow them while the body stays in the world.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kickabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Does nothing once the world is disposed or when the rigid body already has an entry. Motion
    /// type, stored velocities and axis locks are applied in that order, because each step can
    /// overwrite what the one before it set.
    /// </summary>
    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed || rb.Entry is not null) return;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        MakeRoom(body, isStatic: false);
        var e = new BodyEntry(body, rb, t);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        e.SyncedVersion = t.Version;
        e.PreviousPosition = t.Position;
        e.PreviousRotation = t.Rotation;
        // Must be set before the colliders are claimed below: OwnerOf passes over a rigid body
        // without an entry.
        rb.Entry = e;
        _entries.Add(e);
        _bodies.Add(e);
        // Appending can break the order of _bodies, so the sort mark is reset; RemoveEntry need
        // not do this.
        _bodiesSortedAt = -1;
        ApplyMotionType(e);
        body.EnableCcd = rb.CollisionDetection != CollisionDetection.Discrete;

        // Colliders below that were static, or belonged to a body further up, now belong to this one.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            // Skips colliders that are not in the world and those that belong to a registered
            // rigid body deeper in the hierarchy.
            if (c.Entry is null || OwnerOf(c) != rb) continue;
            DetachCollider(c);
            AttachCollider(c, e);
        }
        _colliderScratch.Clear();
        RefreshBody(e);

        // Restored only after ApplyMotionType; a kinematic body keeps the zero velocity it was
        // given there.
        var (velocity, angular, pending) = rb.TakeStoredState();
        if (!rb.IsKinematic)
        {
            body.Velocity = (JVector)velocity;
            body.AngularVelocity = (JVector)angular;
            e.PendingVelocityChange = pending;
        }
        // Passes every lock as newly locked, so the restored velocities lose their parts along
        // locked axes.
        ApplyConstraints(e, rb.Constraints);
    }

    /// <summary>
    /// Saves the motion while the Jitter2 body still exists, then works on a copy of the collider
    /// list, since DetachShapes removes from e.Colliders.
    /// </summary>
    internal void RemoveRigidbody(Rigidbody rb)
    {
        var e = rb.Entry;
        if (e is null) return;
        var body = e.Body;
        rb.StoreState(body.Velocity, body.AngularVelocity, e.PendingVelocityChange);
        _rehome.Clear();
        _rehome.AddRange(e.Colliders);
        for (int i = 0; i < _rehome.Count; i++) DetachShapes(_rehome[i], e);
        RemoveEntry(e);
        // Cleared before the colliders are added again, so that OwnerOf looks past this rigid
        // body.
        rb.Entry = null;
        // Colliders that stay active fall back to a body further up, or become static.
        for (int i = 0; i < _rehome.Count; i++)
        {
            var c = _rehome[i];
            if (c.IsActiveAndEnabled) AddCollider(c);
        }
        _rehome.Clear();
    }

    /// <summary>
    /// Joins an existing rigid body if OwnerOf finds one; otherwise creates a static body at the
    /// collider's own pose, holding this one collider.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Entry is not null) return;
        var owner = OwnerOf(c);
        if (owner?.Entry is { } entry)
        {
            AttachCollider(c, entry);
            RefreshBody(entry);
            return;
        }
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        MakeRoom(body, isStatic: true);
        body.MotionType = MotionType.Static;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        var e = new BodyEntry(body, null, t) { SyncedVersion = t.Version };
        _entries.Add(e);
        AttachCollider(c, e);
        RefreshBody(e);
    }

    /// <summary>
    /// A static entry exists for its single collider and goes with it; a rigid body stays and has
    /// its mass and material worked out again.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        var e = c.Entry;
        if (e is null) return;
        DetachShapes(c, e);
        if (e.IsStatic) RemoveEntry(e);
        else RefreshBody(e);
    }

    /// <summary>
    /// Makes the shapes anew on the same body, reading scale and relative pose again. The entry and
    /// the pose of its body stay as they are, for a static collider too.
    /// </summary>
    internal void RebuildCollider(Collider c)
    {
        var e = c.Entry;
        if (e is null) return;
        DetachShapes(c, e);
        AttachCollider(c, e);
        RefreshBody(e);
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is { Entry: not null }) return rb;
        }
        return null;
    }

    /// <summary>
    /// Needs a collider that has an entry. The body left behind is refreshed at once, as its mass
    /// and material depended on this collider.
    /// </summary>
    private void DetachCollider(Collider c)
    {
        var e = c.Entry!;
        DetachShapes(c, e);
        if (e.IsStatic) RemoveEntry(e);
        else RefreshBody(e);
    }

    /// <summary>
    /// Shapes are created in the body's local space. With the body at (10, 0, 0) turned 90 degrees
    /// about Y and the collider at (10, 0, 2), the offset (0, 0, 2) turns back into the local
    /// position (-2, 0, 0). Callers run RefreshBody afterwards.
    /// </summary>
    private void AttachCollider(Collider c, BodyEntry e)
    {
        var ct = c.Transform;
        ShapePose pose;
        if (ReferenceEquals(ct, e.Transform)) pose = new ShapePose(Vector3.Zero, Quaternion.Identity, ct.LossyScale);
        else
        {
            var inverse = Quaternion.Inverse(e.Transform.Rotation);
            pose = new ShapePose(
                Vector3.Transform(ct.Position - e.Transform.Position, inverse),
                Quaternion.Normalize(inverse * ct.Rotation),
                ct.LossyScale);
        }
        c.Entry = e;
        e.Colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        // The collider stays recorded on the entry without shapes, so RemoveRigidbody still finds
        // it and can add it again as static geometry.
        if (c is MeshCollider && !e.IsStatic)
        {
            _runtime.Log.Error($"'{c}' ({c.SceneObject.SourceFile}): a mesh collider is static geometry; on a rigid body it takes no part in collisions.");
            return;
        }
        c.Shapes.Clear();
        try
        {
            c.CreateShapes(pose, c.Shapes);
        }
        catch (ArgumentException ex)
        {
            _runtime.Log.Error($"'{c}' ({c.SceneObject.SourceFile}) has no usable shape: {ex.Message}");
            // Drops shapes made before the failure; the collider stays attached without any.
            c.Shapes.Clear();
        }
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            // Preserve leaves the mass as it is for each shape; RefreshBody sets it once at the
            // end.
            e.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShape[shape.ShapeId] = c;
        }
    }

    /// <summary>
    /// Undoes the bookkeeping even when the Jitter2 body is no longer valid; only the removal of
    /// shapes depends on that.
    /// </summary>
    private void DetachShapes(Collider c, BodyEntry e)
    {
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            _byShape.Remove(shape.ShapeId);
            if (e.Body.IsValid) e.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        e.Colliders.Remove(c);
        // IsTrigger may have changed since the collider was attached, so the list itself is asked
        // too.
        if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
        c.Entry = null;
    }

    private void RemoveEntry(BodyEntry e)
    {
        OnBodyLeaving(e);
        if (e.Body.IsValid) _world.Remove(e.Body);
        _entries.Remove(e);
        if (!e.IsStatic) _bodies.Remove(e); // removing keeps the rest in order
    }

    private void RefreshBody(BodyEntry e)
    {
        ApplyMass(e);
        ApplyMaterial(e);
    }

    /// <summary>
    /// Jitter2 derives the inertia from the shapes and scales it to the mass. A body without shapes
    /// has nothing to derive it from and gets a unit inertia.
    /// </summary>
    internal void ApplyMass(BodyEntry e)
    {
        if (e.IsStatic) return;
        float mass = e.Rigidbody!.Mass;
        if (e.Body.Shapes.Count > 0) e.Body.SetMassInertia(mass);
        else e.Body.SetMassInertia(JSymmetricMatrix.Identity, mass, false);
    }

    /// <summary>
    /// Friction and bounce belong to the whole body, so the highest collider value wins: 0.2 and
    /// 0.6 give 0.6. Without colliders friction is 0.4 and bounce 0.
    /// </summary>
    internal void ApplyMaterial(BodyEntry e)
    {
        float friction = 0f, bounce = 0f;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            friction = MathF.Max(friction, e.Colliders[i].Friction);
            bounce = MathF.Max(bounce, e.Colliders[i].Restitution);
        }
        e.Body.Friction = e.Colliders.Count > 0 ? friction : 0.4f;
        e.Body.Restitution = Math.Clamp(bounce, 0f, 1f);
        if (e.Rigidbody is { } rb)
        {
            float dt = _materialStep;
            // Turns drag per second into a share per step that stays below 1 however large the
            // drag: drag 2 at a step of 0.02 gives 0.04 / 1.04, about 0.038. It holds for
            // _materialStep only, so another step length needs this run again.
            e.Body.Damping = (rb.Drag * dt / (1f + rb.Drag * dt), rb.AngularDrag * dt / (1f + rb.AngularDrag * dt));
        }
    }

    /// <summary>
    /// Going kinematic drops velocity and any pending change; going dynamic wakes the body.
    /// </summary>
    internal void ApplyMotionType(BodyEntry e)
    {
        var rb = e.Rigidbody!;
        var body = e.Body;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            e.KinematicMoving = false;
            e.PendingVelocityChange = Vector3.Zero;
        }
        else
        {
            bool wasDynamic = body.MotionType == MotionType.Dynamic;
            body.MotionType = MotionType.Dynamic;
            // A body that was following its transform keeps the motion it had.
            body.SetActivationState(true);
            if (!wasDynamic) RefilePairs(body); // pairs that needed a dynamic body were refused until now
        }
        e.SyncedVersion = e.Transform.Version;
        body.AffectedByGravity = rb.UseGravity;
    }

    /// <summary>
    /// Allowed motion comes from all current locks, while only axes in newlyLocked have their
    /// velocity and pending change cleared. A lock on PositionY alone leaves the other five axes
    /// free.
    /// </summary>
    internal void ApplyConstraints(BodyEntry e, AxisLock newlyLocked)
    {
        var locked = e.Rigidbody!.Constraints;
        var allowed = MotionAxes.None;
        if ((locked & AxisLock.PositionX) == 0) allowed |= MotionAxes.LinearX;
        if ((locked & AxisLock.PositionY) == 0) allowed |= MotionAxes.LinearY;
        if ((locked & AxisLock.PositionZ) == 0) allowed |= MotionAxes.LinearZ;
        if ((locked & AxisLock.RotationX) == 0) allowed |= MotionAxes.AngularX;
        if ((locked & AxisLock.RotationY) == 0) allowed |= MotionAxes.AngularY;
        if ((locked & AxisLock.RotationZ) == 0) allowed |= MotionAxes.AngularZ;
        var body = e.Body;
        body.AllowedMotion = allowed;
        if (newlyLocked == AxisLock.None || e.Rigidbody.IsKinematic) return;
        body.Velocity = (JVector)Rigidbody.ZeroLocked(body.Velocity, newlyLocked, AxisLock.PositionX, AxisLock.PositionY, AxisLock.PositionZ);
        body.AngularVelocity = (JVector)Rigidbody.ZeroLocked(body.AngularVelocity, newlyLocked, AxisLock.RotationX, AxisLock.RotationY, AxisLock.RotationZ);
        e.PendingVelocityChange = Rigidbody.ZeroLocked(e.PendingVelocityChange, newlyLocked, AxisLock.PositionX, AxisLock.PositionY, AxisLock.PositionZ);
    }

    /// <summary>
    /// Ignored for static and kinematic bodies. IsStatic is tested first because a static entry has
    /// no Rigidbody.
    /// </summary>
    internal void SetVelocity(BodyEntry e, Vector3 velocity)
    {
        if (e.IsStatic || e.Rigidbody!.IsKinematic) return;
        e.Body.Velocity = (JVector)velocity;
    }

    internal void SetAngularVelocity(BodyEntry e, Vector3 velocity)
    {
        if (e.IsStatic || e.Rigidbody!.IsKinematic) return;
        e.Body.AngularVelocity = (JVector)velocity;
    }
}
