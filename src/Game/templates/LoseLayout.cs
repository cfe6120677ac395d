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

        var dim = UiFactory.CreateImage(node, "Dim", Dim);
        dim.Rect.Stretch();

        var tap = UiFactory.CreateImage(node, "TapToContinue", Color.Clear);
        tap.Rect.Stretch();
        var tapButton = tap.AddComponent<UiButton>();
        var tapText = TextShadow.Apply(UiFactory.CreateText(tap.Node, "Text", T("ui.taptorestart"), 56, new Color(1, 1, 1, 0.85f)));
        tapText.Rect.Place(Bottom, Centre, V(0, 160), V(900, 90));
        tap.Owner.SetActive(false);

        ShadowLabel(node, "Title", T("ui.oops"), Top, V(0, -270), V(900, 220), 170, Color.White);

        var panel = Box(node, "ScorePanel", Centre, V(0, 470), V(620, 260), Orange, 60);
        var caption = UiFactory.CreateText(panel.Node, "Caption", T("ui.score"), 54, Color.White);
        caption.Rect.Place(Top, Centre, V(0, -55), V(560, 70));
        var score = UiFactory.CreateText(panel.Node, "Score", "0", 130, Color.White);
        score.Rect.Place(Bottom, Centre, V(0, 90), V(560, 150));

        var best = ShadowLabel(node, "BestScore", string.Empty, Centre, V(0, 270), V(800, 90), 60, Color.White);

        var badge = Box(node, "NewRecordBadge", Centre, V(230, 610), V(380, 100), Yellow, 50);
        badge.Node.LocalEulerAngles = new Vector3(0, 0, -8);
        var badgeText = UiFactory.CreateText(badge.Node, "Text", T("ui.newrecord"), 46, Ink);
        badgeText.Rect.Stretch();
        badge.Owner.SetActive(false);

        var ring = Box(node, "ContinueRing", Centre, V(0, -170), V(520, 520), Yellow, 260);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillOrigin = UiFillOrigin.Top;
        ring.FillClockwise = false;
        ring.RingThickness = 34;
        ring.FillAmount = 1;
        ring.RaycastTarget = false;
        var continueButton = Button(node, "ContinueButton", string.Empty, Centre, V(0, -170), V(400, 400), Green, out var continueText, 70);
        continueText.Text = T("ui.continue");
        continueText.Rect.Place(Bottom, Centre, V(0, 110), V(380, 100));
        var videoMark = UiFactory.CreateText(continueButton.Node, "VideoMark", "▶", 150, Color.White);
        videoMark.Rect.Place(Centre, Centre, V(10, 40), V(200, 200));
        var videoMarkImage = Box(continueButton.Node, "VideoBadge", new(1f, 1f), V(-50, -50), V(110, 110), Color.White, 55);
        videoMarkImage.RaycastTarget = false;
        var plus = UiFactory.CreateText(videoMarkImage.Node, "Ad", "AD", 40, Ink);
        plus.Rect.Stretch();

        var restart = Button(node, "RestartButton", T("ui.restart"), Bottom, V(0, 330), V(600, 170), Blue, out _, 80);
        var restartIcon = UiFactory.CreateText(restart.Node, "Icon", "↻", 80, Color.White);
        restartIcon.Rect.Place(new(0f, 0.5f), Centre, V(80, 6), V(100, 100));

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
        return screen;
    }
}
