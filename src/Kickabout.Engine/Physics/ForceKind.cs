namespace Kickabout.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity.</summary>
public enum ForceKind
{
    /// <summary>A force in newtons, acting over the next fixed step: Δv = F / mass × step.</summary>
    ContinuousForce,
    /// <summary>An acceleration, acting over the next fixed step regardless of mass: Δv = a × step.</summary>
    Acceleration,
    /// <summary>An instant impulse in newton seconds: Δv = J / mass, at once.</summary>
    Impulse,
    /// <summary>An instant change of velocity regardless of mass: Δv = v, at once.</summary>
    VelocityChange,
}
