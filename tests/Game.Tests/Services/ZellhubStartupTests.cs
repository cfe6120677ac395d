/*
 * Runs the Zellhub start-up in a scene built by a fixture and checks its connection test,
 * no-connection popup, consent question and intro. Whatever the start-up reads, such as a stored
 * answer, the network or template names, has to be set before the scene starts or in its configure
 * callback. The steps finish over several frames, so a test pumps until a popup or log line proves
 * that a step is done, and only then looks at the screen and the store. Under the consent key, 1
 * means accepted, 0 means refused and a missing key means not answered yet.
 */
using Wobble.Game.Templates;
using Zellhub;

namespace Wobble.Game.Tests.Services;

public sealed class ZellhubStartupTests
{
    /// <summary>
    /// TRY appears once for each connection test, and SUCCESS or FAIL gives its outcome, so
    /// counting these lines shows how many tests ran and how they ended.
    /// </summary>
    private const string TRY = "Zellhub: Try internet connection..";
    private const string SUCCESS = "Zellhub: connection is success";
    private const string FAIL = "Zellhub: connection is fail";

    [Fact]
    public void FirstStart_ShowsTheDownloadedTextAsPlainText_AgreeWaitsForIt_AndStoresOne()
    {
        // The tags, the braces and the CRLF would each come out changed if the popup parsed
        // markup, formatted the string or normalised line ends, and the equality check below would
        // then fail.
        const string text = "Line one <b>not bold</b> & {0}\r\nLine two";
        using var kit = new KitFixture(gdprText: text);
        kit.StartScene();
        Assert.True(kit.Pump(() => kit.All<GDPRPopup>().Count == 1));
        var popup = kit.All<GDPRPopup>()[0];
        kit.Runtime.Step();
        // Before the text is there: loading shows, the text does not, agree cannot be pressed.
        Assert.False(popup.buttonAgree!.IsInteractable);
        Assert.True(popup.loadingAnimation!.ActiveSelf);
        Assert.False(popup.textScroll!.ActiveSelf);

        Assert.True(kit.Pump(() => popup.buttonAgree.IsInteractable));
        Assert.Equal(text, popup.mainText!.Text);
        Assert.True(popup.textScroll.ActiveSelf);
        Assert.False(popup.loadingAnimation.ActiveSelf);
        Assert.Equal("YOUR PRIVACY", popup.titleText!.Text);
        // An open popup must not write anything yet: a stored 0 would count as an answer, and the
        // question would not come up at the next start.
        Assert.False(kit.Runtime.Store.HasKey(ZellhubControl.GDPR_PLAYER_PREFS_KEY));

        kit.Click(popup.buttonAgree);
        kit.Runtime.Step();
        Assert.Empty(kit.All<GDPRPopup>());
        Assert.Equal(1, kit.Runtime.Store.GetInt(ZellhubControl.GDPR_PLAYER_PREFS_KEY, -1));
        Assert.True(ZellhubControl.Instance.userAcceptGDPR);
        // One test belongs to the connection check and one to the consent request. With a stored
        // answer the request is not made, and the count stays at 1.
        Assert.Equal(2, kit.LogCount(TRY));
        Assert.Equal(2, kit.LogCount(SUCCESS));
        Assert.Empty(kit.All<InternetConnectionPopup>());
    }

    /// <summary>
    /// A refusal counts as an answer just as acceptance does: the key's presence stops the
    /// question, and its value only decides userAcceptGDPR and the logged line.
    /// </summary>
    [Theory]
    [InlineData(1, "GDPR accepted", true)]
    [InlineData(0, "GDPR not accepted", false)]
    public void AStoredAnswer_IsLoggedAndNeverAskedAgain(int stored, string line, bool accepted)
    {
        using var kit = new KitFixture();
        kit.Runtime.Store.SetInt(ZellhubControl.GDPR_PLAYER_PREFS_KEY, stored);
        kit.StartScene();
        Assert.True(kit.Pump(() => kit.LogCount(SUCCESS) == 1));
        // The extra time gives a wrongly made popup or a second connection test the chance to
        // appear; without it the absence checks below could pass too early.
        kit.PumpFor(0.3);
        Assert.Empty(kit.All<GDPRPopup>());
        Assert.Equal(1, kit.LogCount(line));
        Assert.Equal(accepted, ZellhubControl.Instance.userAcceptGDPR);
        Assert.False(ZellhubControl.Instance.requestGDPR);
        Assert.Equal(1, kit.LogCount(TRY));
    }

    [Fact]
    public void Disagree_StoresZero_AndClosesThePopup()
    {
        using var kit = new KitFixture();
        kit.StartScene();
        // The pattern matches only when there is exactly one popup and its text is non-empty, so
        // the click comes after the download has filled it.
        Assert.True(kit.Pump(() => kit.All<GDPRPopup>() is [{ mainText.Text.Length: > 0 }]));
        kit.Click(kit.All<GDPRPopup>()[0].buttonDisagree!);
        kit.Runtime.Step();
        Assert.Empty(kit.All<GDPRPopup>());
        // The default of -1 separates a stored 0 from a missing key, which would otherwise read
        // the same.
        Assert.Equal(0, kit.Runtime.Store.GetInt(ZellhubControl.GDPR_PLAYER_PREFS_KEY, -1));
        Assert.False(ZellhubControl.Instance.userAcceptGDPR);
    }

    [Fact]
    public void OfflineFirstStart_LogsTwoFailedTests_ShowsOneNoConnectionPopupAndNoConsent_RetryBringsAFreshOneUntilOnline()
    {
        using var kit = new KitFixture(offline: true);
        kit.StartScene();
        // Both the connection check and the consent request test the network and fail, which gives
        // two FAIL lines, yet only one popup may come of them.
        Assert.True(kit.Pump(() => kit.LogCount(FAIL) == 2));
        kit.PumpFor(0.2);
        Assert.Equal(2, kit.LogCount(TRY));
        Assert.Single(kit.All<InternetConnectionPopup>());
        Assert.Empty(kit.All<GDPRPopup>());
        Assert.False(kit.Runtime.Store.HasKey(ZellhubControl.GDPR_PLAYER_PREFS_KEY));

        var first = kit.All<InternetConnectionPopup>()[0];
        kit.Runtime.Step();
        Assert.Equal("NO CONNECTION", first.titleText!.Text);
        Assert.Equal("RETRY", first.buttonText!.Text);
        kit.Click(first.buttonRetry!);
        kit.Runtime.Step();
        Assert.True(first.IsDestroyed);
        // A retry runs a single test, so the count goes from 2 to 3. The old popup is already
        // destroyed by then, and the new failure has to build another.
        Assert.True(kit.Pump(() => kit.LogCount(FAIL) == 3));
        kit.Runtime.Step();
        var second = Assert.Single(kit.All<InternetConnectionPopup>());
        Assert.NotSame(first, second);

        // The network must be back before the click, because the click itself starts the test
        // whose success is awaited next.
        kit.GoOnline(true);
        kit.Click(second.buttonRetry!);
        Assert.True(kit.Pump(() => kit.LogCount(SUCCESS) == 1));
        kit.PumpFor(0.2);
        Assert.Empty(kit.All<InternetConnectionPopup>());
        // Consent is asked at the next start, not now.
        Assert.Empty(kit.All<GDPRPopup>());
    }

    [Fact]
    public void AFailedTextDownload_LeavesThePopupLoadingWithAgreeOff_AndDisagreeStillStoresZero()
    {
        using var kit = new KitFixture();
        // The fixture serves the consent text from this folder, so deleting the file before the
        // scene starts turns the download into an HTTP 404 while the connection test still
        // succeeds.
        File.Delete(Path.Combine(kit.Folder, "gdpr.txt"));
        kit.StartScene();
        Assert.True(kit.Pump(() => kit.Game.Messages(Engine.Logging.LogKind.Log).Any(m => m.StartsWith("Zellhub: consent text not loaded: HTTP 404", StringComparison.Ordinal))));
        kit.Runtime.Step(5);
        var popup = Assert.Single(kit.All<GDPRPopup>());
        Assert.False(popup.buttonAgree!.IsInteractable);
        Assert.True(popup.loadingAnimation!.ActiveSelf);
        Assert.False(popup.textScroll!.ActiveSelf);
        Assert.False(ZellhubControl.Instance.userAcceptGDPR);
        Assert.False(kit.Runtime.Store.HasKey(ZellhubControl.GDPR_PLAYER_PREFS_KEY));

        // Clicks the button object directly while it is not interactable; the store must still
        // hold no answer afterwards.
        popup.buttonAgree.Click();
        Assert.False(kit.Runtime.Store.HasKey(ZellhubControl.GDPR_PLAYER_PREFS_KEY));
        kit.Click(popup.buttonDisagree!);
        Assert.Equal(0, kit.Runtime.Store.GetInt(ZellhubControl.GDPR_PLAYER_PREFS_KEY, -1));
    }

    [Fact]
    public void ASecondCreator_ChangesNothing_AndTheStartUpObjectsLiveUnderTheControl()
    {
        using var kit = new KitFixture();
        // A stored acceptance keeps the consent popup away and yields the one "GDPR accepted" line
        // that is counted at the end.
        kit.Runtime.Store.SetInt(ZellhubControl.GDPR_PLAYER_PREFS_KEY, 1);
        kit.StartScene(configure: c => c.zellhqPrefab = ZellhubTemplates.INTRO);
        kit.Runtime.Step(2);
        var control = ZellhubControl.Instance;
        var intro = Assert.Single(kit.All<ZellhqIntro>());
        Assert.Same(control.Node, intro.Owner.Node.Parent);

        // The second creator asks for settings opposite to those of the living control. Had it
        // replaced or reconfigured that control, the flag, the popup template or the awake count
        // below would differ.
        kit.StartScene("Second", c =>
        {
            c.checkInternetConnection = false;
            c.noInternetPrefab = string.Empty;
        });
        kit.Runtime.Step(2);
        Assert.Single(kit.All<ZellhubControl>());
        Assert.Same(control, ZellhubControl.Instance);
        Assert.True(control.checkInternetConnection);
        Assert.Equal(ZellhubTemplates.NO_INTERNET, control.noInternetPopupPrefab);
        Assert.Equal(1, kit.LogCount("ZellhubControl awake"));
        Assert.Equal(1, kit.LogCount("GDPR accepted"));

        // The intro goes away by itself within its own short time, counted in game time: a busy
        // machine stretches the wall time the frames take.
        var before = kit.Runtime.Time.UnscaledTime;
        Assert.True(kit.Pump(() => kit.All<ZellhqIntro>().Count == 0));
        // The clock is read when the intro has already been up for some frames, so only the upper
        // bound tells anything; the extra 0.1 s leaves room for the length of a frame.
        Assert.InRange(kit.Runtime.Time.UnscaledTime - before, 0, ZellhqIntro.FADE_OUT_UNTIL + 0.1);
    }

    [Fact]
    public void TheGamesStartUp_PutsTheIntroTheRateDialogAndTheCrossPromotionUnderTheControl_AcrossLevelLoads()
    {
        using var f = new GameFixture(serveContent: true);
        Wobble.Game.Core.GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        f.Runtime.Step(3);
        Assert.Equal("WK_level_01", f.Runtime.Scenes.ActiveScene);
        var control = ZellhubControl.Instance.Node;
        var rate = Assert.Single(f.Runtime.FindAll<RateUsManager>());
        // Root accepts any depth below the control, whereas the cross promotion and the intro are
        // compared by Parent and must be its direct children.
        Assert.Same(control, rate.Owner.Node.Root);
        Assert.Same(control, f.Runtime.FindObject("CrossPromoCanvas(Clone)")!.Node.Parent);
        Assert.Same(control, Assert.Single(f.Runtime.FindAll<ZellhqIntro>()).Owner.Node.Parent);
        // The children stay alive through a level load only because the control at their root
        // does, so its flag is what has to hold.
        Assert.True(control.Owner.SurvivesSceneLoads);
    }

    [Fact]
    public void MissingTemplates_SkipTheirStepsSilently()
    {
        using var kit = new KitFixture();
        kit.StartScene(configure: c =>
        {
            // An empty name drops the connection check together with its test. The consent
            // template's name is not empty, so that request still tests the network and only then
            // finds nothing to show.
            c.noInternetPrefab = string.Empty;
            c.gdprPrefab = "zellhub/NoSuchTemplate";
            c.zellhqPrefab = "zellhub/NoSuchIntro";
        });
        Assert.True(kit.Pump(() => kit.LogCount(SUCCESS) == 1));
        kit.PumpFor(0.2);
        // Only the consent request's own test ran; nothing was shown, stored or thrown.
        Assert.Equal(1, kit.LogCount(TRY));
        Assert.Empty(kit.All<InternetConnectionPopup>());
        Assert.Empty(kit.All<GDPRPopup>());
        Assert.False(kit.Runtime.Store.HasKey(ZellhubControl.GDPR_PLAYER_PREFS_KEY));
        Assert.Empty(kit.Game.Messages(Engine.Logging.LogKind.Exception));
    }
}
