/*
 * Checks that ResponseCurve interpolates between its keys by their tangents and holds the end
 * values outside them. A shared curve covers the common cases; the other tests build their own for
 * straight lines, too few keys and unsorted keys.
 */
using Kickabout.Engine.Mathematics;

namespace Kickabout.Engine.Tests.Mathematics;

public class ResponseCurveTests
{
    // A rise from 0 to 1 over [0, 1] with zero slopes (smoothstep), then flat to 2.
    private static readonly ResponseCurve Curve = new(
        new Keyframe(0, 0, 0, 0),
        new Keyframe(1, 1, 0, 0),
        new Keyframe(2, 1, 0, 0));

    /// <summary>
    /// At 0.25 the smoothstep gives 3 * 0.0625 - 2 * 0.015625 = 0.15625, where a straight line
    /// would give 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]        // at keys
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]    // between keys: smoothstep 3t^2 - 2t^3
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-3f, 0f)]       // outside: clamped to the end values
    [InlineData(10f, 1f)]
    public void Evaluate_FollowsHermiteBetweenKeys_AndClampsOutside(float t, float expected)
    {
        Assert.Equal(expected, Curve.Evaluate(t), 5);
    }

    [Fact]
    public void Tangents_ShapeTheSegment()
    {
        // Runs from value 0 at time 0 to value 4 at time 2, a slope of 2, so 0.5 gives 1 and 1.5
        // gives 3.
        var line = ResponseCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);
    }

    [Fact]
    public void EmptyAndSingleKeyCurves_AreConstant()
    {
        // With no keys the curve is 0 everywhere; a single key gives its value at any time, even
        // before the key.
        Assert.Equal(0f, new ResponseCurve().Evaluate(3));
        Assert.Equal(7f, new ResponseCurve(new Keyframe(1, 7)).Evaluate(-5));
    }

    [Fact]
    public void UnsortedKeys_AreSorted()
    {
        var curve = new ResponseCurve(new Keyframe(1, 10, 0, 0), new Keyframe(0, 0, 0, 0));
        // Half way between the sorted keys lies half of 10.
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
    }
}
