namespace Kickabout.Engine.Content;

/// <summary>
/// The values an authored number field may take, from <paramref name="min"/> to
/// <paramref name="max"/> inclusive; for a vector (or a list of vectors) every component. A file
/// with a value outside does not load, and the error names the file, the object and the field:
/// the physics and the renderer are never handed a size or a mass they cannot work with.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value content may give.</summary>
    public double Min { get; } = min;

    /// <summary>The largest value content may give.</summary>
    public double Max { get; } = max;

    /// <summary>True when every number of <paramref name="value"/> fits; otherwise records an error at the context's field.</summary>
    internal bool Admits(object? value, ContentReadContext ctx)
    {
        if (FirstOutside(value) is not { } bad) return true;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        ctx.Error($"{bad.ToString(c)} is outside the allowed {Min.ToString(c)} to {Max.ToString(c)}");
        return false;
    }

    /// <summary>The first value of <paramref name="value"/> outside the range, or null when all fit.</summary>
    internal double? FirstOutside(object? value)
    {
        switch (value)
        {
            case float f: return OutsideFloat(f);
            case double d: return Outside(d);
            case int i: return Outside(i);
            case System.Numerics.Vector2 v: return OutsideFloat(v.X) ?? OutsideFloat(v.Y);
            case System.Numerics.Vector3 v: return OutsideFloat(v.X) ?? OutsideFloat(v.Y) ?? OutsideFloat(v.Z);
            case System.Numerics.Vector4 v: return OutsideFloat(v.X) ?? OutsideFloat(v.Y) ?? OutsideFloat(v.Z) ?? OutsideFloat(v.W);
            case System.Collections.IEnumerable items and not string:
                foreach (var item in items)
                    if (FirstOutside(item) is { } bad) return bad;
                return null;
            default: return null;
        }
    }

    private double? Outside(double value) => value >= Min && value <= Max ? null : value;

    // A float field holds the bound as the nearest float: "0.01" authored for a field whose
    // smallest value is 0.01 reads as 0.0099999998 and must still fit.
    private double? OutsideFloat(float value) => value >= (float)Min && value <= (float)Max ? null : value;
}
