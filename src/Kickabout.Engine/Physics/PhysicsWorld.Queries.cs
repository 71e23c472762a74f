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
        && _byShape.TryGetValue(shape.ShapeId, out var c)
        && (_queryMask & (1u << c.SceneObject.Layer)) != 0
        && (_queryTriggers || !c.IsTrigger);

    /// <summary>The collider a Jitter2 shape belongs to (inside the physics folder only).</summary>
    internal Collider? ColliderOf(RigidBodyShape shape) => _byShape.TryGetValue(shape.ShapeId, out var c) ? c : null;

    internal DynamicTree Tree => _world.DynamicTree;
}
