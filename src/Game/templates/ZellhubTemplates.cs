/*
 * Builds three start-up overlays in code: a connection popup, a consent popup and an intro
 * picture. Register ties each template name to its builder, and a builder runs only when its
 * template is asked for. Both popups start from PopupFrame, fill the panel it returns, then hand
 * their labels and buttons to a popup component that drives them from there. The intro has no
 * panel and goes straight on its own canvas. Each builder returns the canvas's owner, the root of
 * what it built.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Services;
using Zellhub;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The publisher kit's start-up templates: the no-connection and consent popups and the intro.</summary>
public static class ZellhubTemplates
{
    public const string NO_INTERNET = "zellhub/NoInternetPopup";
    public const string GDPR = "zellhub/GDPRPopup";
    public const string INTRO = "zellhub/ZellhqIntro";

    /// <summary>Drawn over the screens (10) and under the intro.</summary>
    public const int POPUP_SORT_ORDER = 50;

    /// <summary>
    /// Passes the builders as delegates, so nothing is created here; it has to run before one of
    /// these names is asked for.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(NO_INTERNET, BuildNoInternet);
        runtime.Templates.Register(GDPR, BuildGdpr);
        runtime.Templates.Register(INTRO, BuildIntro);
    }

    /// <summary>
    /// Returns the canvas for components that belong to the whole popup and the panel node as
    /// parent for its contents, so their anchors such as Top and Bottom count from the panel, not
    /// the window.
    /// </summary>
    private static (Canvas Canvas, Node Panel) PopupFrame(Runtime runtime, string name, Vector2 panelSize, int sortOrder)
    {
        var canvas = ColumnCanvas(runtime, name, sortOrder);
        EventSystem.EnsureExists(runtime);
        // The dim backdrop takes every press: the game waits behind the popup.
        FillWindow(UiFactory.CreateImage(canvas.Node, "Dim", Dim));
        var panel = Box(canvas.Node, "Panel", Centre, V(0, 0), panelSize, Color.White, 60);
        return (canvas, panel.Node);
    }

    private static SceneObject BuildNoInternet(Runtime runtime)
    {
        // One above the consent popup, 51 against 50, so this one is on top when both are up.
        var (canvas, panel) = PopupFrame(runtime, "NoInternetPopup", V(860, 960), POPUP_SORT_ORDER + 1);
        var title = Label(panel, "Title", string.Empty, Top, V(0, -120), V(760, 120), 80, Ink);
        // A corner radius of 85 on a side of 170 rounds the box into a full circle.
        var icon = Box(panel, "Icon", Centre, V(0, 120), V(170, 170), Orange, 85);
        icon.RaycastTarget = false;
        Label(icon.Node, "Mark", "!", Centre, V(0, 0), V(170, 170), 130, Color.White).RaycastTarget = false;
        var message = Label(panel, "Message", string.Empty, Centre, V(0, -60), V(740, 200), 50, Ink);
        message.HorizontalAlignment = HorizontalAlignment.Center;
        var retry = Button(panel, "RetryButton", string.Empty, Bottom, V(0, 250), V(560, 150), Blue, out var retryText, 64);
        var offline = Button(panel, "PlayOfflineButton", string.Empty, Bottom, V(0, 90), V(560, 120), Color.FromHex("#8A93A6"), out var offlineText, 52);
        var popup = canvas.Owner.AddComponent<InternetConnectionPopup>();
        popup.titleText = title;
        popup.mainText = message;
        popup.buttonText = retryText;
        popup.buttonRetry = retry;
        popup.offlineText = offlineText;
        popup.buttonOffline = offline;
        // The labels were made empty and get their words here, so this call must come after the
        // fields above are set.
        popup.ShowTexts();
        var keys = canvas.AddComponent<UiKeyScope>();
        keys.DefaultButton = retry;
        // Backing out by key counts as choosing to play offline, so the popup can't be dismissed
        // without an answer.
        keys.Cancelled = popup.PlayOffline;
        return canvas.Owner;
    }

    private static SceneObject BuildGdpr(Runtime runtime)
    {
        var (canvas, panel) = PopupFrame(runtime, "GDPRPopup", V(920, 1460), POPUP_SORT_ORDER);
        var title = Label(panel, "Title", string.Empty, Top, V(0, -110), V(820, 120), 74, Ink);
        var frame = Box(panel, "TextFrame", Centre, V(0, 60), V(820, 960), Color.FromHex("#EEF1F6"), 30);
        var scroll = UiFactory.CreateScrollText(frame.Node, "TextScroll", string.Empty, out var text, 38, Ink);
        // Insets of 30 on each side leave 760 by 900 of the 820 by 960 frame for the text.
        scroll.GetComponent<UiRect>()!.Stretch(30, 30, 30, 30);
        text.Wrap = true;
        var loading = Box(frame.Node, "Loading", Centre, V(0, 0), V(160, 160), Blue, 80);
        loading.FillMethod = UiFillMethod.Radial360;
        // Three quarters of the ring is drawn, as a full, even ring would show no turning.
        loading.FillAmount = 0.75f;
        loading.RingThickness = 22;
        // The ring lies in the middle of the text frame and must not take presses meant for the
        // scroll text.
        loading.RaycastTarget = false;
        loading.AddComponent<LoadingSpinner>();
        var agree = Button(panel, "GDPRAgreeButton", string.Empty, Bottom, V(-210, 120), V(380, 150), Green, out _, 58);
        var disagree = Button(panel, "GDPRDisagreeButton", string.Empty, Bottom, V(210, 120), V(380, 150), Color.FromHex("#8A93A6"), out _, 58);
        // Agree once the text has come, disagree alone when it cannot; nothing while it loads, and
        // nothing closes the popup. The popup makes disagree focusable when the download ends.
        var keys = canvas.AddComponent<UiKeyScope>();
        keys.DefaultButton = agree;
        disagree.Focusable = false;
        var popup = canvas.Owner.AddComponent<GDPRPopup>();
        popup.titleText = title;
        // The popup gets the scroll and the ring as whole objects, not as components.
        popup.textScroll = scroll.Owner;
        popup.mainText = text;
        popup.buttonAgree = agree;
        popup.buttonDisagree = disagree;
        popup.loadingAnimation = loading.Owner;
        popup.ShowTexts();
        // Up passes 1 and down passes -1, so the text can be read without a pointer.
        keys.AddShortcut(Key.Up, PadButton.Up, () => popup.ScrollText(1));
        keys.AddShortcut(Key.Down, PadButton.Down, () => popup.ScrollText(-1));
        return canvas.Owner;
    }

    private static SceneObject BuildIntro(Runtime runtime)
    {
        // At 90 it covers both popups, which sit at 50 and 51.
        var canvas = ColumnCanvas(runtime, "ZellhqIntro", sortOrder: 90);
        var group = canvas.AddComponent<UiGroup>();
        // The intro is only a picture: with the group and each element on it letting the pointer
        // through, presses reach what lies beneath.
        group.BlocksPointer = false;
        group.Interactable = false;
        var back = FillWindow(UiFactory.CreateImage(canvas.Node, "Back", Color.FromHex("#1B2238")));
        back.RaycastTarget = false;
        var mark = Box(canvas.Node, "Mark", Centre, V(0, 150), V(260, 260), Yellow, 130);
        mark.RaycastTarget = false;
        var face = Label(mark.Node, "Z", "Z", Centre, V(0, 0), V(260, 260), 190, Ink);
        face.RaycastTarget = false;
        var name = Label(canvas.Node, "Name", "ZELLHB", Centre, V(0, -80), V(900, 160), 130, Color.White);
        name.RaycastTarget = false;
        var games = Label(canvas.Node, "Games", "GAMES", Centre, V(0, -190), V(900, 80), 56, Yellow);
        games.RaycastTarget = false;
        // The group sits on the canvas, so the intro component can act on the background, mark and
        // both names as one.
        canvas.Owner.AddComponent<ZellhqIntro>().group = group;
        return canvas.Owner;
    }
}
