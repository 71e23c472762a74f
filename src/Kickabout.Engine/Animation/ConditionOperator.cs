namespace Kickabout.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionOperator
{
    /// <summary>The trigger is set (the transition consumes it) or the bool is true.</summary>
    IsSet,
    /// <summary>The bool is false.</summary>
    IsNotSet,
    /// <summary>The float is greater than the threshold.</summary>
    Greater,
    /// <summary>The float is less than the threshold.</summary>
    Less,
    /// <summary>The float equals the threshold.</summary>
    Equal,
    /// <summary>The float differs from the threshold.</summary>
    NotEqual,
}
