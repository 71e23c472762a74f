using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

/// <summary>
/// The rigid-body simulation of one runtime, over Jitter2. Created on first use through
/// <see cref="For"/>; runs in the physics step of the frame (step 4) on a fixed step from
/// <c>config/physics.json</c>. Each step syncs bodies whose transforms were set, steps the world on
/// this thread, writes dynamic bodies back to their transforms, then delivers contact and trigger
/// notifications. Bodies and colliders enter and leave with their components' enabled state.
/// Positions are in world units (metres), velocities in units per second, times in seconds.
/// </summary>
/// <remarks>
/// One type in files by phase: this file holds its state, settings and scene-load hooks;
/// <c>.Layers</c> the layer collision matrix; <c>.Step</c> the fixed-step loop and the syncing of
/// transforms; <c>.Bodies</c> bodies, colliders and their shapes; <c>.Pairs</c> the pair filter;
/// <c>.Events</c> contact and trigger notifications; <c>.Queries</c> ray and sweep casts;
/// <c>.Joints</c>, <c>.WarmUp</c> and <c>.StateHash</c> joints, the warm-up of Jitter2's pools and the state hash; <see cref="JitterInternals"/> what it reaches past Jitter2's public API.
/// </remarks>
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

    /// <summary>The settings read from <c>config/physics.json</c>.</summary>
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

    /// <summary>Gravity in world units per second squared; starts as authored.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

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

    /// <summary>Takes every body out of the simulation and stops stepping it.</summary>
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
