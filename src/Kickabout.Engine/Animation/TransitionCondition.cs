namespace Kickabout.Engine.Animation;

/// <summary>
/// One test of a transition. JSON: <c>{"parameter": "Run"}</c> (a trigger, or a bool that is true),
/// <c>{"parameter": "IsShow", "value": false}</c> (a bool), <c>{"parameter": "SideSpeed", "op": "&gt;", "value": 0.5}</c>
/// (a float; ops "&gt;", "&lt;", "==", "!=").
/// </summary>
public sealed class TransitionCondition
{
    public TransitionCondition(int parameterIndex, string parameterName, ConditionOperator op, float threshold)
    {
        ParameterIndex = parameterIndex;
        ParameterName = parameterName;
        Operator = op;
        Threshold = threshold;
    }

    /// <summary>Index into <see cref="AnimatorGraph.Parameters"/>.</summary>
    public int ParameterIndex { get; }

    public string ParameterName { get; }

    public ConditionOperator Operator { get; }

    public float Threshold { get; }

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
