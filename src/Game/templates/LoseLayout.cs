/*
 * Builds the lose screen's widgets in code under one root node and returns the ScreenLose
 * component that drives them. Build works back to front, since a later sibling lies over an
 * earlier one: dimmed backdrop, full-window tap area, score and buttons, then the press guard.
 * Only after the widgets exist is the component added and given its references, and the keyboard
 * handling is set up last from that component. Fixed captions get their text from T and are passed
 * to Localized with the same key, so the two keys must be changed together.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The lose screen: score, the continue offer inside its countdown ring, and restart.</summary>
internal static class LoseLayout
{
    public static ScreenLose Build(Runtime runtime, Node parent)
    {
        var root = ScreenRoot(runtime, "ScreenLose", parent);
        var node = root.Node;

        FillWindow(UiFactory.CreateImage(node, "Dim", Dim));

        // Invisible but window-sized, and created before the panel and buttons so that they lie
        // over it and keep their own presses.
        var tap = FillWindow(UiFactory.CreateImage(node, "TapToContinue", Color.Clear));
        var tapButton = tap.AddComponent<UiButton>();
        var tapText = TextShadow.Apply(Localized(Fit(UiFactory.CreateText(tap.Node, "Text", T("ui.taptorestart"), 56, new Color(1, 1, 1, 0.9f))), "ui.taptorestart"));
        tapText.Rect.Place(Bottom, Centre, V(0, 110), V(900, 90));
        // Starts switched off, as does the new-record badge below; the screen holds references to
        // both.
        tap.Owner.SetActive(false);

        // Top to bottom: title, score, best, the continue ring, restart; it all fits a 1500-unit canvas.
        Localized(ShadowLabel(node, "Title", T("ui.oops"), Top, V(0, -200), V(900, 200), 150, Color.White), "ui.oops");

        var panel = Box(node, "ScorePanel", Top, V(0, -450), V(620, 240), Orange, RADIUS_PANEL);
        // Inside the 240-high panel the caption spans 15 to 85 below the top and the score 90 to
        // 230, so a taller score would run into the caption.
        var caption = Localized(Fit(UiFactory.CreateText(panel.Node, "Caption", T("ui.score"), 50, Color.White)), "ui.score");
        caption.Rect.Place(Top, Centre, V(0, -50), V(560, 70));
        var score = Display(Fit(UiFactory.CreateText(panel.Node, "Score", "0", 120, Color.White)));
        score.Rect.Place(Bottom, Centre, V(0, 80), V(560, 140));

        // Holds a value, not a fixed phrase, so it starts empty and has no Localized key.
        var best = TextShadow.Apply(Label(node, "BestScore", string.Empty, Top, V(0, -625), V(800, 90), 56, Color.White));

        var badge = Box(node, "NewRecordBadge", Top, V(250, -330), V(380, 100), Yellow, 50);
        badge.Node.LocalEulerAngles = new Vector3(0, 0, -8);
        var badgeText = Localized(Fit(UiFactory.CreateText(badge.Node, "Text", T("ui.newrecord"), 46, Ink)), "ui.newrecord");
        badgeText.Rect.Stretch();
        badge.Owner.SetActive(false);

        // A corner radius of half the side makes the square a circle. With a thickness of 30 the
        // hole is 420 across, which leaves 25 units around the 370-wide button at the same centre.
        var ring = Box(node, "ContinueRing", Centre, V(0, -190), V(480, 480), Yellow, 240);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillOrigin = UiFillOrigin.Top;
        // The filled part runs anticlockwise from the top, so a falling amount opens the gap
        // clockwise: at 0.75 the quarter from twelve to three o'clock is empty.
        ring.FillClockwise = false;
        ring.RingThickness = 30;
        ring.FillAmount = 1;
        ring.RaycastTarget = false;
        var continueButton = Button(node, "ContinueButton", string.Empty, Centre, V(0, -190), V(370, 370), Green, out var continueText, 60);
        // The button was created with an empty caption, so its text is set here as well as its
        // key.
        Localized(continueText, "ui.continue").Text = T("ui.continue");
        continueText.Rect.Place(Bottom, Centre, V(0, 100), V(360, 90));
        UiIcons.Add(continueButton.Node, UiIcons.Icon.Play, V(8, 46), 140, Color.White).Owner.Name = "VideoMark";
        // A pill, not a disc: the word for an advertisement is longer than "AD" in most languages.
        var videoMarkImage = Box(continueButton.Node, "VideoBadge", new(1f, 1f), V(-40, -45), V(180, 84), Color.White, 42);
        // Lets a press on the badge reach the continue button beneath it.
        videoMarkImage.RaycastTarget = false;
        var plus = Localized(Fit(UiFactory.CreateText(videoMarkImage.Node, "Ad", T("ads.badge"), 40, Ink)), "ads.badge");
        plus.Rect.Stretch(14, 0, 14, 0);

        var restart = Button(node, "RestartButton", T("ui.restart"), Bottom, V(0, 230), V(600, 160), Blue, out var restartLabel, 72);
        Localized(restartLabel, "ui.restart");
        CaptionIcon(restart, restartLabel, UiIcons.Icon.Restart, V(-220, 6), 84).Owner.Name = "Icon";

        var saveClip = Button(node, "SaveClipButton", T("ui.saveclip"), Bottom, V(0, 75), V(440, 100), Orange, out var saveClipLabel, 46);
        Localized(saveClipLabel, "ui.saveclip");
        var clipNote = Localized(TextShadow.Apply(Label(node, "ClipNote", T("ui.clipnoencoder"), Bottom, V(0, 12), V(900, 40), 30, Color.White)), "ui.clipnoencoder");

        // Last, so it lies over everything it guards.
        var guard = FillWindow(UiFactory.CreateImage(node, "PressGuard", Color.Clear));

        var screen = root.AddComponent<ScreenLose>();
        screen.guiLayer = ScreenLayer.Top;
        screen.appearEffect = GUIScreen.EffectType.Alpha;
        screen.fadeEffect = GUIScreen.EffectType.None;
        screen.txtBestScore = best;
        screen.newRecord = badge.Owner;
        screen.scoreTxt = score;
        screen.continueProgressImage = ring;
        screen.continueButton = continueButton;
        screen.continueButtonText = continueText;
        screen.continueButtonAddImage = videoMarkImage;
        screen.restartButton = restart;
        screen.tapToContinue = tapButton;
        // The guard is left active here, and while it is active it lies in front of every button.
        screen.pressGuard = guard.Owner;
        screen.saveClipButton = saveClip;
        screen.clipNote = clipNote;
        // The tap area covers the screen: a press with nothing focused presses it, but it is no place for the focus.
        tapButton.Focusable = false;
        var keys = screen.AnswerKeys(modal: false);
        // Evaluated at each call, so keys follow the screen's current state and not its state at
        // build time.
        keys.Accepts = () => screen.IsShowed && screen.TakesPresses;
        keys.ChooseDefault = screen.MainButton;
        return screen;
    }
}
