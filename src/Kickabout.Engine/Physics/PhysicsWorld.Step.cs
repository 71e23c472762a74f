using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    void IFrameSystem.RunStage(FrameStage stage)
    {
        if (stage != FrameStage.Physics || _disposed) return;
        Advance(_runtime.Time.DeltaTime);
    }

    /// <summary>Adds frame time to the accumulator and runs every fixed step that is due.</summary>
    internal void Advance(float frameSeconds)
    {
        _accumulator += Math.Min(frameSeconds, Settings.MaximumFrameTime);
        double dt = StepLength;
        // A hair of slack so that 0.02 s frames do not drift into skipped steps by rounding.
        while (_accumulator >= dt - 1e-7)
        {
            _accumulator -= dt;
            if (_accumulator < 0) _accumulator = 0;
            StepOnce();
        }
        PlaceInterpolated((float)(_accumulator / dt));
    }

    /// <summary>Puts interpolated bodies' transforms between their last two simulated poses.</summary>
    private void PlaceInterpolated(float alpha)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            if (!e.Rigidbody!.Interpolate || !e.IsDynamic) continue;
            var t = e.Transform;
            if (t.Version != e.SyncedVersion) continue; // moved by code since the step: the next step teleports it
            float a = e.Body.IsActive ? alpha : 1f; // asleep: show where it came to rest
            var position = Vector3.Lerp(e.PreviousPosition, e.Body.Position, a);
            var rotation = Quaternion.Slerp(e.PreviousRotation, e.Body.Orientation, a);
            if (position == t.Position && rotation == t.Rotation) continue;
            t.SetPositionAndRotation(position, rotation);
            e.SyncedVersion = t.Version;
        }
    }

    /// <summary>One fixed step: sync from transforms, step the world, write back, notify.</summary>
    internal void StepOnce()
    {
        float dt = StepLength;
        if (dt != _materialStep)
        {
            // Drag is applied per step: a shorter step (slow motion) needs gentler factors.
            _materialStep = dt;
            for (int i = 0; i < _bodies.Count; i++) ApplyMaterial(_bodies[i]);
        }
        BuildPendingJoints();
        UpdateFigures();
        for (int i = 0; i < _entries.Count; i++) SyncFromTransform(_entries[i], dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            e.VelocityBeforeStep = e.Body.Velocity;
            e.AngularVelocityBeforeStep = e.Body.AngularVelocity;
            e.PreviousPosition = e.Body.Position;
            e.PreviousRotation = e.Body.Orientation;
        }
        _world.Step(dt, false);
        StepCount++;
        WriteBack();
        CollectContacts();
        CollectTriggers();
        Deliver();
    }

    private void SyncFromTransform(BodyEntry e, float dt)
    {
        var t = e.Transform;
        long version = t.Version;
        var body = e.Body;
        if (e.IsStatic)
        {
            if (version != e.SyncedVersion)
            {
                Teleport(body, t.Position, t.Rotation);
                e.SyncedVersion = version;
            }
            return;
        }
        var rb = e.Rigidbody!;
        if (rb.IsKinematic)
        {
            if (version != e.SyncedVersion)
            {
                e.SyncedVersion = version;
                var target = t.Position;
                var rotation = t.Rotation;
                var delta = target - (Vector3)body.Position;
                if (delta == Vector3.Zero && rotation == (Quaternion)body.Orientation)
                {
                    // Set again to where it was (an animation holding a pose): it has not moved.
                    if (e.KinematicMoving)
                    {
                        body.Velocity = JVector.Zero;
                        body.AngularVelocity = JVector.Zero;
                        e.KinematicMoving = false;
                    }
                    return;
                }
                if (delta.Length() > KinematicTeleportDistance)
                {
                    Teleport(body, target, rotation);
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    e.KinematicMoving = false;
                    return;
                }
                // Driven by velocity so that what it meets is pushed with its motion.
                body.Velocity = (JVector)(delta / dt);
                body.AngularVelocity = (JVector)(AngularDelta((Quaternion)body.Orientation, rotation) / dt);
                e.KinematicMoving = true;
            }
            else if (e.KinematicMoving)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                e.KinematicMoving = false;
            }
            return;
        }
        if (version != e.SyncedVersion)
        {
            Teleport(body, t.Position, t.Rotation);
            e.SyncedVersion = version;
        }
        if (e.PendingVelocityChange != Vector3.Zero)
        {
            body.Velocity += (JVector)e.PendingVelocityChange;
            e.PendingVelocityChange = Vector3.Zero;
        }
    }

    private static void Teleport(RigidBody body, Vector3 position, Quaternion rotation)
    {
        // Setting a pose drops the body's contact cache: only do it when the pose really moved.
        if (Vector3.DistanceSquared(body.Position, position) > 1e-12f) body.Position = position;
        var current = (Quaternion)body.Orientation;
        if (MathF.Abs(Quaternion.Dot(current, rotation)) < 0.9999999f) body.Orientation = rotation;
    }

    /// <summary>The rotation from <paramref name="from"/> to <paramref name="to"/> as axis times angle (radians).</summary>
    internal static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var q = to * Quaternion.Inverse(from);
        if (q.W < 0f) q = -q;
        float sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, q.W);
        return new Vector3(q.X, q.Y, q.Z) * (angle / sinHalf);
    }

    private void WriteBack()
    {
        SortBodiesByDepth();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            if (!e.IsDynamic || !e.Body.IsActive) continue;
            // perf: an awake body that did not move (resting, held by a joint) leaves its transform
            // alone, so nothing below it is marked moved and recomputed.
            var position = (Vector3)e.Body.Position;
            var rotation = (Quaternion)e.Body.Orientation;
            if (position == e.PreviousPosition && rotation == e.PreviousRotation && e.Transform.Version == e.SyncedVersion) continue;
            e.Transform.SetPositionAndRotation(position, rotation);
            e.SyncedVersion = e.Transform.Version;
        }
    }

    /// <summary>Keeps parents before children so a child's world pose is written after its parent moved.</summary>
    // The hierarchy version the bodies were last put in order at; -1 after a body came.
    private long _bodiesSortedAt = -1;

    private void SortBodiesByDepth()
    {
        // perf: a body's depth changes only when some object's parent does (or a body comes).
        if (_bodiesSortedAt == _runtime.HierarchyVersion) return;
        _bodiesSortedAt = _runtime.HierarchyVersion;
        bool sorted = true;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            int depth = 0;
            for (var p = e.Transform.Parent; p is not null; p = p.Parent) depth++;
            e.Depth = depth;
            if (i > 0 && _bodies[i - 1].Depth > depth) sorted = false;
        }
        if (sorted) return;
        for (int i = 1; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > e.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = e;
        }
    }
}
