/*
 * Builds the whole settings popup: its first panel here, and the further pages through their own
 * layouts on the same root. The pages form a chain in which a builder receives the panel to return
 * to and the button that opens it: first panel, more page, display page, graphics page.
 * ScreenSettingsPopup is added once the controls exist and is given them, and the keys are set up
 * on it last. Row is also used by the display and graphics pages, so a change to it shows there
 * too.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using Zell.Utilites;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The settings popup: a white panel with the sound and vibration switches, and a way to the second page.</summary>
internal static class SettingsLayout
{
    public static SceneObject Build(Runtime runtime)
    {
        var root = ScreenRoot(runtime, "ScreenSettingsPopup", null);
        var node = root.Node;
        FillWindow(UiFactory.CreateImage(node, "Dim", Dim));

        var panel = Box(node, "BackPanel", Centre, V(0, 0), V(860, 1120), Color.White, RADIUS_PANEL);
        var p = panel.Node;
        Display(Localized(Label(p, "Title", T("ui.settings"), Top, V(0, -110), V(700, 120), 90, Ink), "ui.settings"));
        var close = Button(p, "CloseButton", string.Empty, new(1f, 1f), V(-30, -30), V(140, 140), Red, out _, 70);
        UiIcons.Add(close.Node, UiIcons.Icon.Close, V(0, 6), 72, Color.White);

        var sound = Row(p, "Sound", "ui.sound", 250, out var soundOn, out var soundOff);
        var vibrate = Row(p, "Vibrate", "ui.vibration", 110, out var vibrateOn, out var vibrateOff);
        var ghost = Row(p, "Ghost", "ui.ghost", -30, out var ghostOn, out var ghostOff);
        var rate = Button(p, "RateUsButton", T("ui.rateus"), Centre, V(0, -195), V(640, 150), Orange, out var rateLabel, 66);
        Localized(rateLabel, "ui.rateus");
        CaptionIcon(rate, rateLabel, UiIcons.Icon.Star, V(-230, 6), 84);
        var privacy = Button(p, "PrivacyButton", T("ui.privacy"), Centre, V(0, -365), V(640, 130), Blue, out var privacyLabel, 54);
        Localized(privacyLabel, "ui.privacy");
        var more = Button(p, "MoreButton", T("ui.more"), Centre, V(0, -495), V(620, 100), Ink, out var moreLabel, 44);
        Localized(moreLabel, "ui.more");
        // One line in a low button: a long caption shrinks rather than stacking two cramped lines.
        moreLabel.Wrap = false;
        CaptionIcon(more, moreLabel, UiIcons.Icon.Forward, V(265, 6), 44);
        // The order matters: the display page needs the panel and the button that this call
        // returns.
        var (morePanel, displayButton) = SettingsMoreLayout.Build(root, panel);
        SettingsDisplayLayout.Build(root, morePanel, displayButton);

        // The privacy button opens our privacy page for this app; the popup itself leaves it alone.
        root.AddComponent<ZellSocialButtons>().privacyButton = privacy;

        var screen = root.AddComponent<ScreenSettingsPopup>();
        screen.guiLayer = ScreenLayer.Popup;
        screen.appearEffect = GUIScreen.EffectType.Alpha;
        screen.fadeEffect = GUIScreen.EffectType.None;
        screen.closeButton = close;
        screen.soundButton = sound;
        screen.vibrateButton = vibrate;
        screen.rateUsButton = rate;
        screen.privacyButton = privacy;
        screen.soundOn = soundOn;
        screen.soundOff = soundOff;
        screen.vibrateOnImage = vibrateOn;
        screen.vibrateOffImage = vibrateOff;
        screen.ghostButton = ghost;
        screen.ghostOn = ghostOn;
        screen.ghostOff = ghostOff;
        screen.backPanel = panel.Owner;
        screen.unscaledEffects = true;
        // Relies on SettingsMoreLayout.Build above having put this component on the root; without
        // it the next line would fail on null.
        var page = root.GetComponent<SettingsMorePage>()!;
        // The button belongs to the first panel and is not passed to the page's builder, so it is
        // connected here.
        page.moreButton = more;
        // Either slider may be missing and is then skipped. One that also carries a button is put
        // on the screen's ignore list, so stepping the volume does not play the click sound.
        foreach (var slider in (VolumeSlider?[])[page.soundSlider, page.musicSlider])
        {
            if (slider?.GetComponent<UiButton>() is { } stepper)
            {
                screen.IgnoreForPlayClickSoundButtons.Add(stepper);
            }
        }
        var keys = screen.AnswerKeys(modal: true);
        keys.DefaultButton = sound;
        // Cancel calls a method here instead of pressing a fixed close button as the records popup
        // does, since this popup has pages to step back through.
        keys.Cancelled = screen.Back;
        return root.Owner;
    }

    /// <summary>A caption on the left and an on/off switch on the right.</summary>
    internal static UiButton Row(Node panel, string name, string captionKey, float y, out SceneObject on, out SceneObject off)
    {
        var label = Localized(Label(panel, name + "Caption", T(captionKey), Centre, V(-150, y), V(420, 110), 66, Ink), captionKey);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        // Has no caption of its own; the word on it comes from whichever state picture is showing.
        var button = UiFactory.CreateButton(panel, name + "Button", string.Empty, out _, Color.FromHex("#E4E7EE"), Ink, 50, 55);
        // Covers x from 100 to 360 while the caption starts at -360, so the row has equal margins
        // in the panel and a gap of 40 in the middle.
        button.GetComponent<UiRect>()!.Place(Centre, Centre, V(230, y), V(260, 110));
        var onImage = UiFactory.CreateImage(button.Node, "On", Green, 55);
        onImage.Rect.Stretch();
        // The picture covers the whole button, so it must let the press through to it; the off
        // picture does the same.
        onImage.RaycastTarget = false;
        var onText = Localized(Fit(UiFactory.CreateText(onImage.Node, "Text", T("ui.on"), 54, Color.White)), "ui.on");
        onText.Rect.Stretch();
        var offImage = UiFactory.CreateImage(button.Node, "Off", new Color(0.5f, 0.5f, 0.5f, 1), 55);
        offImage.Rect.Stretch();
        offImage.RaycastTarget = false;
        var offText = Localized(Fit(UiFactory.CreateText(offImage.Node, "Text", T("ui.off"), 54, Color.White)), "ui.off");
        offText.Rect.Stretch();
        on = onImage.Owner;
        off = offImage.Owner;
        return button;
    }
}
