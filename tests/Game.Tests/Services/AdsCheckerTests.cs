/*
 * Tests the pacing of rate prompts and ads, measured in game time. Start builds a scene with the
 * dialog and the pacing, if wanted on a store saved by an earlier run, and LevelEnd plays the
 * moment at which a prompt may appear. The tests step time to just before and just after each
 * limit and look at whether the dialog showed.
 */
using Wobble.Game.Core;
using Wobble.Game.Templates;
using Zellhub;

namespace Wobble.Game.Tests.Services;

public sealed class AdsCheckerTests
{
    /// <summary>An empty scene with the rate dialog (whose window the pacing opens) and the pacing itself, made at game time 0.</summary>
    private static GameFixture Start(string? dataFrom = null)
    {
        var f = new GameFixture().WithEmptyScene();
        if (dataFrom is not null)
        {
            Directory.CreateDirectory(f.App.DataDirectory);
            File.Copy(Path.Combine(dataFrom, "store.json"), Path.Combine(f.App.DataDirectory, "store.json"), overwrite: true);
            // The runtime already holds its store by now, so the copied file takes effect only
            // through a reload, and this must come before the pacing is created.
            f.Runtime.Store.Reload();
        }
        KitTemplates.Register(f.Runtime);
        f.Runtime.Templates.Instantiate(KitTemplates.RATE_US_TEMPLATE);
        _ = AdsChecker.Instance;
        f.Runtime.Step();
        return f;
    }

    /// <summary>
    /// Reports whether this level end opened the dialog, then hides it. Without the hiding, a
    /// dialog left open would make the next call return true as well.
    /// </summary>
    private static bool LevelEnd(GameFixture f, bool isRateUs = true)
    {
        AdsChecker.Instance.ShowInterstitialWithTimer(isRateUs);
        var shown = RateUsManager.RateUsIsVisible();
        RateUsManager.ShowRateUs(false);
        return shown;
    }

    [Fact]
    public void ThePrompt_Comes180sAfterThePacingStarts_Then600sAfterEachPrompt()
    {
        using var f = Start();
        var runtime = f.Runtime;
        runtime.StepSeconds(179.5f);
        Assert.False(LevelEnd(f));
        runtime.StepSeconds(0.6f);
        // A level end that does not ask for the prompt must not use it up: the next call, at the
        // same 180.1 s, still gets it.
        Assert.False(LevelEnd(f, isRateUs: false));
        Assert.True(LevelEnd(f));
        Assert.True(Prefs.IsRateShowFirst);
        Assert.False(LevelEnd(f));

        runtime.StepSeconds(599.5f);
        Assert.False(LevelEnd(f));
        runtime.StepSeconds(0.6f);
        Assert.True(LevelEnd(f));
    }

    [Fact]
    public void AcrossRuns_AShownPromptWaits600s_AndGoingToRateEndsThePromptsForGood()
    {
        string data;
        using (var first = Start())
        {
            first.Runtime.StepSeconds(181f);
            Assert.True(LevelEnd(first));
            // The copy below reads the file on disk, so the store has to be written out first.
            first.Runtime.Store.Persist();
            data = first.App.DataDirectory;
            var copy = Directory.CreateTempSubdirectory("wobble-pacing-").FullName;
            File.Copy(Path.Combine(data, "store.json"), Path.Combine(copy, "store.json"));
            data = copy;
        }
        using (var second = Start(data))
        {
            second.Runtime.StepSeconds(181f);
            // A new player would be prompted after 180 s; the saved record of the earlier prompt
            // makes this run wait for 600 s, reached at 181 + 420 = 601 s.
            Assert.False(LevelEnd(second));
            second.Runtime.StepSeconds(420f);
            // Shows that a prompt is due right now, so the refusals that follow come from the
            // visit to the rating page and not from the timer.
            Assert.True(AdsChecker.Instance.CheckForShowRateUs());
            RateUsManager.OpenRateUsURL();
            Assert.False(LevelEnd(second));
            Assert.False(LevelEnd(second));
        }
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void TheStartupScene_StartsThePacingAndPlacesTheDialog_SoTheFirstPromptCountsFromTheStartOfPlay()
    {
        using var f = new GameFixture();
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        f.Runtime.Step(3);
        Assert.True(AdsChecker.IsAwake);
        // Three frames at 60 a second last 0.05 s, so the clock must have started within them.
        Assert.InRange(AdsChecker.Instance.lastTimeRateUs, 0f, 0.05f);
        Assert.NotNull(RateUsManager.self);
        Assert.True(RateUsManager.self!.Owner.SurvivesSceneLoads);
        Assert.True(ZellAdsManager.Instance.Owner.SurvivesSceneLoads);
    }

    [Fact]
    public void TimeStandingStill_HoldsThePacing()
    {
        using var f = Start();
        f.Runtime.Time.TimeScale = 0f;
        // 200 s of frames would exceed the 180 s limit, but at time scale 0 they add nothing to
        // game time.
        f.Runtime.StepSeconds(200f);
        f.Runtime.Time.TimeScale = 1f;
        Assert.False(LevelEnd(f));
    }

    [Fact]
    public void TimeToNextAd_CountsDownFrom90_AndNeverGoesBelowZero()
    {
        using var f = Start();
        var checker = AdsChecker.Instance;
        Assert.Equal(0f, checker.GetTimeForNextAds());
        Assert.True(checker.CheckForShowAds());
        checker.InitAdsInterval();
        Assert.Equal(90f, checker.GetTimeForNextAds(), 3);
        Assert.False(checker.CheckForShowAds());
        f.Runtime.StepSeconds(30f);
        Assert.Equal(60f, checker.GetTimeForNextAds(), 1);
        // 130 s after the interval began, plain subtraction would give -40; the result stops at 0.
        f.Runtime.StepSeconds(100f);
        Assert.Equal(0f, checker.GetTimeForNextAds());
        Assert.True(checker.CheckForShowAds());
    }
}
