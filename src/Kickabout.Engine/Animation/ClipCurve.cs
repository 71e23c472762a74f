using System.Numerics;

namespace Kickabout.Engine.Animation;

/// <summary>
/// Keys of one animated property of one object below the animated root. Values are kept as
/// <see cref="Vector4"/>: x, y, z for positions and scales, a quaternion for rotations, x for
/// floats and active flags (1 = active).
/// </summary>
public sealed class ClipCurve
{
    private readonly float[] _times;
    private readonly Vector4[] _values;

    /// <summary>A curve over keys at <paramref name="times"/> (seconds, not decreasing), with one value each; rotations are quaternions in x, y, z, w.</summary>
    public ClipCurve(string path, CurveProperty property, float[] times, Vector4[] values,
        CurveInterpolation interpolation = CurveInterpolation.Linear, string? floatName = null, string? componentType = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("A curve needs one value for each of at least one key time.");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Key times must not decrease.");
        if (property == CurveProperty.Float && string.IsNullOrEmpty(floatName)) throw new ArgumentException("A float curve names its float.");
        Path = path;
        Property = property;
        Interpolation = property == CurveProperty.Active ? CurveInterpolation.Step : interpolation;
        FloatName = floatName;
        ComponentType = componentType;
        _times = times;
        _values = values;
        if (property == CurveProperty.Rotation)
            for (int i = 0; i < _values.Length; i++) _values[i] = Vector4.Normalize(_values[i]);
    }

    /// <summary>Path of the animated object below the root, such as "Hips/Spine"; "" is the root itself.</summary>
    public string Path { get; }

    /// <summary>What the curve animates: position, rotation, scale, active or a named float.</summary>
    public CurveProperty Property { get; }

    /// <summary>How values between keys are found: linear, smooth or held.</summary>
    public CurveInterpolation Interpolation { get; }

    /// <summary>For <see cref="CurveProperty.Float"/>: the float's name on the component.</summary>
    public string? FloatName { get; }

    /// <summary>For <see cref="CurveProperty.Float"/>: the component's type name, or null for the first that has the float.</summary>
    public string? ComponentType { get; }

    /// <summary>The number of keys.</summary>
    public int KeyCount => _times.Length;

    /// <summary>Seconds into the clip of key <paramref name="index"/>.</summary>
    public float GetKeyTime(int index) => _times[index];

    /// <summary>The value at <paramref name="time"/> seconds; before the first key the first value, after the last the last.</summary>
    public Vector4 Sample(float time)
    {
        var times = _times;
        int last = times.Length - 1;
        if (last == 0 || time <= times[0]) return _values[0];
        if (time >= times[last]) return _values[last];
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        // times[lo] <= time < times[hi], so the span is never zero.
        var a = _values[lo];
        if (Interpolation == CurveInterpolation.Step) return a;
        var b = _values[hi];
        float f = (time - times[lo]) / (times[hi] - times[lo]);
        if (Interpolation == CurveInterpolation.Smooth) f = f * f * (3f - 2f * f);
        if (Property != CurveProperty.Rotation) return Vector4.Lerp(a, b, f);
        if (Vector4.Dot(a, b) < 0f) b = -b;
        return Vector4.Normalize(Vector4.Lerp(a, b, f));
    }

    /// <summary>The position (world units) or scale the curve gives at <paramref name="time"/> seconds.</summary>
    public Vector3 SampleVector(float time)
    {
        var v = Sample(time);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>The rotation the curve gives at <paramref name="time"/> seconds.</summary>
    public Quaternion SampleRotation(float time)
    {
        var v = Sample(time);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }
}
