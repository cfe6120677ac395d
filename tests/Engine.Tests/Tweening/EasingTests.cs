/*
 * Pins the easing curves to numbers by calling Easing.Evaluate directly, with no runtime and no
 * shared state. One theory fixes the listed eases at progress 0, 0.5 and 1, and the other tests
 * cover what single points miss: clamping, overshoot and the swing of Punch. In and out forms
 * mirror each other about the middle, so InQuad gives 0.5 * 0.5 = 0.25 and OutQuad gives 1 - 0.25
 * = 0.75.
 */
using Wobble.Engine.Tweening;

namespace Wobble.Engine.Tests.Tweening;

public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.InQuad, 0.25)]
    [InlineData(Ease.OutQuad, 0.75)]
    [InlineData(Ease.InOutQuad, 0.5)]
    [InlineData(Ease.InCubic, 0.125)]
    [InlineData(Ease.OutCubic, 0.875)]
    [InlineData(Ease.InOutCubic, 0.5)]
    [InlineData(Ease.InQuart, 0.0625)]
    [InlineData(Ease.OutQuart, 0.9375)]
    [InlineData(Ease.InOutQuart, 0.5)]
    [InlineData(Ease.InQuint, 0.03125)]
    [InlineData(Ease.OutQuint, 0.96875)]
    [InlineData(Ease.InOutQuint, 0.5)]
    [InlineData(Ease.InSine, 0.2928932)]
    [InlineData(Ease.OutSine, 0.7071068)]
    [InlineData(Ease.InOutSine, 0.5)]
    [InlineData(Ease.InExpo, 0.03125)]
    [InlineData(Ease.OutExpo, 0.96875)]
    [InlineData(Ease.InOutExpo, 0.5)]
    [InlineData(Ease.InCirc, 0.1339746)]
    [InlineData(Ease.OutCirc, 0.8660254)]
    [InlineData(Ease.InOutCirc, 0.5)]
    [InlineData(Ease.InBounce, 0.234375)]
    [InlineData(Ease.OutBounce, 0.765625)]
    [InlineData(Ease.InOutBounce, 0.5)]
    [InlineData(Ease.InBack, -0.0876975)]
    [InlineData(Ease.OutBack, 1.0876975)]
    [InlineData(Ease.InOutBack, 0.5)]
    [InlineData(Ease.InElastic, -0.015625)]
    [InlineData(Ease.OutElastic, 1.015625)]
    [InlineData(Ease.InOutElastic, 0.5)]
    [InlineData(Ease.Spring, 1.0510158)]
    [InlineData(Ease.Punch, 0.3056094)]
    public void Evaluate_StartsAtZero_EndsAtOne_AndPassesItsMidpoint(Ease ease, double midpoint)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        // Punch is a kick that returns to where it began, so it has to finish at 0 where the other
        // eases finish at 1.
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal((float)midpoint, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void Evaluate_ClampsProgressOutsideTheUnitRange()
    {
        // Without clamping, InQuad would turn -0.3 into 0.09, because squaring loses the sign.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBack, 1.7f), 5);
        Assert.Equal(0f, Easing.Evaluate(Ease.InQuad, -0.3f), 5);
    }

    [Theory]
    [InlineData(Ease.Spring)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void OvershootingEases_GoPastTheEnd_BeforeSettling(Ease ease)
    {
        var peak = 0f;
        for (var i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(ease, i / 100f));
        }
        Assert.True(peak > 1.01f, $"{ease} peaks at {peak}");
    }

    [Fact]
    public void Punch_KicksToFullStrengthEarly_AndSwingsBack()
    {
        var peak = 0f;
        var trough = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            // Steps of a thousandth bring a sample close enough to the true maximum for the
            // three-decimal check on the peak.
            var v = Easing.Evaluate(Ease.Punch, i / 1000f);
            peak = MathF.Max(peak, v);
            trough = MathF.Min(trough, v);
        }
        Assert.Equal(1f, peak, 3);
        Assert.True(trough < -0.2f, $"punch never swings back past the start (lowest {trough})");
        Assert.True(Easing.Evaluate(Ease.Punch, 0.1f) > 0.9f);
    }
}
