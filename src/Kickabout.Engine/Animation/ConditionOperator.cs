namespace Kickabout.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionOperator
{
    /// <summary>The trigger is set (the transition consumes it) or the bool is true.</summary>
    IsSet,
    /// <summary>The bool is false.</summary>
    IsNotSet,
    Greater,
    Less,
    Equal,
    NotEqual,
}
