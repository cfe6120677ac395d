using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using Zell.Utilites;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The settings popup: a white panel with the sound and vibration switches.</summary>
internal static class SettingsLayout
{
    public static SceneObject Build(Runtime runtime)
    {
        var root = ScreenRoot(runtime, "ScreenSettingsPopup", null);
        var node = root.Node;
        var dim = UiFactory.CreateImage(node, "Dim", Dim);
        dim.Rect.Stretch();

        var panel = Box(node, "BackPanel", Centre, V(0, 0), V(860, 1120), Color.White, 70);
        var p = panel.Node;
        Localized(Label(p, "Title", T("ui.settings"), Top, V(0, -110), V(700, 120), 90, Ink), "ui.settings");
        var close = Button(p, "CloseButton", "✕", new(1f, 1f), V(-30, -30), V(140, 140), Red, out _, 70);

        var sound = Row(p, "Sound", "ui.sound", 220, out var soundOn, out var soundOff);
        var vibrate = Row(p, "Vibrate", "ui.vibration", 40, out var vibrateOn, out var vibrateOff);
        var rate = Button(p, "RateUsButton", "★ " + T("ui.rateus"), Centre, V(0, -170), V(640, 150), Orange, out _, 66);
        var privacy = Button(p, "PrivacyButton", T("ui.privacy"), Centre, V(0, -360), V(640, 130), Blue, out var privacyLabel, 54);
        Localized(privacyLabel, "ui.privacy");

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
        screen.backPanel = panel.Owner;
        return root.Owner;
    }

    /// <summary>A caption on the left and an on/off switch on the right.</summary>
    private static UiButton Row(Node panel, string name, string captionKey, float y, out SceneObject on, out SceneObject off)
    {
        var label = Localized(Label(panel, name + "Caption", T(captionKey), Centre, V(-150, y), V(420, 110), 66, Ink), captionKey);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        var button = UiFactory.CreateButton(panel, name + "Button", string.Empty, out _, Color.FromHex("#E4E7EE"), Ink, 50, 55);
        button.GetComponent<UiRect>()!.Place(Centre, Centre, V(230, y), V(260, 110));
        var onImage = UiFactory.CreateImage(button.Node, "On", Green, 55);
        onImage.Rect.Stretch();
        onImage.RaycastTarget = false;
        var onText = UiFactory.CreateText(onImage.Node, "Text", T("ui.on"), 54, Color.White);
        onText.Rect.Stretch();
        var offImage = UiFactory.CreateImage(button.Node, "Off", new Color(0.5f, 0.5f, 0.5f, 1), 55);
        offImage.Rect.Stretch();
        offImage.RaycastTarget = false;
        var offText = UiFactory.CreateText(offImage.Node, "Text", T("ui.off"), 54, Color.White);
        offText.Rect.Stretch();
        on = onImage.Owner;
        off = offImage.Owner;
        return button;
    }
}
