using Kickabout.Engine.Tasks;

namespace Kickabout.Engine.Core;

/// <summary>
/// A component with an enabled flag that the engine steps. Override only the hooks you need: the
/// runtime finds out once per type which ones a behaviour has, and calls no others.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>A disabled behaviour gets no frame steps; its frame tasks keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !IsCreated) return;
            if (!SceneObject.ActiveInHierarchy) return;
            Runtime.OnBehaviourEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, alive, and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && IsCreated && SceneObject.ActiveInHierarchy;

    internal bool EnabledCallbackState { get; set; }

    internal bool FirstFrameDone { get; set; }

    internal BehaviourHooks Hooks { get; set; }

    /// <summary>Runs each time the behaviour becomes active and enabled.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Runs each time the behaviour stops being active and enabled, and before it is destroyed.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Runs once, in step 3 of the first frame after creation in which the behaviour is active and enabled.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>The per-frame step (step 5).</summary>
    protected virtual void OnFrame() { }

    /// <summary>The late per-frame step (step 8), after navigation and animation.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    // The runtime calls the hooks through these, so overrides stay plain "protected override".
    internal void RunOnEnabled() => OnEnabled();
    internal void RunOnDisabled() => OnDisabled();
    internal void RunOnFirstFrame() => OnFirstFrame();
    internal void RunOnFrame() => OnFrame();
    internal void RunOnLateFrame() => OnLateFrame();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Starts a frame task owned by this behaviour. It runs to its first wait at once.</summary>
    public FrameTask StartTask(System.Collections.IEnumerator routine) => Runtime.Tasks.Start(this, routine);

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="wait"/> (a wait of <see cref="Wait"/>),
    /// as a frame task of this behaviour: it resumes where that wait resumes (step 6, or step 10
    /// for <see cref="Wait.EndOfFrame"/>) and is dropped if the behaviour is destroyed or
    /// deactivated first. Gives no handle, so the engine reuses its task: with a kept delegate and
    /// a kept wait, a call allocates nothing once a few have run.
    /// </summary>
    public void CallAfter(Wait wait, Action action) => Runtime.Tasks.StartCall(this, wait, action);

    /// <summary>
    /// Makes room for <paramref name="count"/> of this behaviour's <see cref="CallAfter"/> calls
    /// running at once, so that even the first of them allocates nothing. Call it where
    /// allocating is fine, such as when the behaviour is created.
    /// </summary>
    public void ReserveCalls(int count) => Runtime.Tasks.ReserveCalls(this, count);

    /// <summary>Stops a frame task of this behaviour; null and finished tasks are ignored.</summary>
    public void StopTask(FrameTask? task) => task?.Stop();

    /// <summary>Stops every frame task this behaviour started.</summary>
    public void StopAllTasks() => Runtime.Tasks.StopAll(this);
}
