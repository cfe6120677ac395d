using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Rendering;

public sealed class ClipTimelineTests
{
    [Theory]
    // start, end, marked | first, last, where the slow part starts
    [InlineData(0.0, 12.0, null, 4.0, 12.0, 10.5)]
    [InlineData(0.0, 5.0, 3.0, 0.0, 4.2, 2.7)]
    [InlineData(2.0, 10.0, 9.9, 2.0, 10.0, 9.6)]
    // A mark the kept seconds no longer hold counts for nothing.
    [InlineData(20.0, 30.0, 5.0, 22.0, 30.0, 28.5)]
    public void Moments_KeepTheirPace_ThenSlowToAQuarter_ToTheEnd(double start, double end, double? marked, double first, double last, double slowFrom)
    {
        var moments = ClipTimeline.Moments(start, end, marked);
        Assert.Equal(first, moments[0], 6);
        Assert.InRange(moments[^1], last - 1.0 / 120, last + 1e-9);
        for (var i = 1; i < moments.Length; i++)
        {
            var step = moments[i] - moments[i - 1];
            var expected = moments[i - 1] >= slowFrom - 1e-6 ? 1.0 / 30 / ClipTimeline.SlowFactor : 1.0 / 30;
            Assert.Equal(expected, step, 6);
        }
        // The slow part is four times as long as the seconds it shows.
        var slowFrames = moments.Count(m => m > slowFrom + 1e-6);
        Assert.InRange(slowFrames, (last - slowFrom) * 120 - 1, (last - slowFrom) * 120 + 1);
    }
}
