namespace Kickabout.Bench;

/// <summary>The figures of several runs of one measurement, sorted.</summary>
public sealed class Sample
{
    private readonly double[] _values;
    private readonly double[] _inRunOrder;

    public Sample(double[] values)
    {
        _inRunOrder = (double[])values.Clone();
        _values = (double[])values.Clone();
        Array.Sort(_values);
    }

    /// <summary>This sample's runs divided by the other's, run by run, in the order they ran.</summary>
    public double[] Ratios(Sample other)
    {
        var ratios = new double[Math.Min(_inRunOrder.Length, other._inRunOrder.Length)];
        for (int i = 0; i < ratios.Length; i++) ratios[i] = _inRunOrder[i] / other._inRunOrder[i];
        return ratios;
    }

    public int Count => _values.Length;

    public double Min => _values[0];

    public double Max => _values[^1];

    public double Median => _values.Length % 2 == 1 ? _values[_values.Length / 2] : (_values[_values.Length / 2 - 1] + _values[_values.Length / 2]) / 2;
}
