namespace Kickabout.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity.</summary>
public enum ForceKind
{
    /// <summary>A force in newtons, acting over the next fixed step: Δv = F / mass × step.</summary>
    ContinuousForce,
    /// <summary>An acceleration, acting over the next fixed step regardless of mass: Δv = a × step.</summary>
    Acceleration,
    /// <summary>An impulse in newton seconds, taken whole in the next fixed step: Δv = J / mass.</summary>
    Impulse,
    /// <summary>A change of velocity regardless of mass, taken whole in the next fixed step: Δv = v.</summary>
    VelocityChange,
}
