namespace Kickabout.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight blend (rotations: normalised blend along the shorter arc).</summary>
    Linear,
    /// <summary>Eases out of one key and into the next (smoothstep of the blend fraction).</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
