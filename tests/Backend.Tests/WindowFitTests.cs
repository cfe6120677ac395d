using Wobble.Backend;

namespace Wobble.Backend.Tests;

public sealed class WindowFitTests
{
    // A 1280 x 1024 monitor at the origin unless said otherwise.
    [Theory]
    [InlineData(540, 960, 370, 32, 0, 0, 540, 960, 370, 32)] // fits: unchanged
    [InlineData(5000, 4000, 0, 0, 0, 0, 1280, 1024, 0, 0)] // kept from a bigger monitor
    [InlineData(540, 960, -5000, 99999, 0, 0, 540, 960, 0, 64)] // far off the screen
    [InlineData(900, 700, 1000, 900, 0, 0, 900, 700, 380, 324)] // hanging over the right and bottom edges
    [InlineData(540, 960, 100, 50, 1280, 0, 540, 960, 1280, 50)] // a second monitor to the right
    public void AWindowFromAnEarlierRun_LiesWhollyOnTheMonitor(
        int width, int height, int x, int y, int monitorX, int monitorY, int wantWidth, int wantHeight, int wantX, int wantY)
    {
        var (w, h, at) = WindowFit.Fit(width, height, (x, y), monitorX, monitorY, 1280, 1024);
        Assert.Equal((wantWidth, wantHeight), (w, h));
        Assert.Equal((wantX, wantY), at);
    }

    // The 540 x 960 window for an interface scale, on a monitor of the size (0: not known).
    [Theory]
    [InlineData(1f, 3840, 2160, 540, 960)]
    [InlineData(2f, 3840, 2160, 1080, 1920)]
    [InlineData(1.5f, 3840, 2160, 810, 1440)]
    [InlineData(2f, 1920, 1080, 608, 1080)] // as tall as the monitor, its shape kept
    [InlineData(0.75f, 1920, 1080, 540, 960)] // smaller interfaces shrink inside the window instead
    [InlineData(2f, 0, 0, 1080, 1920)]
    [InlineData(float.NaN, 1920, 1080, 540, 960)]
    public void AScaledWindow_GrowsWithTheInterface_AndStaysOnTheMonitor(float scale, int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowFit.Scaled(540, 960, scale, monitorWidth, monitorHeight));
    }

    [Fact]
    public void WithoutAPosition_OnlyTheSizeShrinks_AndAnUnknownMonitorChangesNothing()
    {
        Assert.Equal((1280, 1024, ((int, int)?)null), WindowFit.Fit(1920, 1080, null, 0, 0, 1280, 1024));
        Assert.Equal((1920, 1080, ((int, int)?)(-50, 20)), WindowFit.Fit(1920, 1080, (-50, 20), 0, 0, 0, 0));
    }
}
