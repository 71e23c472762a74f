using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kickabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Mask with every layer set.</summary>
    public const int AllLayers = -1;

    private const float MaximumRayLength = 1e6f;

    // perf: the filter is one cached delegate reading these fields, so a ray cast allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private uint _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up
    /// to <paramref name="maxDistance"/> and reports the nearest collider on a layer of
    /// <paramref name="layerMask"/>. A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseSettings)
    {
        hit = default;
        if (_disposed) return false;
        float length = direction.Length();
        if (!(length > 1e-8f) || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        _queryMask = (uint)layerMask;
        _queryTriggers = triggers == TriggerQuery.Include || (triggers == TriggerQuery.UseSettings && Settings.QueriesHitTriggers);
        float max = MathF.Min(maxDistance, MaximumRayLength);
        if (!_world.DynamicTree.RayCast((JVector)origin, (JVector)dir, max, _rayPre, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RayHit(collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>A ray cast that only answers whether something is hit.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseSettings) =>
        RayCast(origin, direction, out _, maxDistance, layerMask, triggers);

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && ColliderOf(shape) is { } c
        && (_queryMask & (1u << c.SceneObject.Layer)) != 0
        && (_queryTriggers || !c.IsTrigger);

    /// <summary>The collider a Jitter2 shape belongs to (inside the physics folder only).</summary>
    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        // perf: most bodies carry one collider of one shape; skip the map for them.
        if (shape.RigidBody?.Tag is BodyEntry { Colliders.Count: 1 } e && e.Colliders[0].Shapes is { Count: 1 } shapes && ReferenceEquals(shapes[0], shape))
            return e.Colliders[0];
        return _byShape.TryGetValue(shape.ShapeId, out var c) ? c : null;
    }

    /// <summary>The collider of <paramref name="body"/> that owns the shape with this id, or null.</summary>
    private Collider? ColliderOf(Jitter2.Dynamics.RigidBody body, ulong shapeId)
    {
        if (body.Tag is BodyEntry { Colliders.Count: 1 } e && e.Colliders[0].Shapes is { Count: 1 } shapes)
            return shapes[0].ShapeId == shapeId ? e.Colliders[0] : null;
        return _byShape.TryGetValue(shapeId, out var c) && ReferenceEquals(c.Entry?.Body, body) ? c : null;
    }

    internal DynamicTree Tree => _world.DynamicTree;

    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private Collider? _sweepSelf;
    private int _sweepLayer;

    /// <summary>
    /// Sweeps an upright capsule centred at <paramref name="position"/> along unit
    /// <paramref name="direction"/> for up to <paramref name="distance"/>; the surface normal faces
    /// the capsule. Skips <paramref name="self"/>, triggers, and layers its layer does not collide with.
    /// </summary>
    internal bool SweepCapsule(Collider self, Vector3 position, float radius, float halfLength, Vector3 direction, float distance, out Vector3 normal, out float travelled)
    {
        normal = Vector3.Zero;
        travelled = 0f;
        if (_disposed) return false;
        _sweepPre ??= SweepPre;
        _sweepSelf = self;
        _sweepLayer = self.SceneObject.Layer;
        var orientation = JQuaternion.Identity;
        bool hit = _world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, (JVector)position, (JVector)direction, distance,
            _sweepPre, null, out _, out _, out _, out var n, out float lambda);
        _sweepSelf = null;
        if (!hit) return false;
        normal = -(Vector3)n;
        travelled = lambda;
        return true;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && _byShape.TryGetValue(shape.ShapeId, out var c)
        && !ReferenceEquals(c, _sweepSelf)
        && !c.IsTrigger
        && !(c.Entry is { IsStatic: false } && ReferenceEquals(c.Entry, _sweepSelf?.Entry)) // the carrier's own colliders
        && LayersCollide(_sweepLayer, c.SceneObject.Layer);

    private SphereShape? _querySphere;
    private readonly List<IDynamicTreeProxy> _overlapScratch = new();

    /// <summary>
    /// Adds to <paramref name="results"/> every collider on a layer of <paramref name="layerMask"/>
    /// that overlaps the sphere, once each, and returns how many were added.
    /// </summary>
    public int QuerySphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseSettings)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed || !(radius > 0f)) return 0;
        bool withTriggers = triggers == TriggerQuery.Include || (triggers == TriggerQuery.UseSettings && Settings.QueriesHitTriggers);
        _querySphere ??= new SphereShape(1f);
        _querySphere.Radius = radius;
        var c = (JVector)center;
        var extent = new JVector(radius, radius, radius);
        _overlapScratch.Clear();
        _world.DynamicTree.Query(_overlapScratch, new JBoundingBox(c - extent, c + extent));
        int added = 0;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _overlapScratch.Count; i++)
        {
            if (_overlapScratch[i] is not RigidBodyShape shape || ColliderOf(shape) is not { } collider) continue;
            if (((uint)layerMask & (1u << collider.SceneObject.Layer)) == 0 || (collider.IsTrigger && !withTriggers)) continue;
            if (results.Contains(collider)) continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(_querySphere, shape, identity, body.Orientation, c, body.Position)) continue;
            results.Add(collider);
            added++;
        }
        _overlapScratch.Clear();
        return added;
    }
}
