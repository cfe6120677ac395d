/*
 * Builds the start screen's node tree in one pass, then hands its pieces to a ScreenGameStart
 * component. The UiKit builders place each piece by the offset of its centre from an anchor, and
 * siblings created later draw over earlier ones. The component that is returned holds the buttons
 * and the labels for score and level.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The start screen: title, level panel, best score, settings and a big play button.</summary>
internal static class StartLayout
{
    public static ScreenGameStart Build(Runtime runtime, Node parent)
    {
        var root = ScreenRoot(runtime, "ScreenGameStart", parent);
        var node = root.Node;

        var slider = UiFactory.CreateRect(node, "LevelPanel");
        PlaceLevelPanel(slider);
        // The track reaches 280 to each side, while a circle, 130 wide plus a rim of 16, starts at
        // 340 - 73 = 267. Created before the circles, the track has its ends hidden under them.
        Box(slider.Node, "Track", Centre, V(0, 0), V(560, 44), Panel, 22);
        var current = NumberCircle(slider.Node, "Current", V(-340, 0), 130, Orange, Color.White);
        var next = NumberCircle(slider.Node, "Next", V(340, 0), 130, Color.White, Ink);
        var name = LevelNameLine(slider.Node);

        var title = Localized(ShadowLabel(node, "Title", T("ui.title"), Top, V(0, -500), V(1000, 400), 160, Color.White), "ui.title");
        title.LineSpacing = 0.95f;

        // Everything else stands on the bottom edge, so a short landscape canvas keeps it clear of the title.
        var bestPanel = Box(node, "BestPanel", Bottom, V(0, 700), V(560, 240), Panel, RADIUS_PANEL);
        var bestCaption = Localized(Fit(UiFactory.CreateText(bestPanel.Node, "Caption", T("ui.best"), 52, new Color(1, 1, 1, 0.9f))), "ui.best");
        bestCaption.Rect.Place(Top, Centre, V(0, -55), V(520, 70));
        var best = Display(Fit(UiFactory.CreateText(bestPanel.Node, "BestScore", "0", 120, Yellow)));
        best.Rect.Place(Bottom, Centre, V(0, 85), V(520, 140));

        // The hint sits between the play button and the promo banner at the foot of the screen (up to 245).
        var startButton = Button(node, "StartButton", T("ui.play"), Bottom, V(0, 470), V(680, 210), Green, out var startLabel, 110);
        Localized(startLabel, "ui.play");
        // Measured from the bottom edge, the hint fills 255 to 365 and the play button 365 to 575,
        // so neither can grow towards the other without an overlap.
        var hint = TextShadow.Apply(Label(node, "Hint", StartHint.TextFor(Prefs.StepKey), Bottom, V(0, 310), V(940, 110), 44, Color.White));
        hint.Owner.Name = "StartHint";
        hint.AddComponent<StartHint>().label = hint;

        var settings = Button(node, "SettingsButton", string.Empty, new(1f, 1f), V(-120, -330), V(150, 150), Color.White, out _);
        // The button's raised face ends 12 above its bottom edge, which puts the face's middle 6
        // higher; adding 6 centres the bars on it, at -28, 6 and 40.
        foreach (var y in (float[])[-34, 0, 34])
        {
            var line = Box(settings.Node, "Line", Centre, V(0, y + 6), V(78, 16), Ink, 8);
            line.RaycastTarget = false;
        }

        var records = Button(node, "RecordsButton", string.Empty, new(0f, 1f), V(120, -330), V(150, 150), Color.White, out _);
        UiIcons.Add(records.Node, UiIcons.Icon.Star, V(0, 4), 96, Yellow);

        // The player's own levels: a button under the settings, marked with three steps of platforms.
        var own = Button(node, "UserLevelsButton", string.Empty, new(1f, 1f), V(-120, -510), V(150, 150), Color.White, out _);
        // The steps climb to the right, from (-30, -20) through (0, 6) to (30, 32), and the last
        // one is green.
        for (var i = 0; i < 3; i++)
        {
            Box(own.Node, "Step", Centre, V(-30 + i * 30, -26 + i * 26 + 6), V(44, 18), i == 2 ? Green : Ink, 6).RaycastTarget = false;
        }

        var screen = root.AddComponent<ScreenGameStart>();
        screen.guiLayer = ScreenLayer.Top;
        screen.appearEffect = GUIScreen.EffectType.Alpha;
        screen.fadeEffect = GUIScreen.EffectType.Alpha;
        screen.settingsButton = settings;
        screen.recordsButton = records;
        screen.userLevelsButton = own;
        screen.startButton = startButton;
        screen.txtBestScore = best;
        screen.slider = slider.Owner;
        // These are the number texts inside the badges, since NumberCircle returns its label and
        // not the rim.
        screen.curLevel = current;
        screen.nextLevel = next;
        screen.levelName = name;
        screen.AnswerKeys(modal: false).DefaultButton = startButton;
        return screen;
    }
}
