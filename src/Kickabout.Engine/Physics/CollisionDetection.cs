namespace Kickabout.Engine.Physics;

/// <summary>How a rigid body is kept from passing through thin colliders at speed.</summary>
public enum CollisionDetection
{
    /// <summary>Contacts are found at the end of each step only; a fast body can tunnel through a thin wall.</summary>
    Discrete,
    /// <summary>The body's path through the step is checked (continuous detection).</summary>
    Continuous,
    /// <summary>Same sweep as <see cref="Continuous"/>; kept as its own mode because authored content names it.</summary>
    SpeculativeContinuous,
}
