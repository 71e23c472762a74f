namespace Kickabout.Engine.Animation;

/// <summary>
/// One test of a transition. JSON: <c>{"parameter": "Run"}</c> (a trigger, or a bool that is true),
/// <c>{"parameter": "IsShow", "value": false}</c> (a bool), <c>{"parameter": "SideSpeed", "op": "&gt;", "value": 0.5}</c>
/// (a float; ops "&gt;", "&lt;", "==", "!=").
/// </summary>
public sealed class TransitionCondition
{
    /// <summary>A test of the parameter at <paramref name="parameterIndex"/>.</summary>
    public TransitionCondition(int parameterIndex, string parameterName, ConditionOperator op, float threshold)
    {
        ParameterIndex = parameterIndex;
        ParameterName = parameterName;
        Operator = op;
        Threshold = threshold;
    }

    /// <summary>Index into <see cref="AnimatorGraph.Parameters"/>.</summary>
    public int ParameterIndex { get; }

    /// <summary>The tested parameter's name.</summary>
    public string ParameterName { get; }

    /// <summary>How the parameter is tested.</summary>
    public ConditionOperator Operator { get; }

    /// <summary>The value a float is compared with.</summary>
    public float Threshold { get; }

    /// <summary>Whether the parameter's current <paramref name="value"/> passes the test.</summary>
    public bool IsMet(float value) => Operator switch
    {
        ConditionOperator.IsSet => value != 0f,
        ConditionOperator.IsNotSet => value == 0f,
        ConditionOperator.Greater => value > Threshold,
        ConditionOperator.Less => value < Threshold,
        ConditionOperator.Equal => value == Threshold,
        _ => value != Threshold,
    };
}
