using Kickabout.Engine.Content;

namespace Kickabout.Engine.Core;

/// <summary>
/// Loads scenes by name in single mode: every object not marked to survive scene loads is
/// destroyed and the new scene's objects are built. Loads requested during a frame take place
/// in step 2 of the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly List<GameScene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new GameScene("(survives scene loads)", isPersistent: true);
    }

    /// <summary>The scene that holds objects marked to survive scene loads.</summary>
    public GameScene Persistent { get; }

    /// <summary>Scenes loaded now, oldest first (the persistent scene is not among them).</summary>
    public IReadOnlyList<GameScene> LoadedScenes => _loaded;

    /// <summary>The scene new root objects go to: the most recently loaded one.</summary>
    public GameScene? ActiveScene => _loaded.Count > 0 ? _loaded[^1] : null;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<GameScene>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed and removed.</summary>
    public event Action<GameScene>? SceneUnloaded;

    public bool Exists(string name) => _runtime.Content.HasScene(name);

    /// <summary>Loads a scene in single mode at step 2 of the next frame.</summary>
    public void Load(string name) => LoadAsync(name);

    /// <summary>Starts loading a scene in single mode; the operation is done from step 2 of the next frame on.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name, _runtime.Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene in single mode at once. For hosts and tests; game code uses <see cref="Load"/>.</summary>
    public GameScene LoadNow(string name)
    {
        var op = new SceneLoadOperation(name, _runtime.Time.FrameCount);
        Perform(op);
        if (op.Failure is not null) throw op.Failure;
        return op.Scene!;
    }

    // perf: lookups walk the scenes by index; an iterator here would allocate on every find.
    internal int SceneCount => _loaded.Count + 1;

    /// <summary>The loaded scenes in load order, then the persistent scene.</summary>
    internal GameScene SceneAt(int index) => index < _loaded.Count ? _loaded[index] : Persistent;

    internal void AdvanceLoading()
    {
        if (_pending.Count == 0) return;
        int frame = _runtime.Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.StartedInFrame >= frame) continue;
            _pending.RemoveAt(i--);
            try
            {
                Perform(op);
            }
            catch (Exception e)
            {
                // Whatever a scene holds, the frame goes on; the load counts as failed.
                op.Error ??= e.Message;
                op.IsDone = true;
                _runtime.Log.Error($"Scene '{op.SceneName}' ({_runtime.Content.Source.Describe($"scenes/{op.SceneName}.json")}) failed while loading: {e}");
            }
        }
    }

    private void Perform(SceneLoadOperation op)
    {
        SceneDefinition definition;
        try
        {
            definition = _runtime.Content.GetScene(op.SceneName);
        }
        catch (ContentLoadException e)
        {
            op.Error = e.Message;
            op.Failure = e;
            op.IsDone = true;
            _runtime.Log.Error($"Scene '{op.SceneName}' cannot be loaded: {e.Message}");
            return;
        }

        UnloadAll();
        var scene = new GameScene(op.SceneName, isPersistent: false) { SourceFile = definition.File };
        _loaded.Add(scene);
        try
        {
            definition.Build(_runtime, scene);
        }
        catch (ContentLoadException e)
        {
            op.Error = e.Message;
            op.Failure = e;
            _runtime.Log.Error($"Scene '{op.SceneName}' cannot be loaded: {e.Message}");
        }
        op.Scene = scene;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene);
    }

    private void UnloadAll()
    {
        for (int s = 0; s < _loaded.Count; s++)
        {
            var roots = _loaded[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) roots[i].Destroy();
        }
        _runtime.FlushDestroyed();
        for (int s = 0; s < _loaded.Count; s++)
        {
            _loaded[s].IsLoaded = false;
            SceneUnloaded?.Invoke(_loaded[s]);
        }
        _loaded.Clear();
    }

    internal GameScene SceneForNewRoot(GameScene? previous)
    {
        if (previous is not null && (previous.IsPersistent || previous.IsLoaded)) return previous;
        if (_loaded.Count == 0) _loaded.Add(new GameScene("Untitled", isPersistent: false));
        return _loaded[^1];
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, keepWorldPose: true);
        if (obj._scene == Persistent) return;
        obj._scene?.RemoveRoot(obj);
        Persistent.AddRoot(obj);
    }
}
