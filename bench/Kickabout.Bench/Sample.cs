namespace Kickabout.Bench;

/// <summary>The figures of several runs of one measurement, sorted.</summary>
public sealed class Sample
{
    private readonly double[] _values;

    public Sample(double[] values)
    {
        _values = (double[])values.Clone();
        Array.Sort(_values);
    }

    public int Count => _values.Length;

    public double Min => _values[0];

    public double Max => _values[^1];

    public double Median => _values.Length % 2 == 1 ? _values[_values.Length / 2] : (_values[_values.Length / 2 - 1] + _values[_values.Length / 2]) / 2;
}
