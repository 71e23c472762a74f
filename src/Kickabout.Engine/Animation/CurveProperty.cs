namespace Kickabout.Engine.Animation;

/// <summary>What a clip curve animates on the object at its path.</summary>
public enum CurveProperty
{
    /// <summary>Local position, keys are [x, y, z].</summary>
    Position,
    /// <summary>Local rotation, keys are Euler degrees [x, y, z] (z, then x, then y) or a quaternion [x, y, z, w].</summary>
    Rotation,
    /// <summary>Local scale, keys are [x, y, z].</summary>
    Scale,
    /// <summary>The object's own active flag, keys are true/false; held until the next key.</summary>
    Active,
    /// <summary>A named float of a component that implements <see cref="IAnimatableFloats"/>.</summary>
    Float,
}
