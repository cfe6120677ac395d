/*
 * Follows the lose screen's continue button through a rewarded ad: loading the ad, pausing and
 * muting the game, closing the ad and resuming play. The online tests start a content server, give
 * the ad network new content over runtime.Web and step the game until a rewarded ad is available;
 * only then is the level failed and the button or Enter pressed. ZellAdsManager hands out the
 * network, whose Showing property gives the overlay on screen. The last test takes the network
 * away and expects a button that cannot be pressed.
 */
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;
using Zellhub;

namespace Wobble.Game.Tests.Services;

/// <summary>The lose screen's continue in a release build, over the packaged ad content served on a loopback server.</summary>
public sealed class ContinueAfterAdTests
{
    /// <summary>
    /// Eight spans, each 1.7 long with a gap of 0.3 to the next: (-1, 0.7), (1, 2.7) and so on up
    /// to (13, 14.7).
    /// </summary>
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    [Fact]
    public void Continue_PlaysTheRewardedAdWithTheGamePausedAndSilent_ThenResumes()
    {
        using var f = new LevelFixture(LevelFixture.Course(Course));
        var runtime = f.Runtime;
        using var server = ContentServer.ServePackaged(runtime);
        var manager = ZellAdsManager.Instance;
        var network = Assert.IsType<ZellAdNetwork>(manager.sdk);
        // Made after the server is up, because it is handed runtime.Web.
        network.content = new WebAdContent(runtime.Web);
        // The loads that failed without a server are retried every 2 s; the next one reaches it. The
        // answers come on the server's own threads, so a busy machine gets room of wall time for them.
        Assert.True(runtime.StepUntil(() =>
        {
            // Frames step much faster than real time; 2 ms in each of up to 6000 frames leaves the
            // server at least 12 s to answer.
            Thread.Sleep(2);
            return manager.IsAvailableRewarded;
        }, maxFrames: 6000));

        // Gives a score of 1, which must still stand after the continue; a restarted level would
        // not show that.
        GameManager.Instance.UpScore();
        f.Level.LevelFailed();
        runtime.Step(2);
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        Assert.True(lose.continueButton!.Interactable);
        lose.continueButton.Click();
        // No frame is stepped between the click and these checks: time and sound must stop within
        // the click itself.
        Assert.Equal(0f, runtime.Time.TimeScale);
        Assert.Equal(0f, runtime.Sound.ListenerVolume);
        runtime.Step();
        var overlay = network.Showing!;
        // The lose screen has a countdown of its own. It must stand still for the 3 s stepped
        // below, while the ad's SecondsLeft runs on despite the time scale of 0.
        var countdown = lose.continueTime;
        runtime.StepSeconds(3f);
        Assert.Equal(countdown, lose.continueTime);
        Assert.False(lose.isShowed);

        // Goes 0.1 s past the end of the ad. Running out does not resume the game; that waits for
        // Close.
        runtime.StepSeconds(overlay.SecondsLeft + 0.1f);
        Assert.False(lose.isShowed);
        Assert.Equal(0f, runtime.Time.TimeScale);
        overlay.Close();
        // Close alone, without another frame, grants the continue and restores time and sound.
        Assert.True(lose.isShowed);
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.Equal(1f, runtime.Sound.ListenerVolume);
        runtime.Step(2);
        Assert.True(f.Gui.FoundScreen<ScreenGameplay>()!.IsShowed);
        Assert.Equal(1, Prefs.Score);
    }

    // Keys pressed while the ad counts down stay with the ad; Escape or B close it (early: the
    // continue comes all the same), and once it has run out Enter does too.
    [Theory]
    [InlineData("Escape", false)]
    [InlineData("Pad:B", false)]
    [InlineData("Enter", true)]
    public void KeysDuringTheAd_NeverReachTheLoseScreen_AndTheAdClosesByKeys(string closer, bool afterCountdown)
    {
        using var f = new LevelFixture(LevelFixture.Course(Course));
        var runtime = f.Runtime;
        using var server = ContentServer.ServePackaged(runtime);
        var manager = ZellAdsManager.Instance;
        var network = Assert.IsType<ZellAdNetwork>(manager.sdk);
        network.content = new WebAdContent(runtime.Web);
        Assert.True(runtime.StepUntil(() =>
        {
            Thread.Sleep(2);
            return manager.IsAvailableRewarded;
        }, maxFrames: 6000));
        f.Level.LevelFailed();
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        // Enter is sent once the screen has fully appeared, so that the key meets a button ready
        // to take it.
        Assert.True(runtime.StepUntil(() => lose.HasAppeared, 600));
        // Kept to show that no key restarts the level behind the ad, which would raise the count.
        var loads = runtime.Scenes.LoadCount;

        Wobble.Game.Tests.Ui.KeyInput.Send(runtime, "Enter");
        var overlay = network.Showing!;
        Assert.NotNull(overlay);
        // Sent while the countdown still runs, when Enter and the pad's A must neither close the
        // ad nor press a button underneath.
        Wobble.Game.Tests.Ui.KeyInput.Send(runtime, "Space Enter Pad:A Space W");

        Assert.Same(overlay, network.Showing);
        Assert.False(overlay.IsDestroyed);
        Assert.False(lose.isShowed);
        Assert.Equal(loads, runtime.Scenes.LoadCount);

        // Enter closes the ad only after the countdown, so that case runs it out first; Escape and
        // B are tried early.
        if (afterCountdown)
        {
            runtime.StepSeconds(overlay.SecondsLeft + 0.1f);
        }
        Wobble.Game.Tests.Ui.KeyInput.Send(runtime, closer);
        Assert.True(overlay.IsDestroyed);
        // An ad closed early counts as not watched, yet the continue below is granted in both
        // cases.
        Assert.Equal(afterCountdown, overlay.WasWatched);
        Assert.True(lose.isShowed);
        Assert.Equal(1f, runtime.Time.TimeScale);
    }

    [Fact]
    public void Offline_NothingIsEverReady_AndContinueStaysGrey()
    {
        using var f = new LevelFixture(LevelFixture.Course(Course));
        f.Runtime.Web = new WebClient(new Uri("http://127.0.0.1:9/"), offline: true);
        var manager = ZellAdsManager.Instance;
        ((ZellAdNetwork)manager.sdk!).content = new WebAdContent(f.Runtime.Web);
        // Failed loads are retried every 2 s, so 5 s covers more than one retry.
        f.Runtime.StepSeconds(5f);
        Assert.False(manager.IsAvailableRewarded);
        f.Level.LevelFailed();
        f.Runtime.Step(2);
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        Assert.False(lose.continueButton!.Interactable);
        Assert.Equal(new Wobble.Engine.Mathematics.Color(0.5f, 0.5f, 0.5f, 1), lose.continueButtonText!.Color);
    }
}
