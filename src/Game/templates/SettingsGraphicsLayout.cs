/*
 * Builds the graphics page on the same popup root as the other settings pages and leaves it
 * hidden. Two-state options use the shared switch row from SettingsLayout, which yields a button
 * and its on and off pictures; the frame limit and the render scale use Choice, which yields a
 * button and the text on it. These parts go to SettingsGraphicsPage along with the previous page
 * and the button that leads here. No setting is read or changed while building.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>
/// The settings popup's graphics page, reached from the language and display page: edge smoothing,
/// vsync, the frame limit, the 3D scene's resolution and fullscreen.
/// </summary>
internal static class SettingsGraphicsLayout
{
    public static void Build(UiRect root, UiImage previousPage, UiButton openButton)
    {
        var panel = Box(root.Node, "GraphicsPanel", Centre, V(0, 0), V(860, 1120), Color.White, RADIUS_PANEL);
        var p = panel.Node;
        Display(Localized(Label(p, "Title", T("ui.graphics"), Top, V(0, -110), V(700, 120), 76, Ink), "ui.graphics"));
        var close = Button(p, "GraphicsCloseButton", string.Empty, new(1f, 1f), V(-30, -30), V(140, 140), Red, out _, 70);
        UiIcons.Add(close.Node, UiIcons.Icon.Close, V(0, 6), 72, Color.White);

        var smoothing = SettingsLayout.Row(p, "Smoothing", "ui.smoothing", 330, out var smoothingOn, out var smoothingOff);
        // Placed between the smoothing row at 330 and the vsync row at 150, so it reads as
        // belonging to the switch above it.
        var note = Localized(Label(p, "SmoothingNote", T("ui.nextstart"), Centre, V(0, 250), V(700, 50), 34, Ink), "ui.nextstart");
        var vsync = SettingsLayout.Row(p, "VSync", "ui.vsync", 150, out var vsyncOn, out var vsyncOff);
        var cap = Choice(p, "FrameCap", "ui.framecap", 10, out var capText);
        var scale = Choice(p, "RenderScale", "ui.renderscale", -130, out var scaleText);
        var fullscreen = SettingsLayout.Row(p, "Fullscreen", "ui.fullscreen", -270, out var fullscreenOn, out var fullscreenOff);
        var back = Button(p, "GraphicsBackButton", T("ui.back"), Centre, V(0, -450), V(480, 120), Blue, out var backLabel, 58);
        Localized(backLabel, "ui.back");
        UiIcons.Add(back.Node, UiIcons.Icon.Back, V(-170, 6), 56, Color.White);

        // Added to the root so that it does not sit on the panel, which is hidden at the end.
        var page = root.AddComponent<SettingsGraphicsPage>();
        page.previousPage = previousPage.Owner;
        page.graphicsButton = openButton;
        page.page = panel.Owner;
        page.backButton = back;
        page.closeButton = close;
        page.smoothingButton = smoothing;
        page.smoothingOn = smoothingOn;
        page.smoothingOff = smoothingOff;
        // The page gets the note's object and not its text, so it can show or hide the line as a
        // whole.
        page.smoothingNote = note.Owner;
        page.vsyncButton = vsync;
        page.vsyncOn = vsyncOn;
        page.vsyncOff = vsyncOff;
        page.capButton = cap;
        page.capText = capText;
        page.scaleButton = scale;
        page.scaleText = scaleText;
        page.fullscreenButton = fullscreen;
        page.fullscreenOn = fullscreenOn;
        page.fullscreenOff = fullscreenOff;
        panel.Owner.SetActive(false);
    }

    /// <summary>A caption on the left and a button on the right that steps through its values.</summary>
    private static UiButton Choice(Node panel, string name, string captionKey, float y, out UiText value)
    {
        var label = Localized(Label(panel, name + "Caption", T(captionKey), Centre, V(-150, y), V(420, 110), 60, Ink), captionKey);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        // The button's own caption comes out as the value text. It is blank until the page writes
        // the current choice into it.
        var button = UiFactory.CreateButton(panel, name + "Button", string.Empty, out value, Ink, Color.White, 46, 55);
        // Covers x from 80 to 380, 20 right of the caption's box, which ends at 60. It shares its
        // centre, 230, with the switches but is 40 wider to hold a value.
        button.GetComponent<UiRect>()!.Place(Centre, Centre, V(230, y), V(300, 110));
        return button;
    }
}
