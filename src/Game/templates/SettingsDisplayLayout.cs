/*
 * Builds the settings page for language, interface size and step guide on a popup root that
 * already exists, and leaves it hidden. The controls are made first and then handed to
 * SettingsDisplayPage, which also gets the panel to go back to and the button that opens this
 * page. The graphics page is built from here too, because it needs this panel and the graphics
 * button as its own way back and way in.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The settings popup's language and display page: a language picker, the interface size, the step guide and the way on to the graphics page.</summary>
internal static class SettingsDisplayLayout
{
    private static readonly Color Field = Color.FromHex("#E4E7EE");

    public static void Build(UiRect root, UiImage previousPage, UiButton openButton)
    {
        // Has the size and place of the popup's first panel and of the graphics page, so changing
        // page does not move the window.
        var panel = Box(root.Node, "DisplayPanel", Centre, V(0, 0), V(860, 1120), Color.White, RADIUS_PANEL);
        var p = panel.Node;
        Display(Localized(Label(p, "Title", T("ui.display"), Top, V(0, -110), V(700, 120), 76, Ink), "ui.display"));
        var close = Button(p, "DisplayCloseButton", string.Empty, new(1f, 1f), V(-30, -30), V(140, 140), Red, out _, 70);
        UiIcons.Add(close.Node, UiIcons.Icon.Close, V(0, 6), 72, Color.White);

        Caption(p, "LanguageCaption", "ui.language", 270);
        var (languagePrevious, languageText, languageNext) = Picker(p, "Language", 160);
        Caption(p, "ScaleCaption", "ui.scale", 0);
        var (scaleDown, scaleText, scaleUp) = Picker(p, "Scale", -110);
        var hint = Localized(Label(p, "ScaleHint", T("ui.scale.hint"), Centre, V(0, -240), V(700, 100), 40, Ink), "ui.scale.hint");
        // The same ink at 70% opacity, so the hint reads as secondary to the captions.
        hint.Color = new Color(Ink.R, Ink.G, Ink.B, 0.7f);

        var guide = SettingsLayout.Row(p, "StepGuide", "ui.stepguide", -350, out var guideOn, out var guideOff);

        var back = Button(p, "DisplayBackButton", T("ui.back"), Centre, V(-200, -480), V(340, 120), Blue, out var backLabel, 58);
        Localized(backLabel, "ui.back");
        CaptionIcon(back, backLabel, UiIcons.Icon.Back, V(-125, 6), 56);
        var graphics = Button(p, "GraphicsButton", T("ui.graphics"), Centre, V(200, -480), V(340, 120), Ink, out var graphicsLabel, 50);
        Fit(Localized(graphicsLabel, "ui.graphics"));
        CaptionIcon(graphics, graphicsLabel, UiIcons.Icon.Forward, V(130, 6), 44);
        // This panel goes in as the previous page, so leaving the graphics page leads back here
        // and not to the popup's first panel.
        SettingsGraphicsLayout.Build(root, panel, graphics);

        // Sits on the popup's root and not on the panel, because the panel is switched off below.
        var page = root.AddComponent<SettingsDisplayPage>();
        page.previousPage = previousPage.Owner;
        page.page = panel.Owner;
        page.openButton = openButton;
        page.backButton = back;
        page.closeButton = close;
        page.languagePrevious = languagePrevious;
        page.languageNext = languageNext;
        page.languageText = languageText;
        page.scaleDown = scaleDown;
        page.scaleUp = scaleUp;
        page.scaleText = scaleText;
        page.guideButton = guide;
        page.guideOn = guideOn;
        page.guideOff = guideOff;
        // Comes last, after the parts are wired; the page starts hidden behind its open button.
        panel.Owner.SetActive(false);
    }

    private static void Caption(Node panel, string name, string key, float y)
    {
        // The box is as wide as a picker's field, 660, so left-aligned text starts at the field's
        // left edge, x = -330.
        var label = Localized(Label(panel, name, T(key), Centre, V(0, y), V(660, 90), 56, Ink), key);
        label.HorizontalAlignment = HorizontalAlignment.Left;
    }

    /// <summary>A value between a button that steps back and one that steps on.</summary>
    private static (UiButton Previous, UiText Value, UiButton Next) Picker(Node panel, string name, float y)
    {
        // A backdrop for the whole picker, from x = -330 to 330. The 110 wide buttons at ±275 fill
        // its ends from 220 to 330, and the 380 wide value ends at ±190, which leaves 30 free on
        // both sides.
        var field = Box(panel, name + "Field", Centre, V(0, y), V(660, 110), Field, 55);
        field.RaycastTarget = false;
        // Empty here: the page that receives this label writes the current value into it.
        var value = Label(panel, name + "Value", string.Empty, Centre, V(0, y), V(380, 100), 52, Ink);
        var previous = Button(panel, name + "Previous", string.Empty, Centre, V(-275, y), V(110, 110), Ink, out _, 50);
        UiIcons.Add(previous.Node, UiIcons.Icon.Back, V(0, 6), 52, Color.White);
        var next = Button(panel, name + "Next", string.Empty, Centre, V(275, y), V(110, 110), Ink, out _, 50);
        UiIcons.Add(next.Node, UiIcons.Icon.Forward, V(0, 6), 52, Color.White);
        return (previous, value, next);
    }
}
