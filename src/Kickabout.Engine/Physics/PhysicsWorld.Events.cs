/*
 * Turns Jitter2's contacts and the overlaps of trigger colliders into begin, stay and end, or
 * enter and exit, calls. CollectContacts and CollectTriggers stamp each pair they find with
 * StepCount; a pair in _contacts or _overlaps left with an older stamp is over. Both only queue
 * their findings, and Deliver then calls the handlers on each collider's object and on its rigid
 * body's object. StepCount must have advanced since the last collection, or ended pairs go
 * unnoticed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

// Contact and trigger bookkeeping. Jitter2 reports contacts from inside its step; the world reads
// them after the step instead, compares them with the previous step's, and calls the handlers
// only once Jitter2 is done, so handlers may add, move or remove bodies freely.
public sealed partial class PhysicsWorld
{
    private enum ContactPhase : byte { Begin, Stay, End }

    /// <summary>
    /// Remembered from step to step. It holds the colliders and bodies themselves, so an end can be
    /// reported without looking up shapes that may have left the world.
    /// </summary>
    private struct ContactRecord
    {
        public Collider A; // on the arbiter's first body
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        /// <summary>
        /// The StepCount at which the pair was last seen touching.
        /// </summary>
        public long Step;
    }

    /// <summary>
    /// A contact waiting for Deliver. Its points are a range of the shared _pendingPoints, so it
    /// needs no array of its own; an end has a PointCount of 0.
    /// </summary>
    private struct PendingContact
    {
        public (ulong, ulong) Key;
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public ContactPhase Phase;
        public int FirstPoint;
        public int PointCount;
        /// <summary>
        /// Measured at the first contact point from the velocities before the step; zero for an
        /// end.
        /// </summary>
        public Vector3 VelocityOfBRelativeToA;
    }

    /// <summary>
    /// Keeps the rigid bodies found on entering, so the exit reaches the same ones even if a
    /// collider has changed its owner since.
    /// </summary>
    private struct TriggerRecord
    {
        public Rigidbody? TriggerBody;
        public Rigidbody? OtherBody;
        public long Step;
    }

    private struct PendingTrigger
    {
        public Collider Trigger;
        public Collider Other;
        public Rigidbody? TriggerBody;
        public Rigidbody? OtherBody;
        /// <summary>
        /// False means the overlap ended. An overlap that merely continues queues nothing.
        /// </summary>
        public bool Entered;
    }

    // perf: sized for a busy pitch (fallen ragdolls on the ground, the ball among them), so that a
    // new most of contacts in play does not grow them.
    private readonly Dictionary<(ulong, ulong), ContactRecord> _contacts = new(512);
    /// <summary>
    /// Ended pairs are gathered here and removed once the loop over _contacts is done.
    /// </summary>
    private readonly List<(ulong, ulong)> _staleContacts = new(128);
    private readonly List<PendingContact> _pendingContacts = new(256);
    private readonly List<ContactPoint> _pendingPoints = new(1024); // normals from A toward B
    // perf: a comparer of its own, by reference; the default one of a pair of references is made
    // the first time two pairs are compared, which is in play (a trigger that still overlaps).
    private readonly Dictionary<(Collider Trigger, Collider Other), TriggerRecord> _overlaps = new(64, ColliderPairComparer.Instance);
    private readonly List<(Collider, Collider)> _staleOverlaps = new(32);
    private readonly List<PendingTrigger> _pendingTriggers = new(64);
    private readonly List<IDynamicTreeProxy> _proxyScratch = new(256);
    /// <summary>
    /// One instance, refilled for each side of each contact, so a handler must copy what it wants
    /// to keep after it returns.
    /// </summary>
    private readonly CollisionInfo _info = new();
    /// <summary>
    /// Four entries, as an arbiter has four contact slots.
    /// </summary>
    private readonly ContactPoint[] _pointScratch = new ContactPoint[4];

    /// <summary>
    /// Walks the bodies of rigid bodies only. A contact between two of them turns up in both lists,
    /// and the step stamp lets the second sighting pass.
    /// </summary>
    private void CollectContacts()
    {
        long step = StepCount;
        for (int i = 0; i < _bodies.Count; i++)
        {
            foreach (var arbiter in _bodies[i].Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // No slot in use means no touching point. The pair is not stamped, so a recorded
                // one ends below.
                if (data.UsageMask == 0) continue;
                var key = (data.Key.Key1, data.Key.Key2);
                // The reference points into the dictionary's storage and must not be used after an
                // entry is added or removed; the Remove below is therefore followed by continue.
                ref var record = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool existed);
                if (existed && record.Step == step) continue; // seen from the other body already
                if (!existed)
                {
                    if (!TryResolve(arbiter, key, out record.A, out record.B))
                    {
                        // Takes out the blank entry that the lookup has just added, so the pair is
                        // tried as new in the next step.
                        _contacts.Remove(key);
                        continue;
                    }
                    record.BodyA = record.A.Body;
                    record.BodyB = record.B.Body;
                }
                record.Step = step;
                // The pair is recorded whether or not anyone listens, and listeners are checked
                // each step. A handler that appears in the middle of a contact thus hears a stay
                // first.
                if (WantsContacts(record.A, record.BodyA) || WantsContacts(record.B, record.BodyB))
                    QueueContact(key, record, existed ? ContactPhase.Stay : ContactPhase.Begin, arbiter);
            }
        }

        foreach (var (key, record) in _contacts)
        {
            // For example, a pair stamped 41 when the step is 42 was not seen this time and has
            // ended.
            if (record.Step == step) continue;
            _staleContacts.Add(key);
            if (WantsContacts(record.A, record.BodyA) || WantsContacts(record.B, record.BodyB))
                _pendingContacts.Add(new PendingContact { Key = key, A = record.A, B = record.B, BodyA = record.BodyA, BodyB = record.BodyB, Phase = ContactPhase.End, FirstPoint = _pendingPoints.Count });
        }
        for (int i = 0; i < _staleContacts.Count; i++) _contacts.Remove(_staleContacts[i]);
        _staleContacts.Clear();
    }

    /// <summary>
    /// The key holds two shape ids whose order need not match the arbiter's bodies, so both are
    /// tried on each. With key (7, 12) and shape 12 on Body1, A comes from Key2. On failure both
    /// results are null.
    /// </summary>
    private bool TryResolve(Arbiter arbiter, (ulong Key1, ulong Key2) key, out Collider a, out Collider b)
    {
        a = null!;
        b = null!;
        // A is the collider on the arbiter's first body, whose contact normals point toward the second.
        var ca = ColliderOf(arbiter.Body1, key.Key1) ?? ColliderOf(arbiter.Body1, key.Key2);
        var cb = ColliderOf(arbiter.Body2, key.Key1) ?? ColliderOf(arbiter.Body2, key.Key2);
        if (ca is null || cb is null) return false;
        a = ca;
        b = cb;
        return true;
    }

    /// <summary>
    /// Asks the same two places SendContact delivers to: the collider's object and, if it is a
    /// different one, the rigid body's object. Contacts nobody hears then cost no point data.
    /// </summary>
    private static bool WantsContacts(Collider c, Rigidbody? body)
    {
        var obj = c.SceneObject;
        if (c.Handlers.Contact(obj).Count > 0) return true;
        return body is not null && !ReferenceEquals(body.SceneObject, obj) && body.Handlers.Contact(body.SceneObject).Count > 0;
    }

    /// <summary>
    /// Copies the points out now, as the arbiter's data may be gone by the time handlers run.
    /// </summary>
    private void QueueContact((ulong, ulong) key, in ContactRecord record, ContactPhase phase, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        int first = _pendingPoints.Count;
        var relative = Vector3.Zero;
        for (int slot = 0; slot < 4; slot++)
        {
            // Each of the four low bits marks a used slot: mask 0101 in binary queues slots 0 and
            // 2.
            if ((data.UsageMask & (1u << slot)) == 0) continue;
            ref var contact = ref Slot(ref data, slot);
            var p1 = (Vector3)(body1.Position + contact.RelativePosition1);
            var p2 = (Vector3)(body2.Position + contact.RelativePosition2);
            var normal = (Vector3)contact.Normal;
            // Stores the midpoint and the signed gap along the normal. With p1 at x = 1.02, p2 at
            // x = 1.00 and normal +X, the position is 1.01 and the gap -0.02, an overlap.
            _pendingPoints.Add(new ContactPoint((p1 + p2) * 0.5f, normal, Vector3.Dot(p2 - p1, normal)));
            // True for the first used slot only, so one point supplies the velocity for the whole
            // contact.
            if (_pendingPoints.Count - first == 1)
            {
                relative = VelocityAt(body2, contact.RelativePosition2) - VelocityAt(body1, contact.RelativePosition1);
            }
        }
        _pendingContacts.Add(new PendingContact
        {
            Key = key,
            A = record.A,
            B = record.B,
            BodyA = record.BodyA,
            BodyB = record.BodyB,
            Phase = phase,
            FirstPoint = first,
            PointCount = _pendingPoints.Count - first,
            VelocityOfBRelativeToA = relative,
        });
    }

    /// <summary>
    /// Linear velocity plus spin crossed with the offset: a spin of (0, 0, 2) at offset (1, 0, 0)
    /// adds (0, 2, 0). It uses the values from before the step, because the solver has already
    /// changed the current ones. Static bodies count as still.
    /// </summary>
    private static Vector3 VelocityAt(RigidBody body, JVector offset)
    {
        if (body.Tag is not BodyEntry { IsStatic: false } e) return Vector3.Zero;
        return e.VelocityBeforeStep + Vector3.Cross(e.AngularVelocityBeforeStep, offset);
    }

    /// <summary>
    /// Returns a reference to the slot so that the contact is not copied. Slots run from 0 to 3.
    /// </summary>
    private static ref ContactData.Contact Slot(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Finds overlaps by its own search, not through arbiters: the tree yields shapes whose boxes
    /// meet the zone's box, cheap tests thin them out, and NarrowPhase decides on the true shapes.
    /// </summary>
    private void CollectTriggers()
    {
        long step = StepCount;
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var entry = trigger.Entry;
            if (entry is null) continue;
            int triggerLayer = trigger.SceneObject.Layer;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var zone = trigger.Shapes[s];
                _proxyScratch.Clear();
                tree.Query(_proxyScratch, zone.WorldBoundingBox);
                for (int p = 0; p < _proxyScratch.Count; p++)
                {
                    if (_proxyScratch[p] is not RigidBodyShape shape || shape.RigidBody == entry.Body) continue;
                    // Shapes without a collider are passed over, and so are other triggers: two
                    // triggers never report each other.
                    if (!_byShape.TryGetValue(shape.ShapeId, out var other) || other.IsTrigger) continue;
                    // Not null here, because DetachShapes takes the shape out of _byShape before
                    // it clears Entry.
                    var otherEntry = other.Entry!;
                    if (entry.IsStatic && otherEntry.IsStatic) continue; // static pairs never report
                    if (!LayersCollide(triggerLayer, other.SceneObject.Layer)) continue;
                    var key = (trigger, other);
                    // Colliders with several shapes can meet more than once in a step; after the
                    // first hit the costly test is skipped.
                    if (_overlaps.TryGetValue(key, out var seen) && seen.Step == step) continue;
                    var zoneBody = entry.Body;
                    var otherBody = shape.RigidBody;
                    if (!NarrowPhase.Overlap(zone, shape, zoneBody.Orientation, otherBody.Orientation, zoneBody.Position, otherBody.Position)) continue;
                    ref var record = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlaps, key, out bool existed);
                    record.Step = step;
                    // A known pair only needed its new stamp; just a new one queues an enter.
                    if (existed) continue;
                    record.TriggerBody = entry.Rigidbody;
                    record.OtherBody = otherEntry.Rigidbody;
                    _pendingTriggers.Add(new PendingTrigger { Trigger = trigger, Other = other, TriggerBody = record.TriggerBody, OtherBody = record.OtherBody, Entered = true });
                }
            }
        }
        _proxyScratch.Clear();

        foreach (var (key, record) in _overlaps)
        {
            // A pair also ends this way when either collider left the world, since the search no
            // longer finds it.
            if (record.Step == step) continue;
            _staleOverlaps.Add(key);
            _pendingTriggers.Add(new PendingTrigger { Trigger = key.Trigger, Other = key.Other, TriggerBody = record.TriggerBody, OtherBody = record.OtherBody, Entered = false });
        }
        for (int i = 0; i < _staleOverlaps.Count; i++) _overlaps.Remove(_staleOverlaps[i]);
        _staleOverlaps.Clear();
    }

    /// <summary>
    /// Contacts go out before triggers, and each event goes to both colliders. Queues are emptied
    /// only after their loop, and every item is copied out before handlers run.
    /// </summary>
    private void Deliver()
    {
        // Jitter2 hands over contacts in its broad phase's order, which differs from process to
        // process; handlers hear them in the order of their shape ids, the same in every run.
        if (_pendingContacts.Count > 1) CollectionsMarshal.AsSpan(_pendingContacts).Sort(ByShapes);
        for (int i = 0; i < _pendingContacts.Count; i++)
        {
            var p = _pendingContacts[i];
            var points = _pointScratch.AsSpan(0, p.PointCount);
            for (int k = 0; k < p.PointCount; k++) points[k] = _pendingPoints[p.FirstPoint + k];
            // Stored normals point from A toward B. They are flipped for A and kept for B, so each
            // side sees them pointing toward itself.
            _info.Set(p.A, p.B, p.VelocityOfBRelativeToA, points, flipNormals: true);
            SendContact(p.A, p.BodyA, p.Phase);
            // Negated, so that B too gets the other collider's velocity relative to its own.
            _info.Set(p.B, p.A, -p.VelocityOfBRelativeToA, points, flipNormals: false);
            SendContact(p.B, p.BodyB, p.Phase);
        }
        _pendingContacts.Clear();
        _pendingPoints.Clear();

        // Enters come before exits, in the order they were queued.
        for (int i = 0; i < _pendingTriggers.Count; i++)
        {
            var p = _pendingTriggers[i];
            SendTrigger(p.Trigger, p.TriggerBody, p.Other, p.Entered);
            SendTrigger(p.Other, p.OtherBody, p.Trigger, p.Entered);
        }
        _pendingTriggers.Clear();
    }

    /// <summary>
    /// Compares the first shape id, then the second: (3, 9) comes before (3, 12), and that before
    /// (4, 1).
    /// </summary>
    private static readonly Comparison<PendingContact> ByShapes = static (a, b) => a.Key.CompareTo(b.Key);

    /// <summary>
    /// perf: the runtime's sort makes its helpers (336 B) on the first sort of this type, which
    /// would be the first step with two contacts to report, in play. The warm-up sorts two.
    /// </summary>
    private static void WarmUpContactSort() => new PendingContact[2].AsSpan().Sort(ByShapes);

    /// <summary>
    /// Calls the collider's own object first, then the rigid body's. When both are one object it is
    /// called once, not twice.
    /// </summary>
    private void SendContact(Collider self, Rigidbody? body, ContactPhase phase)
    {
        var obj = self.SceneObject;
        SendContact(self.Handlers.Contact(obj), obj, phase);
        if (body is not null && !ReferenceEquals(body.SceneObject, obj))
            SendContact(body.Handlers.Contact(body.SceneObject), body.SceneObject, phase);
    }

    private void SendContact(List<IContactHandler> handlers, SceneObject obj, ContactPhase phase)
    {
        // Checked at delivery, because an earlier handler may have destroyed or switched off this
        // object since the contact was queued. It then misses the end as well.
        if (handlers.Count == 0 || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            // A handler earlier in this loop may have destroyed this one.
            if (h is Component { IsDestroyed: true }) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Begin: h.OnContactBegin(_info); break;
                    case ContactPhase.Stay: h.OnContactStay(_info); break;
                    default: h.OnContactEnd(_info); break;
                }
            }
            catch (Exception e)
            {
                // A failing handler is logged and the remaining ones still get their call.
                _runtime.Log.Error($"'{h}' failed on a contact {phase.ToString().ToLowerInvariant()}: {e}");
            }
        }
    }

    /// <summary>
    /// The same routing as for contacts. Both sides are told, so the handler's own collider may be
    /// the trigger or the one that entered it.
    /// </summary>
    private void SendTrigger(Collider self, Rigidbody? body, Collider other, bool entered)
    {
        var obj = self.SceneObject;
        SendTrigger(self.Handlers.Trigger(obj), obj, other, entered);
        if (body is not null && !ReferenceEquals(body.SceneObject, obj))
            SendTrigger(body.Handlers.Trigger(body.SceneObject), body.SceneObject, other, entered);
    }

    private void SendTrigger(List<ITriggerHandler> handlers, SceneObject obj, Collider other, bool entered)
    {
        // An object destroyed or inactive by now hears nothing, not even an exit.
        if (handlers.Count == 0 || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (h is Component { IsDestroyed: true }) continue;
            try
            {
                if (entered) h.OnTriggerEntered(other);
                else h.OnTriggerExited(other);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"'{h}' failed on a trigger {(entered ? "enter" : "exit")}: {e}");
            }
        }
    }

    private sealed class ColliderPairComparer : IEqualityComparer<(Collider Trigger, Collider Other)>
    {
        public static readonly ColliderPairComparer Instance = new();

        public bool Equals((Collider Trigger, Collider Other) x, (Collider Trigger, Collider Other) y) =>
            ReferenceEquals(x.Trigger, y.Trigger) && ReferenceEquals(x.Other, y.Other);

        /// <summary>
        /// Hashes by identity to agree with Equals, whatever Collider itself defines. Order counts:
        /// (a, b) and (b, a) are different pairs, the trigger coming first.
        /// </summary>
        public int GetHashCode((Collider Trigger, Collider Other) pair) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Trigger), RuntimeHelpers.GetHashCode(pair.Other));
    }
}
