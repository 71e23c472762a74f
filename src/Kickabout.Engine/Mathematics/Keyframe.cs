namespace Kickabout.Engine.Mathematics;

/// <summary>One key of a <see cref="ResponseCurve"/>: a value at a time with its incoming and outgoing slopes.</summary>
public struct Keyframe
{
    /// <summary>The key's place along the curve (seconds, or whatever the curve is evaluated at).</summary>
    public float time;
    /// <summary>The curve's value at the key.</summary>
    public float value;
    /// <summary>The slope arriving at the key.</summary>
    public float inTangent;
    /// <summary>The slope leaving the key.</summary>
    public float outTangent;

    /// <summary>A key with its value and slopes.</summary>
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
