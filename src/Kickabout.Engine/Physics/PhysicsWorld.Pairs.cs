using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kickabout.Engine.Physics;

// Which shapes may pair in the broad phase. Two filters, both run on every step for every pair in
// Jitter2's pair list: the tree filter decides which overlapping shapes enter the list at all, the
// pair filter which listed pairs go on to contact detection.
//
// perf: the tree filter keeps the list short, so it stays within its first capacity (no resize,
// no garbage) and the per-step walk over it stays cheap with many characters on the pitch:
// - shapes of one body, triggers (found by queries instead) and pairs without a dynamic body never
//   collide, so they never enter the list;
// - the limbs of one figure (bodies joined by joints whose contacts are off: a ragdoll) never
//   pair, and limbs of two figures pair only while both are dynamic and awake. Without this, a
//   crowd of animated characters makes pairs with the square of its size.
// A rejected pair is looked at again only when one of its shapes moves out of its margin, wakes,
// or is updated by hand: so whatever makes a pair acceptable again (a body turning dynamic, a
// figure breaking up) updates its shapes in the tree.
public sealed partial class PhysicsWorld
{
    private bool _figuresDirty;
    private int _nextFigure;

    /// <summary>The tree filter: pairs that can never make a contact, and figures among each other.</summary>
    private bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (ReferenceEquals(bodyA, bodyB)) return false;
        if (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic) return false;
        if (bodyA.Tag is not BodyEntry ea || bodyB.Tag is not BodyEntry eb) return true;
        if (ea.Figure != 0 && eb.Figure != 0)
        {
            if (ea.Figure == eb.Figure) return false;
            if (bodyA.MotionType != MotionType.Dynamic || bodyB.MotionType != MotionType.Dynamic || !bodyA.IsActive || !bodyB.IsActive) return false;
        }
        if (ColliderOf(a) is not { IsTrigger: false } || ColliderOf(b) is not { IsTrigger: false }) return false;
        return true;
    }

    /// <summary>Re-files a body's shapes in the broad phase, so that pairs it was refused before are looked at again.</summary>
    private void RefilePairs(RigidBody body)
    {
        if (!body.IsValid) return;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.Update(shapes[i]);
    }

    /// <summary>A joint was built or taken apart: figures are worked out again before the next step.</summary>
    private void FiguresChanged() => _figuresDirty = true;

    /// <summary>
    /// Groups the bodies joined by joints without contacts into figures (0: in none). A body that
    /// leaves a figure is re-filed: it may now pair with the limbs it was joined to.
    /// </summary>
    private void UpdateFigures()
    {
        if (!_figuresDirty) return;
        _figuresDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            e.FigureRoot = e;
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (!joint.IsBuilt || joint.EnableCollision || joint.OwnEntry is not { } own || joint.OtherEntry is not { } other) continue;
            var a = FindRoot(own);
            var b = FindRoot(other);
            if (!ReferenceEquals(a, b)) b.FigureRoot = a;
        }
        // Roots with members get a fresh number; bodies alone get 0.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].NewFigure = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            var root = FindRoot(e);
            if (ReferenceEquals(root, e)) continue;
            if (root.NewFigure == 0) root.NewFigure = ++_nextFigure;
            e.NewFigure = root.NewFigure;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            e.FigureRoot = null;
            if (e.NewFigure == e.Figure) continue;
            bool loosened = e.Figure != 0;
            e.Figure = e.NewFigure;
            if (loosened) RefilePairs(e.Body);
        }
        if (_nextFigure > int.MaxValue / 2) _nextFigure = 0; // numbers only need to differ between live figures
    }

    private static BodyEntry FindRoot(BodyEntry e)
    {
        var root = e;
        while (!ReferenceEquals(root.FigureRoot, root) && root.FigureRoot is { } up) root = up;
        // Every body on the way now points at the root, so later look-ups are short.
        for (var p = e; !ReferenceEquals(p, root);)
        {
            var next = p.FigureRoot!;
            p.FigureRoot = root;
            p = next;
        }
        return root;
    }

    /// <summary>Which listed pairs go on to contact detection: the layer matrix and joints that switch contacts off.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (world._fillingPools) return true;
            var ca = world.ColliderOf(a);
            var cb = world.ColliderOf(b);
            if (ca is null || cb is null) return false;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!world.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
            var ea = ca.Entry;
            var eb = cb.Entry;
            if (ea is null || eb is null) return false;
            var list = ea.NoContactWith;
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], eb)) return false;
            return true;
        }
    }
}
