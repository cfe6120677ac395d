using Wobble.Game.Core;
using Wobble.Game.Tools;

namespace Wobble.Game.Tests.Ui;

/// <summary>
/// Through whole plays (consent popup, start screen, the level, its screens), every drawing-time layout
/// that reused the input-time one is laid out afresh as well and must match it.
/// </summary>
public sealed class LayoutReuseGameTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(13)]
    public void ReusedLayouts_MatchFreshOnes_ThroughAPlay(int level)
    {
        using var f = new GameFixture(serveContent: true);
        GameScenes.Register(f.Runtime);
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1);
        f.Runtime.Ui.CheckReuse = true;
        f.Runtime.Scenes.LoadFirst();
        var bot = Autoplay.Attach(f.Runtime, stopAtFinish: true);
        f.PlayUntil(() => f.Runtime.QuitRequested, maxFrames: 60 * 300);
        Assert.True(bot.ExitCode == 0, bot.Outcome);
        Assert.True(f.Runtime.Ui.ReuseMismatches == 0, $"{f.Runtime.Ui.ReuseMismatches} stale, last {f.Runtime.Ui.LastMismatch}");
        Assert.True(f.Runtime.Ui.ReusedLayouts > 1000, $"only {f.Runtime.Ui.ReusedLayouts} reused");
    }
}
