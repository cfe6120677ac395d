/*
 * Assembles the share overlay on a canvas of its own instead of under a screen's root. The
 * backdrop is created first so that the texts and the button draw over it; the overlay component
 * comes last, takes the close button and is what the caller gets back.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Services;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The social SDK's share overlay: a covering panel with a close button; it stays across scene loads until closed.</summary>
internal static class SocialOverlayLayout
{
    public static SocialOverlay Build(Runtime runtime)
    {
        EventSystem.EnsureExists(runtime);
        var canvas = ColumnCanvas(runtime, "SocialOverlay", SocialOverlay.SORT_ORDER);
        canvas.Owner.KeepAcrossSceneLoads();
        FillWindow(UiFactory.CreateImage(canvas.Node, "Back", Color.FromHex("#2B3A67")));
        Localized(Label(canvas.Node, "Title", T("social.title"), Centre, V(0, 300), V(900, 200), 90, Color.White), "social.title");
        Localized(Label(canvas.Node, "Message", T("social.message"), Centre, V(0, 60), V(860, 200), 50, new Color(1, 1, 1, 0.85f)), "social.message");
        var close = Button(canvas.Node, "SocialOverlayClose", T("social.close"), Centre, V(0, -260), V(520, 150), Green, out var closeLabel, 64);
        Localized(closeLabel, "social.close");
        // One button is both default and cancel, so the confirming key and the cancelling key lead
        // to the same way out.
        var keys = canvas.AddComponent<UiKeyScope>();
        keys.DefaultButton = close;
        keys.CancelButton = close;
        var overlay = canvas.AddComponent<SocialOverlay>();
        overlay.closeButton = close;
        return overlay;
    }
}
