using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The settings popup's second page: two volume sliders, the reduced-motion switch and the step key.</summary>
internal static class SettingsMoreLayout
{
    private static readonly Color Track = Color.FromHex("#E4E7EE");

    /// <summary>Builds the page; answers its panel and the button that leads on to the language and display page.</summary>
    public static (UiImage Panel, UiButton DisplayButton) Build(UiRect root, UiImage firstPage)
    {
        var panel = Box(root.Node, "MorePanel", Centre, V(0, 0), V(860, 1120), Color.White, RADIUS_PANEL);
        var p = panel.Node;
        Display(Localized(Label(p, "Title", T("ui.more"), Top, V(0, -110), V(700, 120), 76, Ink), "ui.more"));
        var close = Button(p, "MoreCloseButton", string.Empty, new(1f, 1f), V(-30, -30), V(140, 140), Red, out _, 70);
        UiIcons.Add(close.Node, UiIcons.Icon.Close, V(0, 6), 72, Color.White);

        var sound = Slider(p, "SoundVolume", "ui.soundvolume", 290);
        var music = Slider(p, "MusicVolume", "ui.musicvolume", 90);
        var motion = SettingsLayout.Row(p, "ReducedMotion", "ui.reducedmotion", -120, out var motionOn, out var motionOff);
        var keyCaption = Localized(Label(p, "StepKeyCaption", T("ui.stepkey"), Centre, V(-150, -290), V(420, 110), 60, Ink), "ui.stepkey");
        keyCaption.HorizontalAlignment = HorizontalAlignment.Left;
        var key = UiFactory.CreateButton(p, "StepKeyButton", "SPACE", out var keyText, Ink, Color.White, 46, 55);
        key.GetComponent<UiRect>()!.Place(Centre, Centre, V(230, -290), V(300, 110));
        Fit(keyText);
        var back = Button(p, "BackButton", T("ui.back"), Centre, V(-200, -450), V(340, 120), Blue, out var backLabel, 58);
        Localized(backLabel, "ui.back");
        CaptionIcon(back, backLabel, UiIcons.Icon.Back, V(-125, 6), 56);
        var display = Button(p, "DisplayButton", T("ui.display"), Centre, V(200, -450), V(340, 120), Ink, out var displayLabel, 46);
        Localized(displayLabel, "ui.display");
        CaptionIcon(display, displayLabel, UiIcons.Icon.Forward, V(130, 6), 44);

        var page = root.AddComponent<SettingsMorePage>();
        page.firstPage = firstPage.Owner;
        page.page = panel.Owner;
        page.backButton = back;
        page.closeButton = close;
        page.soundSlider = sound;
        page.musicSlider = music;
        page.motionButton = motion;
        page.motionOn = motionOn;
        page.motionOff = motionOff;
        page.keyButton = key;
        page.keyText = keyText;
        panel.Owner.SetActive(false);
        return (panel, display);
    }

    /// <summary>A caption with the value at its right, over a track with a fill and a round knob.</summary>
    private static VolumeSlider Slider(Node panel, string name, string captionKey, float y)
    {
        var label = Localized(Label(panel, name + "Caption", T(captionKey), Centre, V(-60, y + 50), V(600, 90), 56, Ink), captionKey);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        var value = Label(panel, name + "Value", "100 %", Centre, V(260, y + 50), V(200, 90), 52, Ink);
        value.HorizontalAlignment = HorizontalAlignment.Right;

        // The track takes the pointer over its whole height, the thin bar inside only shows it.
        var track = UiFactory.CreateImage(panel, name + "Slider", Color.Clear);
        track.Rect.Place(Centre, Centre, V(0, y - 40), V(660, 100));
        var bar = Box(track.Node, "Track", Centre, V(0, 0), V(660, 36), Track, 18);
        bar.RaycastTarget = false;
        var fill = Box(track.Node, "Fill", Centre, V(0, 0), V(660, 36), Green, 18);
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillOrigin = UiFillOrigin.Left;
        fill.RaycastTarget = false;
        var knob = Box(track.Node, "Knob", new(1f, 0.5f), V(0, 0), V(84, 84), Color.White, 42);
        knob.RaycastTarget = false;
        var knobRim = UiFactory.CreateImage(knob.Node, "Rim", Green, 30);
        knobRim.Rect.Stretch(12, 12, 12, 12);
        knobRim.RaycastTarget = false;

        var slider = track.AddComponent<VolumeSlider>();
        // Keys and the pad reach the slider through a button: the focus rests on it, Left and Right step it.
        var stepper = track.AddComponent<UiButton>();
        stepper.Stepped = step => slider.Set(VolumeSlider.Notch(slider.Value, step));
        slider.fill = fill;
        slider.knob = knob.Rect;
        slider.valueText = value;
        return slider;
    }
}
