using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The gameplay screen: the whole-screen step area, score, level bar and feedback labels.</summary>
internal static class GameplayLayout
{
    // Strong and warm, so the record label stands out against every theme's pale sky.
    private static readonly Color RecordRed = Color.FromHex("#FF4A1C");

    public static ScreenGameplay Build(Runtime runtime, Node parent)
    {
        var root = ScreenRoot(runtime, "ScreenGameplay", parent);
        var node = root.Node;

        // Presses anywhere on the screen step; it lies under everything else of the screen.
        var area = FillWindow(UiFactory.CreateImage(node, "StepArea", Color.Clear));
        area.AddComponent<PlayerInput>();
        area.AddComponent<StepKeys>();

        var bar = UiFactory.CreateRect(node, "LevelBar");
        PlaceLevelPanel(bar);
        Box(bar.Node, "Track", Centre, V(0, 0), V(560, 44), Panel, 22);
        var fill = Box(bar.Node, "Fill", Centre, V(0, 0), V(560, 44), Yellow, 22);
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillOrigin = UiFillOrigin.Left;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var current = NumberCircle(bar.Node, "Current", V(-340, 0), 130, Orange, Color.White);
        var next = NumberCircle(bar.Node, "Next", V(340, 0), 130, Color.White, Ink);
        var name = LevelNameLine(bar.Node);

        var score = ShadowLabel(node, "Score", "0", Top, V(0, -330), V(700, 200), 180);
        TextShadow.Apply(Localized(Label(node, "BestCaption", T("ui.bestshort"), Top, V(-90, -470), V(200, 70), 52, new Color(1, 1, 1, 0.9f)), "ui.bestshort"))
            .HorizontalAlignment = HorizontalAlignment.Right;
        var record = TextShadow.Apply(Display(Label(node, "Best", "0", Top, V(120, -470), V(200, 70), 60, Yellow)));
        record.HorizontalAlignment = HorizontalAlignment.Left;

        // Feedback hangs from points near the top, so it stays by the score in a short landscape
        // canvas. The "+1" sits in a holder of no size: its local and anchored positions are the same.
        var addHolder = UiFactory.CreateRect(node, "ScoreAddHolder");
        addHolder.Place(Top, Centre, V(0, -330), V(0, 0));
        var add = TextShadow.Apply(Display(Label(addHolder.Node, "ScoreAdd", "+1", Centre, V(260, 0), V(240, 130), 100, Color.White)));
        add.Owner.SetActive(false);
        var newRecord = TextShadow.Apply(Display(Localized(Label(node, "NewRecord", T("ui.newrecord"), Top, V(0, -600), V(900, 130), 84, RecordRed), "ui.newrecord")));
        newRecord.Owner.SetActive(false);
        var checkpoint = TextShadow.Apply(Display(Localized(Label(node, "CheckPoint", T("ui.checkpoint"), Top, V(0, -760), V(900, 150), 96, Green), "ui.checkpoint")));
        checkpoint.Owner.SetActive(false);

        var hint = Box(node, LONG_STEP_HINT, Bottom, V(0, 240), V(900, 130), Panel, 65);
        hint.RaycastTarget = false;
        var hintText = Localized(Fit(UiFactory.CreateText(hint.Node, "Text", T("ui.hint"), 50, Color.White)), "ui.hint");
        hintText.Rect.Stretch(20, 0, 20, 0);

        DevelopmentButtons(node);

        var fade = FillWindow(UiFactory.CreateImage(node, "Fade", new Color(0, 0, 0, 0)));
        fade.RaycastTarget = false;
        fade.Owner.SetActive(false);
        RunTimesLayout.Build(node);

        // Nothing of the scene may cover what the player reads: what passes over these fades.
        var keptClear = runtime.Rendering.Fade.KeptClear;
        keptClear.Add(bar);
        keptClear.Add(score.Rect);
        keptClear.Add(record.Rect);
        keptClear.Add(newRecord.Rect);
        keptClear.Add(checkpoint.Rect);

        var screen = root.AddComponent<ScreenGameplay>();
        screen.guiLayer = ScreenLayer.Main;
        screen.appearEffect = GUIScreen.EffectType.Alpha;
        screen.fadeEffect = GUIScreen.EffectType.None;
        screen.scoreTxt = score;
        screen.scoreAdd = add;
        screen.newRecord = newRecord;
        screen.newRecordColor = RecordRed;
        screen.record = record;
        screen.curLevel = current;
        screen.nextLevel = next;
        screen.levelName = name;
        screen.checkPoint = checkpoint;
        screen.lvlProgress = fill;
        screen.fadeImage = fade;
        return screen;
    }

    /// <summary>Finish, jump-to-level and god-mode tools down the left edge; they hide themselves outside development builds.</summary>
    private static void DevelopmentButtons(Node node)
    {
        // Anchored to the middle of the left edge: a centre at 110 with a width of 170 leaves 25
        // units of margin. Rows are 110 apart and 90 high, so 20 units separate them.
        var left = new Vector2(0f, 0.5f);
        var finish = UiFactory.CreateButton(node, "CheatFinish", "FIN", out _, Panel, Color.White, 40, 20);
        finish.GetComponent<UiRect>()!.Place(left, Centre, V(110, -260), V(170, 90));
        var field = UiFactory.CreateTextInput(node, "CheatLevel", "LVL", 40);
        field.GetComponent<UiRect>()!.Place(left, Centre, V(110, -370), V(170, 90));
        field.IntegerOnly = true;
        // Three characters at most, so 999 is the highest level that can be typed.
        field.CharacterLimit = 3;
        var cheat = finish.AddComponent<CheatFinish>();
        // Wired both ways: the component holds the field's object, and submitting the field calls
        // SetFinish.
        cheat.cheat = field.Owner;
        field.Submitted.AddListener(cheat.SetFinish);
        var god = UiFactory.CreateButton(node, "CheatGodMode", "GOD", out _, Color.White, Ink, 40, 20);
        god.GetComponent<UiRect>()!.Place(left, Centre, V(110, -480), V(170, 90));
        god.AddComponent<CheatGodMode>();
    }
}
