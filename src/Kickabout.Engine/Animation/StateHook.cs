namespace Kickabout.Engine.Animation;

/// <summary>
/// Code attached to one state of an animator graph, told when an animator enters that state.
/// Named by type in the graph file (<c>"hooks": [{"type": "MyHook", "fields": {...}}]</c>); every
/// animator gets its own copy, made from the authored one when the animator binds its graph.
/// Runs in the animation step (step 7) of the frame.
/// </summary>
public abstract class StateHook
{
    /// <summary>The animator has just entered <paramref name="state"/> (its blend in may be under way).</summary>
    protected virtual void OnStateEntered(Animator animator, AnimatorState state) { }

    // The animator calls the hook through this, so overrides stay plain "protected override".
    internal void RunOnStateEntered(Animator animator, AnimatorState state) => OnStateEntered(animator, state);

    internal StateHook CopyForAnimator() => (StateHook)MemberwiseClone();
}
