using Kickabout.Engine.Content;
using Kickabout.Engine.Diagnostics;
using Kickabout.Engine.Input;
using Kickabout.Engine.Persistence;

namespace Kickabout.Engine;

/// <summary>
/// One running game: its scenes, components, time, frame tasks and services. A host (the window
/// or the headless host) fills <see cref="Input"/> and calls <see cref="Step"/> once per frame.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? _current;

    private readonly List<Behaviour> _pendingFirstFrame = new();
    private readonly List<Behaviour> _frameList = new();
    private readonly List<Behaviour> _lateFrameList = new();
    private readonly List<Behaviour> _pauseList = new();
    // perf: room for what a frame typically destroys, so the first destruction in play allocates nothing.
    private readonly List<SceneObject> _pendingDestroyObjects = new(64);
    private readonly List<Component> _pendingDestroyComponents = new(64);
    private readonly List<IFrameSystem>[] _systems;
    private readonly Dictionary<Type, object> _services = new();
    private long _nextCreationIndex;
    private bool _disposed;

    public GameRuntime(GameRuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _systems = new List<IFrameSystem>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();

        DataFolder = options.DataFolder;
        Log = new GameLog(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "kickabout.log"), options.LogToStandardError);
        Prefs = new PreferenceStore(options.DataFolder is null ? null : Path.Combine(options.DataFolder, "prefs.json"), Log);
#pragma warning disable RS0030 // without --seed, a run is seeded from the process: the one read of the clock
        Random = new GameRandom(options.Seed ?? Environment.ProcessId ^ (int)(Environment.TickCount64 & 0x7fffffff));
#pragma warning restore RS0030
        Time = new GameTime();
        Tasks = new FrameTaskScheduler(this);
        Input = new InputState(options.ScreenSize);
        Content = new ContentLibrary(options.Content, options.Types, this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The runtime stepping on this thread (the one most recently created or stepped here).</summary>
    public static GameRuntime? Current => _current;

    public GameRuntimeOptions Options { get; }

    public string? DataFolder { get; }

    public GameTime Time { get; }

    public GameLog Log { get; }

    public PreferenceStore Prefs { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public ContentLibrary Content { get; }

    public SceneManager Scenes { get; }

    public FrameTaskScheduler Tasks { get; }

    public bool IsPaused { get; private set; }

    /// <summary>Makes this runtime the one that static facades reach on this thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- services and systems -------------------------------------------------------------

    public void AddSystem(FrameStage stage, IFrameSystem system) => _systems[(int)stage].Add(system);

    /// <summary>Adds a system to run before those already in the stage (a probe that brackets a stage, say).</summary>
    public void AddSystemFirst(FrameStage stage, IFrameSystem system) => _systems[(int)stage].Insert(0, system);

    public void RemoveSystem(FrameStage stage, IFrameSystem system) => _systems[(int)stage].Remove(system);

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetOrAddService<T>(Func<GameRuntime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Creates an empty live object at the root of the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null) Scenes.SceneForNewRoot(null).AddRoot(obj);
        else parent.AttachChildWithoutNotify(obj.Transform);
        RegisterComponent(obj.Transform, runLifecycle: true);
        return obj;
    }

    internal SceneObject CreateObjectForContent(string name) => new(this, name);

    /// <summary>The first live object with this name across the loaded scenes (depth first).</summary>
    public SceneObject? FindObject(string name)
    {
        for (int s = 0; s < Scenes.SceneCount; s++)
        {
            var scene = Scenes.SceneAt(s);
            for (int i = 0; i < scene.RootObjects.Count; i++)
            {
                var found = FindInTree(scene.RootObjects[i], name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>The live object at a path such as "Canvas/Main/Play" across the loaded scenes.</summary>
    public SceneObject? FindByPath(string path)
    {
        for (int s = 0; s < Scenes.SceneCount; s++)
        {
            var found = Scenes.SceneAt(s).FindByPath(path);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live component of a type on an active object across the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Scenes.SceneCount; s++)
        {
            var scene = Scenes.SceneAt(s);
            for (int i = 0; i < scene.RootObjects.Count; i++)
            {
                var root = scene.RootObjects[i];
                if (root.IsDestroyed) continue;
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Scenes.SceneCount; s++)
        {
            var roots = Scenes.SceneAt(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (!roots[i].IsDestroyed) roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    private static SceneObject? FindInTree(SceneObject obj, string name)
    {
        if (obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindInTree(t.GetChild(i).SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Builds a template's objects under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public SceneObject Instantiate(string templateName, Transform? parent = null) => Content.GetTemplate(templateName).Instantiate(this, parent);

    // ---- lifecycle -------------------------------------------------------------------------

    internal void RegisterComponent(Component component, bool runLifecycle)
    {
        component.CreationIndex = _nextCreationIndex++;
        if (component is Behaviour b) b.Hooks = BehaviourHookTable.For(b.GetType());
        if (runLifecycle && component.SceneObject.ActiveInHierarchy) Create(component);
    }

    /// <summary>Runs when-created and when-enabled for the components of freshly built objects.</summary>
    internal void ActivateBuiltTree(SceneObject root)
    {
        var list = SnapshotTreeComponents(root);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Create(c);
        }
        ReturnSnapshot(list);
    }

    // perf: snapshots are pooled lists, so switching a screen on or off allocates nothing. A pool,
    // not one list: a component's enable step may switch other objects and take a snapshot of its own.
    private readonly Stack<List<Component>> _snapshots = new();

    /// <summary>Every component of an object and its descendants, depth first; hand the list back with <see cref="ReturnSnapshot"/>.</summary>
    private List<Component> SnapshotTreeComponents(SceneObject root)
    {
        // A snapshot: when-created and enable steps may add components or objects.
        var list = _snapshots.Count > 0 ? _snapshots.Pop() : new List<Component>();
        Collect(root, list);
        return list;

        static void Collect(SceneObject o, List<Component> into)
        {
            into.AddRange(o.ComponentList);
            for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into);
        }
    }

    private void ReturnSnapshot(List<Component> list)
    {
        list.Clear();
        _snapshots.Push(list);
    }

    private void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed) return;
        c.IsCreated = true;
        Invoke(c, RunCreated, "when created");
        if (c is not Behaviour b || b.IsDestroyed) return;
        if ((b.Hooks & (BehaviourHooks.FirstFrame | BehaviourHooks.Frame | BehaviourHooks.LateFrame)) != 0)
        {
            _pendingFirstFrame.Add(b);
            // perf: the frame lists grow now, as the object is made, not in the frame that first steps it.
            _frameList.EnsureCapacity(_frameList.Count + _pendingFirstFrame.Count);
            _lateFrameList.EnsureCapacity(_lateFrameList.Count + _pendingFirstFrame.Count);
        }
        else b.FirstFrameDone = true;
        if ((b.Hooks & BehaviourHooks.ApplicationPause) != 0) _pauseList.Add(b);
        if (b.Enabled && b.SceneObject.ActiveInHierarchy) SetEnabledState(b, true);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled) => SetEnabledState(b, enabled);

    private void SetEnabledState(Behaviour b, bool enabled)
    {
        if (b.EnabledCallbackState == enabled) return;
        b.EnabledCallbackState = enabled;
        if (enabled) Invoke(b, RunEnabled, "when enabled");
        else Invoke(b, RunDisabled, "when disabled");
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool active)
    {
        var list = SnapshotTreeComponents(obj);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (active)
            {
                if (!c.SceneObject.ActiveInHierarchy) continue;
                if (!c.IsCreated) { Create(c); continue; }
                if (c is Behaviour b && b.Enabled) SetEnabledState(b, true);
            }
            else if (c is Behaviour b && b.EnabledCallbackState)
            {
                SetEnabledState(b, false);
            }
        }
        ReturnSnapshot(list);
        ActiveChanged?.Invoke(obj, active);
    }

    /// <summary>Raised after an object's active-in-hierarchy state changed (engine systems listen).</summary>
    public event Action<SceneObject, bool>? ActiveChanged;

    internal void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkTreeDestroyed(obj);
        _pendingDestroyObjects.Add(obj);
    }

    private static void MarkTreeDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++) comps[i].MarkDestroyed();
        for (int i = 0; i < obj.Transform.ChildCount; i++) MarkTreeDestroyed(obj.Transform.GetChild(i).SceneObject);
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        c.MarkDestroyed();
        _pendingDestroyComponents.Add(c);
    }

    /// <summary>Runs the leave steps of everything destroyed so far and removes it.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < _pendingDestroyComponents.Count; i++)
        {
            var c = _pendingDestroyComponents[i];
            RunLeaveSteps(c);
            c.SceneObject.RemoveComponent(c);
        }
        _pendingDestroyComponents.Clear();

        for (int i = 0; i < _pendingDestroyObjects.Count; i++)
        {
            var obj = _pendingDestroyObjects[i];
            var list = SnapshotTreeComponents(obj);
            for (int k = 0; k < list.Count; k++) RunLeaveSteps(list[k]);
            ReturnSnapshot(list);
            var t = obj.Transform;
            if (t.Parent is null) obj._scene?.RemoveRoot(obj);
            else t.DetachFromParentWithoutNotify();
        }
        bool any = _pendingDestroyObjects.Count > 0;
        _pendingDestroyObjects.Clear();
        if (any || _pendingDestroyComponents.Count > 0) CompactLists();
    }

    private void RunLeaveSteps(Component c)
    {
        if (c.DestroyCallbacksDone) return;
        c.DestroyCallbacksDone = true;
        if (!c.IsCreated) return;
        if (c is Behaviour b && b.EnabledCallbackState)
        {
            b.EnabledCallbackState = false;
            Invoke(b, RunDisabled, "when disabled");
        }
        Invoke(c, RunDestroyed, "when destroyed");
        ComponentDestroyed?.Invoke(c);
    }

    /// <summary>Raised once a destroyed component has run its leave steps (engine systems listen).</summary>
    public event Action<Component>? ComponentDestroyed;

    // perf: the lifecycle steps' delegates are made with the type, not on their first use (a
    // lambda's delegate is made then, and the first destruction may fall in a steady frame).
    private static readonly Predicate<Behaviour> IsDestroyedBehaviour = static b => b.IsDestroyed;
    private static readonly Action<Component> RunCreated = static x => x.RunOnCreated();
    private static readonly Action<Component> RunEnabled = static x => ((Behaviour)x).RunOnEnabled();
    private static readonly Action<Component> RunDisabled = static x => ((Behaviour)x).RunOnDisabled();
    private static readonly Action<Component> RunDestroyed = static x => x.RunOnDestroyed();
    private static readonly Action<Component> RunFirstFrame = static x => ((Behaviour)x).RunOnFirstFrame();

    private void CompactLists()
    {
        _pendingFirstFrame.RemoveAll(IsDestroyedBehaviour);
        _frameList.RemoveAll(IsDestroyedBehaviour);
        _lateFrameList.RemoveAll(IsDestroyedBehaviour);
        _pauseList.RemoveAll(IsDestroyedBehaviour);
    }

    private void Invoke(Component c, Action<Component> step, string what)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Error($"'{c}'{FileOf(c)} failed {what}: {e}");
        }
    }

    // A failing component is most often an authoring fault: say which file the object came from.
    private static string FileOf(Component c) => c.SceneObject.SourceFile.Length > 0 ? $" ({c.SceneObject.SourceFile})" : "";

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds, in this order: 1 input and pointer
    /// events; 2 scene loading; 3 first-frame steps; 4 physics; 5 per-frame steps; 6 frame tasks
    /// waiting on time or the next frame; 7 animation; 8 late per-frame steps; 9 render; 10
    /// end-of-frame tasks, then destroyed objects leave.
    /// </summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame lasts zero or more seconds.");
        _current = this;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = deltaTime;
        Time.DeltaTime = deltaTime * Time.EffectiveScale;
        if (Time.FrameCount > 1)
        {
            Time.TimeAsDouble += Time.DeltaTime;
            Time.UnscaledTimeAsDouble += deltaTime;
        }

        // 1-3: input and pointer events, scene loading, first-frame steps.
        Input.BeginFrame();
        RunSystems(FrameStage.Input);

        Scenes.AdvanceLoading();

        RunFirstFrameSteps();

        // 4-6: physics, per-frame steps, frame tasks on time or the next frame.
        RunSystems(FrameStage.Physics);

        for (int i = 0; i < _frameList.Count; i++)
        {
            var b = _frameList[i];
            if (b.IsActiveAndEnabled) InvokeFrame(b);
        }

        Tasks.RunFrameWaits();

        // 7-9: animation, late steps, render.
        RunSystems(FrameStage.Animation);

        for (int i = 0; i < _lateFrameList.Count; i++)
        {
            var b = _lateFrameList[i];
            if (b.IsActiveAndEnabled) InvokeLateFrame(b);
        }

        RunSystems(FrameStage.Render);

        // 10: end-of-frame tasks, then destroyed objects leave.
        Tasks.RunEndOfFrame();
        FlushDestroyed();
    }

    private void RunSystems(FrameStage stage)
    {
        var list = _systems[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].RunStage(stage);
            }
            catch (Exception e)
            {
                Log.Error($"{list[i].GetType().Name} failed in the {stage} step: {e}");
            }
        }
    }

    private void RunFirstFrameSteps()
    {
        if (_pendingFirstFrame.Count == 0) return;
        // Components created by a first-frame step wait for the next frame.
        int count = _pendingFirstFrame.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var b = _pendingFirstFrame[i];
            if (b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) { _pendingFirstFrame[kept++] = b; continue; }
            b.FirstFrameDone = true;
            if ((b.Hooks & BehaviourHooks.FirstFrame) != 0) Invoke(b, RunFirstFrame, "at its first frame");
            if ((b.Hooks & BehaviourHooks.Frame) != 0) _frameList.Add(b);
            if ((b.Hooks & BehaviourHooks.LateFrame) != 0) _lateFrameList.Add(b);
        }
        int added = _pendingFirstFrame.Count - count;
        for (int i = 0; i < added; i++) _pendingFirstFrame[kept + i] = _pendingFirstFrame[count + i];
        _pendingFirstFrame.RemoveRange(kept + added, _pendingFirstFrame.Count - kept - added);
    }

    private void InvokeFrame(Behaviour b)
    {
        try { b.RunOnFrame(); }
        catch (Exception e) { Log.Error($"'{b}'{FileOf(b)} failed in its frame step: {e}"); }
    }

    private void InvokeLateFrame(Behaviour b)
    {
        try { b.RunOnLateFrame(); }
        catch (Exception e) { Log.Error($"'{b}'{FileOf(b)} failed in its late frame step: {e}"); }
    }

    /// <summary>The application was paused (minimised, lost focus) or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _current = this;
        for (int i = 0; i < _pauseList.Count; i++)
        {
            var b = _pauseList[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.RunOnApplicationPause(paused); }
            catch (Exception e) { Log.Error($"'{b}'{FileOf(b)} failed on application pause: {e}"); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _services.Values)
            if (s is IDisposable d) d.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
