/*
 * Plays key and pad sequences at the popups that lie over the start screen, and checks both what
 * the popup did and that the screen beneath did not react. Most tests build the game with
 * FirstStart, run it until the wanted popup is found, send keys with KeyInput.Send and then read
 * the result from the store, the popup or Screen. The order matters: keys sent before the popup is
 * up would go to the start screen instead. The test of a slow consent text uses a web client that
 * holds the request back, and the folder-in-use test loads its own scene.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Services;
using Wobble.Game.Tests.Services;
using Wobble.Game.Ui;
using Zellhub;

namespace Wobble.Game.Tests.Ui;

/// <summary>The start-up popups over the first level, as a player meets them: answered by keys and pad, and nothing beneath hears them.</summary>
public sealed class PopupKeysTests
{
    /// <summary>Passes requests on, but holds those for the consent text until released.</summary>
    private sealed class HoldConsentText() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// With this option the waiting request continues on another thread, not inside Release on
        /// the test's own thread.
        /// </summary>
        private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Stays released once called: a second call changes nothing, and later consent requests
        /// pass without waiting.
        /// </summary>
        public void Release() => _released.TrySetResult();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri!.AbsolutePath.Contains("gdpr", StringComparison.Ordinal))
            {
                // The token ends the wait if the request is cancelled first, so a test that stops
                // before Release does not leave it hanging.
                await _released.Task.WaitAsync(cancellationToken);
            }
            return await base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>
    /// Scenes have to be registered before LoadFirst can find one. The caller owns the fixture and
    /// disposes it.
    /// </summary>
    private static GameFixture FirstStart(bool online)
    {
        var f = new GameFixture(serveContent: online);
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        return f;
    }

    /// <summary>
    /// A null popup fails the pattern, so buttonAgree is reached only on a popup that exists. Text
    /// alone is not enough: the agree button must also take presses.
    /// </summary>
    private static bool TextShown(GDPRPopup? popup) => popup?.mainText is { Text.Length: > 0 } && popup.buttonAgree!.IsInteractable;

    /// <summary>
    /// Gameplay is asked first, so "start" also means that the gameplay screen is not showed.
    /// </summary>
    private static string Screen(GameFixture f)
    {
        var gui = GUIController.Instance;
        return gui.FoundScreen<ScreenGameplay>()!.IsShowed ? "gameplay" : gui.FoundScreen<ScreenGameStart>()!.IsShowed ? "start" : "other";
    }

    /// <summary>
    /// Stored is 1 for agreeing and 0 for refusing. Space, Enter and A alone agree, so the focus
    /// opens on that button; Right moves it to the refusal, and Tab with Shift+Tab brings it back.
    /// </summary>
    [Theory]
    [InlineData("Space", 1)]
    [InlineData("Enter", 1)]
    [InlineData("Pad:A", 1)]
    [InlineData("Right Enter", 0)]
    [InlineData("Pad:Right Pad:A", 0)]
    [InlineData("Tab Shift+Tab Space", 1)]
    public void ConsentPopup_IsAnsweredByKeys_AndNothingBeneathStarts(string keys, int stored)
    {
        using var f = FirstStart(online: true);
        Assert.True(f.PlayUntil(() => TextShown(f.Runtime.FindFirst<GDPRPopup>()), 3000), "the consent popup with its text");
        f.Runtime.Step(5);
        Assert.Equal("start", Screen(f));
        var figure = LevelController.Instance!.CurrentPlayer!;
        // Taken before the keys, because a press leaking through to the figure would change the
        // foot.
        var foot = figure.leftFootStep;

        KeyInput.Send(f.Runtime, keys);

        Assert.Null(f.Runtime.FindFirst<GDPRPopup>());
        // The fallback -1 stands for "no answer stored", so a popup that closes without storing
        // anything fails both kinds of row.
        Assert.Equal(stored, f.Runtime.Store.GetInt("UserAcceptGDPR", -1));
        Assert.Equal("start", Screen(f));
        Assert.Equal(foot, figure.leftFootStep);
        // Now the start screen has the keys.
        KeyInput.Send(f.Runtime, "Enter");
        // Gives the earlier checks their meaning: the start screen does react to Enter, so it
        // stayed still before because the popup kept the keys.
        Assert.Equal("gameplay", Screen(f));
    }

    [Fact]
    public void ConsentPopupStillLoading_AnswersNoKey()
    {
        using var f = new KitFixture();
        // The consent text is held on its way until the keys have been tried: the loopback server
        // would otherwise answer within a frame, sooner or later depending on the machine.
        using var hold = new HoldConsentText();
        // Must come before StartScene, or the consent request would leave through the old client
        // and not be held. The content server stays the same.
        f.Runtime.Web = new WebClient(f.Runtime.Web.ContentServer, handler: hold);
        f.StartScene(configure: c => c.requestGDPR = true);
        Assert.True(f.Pump(() => f.Runtime.FindFirst<GDPRPopup>() is not null));
        var popup = f.Runtime.FindFirst<GDPRPopup>()!;
        f.Runtime.Step();
        Assert.False(popup.buttonAgree!.IsInteractable);
        // Tries agreeing, moving to the other button and closing; none may destroy the popup or
        // store an answer while the text is missing.
        KeyInput.Send(f.Runtime, "Enter Space Right Enter Pad:A Escape");
        Assert.False(popup.IsDestroyed);
        Assert.Equal(-1, f.Runtime.Store.GetInt("UserAcceptGDPR", -1));
        hold.Release();
        Assert.True(f.Pump(() => TextShown(popup)));
        // The same key that did nothing before now agrees, so it was the missing text that blocked
        // it.
        KeyInput.Send(f.Runtime, "Enter");
        Assert.True(popup.IsDestroyed);
        Assert.Equal(1, f.Runtime.Store.GetInt("UserAcceptGDPR", -1));
    }

    /// <summary>
    /// Two ways to play on: closing with Escape or B, or moving Down from the retry button, which
    /// has the focus first, and pressing the one below.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("Pad:B")]
    [InlineData("Down Enter")]
    [InlineData("Pad:Down Pad:A")]
    public void Offline_NoConnectionPopup_LetsThePlayerPlayOn_WithTheContinueGrey(string keys)
    {
        using var f = FirstStart(online: false);
        Assert.True(f.PlayUntil(() => f.Runtime.FindFirst<InternetConnectionPopup>() is not null, 600), "the no-connection popup");
        f.Runtime.Step(5);

        KeyInput.Send(f.Runtime, keys);

        Assert.Null(f.Runtime.FindFirst<InternetConnectionPopup>());
        Assert.Contains("Zellhub: playing offline", f.Messages(Engine.Logging.LogKind.Log));
        // Nothing brings it back by itself.
        f.PlayUntil(() => f.Runtime.FindFirst<InternetConnectionPopup>() is not null, 300);
        // The wait above is expected to run out, so its result is not read; this line is the
        // check.
        Assert.Null(f.Runtime.FindFirst<InternetConnectionPopup>());
        KeyInput.Send(f.Runtime, "Enter");
        Assert.Equal("gameplay", Screen(f));

        LevelController.Instance!.LevelFailed();
        var lose = GUIController.Instance.FoundScreen<ScreenLose>()!;
        // The button is read only after the lose screen has appeared, so its alpha is not taken
        // from the middle of the opening.
        Assert.True(f.PlayUntil(() => lose.HasAppeared, 600));
        Assert.False(lose.continueButton!.Interactable);
        Assert.Equal(ScreenLose.DISABLED_ALPHA, lose.continueButton.GetComponent<UiRect>()!.Alpha);
    }

    [Fact]
    public void Offline_RetryStaysAsItWas_AndBringsAFreshPopupWhileStillOffline()
    {
        using var f = FirstStart(online: false);
        Assert.True(f.PlayUntil(() => f.Runtime.FindFirst<InternetConnectionPopup>() is not null, 600), "the no-connection popup");
        var first = f.Runtime.FindFirst<InternetConnectionPopup>()!;
        f.Runtime.Step(5);
        // Space without any move presses the button focused at first, which is retry.
        KeyInput.Send(f.Runtime, "Space");
        Assert.True(first.IsDestroyed);
        // The pattern asks for a popup that is not destroyed, so the one just closed cannot count
        // as the fresh one.
        Assert.True(f.PlayUntil(() => f.Runtime.FindFirst<InternetConnectionPopup>() is { IsDestroyed: false }, 600), "a fresh popup");
        Assert.Equal("start", Screen(f));
    }

    [Fact]
    public void RateDialogAndSocialOverlay_CloseWithEscapeOrB_AndKeepTheirKeys()
    {
        using var f = FirstStart(online: true);
        Assert.True(f.PlayUntil(() => TextShown(f.Runtime.FindFirst<GDPRPopup>()), 3000));
        // Answers the consent popup first; left open, it would take the keys meant for the dialogs
        // below.
        KeyInput.Send(f.Runtime, "Enter");

        RateUsManager.ShowRateUs(true);
        f.Runtime.Step(2);
        Assert.True(RateUsManager.RateUsIsVisible());
        // Focus starts on close; Space presses it and nothing beneath.
        KeyInput.Send(f.Runtime, "Space");
        Assert.False(RateUsManager.RateUsIsVisible());
        Assert.Equal("start", Screen(f));
        RateUsManager.ShowRateUs(true);
        f.Runtime.Step(2);
        // B closes directly, without regard to the focus; the Space before it went through the
        // focused button.
        KeyInput.Send(f.Runtime, "Pad:B");
        Assert.False(RateUsManager.RateUsIsVisible());

        SocialSdkManager.Activate(null);
        SocialSdk.ShowOverlay();
        f.Runtime.Step(2);
        // Enter closes the overlay as Escape does below, and the start screen must not take the
        // same press as its own.
        KeyInput.Send(f.Runtime, "Enter");
        Assert.Equal("start", Screen(f));
        Assert.False(SocialSdk.IsCovering);
        SocialSdk.ShowOverlay();
        f.Runtime.Step(2);
        KeyInput.Send(f.Runtime, "Escape");
        Assert.False(SocialSdk.IsCovering);
        Assert.Equal("start", Screen(f));
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("Pad:A")]
    [InlineData("Pad:B")]
    public void FolderInUseScreen_QuitsByKeysAndPad(string key)
    {
        using var f = new GameFixture();
        Wobble.Desktop.FolderInUseScene.Register(f.Runtime, "wobble-data", "4242");
        f.Runtime.Scenes.LoadNow(Wobble.Desktop.FolderInUseScene.Name);
        f.Runtime.Step(2);
        // Down and Tab come first, so the key has to quit even after the player has tried to move
        // the focus.
        KeyInput.Send(f.Runtime, "Down Tab " + key);
        Assert.True(f.Runtime.QuitRequested);
    }
}
