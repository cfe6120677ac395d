/*
 * Drives the rating dialog and the social buttons in a headless game and checks which addresses
 * they try to open. Open builds the dialog from its template, runs the frame in which it registers
 * itself, and shows it; a test then picks a star and presses the button that choice offers.
 * Results are read from the opener's list, the log and the stored answer. The social button tests
 * need no dialog and set up their component directly.
 */
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Templates;
using Zell.Utilites;
using Zellhub;

namespace Wobble.Game.Tests.Services;

public sealed class RateUsTests
{
    /// <summary>
    /// The step must come before ShowRateUs, which does nothing while no dialog is registered. The
    /// stars are looked up with inactive objects included, so finding them does not depend on what
    /// is visible. The caller disposes the returned game.
    /// </summary>
    private static (GameFixture Game, RateUsManager Dialog, StarsManager Stars) Open()
    {
        var f = new GameFixture().WithEmptyScene();
        KitTemplates.Register(f.Runtime);
        var root = f.Runtime.Templates.Instantiate(KitTemplates.RATE_US_TEMPLATE)!;
        f.Runtime.Step();
        RateUsManager.ShowRateUs(true);
        return (f, root.GetComponent<RateUsManager>()!, root.GetComponentInChildren<StarsManager>(includeInactive: true)!);
    }

    /// <summary>
    /// The cast relies on the fixture's runtime using a LoggingUrlOpener, which keeps a list of the
    /// addresses it opened.
    /// </summary>
    private static IReadOnlyList<string> Opened(GameFixture f) => ((LoggingUrlOpener)f.Runtime.Opener).Opened;

    /// <summary>
    /// Stars are numbered from 0, so the rating is star + 1 and the store is offered when that
    /// reaches the threshold. Star 2 is a rating of 3: too low for 3.5, enough for 3.0, since an
    /// equal value counts.
    /// </summary>
    [Theory]
    [InlineData(0, 3.5f, false)]
    [InlineData(2, 3.5f, false)]
    [InlineData(3, 3.5f, true)]
    [InlineData(4, 3.5f, true)]
    [InlineData(2, 3.0f, true)]
    [InlineData(1, 3.0f, false)]
    public void AStar_LightsTheRowUpToIt_AndOffersTheStoreFromTheThreshold(int star, float threshold, bool store)
    {
        var (f, dialog, stars) = Open();
        using var _ = f;
        // Neither button shows until a star is picked; afterwards exactly one of the two does.
        Assert.False(dialog.buttonRateUs!.ActiveSelf);
        Assert.False(dialog.buttonWriteUs!.ActiveSelf);
        dialog.numberOfStarsToAcceptReview = threshold;

        stars.OnClicked(star);

        for (var i = 0; i < stars.stars.Length; i++)
        {
            // A star is lit or dark by its alpha alone: with star 2 picked, 0 to 2 have alpha 1
            // and the rest 0.
            Assert.Equal(i <= star ? 1f : 0f, stars.stars[i].GetComponent<UiGraphic>()!.Color.A);
        }
        Assert.Equal(store, dialog.buttonRateUs.ActiveSelf);
        Assert.Equal(!store, dialog.buttonWriteUs.ActiveSelf);
    }

    [Fact]
    public void TheRateButton_OpensTheStorePage_StoresTheAnswerAtOnce_AndClosesTheWindow()
    {
        var (f, dialog, stars) = Open();
        using var _ = f;
        // The last of five stars, which leads to the store button.
        stars.OnClicked(4);
        dialog.buttonRateUs!.GetComponent<UiButton>()!.Click();

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.zellhb.wobblewalk"], Opened(f));
        Assert.True(Prefs.IsRateShow);
        Assert.True(RateUsManager.PlayerRatedUs);
        Assert.False(RateUsManager.RateUsIsVisible());
        // Persisted at once: a fresh read of the file holds the answer.
        Assert.Contains("\"RateUs\": 1", File.ReadAllText(Path.Combine(f.App.DataDirectory, "store.json")));
        Assert.Contains("\"rateshow\": 1", File.ReadAllText(Path.Combine(f.App.DataDirectory, "store.json")));
    }

    /// <summary>
    /// The text must be percent-encoded, because a bare &amp; would end the body and a + could be
    /// read as a space. Here the line break becomes %0D%0A, &amp; becomes %26 and + becomes %2B.
    /// </summary>
    [Fact]
    public void TheMailButton_WritesToUs_WithSpacesAsPercent20_AndLogsTheAddress()
    {
        var (f, dialog, stars) = Open();
        using var _ = f;
        dialog.subject = "My Subject";
        dialog.body = "My Body\r\nFull of non-escaped chars & more+";
        stars.OnClicked(1);
        dialog.buttonWriteUs!.GetComponent<UiButton>()!.Click();

        const string address = "mailto:support@zellhub.example?subject=My%20Subject&body=My%20Body%0D%0AFull%20of%20non-escaped%20chars%20%26%20more%2B";
        Assert.Equal([address], Opened(f));
        Assert.Contains("url to open : " + address, f.Messages(LogKind.Log));
        // Writing a mail also counts as an answer: the same key is set to 1 as after rating.
        Assert.Equal(1, f.Runtime.Store.GetInt(RateUsManager.RATE_US));
        Assert.False(RateUsManager.RateUsIsVisible());
    }

    /// <summary>
    /// Calls OpenRateUsURL directly, without a star or a button, because only the choice of address
    /// matters here.
    /// </summary>
    [Fact]
    public void OnAmazon_TheStorePageIsTheProductPage()
    {
        var (f, dialog, _) = Open();
        using var __ = f;
        dialog.isAmazon = true;
        dialog.amazonID = "B0TEST1234";
        RateUsManager.OpenRateUsURL();
        Assert.Equal(["https://www.amazon.com/dp/B0TEST1234"], Opened(f));
    }

    [Fact]
    public void WithoutItsData_TheDialogNeverRegisters_AndRequestsDoNothing()
    {
        var assets = Path.Combine(Path.GetTempPath(), "wobble-nodata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        // An empty assets folder means the dialog cannot find its RateUsData. The fixture is told
        // to delete the folder as well when it is disposed.
        using var f = new GameFixture(assets: assets).WithEmptyScene();
        f.AlsoDelete(assets);
        KitTemplates.Register(f.Runtime);
        f.Runtime.Templates.Instantiate(KitTemplates.RATE_US_TEMPLATE);
        f.Runtime.Step();
        // Both this and OpenRateUsURL below must return quietly with no dialog registered; the
        // missing data is reported once it is looked for, as an error in the log.
        RateUsManager.ShowRateUs(true);
        Assert.False(RateUsManager.RateUsIsVisible());
        RateUsManager.OpenRateUsURL();
        Assert.Empty(Opened(f));
        Assert.Contains(f.Messages(LogKind.Error), m => m.Contains("RateUsData", StringComparison.Ordinal));
    }

    /// <summary>
    /// The page is found by the first ten characters of the identifier: "com.zellhu.another" is
    /// looked up as "com.zellhu". The last case has only eight characters, so it also shows that a
    /// short identifier finds nothing and does not throw.
    /// </summary>
    [Theory]
    [InlineData("com.zellhb.wobblewalk", "https://zellhub.example/privacy/")]
    [InlineData("com.zellhu.another", "https://zellhub.example/privacy/")]
    [InlineData("com.frosty.steps", "https://frostybits.example/privacy/")]
    [InlineData("com.unknown.game", "")]
    [InlineData("com.zell", "")]
    public void ThePrivacyButton_OpensTheBrandPageOfTheAppPrefix_AndAnUnknownOneNothing(string identifier, string page)
    {
        using var f = new GameFixture(configure: app => app with { Identifier = identifier }).WithEmptyScene();
        var button = UiFactory.CreateButton(f.Runtime.CreateObject("Canvas").Node, "PrivacyButton", "Privacy");
        button.AddComponent<ZellSocialButtons>().privacyButton = button;
        f.Runtime.Step();
        button.Click();
        if (page.Length > 0)
        {
            Assert.Equal([page], Opened(f));
            Assert.DoesNotContain(ZellSocialButtons.UNKNOWN_ACCOUNT, f.Messages(LogKind.Warning));
        }
        else
        {
            // An unknown prefix leaves two warnings: one for the account, and one from the opener,
            // which refuses the empty address.
            Assert.Empty(Opened(f));
            Assert.Single(f.Messages(LogKind.Warning), ZellSocialButtons.UNKNOWN_ACCOUNT);
            Assert.Contains(f.Messages(LogKind.Warning), m => m.StartsWith("Open: refused", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The pattern is "com." and six more characters, ten in all, matching the length that lookups
    /// use. Nine keys lead to seven pages because some brands share one, as com.zellhb and
    /// com.zellhu do.
    /// </summary>
    [Fact]
    public void ThePrivacyTable_HasNinePrefixesOfTenCharacters_AndSevenPages()
    {
        Assert.Equal(9, ZellSocialButtons.PrivacyPages.Count);
        Assert.All(ZellSocialButtons.PrivacyPages.Keys, k => Assert.Matches("^com\\..{6}$", k));
        Assert.Equal(7, ZellSocialButtons.PrivacyPages.Values.Distinct().Count());
        Assert.All(ZellSocialButtons.PrivacyPages.Values, v => Assert.EndsWith("/privacy/", v));
    }

    [Fact]
    public void ShareAddresses_CarryTheStorePage_AndPassTheOpenersCheck()
    {
        // Created without a scene object, which is enough because the two address methods work
        // from these fields alone.
        var social = new ZellSocialButtons { bundle = "com.zellhb.wobblewalk", title = "Wobble Walk", description = "Step by step" };
        var vk = social.VkShareAddress();
        // The store page is itself a query value, so its own :, /, ? and = are encoded; otherwise
        // its id parameter would mix with those of the share page.
        Assert.Equal("https://vk.com/share.php?url=https%3A%2F%2Fplay.google.com%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.zellhb.wobblewalk&title=Wobble%20Walk&description=Step%20by%20step", vk);
        Assert.Equal("https://www.facebook.com/sharer.php?u=https%3A%2F%2Fplay.google.com%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.zellhb.wobblewalk", social.FacebookShareAddress());
        Assert.NotNull(SafeAddress.Check(vk, out _));
        // An empty title drops the whole parameter instead of sending an empty one.
        social.title = string.Empty;
        Assert.DoesNotContain("&title=", social.VkShareAddress());
    }
}
