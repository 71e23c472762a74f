namespace Kickabout.Engine.Core;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Components are created by the engine (from
/// authored content or <see cref="SceneObject.AddComponent{T}"/>), never with <c>new</c> by game code.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public GameRuntime Runtime => SceneObject.Runtime;

    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object has been destroyed. Lookups skip such components.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True once <see cref="OnCreated"/> has run.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Order of creation within the runtime; the first-frame step runs in this order.</summary>
    internal long CreationIndex { get; set; }

    internal bool DestroyCallbacksDone { get; set; }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => _owner?.GetComponentInParent<T>();

    /// <summary>Runs once, when the component exists on an object that is active in the hierarchy.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs when the component leaves: its object was destroyed, or the component itself.</summary>
    protected virtual void OnDestroyed() { }

    internal void RunOnCreated() => OnCreated();
    internal void RunOnDestroyed() => OnDestroyed();

    /// <summary>Destroys this component only (its object stays). Dead at once, removed at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || _owner is null) return;
        _owner.Runtime.DestroyComponent(this);
    }

    public override string ToString() => _owner is null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";
}
