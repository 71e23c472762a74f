using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

/// <summary>
/// The rigid-body simulation of one runtime, over Jitter2. Created on first use through
/// <see cref="For"/>; runs in the physics step of the frame (step 4) on a fixed step from
/// <c>config/physics.json</c>. Each step syncs bodies whose transforms were set, steps the world on
/// this thread, writes dynamic bodies back to their transforms, then delivers contact and trigger
/// notifications. Bodies and colliders enter and leave with their components' enabled state.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    /// <summary>A kinematic body moved farther than this in one step is teleported instead of swept.</summary>
    private const float KinematicTeleportDistance = 5f;

    private readonly GameRuntime _runtime;
    private readonly World _world;
    private readonly uint[] _masks;
    private readonly List<BodyEntry> _entries = new();
    private readonly List<BodyEntry> _bodies = new(); // entries of rigid body components, parents before children
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<Collider> _rehome = new();
    private double _accumulator;
    private bool _disposed;

    private PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        Settings = PhysicsSettings.Load(runtime.Content);
        _materialStep = Settings.FixedTimestep;
        _masks = (uint[])Settings.CollisionMasks.Clone();
        _world = new World
        {
            Gravity = (JVector)Settings.Gravity,
            SubstepCount = 1,
            // The broad phase keeps its pairs in a table hashed with the runtime's per-process seed,
            // so contacts reach the solver in another order in every process, and the results part
            // in the last bits and then visibly. This mode sorts them first: same seed, same input,
            // same run, in any process.
            SolveMode = SolveMode.Deterministic,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.DynamicTree.Filter = TreePairFilter;
        FillPools();
        _rayPre = RayPre;
        runtime.AddSystem(FrameStage.Physics, this);
        runtime.Scenes.SceneUnloaded += OnSceneUnloaded;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The physics world of a runtime, made on first use.</summary>
    public static PhysicsWorld For(GameRuntime runtime) => runtime.GetOrAddService(static r => new PhysicsWorld(r));

    public PhysicsSettings Settings { get; }

    /// <summary>Seconds per fixed step.</summary>
    public float FixedTimestep => Settings.FixedTimestep;

    /// <summary>
    /// Game seconds of the next step: the fixed step, shortened in slow motion by the time scale,
    /// so that bodies keep moving every few frames instead of jumping once in a while.
    /// </summary>
    public float StepLength
    {
        get
        {
            float scale = _runtime.Time.TimeScale;
            return scale is > 0f and < 1f ? Settings.FixedTimestep * Math.Max(scale, MinimumStepScale) : Settings.FixedTimestep;
        }
    }

    private const float MinimumStepScale = 0.05f;

    // The step length the bodies' drag factors were worked out for.
    private float _materialStep;

    /// <summary>Bodies in the simulation: one per rigid body component and one per static collider.</summary>
    public int BodyCount => _entries.Count;

    /// <summary>Colliders in the simulation.</summary>
    public int ColliderCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _entries.Count; i++) n += _entries[i].Colliders.Count;
            return n;
        }
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Frame time not yet simulated, from 0 up to one fixed step.</summary>
    public float PendingTime => (float)_accumulator;

    /// <summary>Whether resting bodies may fall asleep (on by default; sleeping bodies cost nothing until woken).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    // ---- layer matrix ----------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_masks[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// Switches collisions between two layers on or off from the next step on, for pairs already
    /// touching too: switched off, bodies of one layer pass through the other at once.
    /// </summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
            DropContacts(a, b);
        }
    }

    /// <summary>Bit mask of the layers that collide with <paramref name="layer"/>.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)_masks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    internal bool LayersCollide(int a, int b) => (_masks[a] & (1u << b)) != 0;

    /// <summary>Removes live contacts between two layers, so a switched-off pair stops pushing within the next step.</summary>
    private void DropContacts(int a, int b)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            _arbiterScratch.Clear();
            foreach (var arbiter in body.Contacts) _arbiterScratch.Add(arbiter);
            foreach (var arbiter in _arbiterScratch)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!_byShape.TryGetValue(data.Key.Key1, out var c1) || !_byShape.TryGetValue(data.Key.Key2, out var c2)) continue;
                int l1 = c1.SceneObject.Layer, l2 = c2.SceneObject.Layer;
                if ((l1 == a && l2 == b) || (l1 == b && l2 == a))
                {
                    // A body asleep on the other layer must wake to fall through it.
                    if (arbiter.Body1.MotionType == MotionType.Dynamic) arbiter.Body1.SetActivationState(true);
                    if (arbiter.Body2.MotionType == MotionType.Dynamic) arbiter.Body2.SetActivationState(true);
                    _world.Remove(arbiter);
                }
            }
        }
        _arbiterScratch.Clear();
    }

    private readonly List<Arbiter> _arbiterScratch = new();

    // ---- scene loads -----------------------------------------------------------------------

    /// <summary>
    /// A scene load starts the simulation's timing afresh: the frame time left over from the
    /// scenes before is dropped and the layer matrix goes back to the authored one, so a scene
    /// steps the same whatever was played before it.
    /// </summary>
    private void OnSceneUnloaded(GameScene scene)
    {
        if (_disposed) return;
        _accumulator = 0;
        Array.Copy(Settings.CollisionMasks, _masks, _masks.Length);
    }

    /// <summary>
    /// perf: a loaded scene's joints (a ragdoll's dozen constraints per character) are built with
    /// the scene, from its bodies' poses as authored, not at the first step after it: that step
    /// may fall in a later frame, one that should allocate nothing.
    /// </summary>
    private void OnSceneLoaded(GameScene scene)
    {
        if (_disposed) return;
        BuildPendingJoints();
        UpdateFigures();
    }

    // ---- the frame -------------------------------------------------------------------------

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
    private void SortBodiesByDepth()
    {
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

    // ---- bodies and colliders --------------------------------------------------------------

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
        rb.Entry = e;
        _entries.Add(e);
        _bodies.Add(e);
        ApplyMotionType(e);
        body.EnableCcd = rb.CollisionDetection != CollisionDetection.Discrete;

        // Colliders below that were static, or belonged to a body further up, now belong to this one.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c.Entry is null || OwnerOf(c) != rb) continue;
            DetachCollider(c);
            AttachCollider(c, e);
        }
        _colliderScratch.Clear();
        RefreshBody(e);

        var (velocity, angular, pending) = rb.TakeStoredState();
        if (!rb.IsKinematic)
        {
            body.Velocity = (JVector)velocity;
            body.AngularVelocity = (JVector)angular;
            e.PendingVelocityChange = pending;
        }
        ApplyConstraints(e, rb.Constraints);
    }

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
        rb.Entry = null;
        // Colliders that stay active fall back to a body further up, or become static.
        for (int i = 0; i < _rehome.Count; i++)
        {
            var c = _rehome[i];
            if (c.IsActiveAndEnabled) AddCollider(c);
        }
        _rehome.Clear();
    }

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

    internal void RemoveCollider(Collider c)
    {
        var e = c.Entry;
        if (e is null) return;
        DetachShapes(c, e);
        if (e.IsStatic) RemoveEntry(e);
        else RefreshBody(e);
    }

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

    private void DetachCollider(Collider c)
    {
        var e = c.Entry!;
        DetachShapes(c, e);
        if (e.IsStatic) RemoveEntry(e);
        else RefreshBody(e);
    }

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
            c.Shapes.Clear();
        }
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            e.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShape[shape.ShapeId] = c;
        }
    }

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
        if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
        c.Entry = null;
    }

    private void RemoveEntry(BodyEntry e)
    {
        OnBodyLeaving(e);
        if (e.Body.IsValid) _world.Remove(e.Body);
        _entries.Remove(e);
        if (!e.IsStatic) _bodies.Remove(e);
    }

    private void RefreshBody(BodyEntry e)
    {
        ApplyMass(e);
        ApplyMaterial(e);
    }

    internal void ApplyMass(BodyEntry e)
    {
        if (e.IsStatic) return;
        float mass = e.Rigidbody!.Mass;
        if (e.Body.Shapes.Count > 0) e.Body.SetMassInertia(mass);
        else e.Body.SetMassInertia(JSymmetricMatrix.Identity, mass, false);
    }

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
            e.Body.Damping = (rb.Drag * dt / (1f + rb.Drag * dt), rb.AngularDrag * dt / (1f + rb.AngularDrag * dt));
        }
    }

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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.RemoveSystem(FrameStage.Physics, this);
        _runtime.Scenes.SceneUnloaded -= OnSceneUnloaded;
        _runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        foreach (var e in _entries)
        {
            if (e.Rigidbody is { } rb) rb.Entry = null;
            foreach (var c in e.Colliders)
            {
                c.Entry = null;
                c.Shapes.Clear();
            }
        }
        _entries.Clear();
        _bodies.Clear();
        _world.Dispose();
    }
}
