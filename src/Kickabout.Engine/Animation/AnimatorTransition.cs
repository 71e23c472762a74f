namespace Kickabout.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when every condition holds
/// and, with an exit time, when the state's normalised time reaches it. JSON:
/// <c>{"from": "Idle", "to": "Run", "conditions": [{"parameter": "Run"}], "exitTime": 0.9, "blend": 0.2}</c>;
/// <c>"from": "*"</c> is any state; <c>"toSelf": true</c> lets an any-state transition restart the state it leads to.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>A transition between states by index (<paramref name="from"/> -1 for any state).</summary>
    public AnimatorTransition(int from, int to, TransitionCondition[] conditions, float? exitTime, float blendDuration, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        BlendDuration = blendDuration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The state index it leaves, or -1 for any state.</summary>
    public int From { get; }

    /// <summary>The state index it leads to.</summary>
    public int To { get; }

    /// <summary>The tests that must all hold; empty when the exit time alone decides.</summary>
    public IReadOnlyList<TransitionCondition> Conditions { get; }

    /// <summary>
    /// Normalised time of the state (1 = one pass of its clip) from which the transition may be
    /// taken. Below 1 on a looping state it is tested once in every pass; otherwise from then on.
    /// </summary>
    public float? ExitTime { get; }

    /// <summary>Seconds over which the two states are blended; 0 switches at once.</summary>
    public float BlendDuration { get; }

    /// <summary>Whether an any-state transition may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; }

    internal TransitionCondition[] ConditionArray => (TransitionCondition[])Conditions;
}
