namespace Kickabout.Engine.Core;

/// <summary>
/// An object in a scene: a name, an active flag, a physics layer, a transform (which holds the
/// hierarchy) and components. Create objects through <see cref="GameRuntime.CreateObject"/>, content
/// loading or template instantiation.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    internal SceneObject(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    /// <summary>The runtime the object lives in.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The object's name; paths and lookups use it.</summary>
    public string Name { get; set; }

    /// <summary>The file that authored this object, as errors name it ("content/templates/Defender.json"); "" for one made in code.</summary>
    public string SourceFile { get; internal set; } = "";

    /// <summary>The object's transform: its pose and its place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>Physics layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }
    private int _layer;

    /// <summary>Raised when <see cref="Layer"/> changes (the physics layer listens).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public GameScene Scene => Transform.Root.SceneObject._scene ?? throw new InvalidOperationException($"'{Name}' belongs to no scene.");
    internal GameScene? _scene;

    /// <summary>The object's own active flag, whatever its parents'.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active, and every ancestor active too.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // perf: asked for every drawn mesh, every batched part and every UI graphic each frame;
            // the walk up the parents is made again only after some object's flag or parent changed.
            long version = Runtime.HierarchyVersion;
            if (_activeVersion != version)
            {
                _activeInHierarchy = _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);
                _activeVersion = version;
            }
            return _activeInHierarchy;
        }
    }
    private bool _activeInHierarchy;
    private long _activeVersion = -1;

    /// <summary>Dead at once after <see cref="Destroy"/>; the object leaves at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the object was moved to the scene that survives scene loads.</summary>
    public bool SurvivesSceneLoads => Transform.Root.SceneObject._scene?.IsPersistent == true;

    /// <summary>The components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    /// <summary>Goes up by one on every add and every removal, so a cache of components can tell it is stale even when the count is back where it was.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Sets the active flag; when that changes whether the object is active in the hierarchy, its components are enabled or disabled at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        Runtime.HierarchyVersion++;
        bool now = ActiveInHierarchy;
        if (was != now && !IsDestroyed) Runtime.OnHierarchyActiveChanged(this, now);
    }

    /// <summary>Adds a new <typeparamref name="T"/>; it is created (and enabled) at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of <paramref name="type"/>; it is created (and enabled) at once when the object is active.</summary>
    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type)
        ?? throw new InvalidOperationException($"Cannot create {type.Name}.")));

    internal Component AddComponent(Component component, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        Runtime.RegisterComponent(component, runLifecycle);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (ReferenceList.Remove(_components, component)) ComponentsVersion++;
    }

    /// <summary>First live component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    /// <summary>The first live <typeparamref name="T"/> in <paramref name="component"/>; false when there is none.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every live <typeparamref name="T"/> of the object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first live <typeparamref name="T"/> on the object or below it, depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every live <typeparamref name="T"/> on the object and below it to <paramref name="results"/>, depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first live <typeparamref name="T"/> on the object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children: dead at once, removed at the end of the frame.</summary>
    public void Destroy() => Runtime.DestroyObject(this);

    /// <summary>Moves the object to the scene that survives scene loads. A child is first made a root, keeping its world pose.</summary>
    public void MarkSurviveSceneLoads() => Runtime.Scenes.MoveToPersistent(this);

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;
}
