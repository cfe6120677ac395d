/*
 * Checks the manager that stands between the game's ad requests and the ads SDK, using a fake SDK
 * that records calls as text and raises events by name. A typical test marks a unit as ready,
 * requests a show through the fixture, raises events, and compares the outcome callbacks, the time
 * scale and the listener volume. A show sets the last two to 0, and the event that ends it must
 * restore them. Failed and finished ads also lead to a new load two seconds later, which tests
 * reach by stepping time.
 */
using Wobble.Engine.Logging;
using Wobble.Game.Core;
using Zellhub;

namespace Wobble.Game.Tests.Services;

public sealed class ZellAdsManagerTests
{
    /// <summary>
    /// Must equal the unit names the manager uses, as they are compared with the recorded SDK calls
    /// and passed back with events.
    /// </summary>
    private const string Rewarded = "wobble-rewarded";
    private const string Interstitial = "wobble-interstitial";

    [Fact]
    public void Start_PassesTheBuildKeyThenInitialises_AndLoadsBothKindsWhenFinished()
    {
        using var ads = new AdsFixture(start: false);
        // The key has to be set before initialising. Loads wait for the SDK to report that it has
        // finished, so none is recorded yet.
        Assert.Equal(["key", "init"], ads.Sdk.Calls);
        Assert.True(ZellAdNetwork.IsWellFormedKey(ads.Sdk.Key));
        Assert.False(ads.Manager.IsAvailableRewarded);

        ads.Sdk.FinishInitialization();
        Assert.Equal(["key", "init", "load interstitial " + Interstitial, "load rewarded " + Rewarded], ads.Sdk.Calls);
        // The key may reach the SDK but not the log.
        Assert.DoesNotContain(ads.Sdk.Key!, string.Join("\n", ads.Game.Runtime.Logger.History.Select(h => h.Message)));
    }

    // What each event does while a show of its kind is under way: the outcome callback it calls, whether
    // it hands the game back (time scale and listener to 1), and whether a load follows 2 s later.
    [Theory]
    [InlineData("rewarded loaded", "", false, false)]
    [InlineData("rewarded load failed", "", false, true)]
    [InlineData("rewarded failed to display", "", true, true)]
    [InlineData("rewarded displayed", "", false, true)]
    [InlineData("rewarded clicked", "clicked", false, true)]
    [InlineData("rewarded reward received", "completed", true, true)]
    [InlineData("rewarded hidden", "uncompleted", true, true)]
    [InlineData("interstitial loaded", "", false, false)]
    [InlineData("interstitial load failed", "", false, true)]
    [InlineData("interstitial failed to display", "", true, true)]
    [InlineData("interstitial clicked", "clicked", false, true)]
    [InlineData("interstitial hidden", "completed", true, true)]
    public void EachEvent_CallsItsCallback_RestoresAndReloads_AsItsRowSays(string name, string callback, bool restores, bool reloads)
    {
        using var ads = new AdsFixture();
        var rewarded = name.StartsWith("rewarded", StringComparison.Ordinal);
        var unit = rewarded ? Rewarded : Interstitial;
        // Without a ready unit the request would end at once and never pause the game, leaving
        // nothing for the event to act on.
        ads.Sdk.Ready.Add(unit);
        if (rewarded)
        {
            ads.ShowRewarded();
        }
        else
        {
            ads.ShowInterstitial();
        }
        var runtime = ads.Game.Runtime;
        Assert.Equal(0f, runtime.Time.TimeScale);
        Assert.Equal(0f, runtime.Sound.ListenerVolume);
        Assert.Contains((rewarded ? "show rewarded " : "show interstitial ") + unit, ads.Sdk.Calls);

        // A single event is raised per row, so each effect checked below belongs to that event
        // alone.
        ads.Sdk.Raise(name, unit);

        Assert.Equal(callback == "" ? [] : new[] { callback }, ads.Outcomes);
        Assert.Equal(restores ? 1f : 0f, runtime.Time.TimeScale);
        Assert.Equal(restores ? 1f : 0f, runtime.Sound.ListenerVolume);
        var reload = rewarded ? nameof(ZellAdsManager.LoadRewardedAd) : nameof(ZellAdsManager.LoadInterstitial);
        Assert.Equal(reloads, ads.Manager.IsCallPending(reload));
        if (reloads)
        {
            // Rows that do not restore leave the scale at 0, so it is set to 1 by hand before time
            // is stepped for the reload.
            runtime.Time.TimeScale = 1f;
            // The fixture has already caused loads, so the count is compared with this starting
            // value: unchanged after 1.9 s, and exactly one higher after 2.1 s.
            var loads = ads.Sdk.Calls.Count(c => c.StartsWith("load", StringComparison.Ordinal));
            runtime.StepSeconds(1.9f);
            Assert.Equal(loads, ads.Sdk.Calls.Count(c => c.StartsWith("load", StringComparison.Ordinal)));
            runtime.StepSeconds(0.2f);
            Assert.Equal(loads + 1, ads.Sdk.Calls.Count(c => c.StartsWith("load", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// Reward and hidden each settle the show, and the one that comes second is ignored. Clicks
    /// settle nothing and are reported each time. A failure to display calls no callback, so a
    /// hidden event after it still yields "uncompleted".
    /// </summary>
    [Theory]
    [InlineData(new[] { "rewarded reward received", "rewarded hidden" }, "completed")]
    [InlineData(new[] { "rewarded hidden", "rewarded reward received" }, "uncompleted")]
    [InlineData(new[] { "rewarded clicked", "rewarded clicked", "rewarded hidden" }, "clicked clicked uncompleted")]
    [InlineData(new[] { "rewarded failed to display", "rewarded hidden" }, "uncompleted")]
    public void ARewardedShow_IsDecidedByWhicheverOfRewardAndHiddenComesFirst(string[] events, string outcomes)
    {
        using var ads = new AdsFixture();
        ads.Sdk.Ready.Add(Rewarded);
        ads.ShowRewarded();
        foreach (var name in events)
        {
            ads.Sdk.Raise(name, Rewarded);
        }
        Assert.Equal(outcomes.Split(' '), ads.Outcomes);
        Assert.Equal(1f, ads.Game.Runtime.Time.TimeScale);
        Assert.Equal(1f, ads.Game.Runtime.Sound.ListenerVolume);
    }

    [Fact]
    public void NothingReady_ReportsUncompletedAtOnce_WithoutPausing_AndAnInterstitialReportsNothing()
    {
        // No unit is marked ready here, so both requests find nothing to show.
        using var ads = new AdsFixture();
        ads.ShowRewarded();
        Assert.Equal(["uncompleted"], ads.Outcomes);
        ads.ShowInterstitial();
        // The list is unchanged from before: an interstitial with nothing ready ends without a
        // callback, whereas a rewarded request must answer so that its caller is not left waiting.
        Assert.Equal(["uncompleted"], ads.Outcomes);
        Assert.Equal(1f, ads.Game.Runtime.Time.TimeScale);
        // Callbacks of a finished request must be dropped, otherwise a later SDK event could call
        // them for a show that never happened.
        Assert.Null(ads.Manager.rewardComplited);
        Assert.Null(ads.Manager.interstitialCompleted);
        Assert.DoesNotContain(ads.Sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheSdk_NothingIsEverReady_AndEveryRewardedRequestIsUncompleted()
    {
        using var f = new GameFixture().WithEmptyScene();
        var manager = ZellAdsManager.Instance;
        manager.isUsedAdsSdk = false;
        // The unit is marked ready on purpose: the refusal must come from the isUsedAdsSdk switch,
        // not from a lack of ads. Both are set before the first step, so the manager starts with
        // them.
        var sdk = new FakeAdsSdk { Ready = { Rewarded } };
        manager.sdk = sdk;
        f.Runtime.Step(3);
        Assert.Empty(sdk.Calls);
        var outcome = "";
        // The click callback may be null.
        manager.ShowRewarded(() => outcome = "completed", () => outcome = "uncompleted", null);
        Assert.Equal("uncompleted", outcome);
    }

    [Fact]
    public void DevelopmentBuild_GrantsBeforeShowingTheFakeCanvas_WhichStaysUntilClosed_AndDoesNotPause()
    {
        using var ads = new AdsFixture(development: true);
        // Starts as true so that the check below also fails if the grant callback is never called.
        var canvasWhenGranted = true;
        // The callback reads the canvas at the moment of the grant, which proves the order: reward
        // first, canvas afterwards.
        ads.Manager.ShowRewarded(() => canvasWhenGranted = ads.Manager.adCanvasGO!.ActiveSelf, () => ads.Outcomes.Add("uncompleted"), null);
        Assert.False(canvasWhenGranted);
        Assert.Empty(ads.Outcomes);
        Assert.True(ads.Manager.adCanvasGO!.ActiveSelf);
        Assert.Equal("Rewarded Video Ads", ads.Manager.fakeAdevertText!.Text);
        Assert.Equal(1f, ads.Game.Runtime.Time.TimeScale);
        // Five seconds pass to show that no timer closes the canvas; only its button does.
        ads.Game.Runtime.StepSeconds(5f);
        Assert.True(ads.Manager.adCanvasGO.ActiveSelf);

        ads.Manager.fakeAdevertButton!.Click();
        Assert.False(ads.Manager.adCanvasGO.ActiveSelf);

        ads.ShowInterstitial();
        // The rewarded request added nothing to this list, so the single entry comes from the
        // interstitial, which also completes without the SDK.
        Assert.Equal(["completed"], ads.Outcomes);
        Assert.Equal("Interstitial Ads", ads.Manager.fakeAdevertText.Text);
        Assert.DoesNotContain(ads.Sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void Banner_IsCreatedASecondAfterShowBanner_OnlyWhenWanted_AndHideBannerDestroysIt()
    {
        using var ads = new AdsFixture();
        var runtime = ads.Game.Runtime;
        ads.Manager.isNeedBanner = false;
        ads.Manager.ShowBanner();
        // Two seconds is twice the usual delay, so a creation that was wrongly scheduled would
        // have shown by now.
        runtime.StepSeconds(2f);
        Assert.DoesNotContain(ads.Sdk.Calls, c => c.Contains("banner", StringComparison.Ordinal));

        ads.Manager.isNeedBanner = true;
        ads.Manager.ShowBanner();
        runtime.StepSeconds(0.5f);
        // Hiding within the second destroys nothing that exists yet, and the creation still comes.
        ads.Manager.HideBanner();
        // 0.5 and 0.4 s make 0.9 s, still within the second, so only the destroy call is recorded.
        // The next 0.2 s reach 1.1 s, and create and show follow in that order.
        runtime.StepSeconds(0.4f);
        Assert.Equal(["destroy banner wobble-banner"], ads.Sdk.Calls.Where(c => c.Contains("banner", StringComparison.Ordinal)));
        runtime.StepSeconds(0.2f);
        Assert.Equal(["destroy banner wobble-banner", "create banner wobble-banner BottomCenter", "show banner wobble-banner"],
            ads.Sdk.Calls.Where(c => c.Contains("banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnAdEnding_LeavesTheListenerSilent_WhenThePlayerSwitchedTheSoundOff()
    {
        using var ads = new AdsFixture();
        // An ad's end normally sets the listener back to 1. With the sound preference off it must
        // stay at 0, while the time scale is restored either way.
        Prefs.IsSound = false;
        ads.Sdk.Ready.Add(Rewarded);
        ads.ShowRewarded();
        ads.Sdk.Raise("rewarded hidden", Rewarded);
        Assert.Equal(1f, ads.Game.Runtime.Time.TimeScale);
        Assert.Equal(0f, ads.Game.Runtime.Sound.ListenerVolume);
    }

    [Fact]
    public void TheFirstManagerSurvives_ALaterCopyDestroysItself_AndAMissingEventSystemIsLogged()
    {
        using var ads = new AdsFixture(eventSystem: false);
        Assert.Contains("It seems that the scene doesn't have EventSystem.", ads.Game.Messages(LogKind.Error));
        // The manager outlives scene changes, so another scene can bring a copy of it along; the
        // rest of the test plays that case.
        Assert.True(ads.Manager.Owner.SurvivesSceneLoads);
        var copy = ads.Game.Runtime.Templates.Instantiate(ZellAdsManager.TEMPLATE)!;
        // The copy removes itself in this step, and Instance must still be the first manager,
        // which holds the SDK state and any pending callbacks.
        ads.Game.Runtime.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(ads.Manager, ZellAdsManager.Instance);
    }
}
