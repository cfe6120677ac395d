/*
 * Evaluates float and vector curves at chosen times and compares the results with values worked
 * out by hand, for linear and smooth keys, outside the key range and for a curve without keys.
 */
using System.Numerics;
using Wobble.Engine.Animation;

namespace Wobble.Engine.Tests.Animation;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 0f)]
    public void LinearCurve_IsStraightBetweenKeys_AndHoldsOutside(float time, float expected)
    {
        // The keys are given in the order 2, 0, 1, so the expected values hold only if the curve
        // sorts them. At 1.5 the result is halfway from 10 down to 0, which is 5.
        var curve = new FloatCurve(new Keyframe[] { new(2f, 0f), new(0f, 0f), new(1f, 10f) });
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void SmoothCurve_PassesThroughItsKeys_IsFlatAtItsEnds_AndEasesBetween()
    {
        var keys = new Keyframe[]
        {
            new(0f, 0f, KeyInterpolation.Smooth),
            new(1f, 10f, KeyInterpolation.Smooth),
            new(2f, 0f, KeyInterpolation.Smooth),
        };
        var curve = new FloatCurve(keys);
        Assert.Equal(0f, curve.Evaluate(0f), 4);
        Assert.Equal(10f, curve.Evaluate(1f), 4);
        Assert.Equal(0f, curve.Evaluate(2f), 4);
        // Flat at the start: the first hundredth moves far less than a straight line would.
        Assert.True(curve.Evaluate(0.01f) < 0.01f);
        // The swing peaks at the middle key: no overshoot on either side.
        Assert.True(curve.Evaluate(0.9f) < 10f && curve.Evaluate(1.1f) < 10f);
        // The keys mirror each other around time 1, so points 0.3 to either side must match.
        Assert.Equal(curve.Evaluate(0.7f), curve.Evaluate(1.3f), 4);
    }

    [Fact]
    public void VectorCurve_MixesLinearAndSmoothSegments()
    {
        var curve = new Vector3Curve(new Vector3Keyframe[]
        {
            new(0f, Vector3.Zero, KeyInterpolation.Linear),
            new(1f, new Vector3(2, 4, 6), KeyInterpolation.Smooth),
            new(2f, Vector3.Zero),
        });
        Assert.Equal(new Vector3(1, 2, 3), curve.Evaluate(0.5f));
        var smooth = curve.Evaluate(1.5f);
        // Y is twice X in each key, so easing must keep that ratio; the exact eased value is left
        // open.
        Assert.Equal(smooth.X * 2f, smooth.Y, 4);
        Assert.True(smooth.X is > 0f and < 2f);
    }

    [Fact]
    public void EmptyCurve_IsRefused()
    {
        // The span is created inside the lambda because a span local cannot be captured by one.
        Assert.Throws<ArgumentException>(() => new FloatCurve(ReadOnlySpan<Keyframe>.Empty));
    }
}
