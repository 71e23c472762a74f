namespace Kickabout.Engine.Core;

// The components' lifecycle: registered when made, created and enabled when their object is
// active, disabled and destroyed when it goes; destroyed objects leave at the end of the frame.
public sealed partial class GameRuntime
{
    private readonly List<Behaviour> _pauseList = new();
    // perf: room for what a frame typically destroys, so the first destruction in play allocates nothing.
    private readonly List<SceneObject> _pendingDestroyObjects = new(64);
    private readonly List<Component> _pendingDestroyComponents = new(64);
    private long _nextCreationIndex;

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
        if ((b.Hooks & (BehaviourHooks.FirstFrame | BehaviourHooks.Frame | BehaviourHooks.LateFrame)) != 0) _frame.AwaitFirstFrame(b);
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

    /// <summary>
    /// Goes up whenever an object's active flag or parent changes, which is when any object's
    /// <see cref="SceneObject.ActiveInHierarchy"/> may change: each object keeps its answer until then.
    /// </summary>
    internal long HierarchyVersion;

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
    internal static readonly Predicate<Behaviour> IsDestroyedBehaviour = static b => b.IsDestroyed;
    internal static readonly Action<Component> RunFirstFrame = static x => ((Behaviour)x).RunOnFirstFrame();
    private static readonly Action<Component> RunCreated = static x => x.RunOnCreated();
    private static readonly Action<Component> RunEnabled = static x => ((Behaviour)x).RunOnEnabled();
    private static readonly Action<Component> RunDisabled = static x => ((Behaviour)x).RunOnDisabled();
    private static readonly Action<Component> RunDestroyed = static x => x.RunOnDestroyed();

    private void CompactLists()
    {
        _frame.RemoveDestroyed();
        _pauseList.RemoveAll(IsDestroyedBehaviour);
    }

    internal void Invoke(Component c, Action<Component> step, string what)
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
    internal static string FileOf(Component c) => c.SceneObject.SourceFile.Length > 0 ? $" ({c.SceneObject.SourceFile})" : "";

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
}
