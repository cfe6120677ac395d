/*
 * Lays out two separate pieces of promotion interface and wires their parts to the components that
 * drive them. Register ties a template path to BuildCanvas, which makes the banner canvas when
 * that template is created. BuildPanel is called directly instead, with the node to hang the panel
 * under, and hands back the panel component. Both start with their contents hidden, leaving it to
 * the attached components to show them.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;
using Wobble.Game.Services;
using Zellhub;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The cross-promotion canvas with its banner, and the promo panel.</summary>
public static class CrossPromoTemplates
{
    public const string CANVAS = "zellhub/CrossPromoCanvas";

    /// <summary>Over the screens (10), under the kit's popups (50).</summary>
    public const int SORT_ORDER = 40;

    public static void Register(Runtime runtime) => runtime.Templates.Register(CANVAS, BuildCanvas);

    private static SceneObject BuildCanvas(Runtime runtime)
    {
        EventSystem.EnsureExists(runtime);
        var canvas = ColumnCanvas(runtime, "CrossPromoCanvas", SORT_ORDER);
        // Switches off the canvas component only; its object stays active, so the components added
        // below are not held back by it.
        canvas.Enabled = false;
        var back = Box(canvas.Node, "BannerBack", Bottom, V(0, 130), V(930, 230), new Color(0, 0, 0, 0.45f), 24);
        var picture = UiFactory.CreateImage(back.Node, "BannerImage", Color.White, 16);
        // Insets of 15 turn the 930 x 230 box into 900 x 200, the banner pictures' own size. The
        // label's offset relies on this: the chip's middle (330, 145) lies 120 left of and 45
        // below the picture's middle (450, 100).
        picture.Rect.Stretch(15, 15, 15, 15);
        picture.PreserveAspect = true;
        // Lets presses through to the button on the box behind; the label and the loading ring do
        // the same.
        picture.RaycastTarget = false;
        // Our banner pictures (900 x 200, as this box) leave a bare chip at (230, 120)-(430, 170) for the
        // word "play", written here in the player's language.
        var play = Localized(ShadowLabel(picture.Node, "BannerPlay", T("promo.play"), Centre, V(-120, -45), V(190, 46), 40), "promo.play");
        play.RaycastTarget = false;
        picture.Owner.SetActive(false);
        // A corner radius of 55 is half the 110 side, so the box is a circle, and the fill of 0.75
        // leaves a quarter of its ring open.
        var loading = Box(back.Node, "Loading", Centre, V(0, 0), V(110, 110), Color.White, 55);
        loading.FillMethod = UiFillMethod.Radial360;
        loading.FillAmount = 0.75f;
        loading.RingThickness = 16;
        loading.RaycastTarget = false;
        loading.AddComponent<LoadingSpinner>();
        var tap = back.AddComponent<UiButton>();
        // The button sits on the box itself, so this renames "BannerBack": a search by name must
        // use the new one.
        tap.Owner.Name = "CrossPromoBanner";
        var close = Button(back.Node, "CrossPromoClose", "×", new(1f, 1f), V(-4, -4), V(64, 64), Color.FromHex("#8A93A6"), out _, 48);

        var banner = back.AddComponent<CrossPromoBanner>();
        banner.showOnStart = true;
        banner.onceShow = true;
        banner.removeThisApp = true;
        banner.uiBannerImg = picture;
        banner.backImage = back;
        banner.loadingAnimation = loading.Owner;
        tap.Clicked.AddListener(banner.BtnBanner);
        // Closing hides the canvas without deactivating or destroying the banner's object.
        close.Clicked.AddListener(() => canvas.Enabled = false);
        canvas.AddComponent<CrossPromoStartScreenOnly>().canvas = canvas;
        return canvas.Owner;
    }

    /// <summary>The promo panel: title, picture or video, game name and a play button; its content shows once a promo is ready.</summary>
    public static CrossPromoPanel BuildPanel(Runtime runtime, Node parent, string name = "CrossPromoPanel")
    {
        var holder = UiFactory.CreateRect(parent, name);
        holder.Place(Centre, Centre, V(0, 0), V(900, 860));
        holder.Owner.SetActive(false);
        var content = Box(holder.Node, "PromoContent", Centre, V(0, 0), V(900, 860), Color.White, 50);
        var title = Label(content.Node, "PromoTitle", string.Empty, Top, V(0, -80), V(820, 100), 70, Orange);
        var picture = UiFactory.CreateImage(content.Node, "PromoPicture", Color.White, 20);
        picture.Rect.Place(Centre, Centre, V(0, 60), V(800, 450));
        picture.PreserveAspect = true;
        picture.Owner.SetActive(false);
        var video = UiFactory.CreateRect(content.Node, "PromoVideo").AddComponent<UiRawImage>();
        // Same place and size as the picture, so either can fill the slot; both start inactive.
        video.Rect.Place(Centre, Centre, V(0, 60), V(800, 450));
        video.Owner.SetActive(false);
        var gameName = Label(content.Node, "PromoGameName", string.Empty, Bottom, V(0, 230), V(820, 90), 60, Ink);
        var play = Button(content.Node, "PromoPlayButton", T("promo.play"), Bottom, V(0, 110), V(460, 140), Green, out var playLabel, 64);
        Localized(playLabel, "promo.play");
        content.Owner.SetActive(false);

        var panel = holder.AddComponent<CrossPromoPanel>();
        panel.contentPanel = content.Owner;
        panel.titleText = title;
        panel.gameNameText = gameName;
        panel.pictureContent = picture;
        panel.videoContent = video;
        // The player sits on the holder, not inside the content, so hiding the content does not
        // deactivate it.
        panel.videoPlayer = holder.AddComponent<VideoPlayer>();
        panel.buttonPlay = play;
        // Wakes the panel once its fields are filled; the content was switched off by itself and
        // stays hidden.
        holder.Owner.SetActive(true);
        return panel;
    }
}
