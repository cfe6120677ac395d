/*
 * Tests the ad network component against a content source held in memory, from fetching the list
 * to showing and closing an ad. The Network helper attaches its handlers, sets the key,
 * initialises and runs one step, so each test begins with "init" already in Events. From there a
 * test loads a unit, steps some frames, shows the ad and compares the ordered event log.
 * Content.Asked lists the requests made, which shows what is remembered between loads and what is
 * fetched again.
 */
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;
using Zellhub;

namespace Wobble.Game.Tests.Services;

public sealed class ZellAdNetworkTests
{
    /// <summary>
    /// "units" gives each unit its format, and a creative can fill a unit when its own formats
    /// include that one. "one" serves rewarded and interstitial, "two" rewarded only, "strip"
    /// banners only. The order matters, as loads start with "one", and the two-second countdowns
    /// are what the step times below are measured against. Only "one" carries a link.
    /// </summary>
    private const string Catalog = """
        { "units": { "rw": "rewarded", "in": "interstitial", "bn": "banner", "odd": "rewarded" },
          "creatives": [
            { "id": "one", "formats": ["rewarded", "interstitial"], "image": "/ads/one.png", "title": "One", "link": "https://example.com/one", "seconds": 2 },
            { "id": "two", "formats": ["rewarded"], "image": "/ads/two.png", "title": "Two", "seconds": 2 },
            { "id": "strip", "formats": ["banner"], "image": "/ads/strip.png", "title": "Strip" } ] }
        """;

    /// <summary>Content answered from memory, like the content server would: texts and pictures by path.</summary>
    private sealed class MemoryContent : IAdContent
    {
        /// <summary>
        /// Texts and Pictures can be changed while a test runs, which is how content goes missing,
        /// gets damaged or comes back between two loads.
        /// </summary>
        public Dictionary<string, string> Texts { get; } = new() { [AdCatalog.PATH] = Catalog };

        public HashSet<string> Pictures { get; } = ["/ads/one.png", "/ads/two.png", "/ads/strip.png"];

        /// <summary>
        /// Requests are noted in order before they are answered, so failed ones appear as well.
        /// </summary>
        public List<string> Asked { get; } = new();

        /// <summary>
        /// Answers within the call itself, so a delay seen by a test comes from the ad network. The
        /// "404" is passed even when the text exists: the receiver must judge by null, not by the
        /// error string.
        /// </summary>
        public void GetText(string path, Action<string?, string> done)
        {
            Asked.Add(path);
            done(Texts.GetValueOrDefault(path), "404");
        }

        public void GetImage(string path, Action<UiTexture?, string> done)
        {
            Asked.Add(path);
            // 4 by 8 pixels at four bytes each, so 128 bytes. The content is irrelevant; only the
            // presence of a picture counts.
            done(Pictures.Contains(path) ? UiTexture.FromPixels(4, 8, new byte[4 * 8 * 4]) : null, "404");
        }
    }

    private sealed class Network : IDisposable
    {
        /// <summary>
        /// A null key stands for the build's own key, and connected: false leaves the component
        /// without a content source. The handlers are attached before Initialize so that no event
        /// is missed.
        /// </summary>
        public Network(string? key = null, bool connected = true)
        {
            Game = new GameFixture().WithEmptyScene();
            Ads = Game.Runtime.CreateObject("Ads").AddComponent<ZellAdNetwork>();
            Ads.content = connected ? Content : null;
            Ads.openLink = Opened.Add;
            Ads.InitializationFinished += () => Events.Add("init");
            Ads.RewardedLoaded += u => Events.Add("loaded " + u);
            Ads.RewardedLoadFailed += (u, c) => Events.Add($"load failed {u} {c}");
            Ads.RewardedDisplayed += u => Events.Add("displayed " + u);
            Ads.RewardedFailedToDisplay += (u, c) => Events.Add($"failed to display {u} {c}");
            Ads.RewardedRewardReceived += (u, r) => Events.Add($"reward {u} {r.Amount}");
            Ads.RewardedHidden += u => Events.Add("hidden " + u);
            Ads.RewardedClicked += u => Events.Add("clicked " + u);
            // Interstitial events are written with the same words as rewarded ones, so only the
            // unit name tells them apart. Just loaded and hidden are recorded for them; a failed
            // interstitial load leaves no entry in Events.
            Ads.InterstitialLoaded += u => Events.Add("loaded " + u);
            Ads.InterstitialHidden += u => Events.Add("hidden " + u);
            Ads.SetSdkKey(key ?? ZellAdsManager.BuildSdkKey);
            Ads.Initialize();
            // After this step "init" has been logged in every setup, including those with a
            // malformed key or no connection.
            Game.Runtime.Step();
        }

        public GameFixture Game { get; }

        public ZellAdNetwork Ads { get; }

        public MemoryContent Content { get; } = new();

        public List<string> Events { get; } = new();

        public List<string> Opened { get; } = new();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void ALoad_AnswersOnALaterFrame_AndLeavesTheAdReadyForItsUnitOnly()
    {
        using var n = new Network();
        Assert.Equal(["init"], n.Events);
        n.Ads.LoadRewardedAd("rw");
        // Although the content answers at once, no event may arrive inside the load call; callers
        // can rely on being called back in a later frame.
        Assert.Equal(["init"], n.Events);
        n.Game.Runtime.Step(2);
        Assert.Equal(["init", "loaded rw"], n.Events);
        Assert.True(n.Ads.IsRewardedAdReady("rw"));
        // Readiness belongs to a unit and its format together: "rw" is not ready as an
        // interstitial, nor is "in" as a rewarded ad.
        Assert.False(n.Ads.IsInterstitialReady("rw"));
        Assert.False(n.Ads.IsRewardedAdReady("in"));
        // Only the picture of the chosen creative is fetched, not every picture in the list.
        Assert.Equal([AdCatalog.PATH, "/ads/one.png"], n.Content.Asked);
    }

    /// <summary>
    /// The first text picks the setup in the test body, so its wording must match the comparisons
    /// there. A rewarded load of "in", an interstitial unit, gets the same no-fill code as a unit
    /// that is not listed at all.
    /// </summary>
    [Theory]
    [InlineData("no connection", "unit rw", AdErrorCode.Network)]
    [InlineData("a unit of another format", "unit in", AdErrorCode.NoFill)]
    [InlineData("an unknown unit", "unit nowhere", AdErrorCode.NoFill)]
    [InlineData("a damaged list", "unit rw", AdErrorCode.BadContent)]
    [InlineData("a field written twice", "unit rw", AdErrorCode.BadContent)]
    [InlineData("a missing picture", "unit rw", AdErrorCode.Network)]
    [InlineData("a malformed key", "unit rw", AdErrorCode.NotInitialized)]
    public void ALoadThatCannotSucceed_FailsWithItsCode(string why, string unit, int code)
    {
        using var n = new Network(key: why == "a malformed key" ? "short-key" : null, connected: why != "no connection");
        if (why == "a damaged list")
        {
            n.Content.Texts[AdCatalog.PATH] = "{ \"units\": [";
        }
        if (why == "a field written twice")
        {
            // The replacement hits both "one" and "two", but the warning names creatives[0],
            // because reading stops at the first fault. The list is refused whole; neither 2 nor
            // 600 wins.
            n.Content.Texts[AdCatalog.PATH] = Catalog.Replace("\"seconds\": 2 },", "\"seconds\": 2, \"seconds\": 600 },", StringComparison.Ordinal);
        }
        if (why == "a missing picture")
        {
            n.Content.Pictures.Clear();
        }
        // Cuts off the five characters of "unit ", so "unit rw" becomes "rw".
        var id = unit[5..];
        n.Ads.LoadRewardedAd(id);
        n.Game.Runtime.Step(3);
        Assert.Equal(["init", $"load failed {id} {code}"], n.Events);
        Assert.False(n.Ads.IsRewardedAdReady(id));
        // Holds for each row, the malformed key included: the build's key must not appear in any
        // log message.
        Assert.DoesNotContain(n.Game.Runtime.Logger.History, h => h.Message.Contains(ZellAdsManager.BuildSdkKey, StringComparison.Ordinal));
        if (why == "a field written twice")
        {
            Assert.Single(n.Game.Runtime.Logger.History, h => h.Kind == LogKind.Warning &&
                h.Message == "Zellhub: the ads list cannot be read: creatives[0]: 'seconds' is given twice");
        }
    }

    [Fact]
    public void AListThatStaysAway_IsLoggedOnceUntilItComesBack()
    {
        using var n = new Network();
        var log = n.Game.Runtime.Logger.History;
        // Counts over the live log at each call, so the totals cover the whole test so far.
        int Warnings() => log.Count(h => h.Kind == LogKind.Warning && h.Message.StartsWith("Zellhub: the ads list", StringComparison.Ordinal));
        void Load()
        {
            n.Ads.LoadRewardedAd("rw");
            n.Game.Runtime.Step(3);
        }
        n.Content.Texts.Clear();
        Load();
        Load();
        Load();
        Assert.Equal(1, Warnings());
        // The reason changes from a missing list to an unreadable one, which earns a second
        // warning. All five loads still raise their own failure event: only the log is kept quiet,
        // not the callers.
        n.Content.Texts[AdCatalog.PATH] = "{ \"units\": [";
        Load();
        Load();
        Assert.Equal(2, Warnings());
        Assert.Equal(5, n.Events.Count(e => e.StartsWith("load failed rw", StringComparison.Ordinal)));
        n.Content.Texts[AdCatalog.PATH] = Catalog;
        // The failures were not remembered, so this load asks for the list again, succeeds, and
        // the recovery is logged.
        Load();
        Assert.Contains("loaded rw", n.Events);
        Assert.Contains(log, h => h.Message == "Zellhub: the ads list was fetched");
    }

    [Fact]
    public void ARewardedAd_GrantsOnClose_OnlyWhenItsCountdownHasRunOut_InUnscaledTime()
    {
        using var n = new Network();
        var runtime = n.Game.Runtime;
        n.Ads.LoadRewardedAd("rw");
        runtime.Step(2);
        n.Ads.ShowRewardedAd("rw");
        // The game pauses during an ad by setting the time scale to 0; the countdown has to run on
        // regardless, or a reward could never be earned.
        runtime.Time.TimeScale = 0f;
        runtime.Step();
        var overlay = n.Ads.Showing!;
        Assert.True(overlay.IsRewarded);
        // Showing uses the ad up, so the unit needs a new load before it can be shown again.
        Assert.False(n.Ads.IsRewardedAdReady("rw"));
        // 1.5 s falls short of the two-second countdown, and 0.6 s more makes 2.1 s, just past it.
        // Reaching the end alone raises no event; the reward waits for the close.
        runtime.StepSeconds(1.5f);
        Assert.False(overlay.WasWatched);
        runtime.StepSeconds(0.6f);
        Assert.True(overlay.WasWatched);
        Assert.Equal(["init", "loaded rw", "displayed rw"], n.Events);

        overlay.Close();
        // The reward must come before hidden: ZellAdsManager settles a show by whichever of the
        // two arrives first, so the reverse order would lose it.
        Assert.Equal(["init", "loaded rw", "displayed rw", "reward rw 1", "hidden rw"], n.Events);
        Assert.Null(n.Ads.Showing);
        runtime.Step();
        // Showing is cleared during Close, but the overlay object itself is gone only after the
        // next step.
        Assert.True(overlay.IsDestroyed);
    }

    [Fact]
    public void ARewardedAdClosedEarly_IsHiddenWithoutAReward_AndTapsOpenItsLinkOnce()
    {
        using var n = new Network();
        n.Ads.LoadRewardedAd("rw");
        n.Game.Runtime.Step(2);
        n.Ads.ShowRewardedAd("rw");
        n.Game.Runtime.StepSeconds(1f);
        var picture = n.Ads.Showing!.Owner.Node.Find("Picture")!.Owner.GetComponent<UiButton>()!;
        picture.Click();
        // The second tap must neither report a click nor open the link again.
        picture.Click();
        n.Ads.Showing.Close();
        // One second was watched before closing. Three more would carry the countdown past its
        // end, so a reward granted late would show up in the events.
        n.Game.Runtime.StepSeconds(3f);
        Assert.Equal(["init", "loaded rw", "displayed rw", "clicked rw", "hidden rw"], n.Events);
        Assert.Equal(["https://example.com/one"], n.Opened);
    }

    [Fact]
    public void AnInterstitial_ClosesOnlyAfterItsCountdown_AndAShowWithNothingReadyFailsToDisplay()
    {
        using var n = new Network();
        // Nothing has been loaded, so the show must answer with a failure event and not stay
        // silent, as the caller is waiting for an outcome.
        n.Ads.ShowRewardedAd("rw");
        n.Game.Runtime.Step();
        Assert.Equal($"failed to display rw {AdErrorCode.NotReady}", n.Events[^1]);

        n.Ads.LoadInterstitial("in");
        n.Game.Runtime.Step(2);
        n.Ads.ShowInterstitial("in");
        var overlay = n.Ads.Showing!;
        // A rewarded ad may be closed early at the price of the reward; an interstitial ignores
        // Close until its two seconds are over, which 2.1 s then passes.
        overlay.Close();
        Assert.False(overlay.IsDestroyed);
        n.Game.Runtime.StepSeconds(2.1f);
        Assert.True(overlay.CanClose);
        overlay.Close();
        Assert.Equal("hidden in", n.Events[^1]);
    }

    [Fact]
    public void Loads_TakeTheUnitsCreativesInTurn_AndReadTheListOnce()
    {
        using var n = new Network();
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            n.Ads.LoadRewardedAd("rw");
            n.Game.Runtime.Step(2);
            n.Ads.ShowRewardedAd("rw");
            // The previous overlay was closed in the last round and removed by the steps since, so
            // the one "Caption" found belongs to the ad now showing.
            shown.Add(n.Game.Runtime.FindObject("Caption")!.GetComponent<UiText>()!.Text);
            n.Ads.Showing!.Close();
        }
        // Two creatives can fill "rw", so the third load wraps round to the first.
        Assert.Equal(["One", "Two", "One"], shown);
        Assert.Single(n.Content.Asked, AdCatalog.PATH);
        // Each picture is fetched once: the third showing of "One" draws the picture of the first.
        Assert.Equal([AdCatalog.PATH, "/ads/one.png", "/ads/two.png"], n.Content.Asked);
    }

    [Fact]
    public void APictureThatCouldNotBeFetched_IsAskedForAgainAtTheNextLoad()
    {
        using var n = new Network();
        n.Content.Pictures.Clear();
        n.Ads.LoadInterstitial("in");
        n.Game.Runtime.Step(2);
        Assert.False(n.Ads.IsInterstitialReady("in"));
        // Only "one" can fill "in", so both loads need the same picture. A failed fetch is not
        // remembered, whereas the list is: it is asked for once.
        n.Content.Pictures.Add("/ads/one.png");
        n.Ads.LoadInterstitial("in");
        n.Game.Runtime.Step(2);
        Assert.True(n.Ads.IsInterstitialReady("in"));
        Assert.Equal([AdCatalog.PATH, "/ads/one.png", "/ads/one.png"], n.Content.Asked);
    }

    [Fact]
    public void TheBanner_AppearsWhenShown_AndDestroyingItRemovesItAndAnyPendingOne()
    {
        using var n = new Network();
        n.Ads.CreateBanner("bn", BannerPositionEnum.BottomCenter);
        n.Game.Runtime.Step(2);
        // Creating a banner shows nothing by itself; it exists only once ShowBanner is called.
        Assert.Null(n.Ads.BannerOf("bn"));
        n.Ads.ShowBanner("bn");
        var banner = n.Ads.BannerOf("bn")!;
        Assert.True(banner.Owner.ActiveSelf);
        n.Ads.DestroyBanner("bn");
        n.Game.Runtime.Step();
        Assert.True(banner.IsDestroyed);

        n.Ads.CreateBanner("bn", BannerPositionEnum.TopCenter);
        n.Ads.ShowBanner("bn");
        // All three calls fall in one frame, before the creation has finished. Destroying must
        // cancel it as well, or the banner would turn up later with nobody left to remove it.
        n.Ads.DestroyBanner("bn");
        // Three steps give a banner that was not cancelled time to appear.
        n.Game.Runtime.Step(3);
        Assert.Null(n.Ads.BannerOf("bn"));
        Assert.Null(n.Game.Runtime.FindObject("AdBanner"));
        Assert.Empty(n.Game.Messages(LogKind.Error));
    }
}
