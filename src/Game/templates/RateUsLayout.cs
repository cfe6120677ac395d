/*
 * Builds the rating dialog as one object tree and wires its buttons straight to the components
 * that answer them. The root is switched off first and on again last, so the manager has its
 * references before the dialog becomes active; the star row follows the same pattern inside it.
 * Star presses go to StarsManager with the star's index, while the store, e-mail and close buttons
 * call components placed on the buttons themselves. The finished root is kept across scene loads.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Zellhub;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The rate-this-app dialog: a window with five stars, the store and e-mail answers, and a close button.</summary>
internal static class RateUsLayout
{
    public const string TEMPLATE = "Zellhub/RateUsCanvas";
    private static readonly Color StarDim = Color.FromHex("#D5D9E2");

    public static SceneObject Build(Runtime runtime)
    {
        var canvas = ColumnCanvas(runtime, "RateUsCanvas", KitTemplates.RATE_US_SORT_ORDER);
        var root = canvas.Owner;
        root.SetActive(false);
        var panelRect = UiFactory.CreateRect(canvas.Node, "Panel");
        panelRect.Stretch();
        var panel = panelRect.Node;
        FillWindow(UiFactory.CreateImage(panel, "Dim", Dim));
        var window = Box(panel, "Window", Centre, V(0, 0), V(900, 1060), Color.White, 70);
        var w = window.Node;
        // A ribbon over the window's top edge; it must not take the pointer from what it covers.
        var ribbon = Box(w, "Ribbon", Top, V(0, 0), V(520, 60), Yellow, 30);
        ribbon.AddComponent<GraphicIgnoreRaycast>();
        Localized(Label(w, "Title", T("rate.title"), Top, V(0, -150), V(800, 130), 78, Ink), "rate.title");
        Localized(Label(w, "Question", T("rate.question"), Top, V(0, -290), V(780, 130), 52, Ink), "rate.question");

        var row = UiFactory.CreateRect(w, "Stars");
        row.Place(Centre, Centre, V(0, 40), V(820, 170));
        // Off until the star array is assigned below, so StarsManager does not become active with
        // an empty list.
        row.Owner.SetActive(false);
        var starsManager = row.AddComponent<StarsManager>();
        var stars = new SceneObject[5];
        for (var i = 0; i < stars.Length; i++)
        {
            // A copy for the listener below. The loop variable is shared by the lambdas, so
            // without the copy a press on any star would report 5.
            var index = i;
            // The image is fully transparent: it gives the button its area, and the two glyphs on
            // it are what the player sees.
            var button = UiFactory.CreateImage(row.Node, "Star" + (i + 1), new Color(0, 0, 0, 0));
            // Centres the row on the middle star: the x offsets are -320, -160, 0, 160 and 320.
            button.Rect.Place(Centre, Centre, V((i - 2) * 160, 0), V(150, 150));
            var press = button.AddComponent<UiButton>();
            Label(button.Node, "Dim", "★", Centre, V(0, 0), V(150, 150), 140, StarDim);
            var lit = Label(button.Node, "Lit", "★", Centre, V(0, 0), V(150, 150), 140, Orange);
            // The manager gets just the lit glyphs. The dim one lies underneath, so hiding a lit
            // star uncovers it.
            stars[i] = lit.Owner;
            press.Clicked.AddListener(() => starsManager.OnClicked(index));
        }
        starsManager.stars = stars;
        row.Owner.SetActive(true);

        var rate = Button(w, "ButtonRateUs", T("rate.store"), Bottom, V(0, 230), V(700, 150), Green, out var rateLabel, 60);
        Localized(rateLabel, "rate.store");
        rate.Clicked.AddListener(rate.AddComponent<ButtonRateUs>().OnClikedRateUs);
        // Takes the same place and size as the store button, so one of the two has to be hidden.
        // The manager is given both objects below.
        var mail = Button(w, "ButtonEmail", T("rate.email"), Bottom, V(0, 230), V(700, 150), Blue, out var mailLabel, 56);
        Localized(mailLabel, "rate.email");
        mail.Clicked.AddListener(mail.AddComponent<ButtonSendEmail>().OnClikedSendEmail);
        var close = Button(w, "ButtonClose", "✕", new(1f, 1f), V(-30, -30), V(140, 140), Red, out _, 70);
        close.Clicked.AddListener(close.AddComponent<ButtonClose>().OnClickedClose);

        // Keys start on close, the answer that commits to nothing; the stars are a row to walk along.
        var keys = panelRect.AddComponent<UiKeyScope>();
        keys.DefaultButton = close;
        keys.CancelButton = close;

        var manager = root.AddComponent<RateUsManager>();
        manager.panel = panelRect.Owner;
        manager.buttonRateUs = rate.Owner;
        manager.buttonWriteUs = mail.Owner;
        manager.closeRateUs = close;
        manager.amazonID = "B0WOBBLEWK";
        manager.subject = "Wobble Walk feedback";
        manager.body = "Hello,\r\n";
        root.KeepAcrossSceneLoads();
        root.SetActive(true);
        return root;
    }
}
