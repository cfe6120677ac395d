/*
 * Checks the game's screens from the side of the code: how GUIController sorts, shows, stacks and
 * pops them, how their effects run, and what the gameplay, start, lose and settings screens show
 * of score, record, progress and sound. Make starts a level and gives it a fresh in-memory
 * analytics log, so tests can read which screens were opened and closed. Tests then call the
 * screens and managers directly and step the runtime, since effects and countdowns advance only
 * with its time. Several waits are chosen to fall between two timed events, so changing a duration
 * in a screen can require changing them here.
 */
using System.Numerics;
using Wobble.Engine.Analytics;
using Wobble.Game.Core;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

public sealed class ScreenTests
{
    /// <summary>
    /// Eight pairs from (-1, 0.7) to (13, 14.7), each 1.7 long with 0.3 between them.
    /// </summary>
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    /// <summary>
    /// The log is replaced after the level has started, so events from its opening are not in it.
    /// Development decides whether the lose screen's continue can be pressed.
    /// </summary>
    private static LevelFixture Make(bool development = false)
    {
        var f = new LevelFixture(LevelFixture.Course(Course), development);
        f.Runtime.Analytics = new InMemoryAnalytics();
        return f;
    }

    /// <summary>
    /// The cast holds because Make, and the tests that reset the log, put an InMemoryAnalytics
    /// there.
    /// </summary>
    private static InMemoryAnalytics Events(LevelFixture f) => (InMemoryAnalytics)f.Runtime.Analytics;

    /// <summary>
    /// The key is the layer's number plus a hundredth of the offset: Main is 2, so 99 gives 2 +
    /// 0.99 = 2.99 and -99 gives 1.01.
    /// </summary>
    [Theory]
    [InlineData(ScreenLayer.Main, 0, 2.0f)]
    [InlineData(ScreenLayer.Main, -1, 1.99f)]
    [InlineData(ScreenLayer.Popup, 0, 4.0f)]
    [InlineData(ScreenLayer.Main, 99, 2.99f)]
    [InlineData(ScreenLayer.Main, -99, 1.01f)]
    public void SortKeys_StayInsideTheirLayersBand(ScreenLayer layer, int offset, float key)
    {
        Assert.Equal(key, GUIController.SortKey(layer, offset), 5);
    }

    /// <summary>
    /// The limit of the band: 2 - 100 / 100 = 1, which is the key of Bottom at offset 0. Offsets
    /// must stay above -100 for a screen to sort over the layer below.
    /// </summary>
    [Fact]
    public void SortKey_OffsetMinusHundred_MeetsTheLayerBelow()
    {
        Assert.Equal(GUIController.SortKey(ScreenLayer.Bottom, 0), GUIController.SortKey(ScreenLayer.Main, -100));
    }

    [Fact]
    public void ShowWithHideAll_ClosesEveryOtherScreenOnce_ThenOpensTheTarget()
    {
        using var f = Make();
        f.Runtime.Analytics = new InMemoryAnalytics();
        f.Gui.ShowScreen<ScreenLose>(true);
        var names = Events(f).Events.Select(e => e.Name + ":" + e.Parameters["SCREEN_NAME"]).ToList();
        // Sorted before comparing, with the opening last, because the order in which the others
        // close is not fixed by this test. The next check uses the unsorted list to show that the
        // opening really came last.
        Assert.Equal(["CLOSE_SCREEN:ScreenGameStart", "CLOSE_SCREEN:ScreenGameplay", "CLOSE_SCREEN:ScreenPause", "CLOSE_SCREEN:ScreenRecords(Clone)", "CLOSE_SCREEN:ScreenSettingsPopup(Clone)", "CLOSE_SCREEN:ScreenUserLevels(Clone)", "OPEN_SCREEN:ScreenLose"],
            names.OrderBy(n => n.StartsWith("OPEN", StringComparison.Ordinal)).ThenBy(n => n, StringComparer.Ordinal));
        Assert.Equal("OPEN_SCREEN:ScreenLose", names[^1]);
        // Screens derive from GUIScreen, yet asking for the base type finds none of them.
        Assert.Null(f.Gui.FoundScreen<GUIScreen>());
    }

    [Fact]
    public void PushedPopups_StackWithOffsets_AndPopShowsTheOneBelowAgain()
    {
        using var f = Make();
        var popup = f.Gui.FoundScreen<ScreenSettingsPopup>()!;
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        f.Gui.PushScreen(lose, true);
        f.Gui.PushScreen(popup, true);
        // The newest popup stands at offset 0 and the one beneath is moved back to -1, so the
        // newest sorts in front while both remain showed.
        Assert.Equal(0, popup.OffsetZ);
        Assert.Equal(-1, lose.OffsetZ);
        Assert.True(lose.IsShowed && popup.IsShowed);
        // A new log, so that the events below come from the pop alone.
        f.Runtime.Analytics = new InMemoryAnalytics();
        f.Gui.PopScreen();
        Assert.False(popup.IsShowed);
        // The popup beneath is reported as opened again although it was never hidden.
        Assert.Equal(["CLOSE_SCREEN", "OPEN_SCREEN"], Events(f).Events.Select(e => e.Name));
        Assert.Same(lose, f.Gui.GetTopPopupScreen());
        f.Gui.PopScreen();
        // The third pop for two pushes: with nothing left to pop, it must pass without an error.
        f.Gui.PopScreen();
        Assert.Null(f.Gui.GetTopPopupScreen());
    }

    [Fact]
    public void Effects_EndScaledToOne_OrInactive()
    {
        using var f = Make();
        var popup = f.Gui.FoundScreen<ScreenSettingsPopup>()!;
        popup.appearEffect = GUIScreen.EffectType.Scale;
        popup.fadeEffect = GUIScreen.EffectType.Scale;
        f.Gui.PushScreen(popup, true);
        f.Runtime.StepSeconds(0.5f);
        // Compared exactly, so the effect has to end on one itself and not merely near it.
        Assert.Equal(Vector3.One, popup.Node.LocalScale);
        f.Gui.PopScreen();
        f.Runtime.StepSeconds(0.5f);
        Assert.False(popup.Owner.ActiveSelf);
    }

    [Fact]
    public void AlphaEffects_FadeInFromNothing_AndOutToInactive()
    {
        using var f = Make();
        var popup = f.Gui.FoundScreen<ScreenSettingsPopup>()!;
        var rect = popup.GetComponent<Wobble.Engine.Ui.UiRect>()!;
        popup.appearEffect = GUIScreen.EffectType.Alpha;
        popup.fadeEffect = GUIScreen.EffectType.Alpha;
        f.Gui.PushScreen(popup, true);
        f.Runtime.StepSeconds(0.1f);
        // A wide range, since the test asks only that the fade is under way after a tenth of a
        // second, not how it is eased.
        Assert.InRange(rect.Alpha, 0.2f, 0.8f);
        f.Runtime.StepSeconds(0.3f);
        Assert.Equal(1f, rect.Alpha);
        f.Gui.PopScreen();
        f.Runtime.StepSeconds(0.1f);
        Assert.InRange(rect.Alpha, 0.2f, 0.8f);
        // The popup must stay active while fading; switching it off at once would cut the fade
        // short.
        Assert.True(popup.Owner.ActiveSelf);
        f.Runtime.StepSeconds(0.3f);
        Assert.False(popup.Owner.ActiveSelf);
    }

    [Fact]
    public void TwoQuickPoints_RestartTheFloatFromItsHeight_AndOnlyTheLastOneReturnsIt()
    {
        using var f = Make();
        var screen = f.Gui.FoundScreen<ScreenGameplay>()!;
        var start = screen.startAddScore;
        GameManager.Instance.UpScore();
        f.Runtime.StepSeconds(0.3f);
        var midway = screen.scoreAdd!.Node.LocalPosition.Y;
        Assert.True(midway > start.Y + 10, $"{start.Y} -> {midway}");
        // The second point comes 0.3 s into the first float. At the check 0.5 s later the first
        // would be 0.8 s old and the second is 0.5 s old, so a label still active shows that the
        // first one's ending was cancelled. After another 0.5 s the second has ended and put the
        // label back.
        GameManager.Instance.UpScore();
        f.Runtime.StepSeconds(0.5f);
        Assert.True(screen.scoreAdd.Owner.ActiveSelf, "the first float's completion did not run");
        // The second float climbs from where the first had got to.
        Assert.True(screen.scoreAdd.Node.LocalPosition.Y > midway + 60);
        f.Runtime.StepSeconds(0.5f);
        Assert.False(screen.scoreAdd.Owner.ActiveSelf);
        Assert.Equal(start, screen.scoreAdd.Node.LocalPosition);
    }

    [Fact]
    public void NewRecordLabel_PlaysOncePerAttempt()
    {
        using var f = Make();
        var screen = f.Gui.FoundScreen<ScreenGameplay>()!;
        var manager = GameManager.Instance;
        // With the record at 0, the first point is already a new record.
        manager.record = 0;
        manager.UpScore();
        Assert.False(screen.isFirstNew);
        Assert.True(screen.newRecord!.Owner.ActiveSelf);
        f.Runtime.StepSeconds(2f);
        // Hidden by hand, so that a second showing by the next point would be seen.
        screen.newRecord.Owner.SetActive(false);
        manager.UpScore();
        Assert.False(screen.newRecord.Owner.ActiveSelf);
        // Hiding the lose screen starts a new attempt.
        f.Gui.FoundScreen<ScreenLose>()!.OnHide();
        Assert.True(screen.isFirstNew);
    }

    /// <summary>
    /// The target is the track over the count less two: 4 / (10 - 2) = 0.5, and track 8 of 10 fills
    /// the bar.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(4, 10, 0.5f)]
    [InlineData(8, 10, 1f)]
    public void LevelBar_TargetsTheLeadingTrack(int track, int count, float fill)
    {
        Assert.Equal(fill, ScreenGameplay.FillTarget(track, count), 5);
    }

    /// <summary>
    /// The share of the way covered, 5 / 10 = 0.5, held at 1 once the position is past the end, as
    /// with 11.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 0f)]
    [InlineData(0, 10, 5, 0.5f)]
    [InlineData(0, 10, 11, 1f)]
    public void Progress_RunsFromStartToFinish(float s, float e, float p, float expected)
    {
        Assert.Equal(expected, ScreenGameplay.Progress(s, e, p), 5);
    }

    /// <summary>
    /// An eighth of the height in whole pixels: 1001 / 8 = 125.125 becomes 125.
    /// </summary>
    [Theory]
    [InlineData(1920, 240)]
    [InlineData(1001, 125)]
    [InlineData(960, 120)]
    public void StartPanel_IsLiftedByAnEighthOfTheScreenHeight(float height, int lift)
    {
        Assert.Equal(lift, ScreenGameStart.SliderLift(height));
    }

    [Fact]
    public void LoseCountdowns_StandStillAtTimeScaleZero_AndTheLevelRestartsAfterSixSeconds()
    {
        using var f = Make();
        f.Runtime.Scenes.Add("WK_level_01", r => Wobble.Game.Core.Levels.LevelBuilder.Build(r, LevelFixture.Course(Course)));
        f.Level.LevelFailed();
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        f.Runtime.Step(2);
        // Make was called without development, so continue cannot be pressed and the lose screen
        // is left to its countdowns.
        Assert.False(lose.continueButton!.Interactable);
        f.Runtime.StepSeconds(1f);
        var elapsed = lose.continueTime;
        f.Runtime.Time.TimeScale = 0;
        // Ten seconds would be more than the whole countdown, so the unchanged time and scene show
        // that it follows the time scale and not the steps taken.
        f.Runtime.StepSeconds(10f);
        Assert.Equal(elapsed, lose.continueTime);
        Assert.Equal("Test", f.Runtime.Scenes.ActiveScene);
        f.Runtime.Time.TimeScale = 1;
        // Counted time is now about 2.2 s, enough for the restart button; the 4 s below bring it
        // to 6.2, past the restart at six.
        f.Runtime.StepSeconds(1.2f);
        Assert.True(lose.restartButton!.Owner.ActiveSelf);
        var loads = f.Runtime.Scenes.LoadCount;
        f.Runtime.StepSeconds(4f);
        // Exactly one load more: the restart must not fire again on the frames after it.
        Assert.Equal(loads + 1, f.Runtime.Scenes.LoadCount);
        Assert.Equal(0, Prefs.Score);
    }

    [Fact]
    public void Continue_InADevelopmentBuild_ResumesWithTheScoreKept()
    {
        using var f = Make(development: true);
        GameManager.Instance.UpScore();
        f.Level.LevelFailed();
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        f.Runtime.Step(2);
        Assert.True(lose.continueButton!.Interactable);
        lose.OnContinueClick();
        f.Runtime.Step(2);
        Assert.True(f.Gui.FoundScreen<ScreenGameplay>()!.IsShowed);
        Assert.Equal(1, Prefs.Score);
        // The lose screen's own isShowed field stays true after a continue, even though the
        // gameplay screen is now showed.
        Assert.True(lose.isShowed);
    }

    [Fact]
    public void SoundSwitch_MutesEverything_AndHoldsAcrossARestart()
    {
        using var f = Make();
        var popup = f.Gui.FoundScreen<ScreenSettingsPopup>()!;
        popup.ToggleSound();
        Assert.False(Prefs.IsSound);
        Assert.Equal(0f, f.Runtime.Sound.ListenerVolume);
        Assert.Equal(0f, f.Runtime.Sound.SoundVolume);
        Assert.Equal(0f, f.Runtime.Sound.MusicVolume);
        // Raised by hand, so the 0 below can come only from StartGame applying the stored switch
        // again.
        f.Runtime.Sound.ListenerVolume = 1;
        f.Level.StartGame();
        Assert.Equal(0f, f.Runtime.Sound.ListenerVolume);
        popup.ToggleSound();
        Assert.Equal(1f, f.Runtime.Sound.MusicVolume);
    }

    [Fact]
    public void MKey_SwitchesSoundLikeThePopup_AndEscapeClosesThePopup()
    {
        using var f = Make();
        f.Runtime.Input.QueueKey(Wobble.Engine.Input.Key.M, true);
        f.Runtime.Step();
        f.Runtime.Input.QueueKey(Wobble.Engine.Input.Key.M, false);
        // M is released and stepped before going on, so a held key does not run into the Escape
        // part of the test.
        f.Runtime.Step();
        Assert.False(Prefs.IsSound);
        Assert.Equal(0f, f.Runtime.Sound.MusicVolume);

        var popup = f.Gui.FoundScreen<ScreenSettingsPopup>()!;
        f.Gui.PushScreen(popup, true);
        f.Runtime.Step(2);
        f.Runtime.Input.QueueKey(Wobble.Engine.Input.Key.Escape, true);
        f.Runtime.Step(2);
        Assert.False(popup.IsShowed);
    }

    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(9, 5, 9)]
    [InlineData(0, 0, 0)]
    public void BestLabels_ShowTheLargerOfTheStoredAndTheRunningRecord(int stored, int points, int best)
    {
        using var f = Make();
        Prefs.Record = stored;
        var manager = GameManager.Instance;
        // The running record is kept by the manager apart from the stored one, so both must be set
        // for the row to hold.
        manager.record = stored;
        manager.score = 0;
        var gameplay = f.Gui.FoundScreen<ScreenGameplay>()!;
        for (var i = 0; i < points; i++)
        {
            manager.UpScore();
        }
        // The larger of the two: a stored 2 with 5 points gives 5, while a stored 9 with 5 points
        // stays 9.
        Assert.Equal(best.ToString(), gameplay.record!.Text);
        // What is stored, and when, stays as it was: the running record is not written yet.
        Assert.Equal(stored, Prefs.Record);

        f.Level.LevelFailed();
        f.Runtime.StepSeconds(0.5f);
        // The space before the number keeps a longer one from passing: "15" ends with "5" but not
        // with " 5".
        Assert.EndsWith(" " + best, f.Gui.FoundScreen<ScreenLose>()!.txtBestScore!.Text);

        var start = f.Gui.FoundScreen<ScreenGameStart>()!;
        f.Gui.ShowScreen(start, true);
        f.Runtime.Step(2);
        Assert.Equal(best.ToString(), start.txtBestScore!.Text);
    }

    [Fact]
    public void LevelCircles_StandInTheSamePlace_OnTheStartAndGameplayScreens()
    {
        using var f = Make();
        f.Runtime.StepSeconds(0.5f);
        var start = f.Gui.FoundScreen<ScreenGameStart>()!;
        f.Gui.ShowScreen(start, true);
        f.Runtime.StepSeconds(1.5f);
        // Measured after 1.5 s, when the start screen has come to rest; a position taken during
        // its opening would not compare.
        var onStart = start.curLevel!.Rect.WindowRect;
        f.Gui.ShowScreen<ScreenGameplay>(true);
        f.Runtime.StepSeconds(0.5f);
        var onGameplay = f.Gui.FoundScreen<ScreenGameplay>()!.curLevel!.Rect.WindowRect;
        // The last argument is a tolerance of half a pixel, so changing from one screen to the
        // other shows no jump.
        Assert.Equal(onStart.X, onGameplay.X, 0.5f);
        Assert.Equal(onStart.Y, onGameplay.Y, 0.5f);
        Assert.Equal(onStart.Width, onGameplay.Width, 0.5f);
    }

    [Theory]
    [InlineData(false, ScreenLose.DISABLED_ALPHA)]
    [InlineData(true, 1f)]
    public void ContinueDisc_IsDimmedWhole_WhileItCannotBePressed(bool development, float alpha)
    {
        using var f = Make(development);
        f.Level.LevelFailed();
        f.Runtime.StepSeconds(0.6f);
        var button = f.Gui.FoundScreen<ScreenLose>()!.continueButton!;
        // Climbs the parents until it meets the button or runs out of nodes, so the icon and text
        // inside the button count as part of the disc.
        bool Under(Wobble.Engine.Core.Node? node) => node is not null && (node == button.Node || Under(node.Parent));
        var disc = f.Runtime.Draw.UiCommands.Where(c => c.Source is { } g && Under(g.Node)).ToList();
        Assert.NotEmpty(disc);
        // No part may be drawn stronger than the button's alpha; the small addition covers float
        // rounding. For the enabled button this holds easily, and the next check carries the row.
        Assert.All(disc, c => Assert.True(c.Color.A <= alpha + 0.001f, $"{c.Source!.Owner.Name} drawn at {c.Color.A}"));
        // At least one part must come near the full alpha, so a disc that is faded too far, or
        // still fading in, fails.
        Assert.Contains(disc, c => c.Color.A >= alpha * 0.9f);
    }

    [Theory]
    [InlineData("ScreenGameplay", "Score")]
    [InlineData("ScreenGameplay", "Best")]
    [InlineData("ScreenGameplay", "BestCaption")]
    [InlineData("ScreenGameplay", "ScoreAdd")]
    [InlineData("ScreenGameplay", "NewRecord")]
    [InlineData("ScreenGameplay", "CheckPoint")]
    [InlineData("ScreenGameStart", "Title")]
    [InlineData("ScreenGameStart", "StartHint")]
    [InlineData("ScreenLose", "Title")]
    [InlineData("ScreenLose", "BestScore")]
    public void TextOverTheScene_HasTheDarkOutlineAndShadow(string screen, string label)
    {
        using var f = Make();
        GUIScreen owner = screen switch
        {
            "ScreenGameplay" => f.Gui.FoundScreen<ScreenGameplay>()!,
            "ScreenGameStart" => f.Gui.FoundScreen<ScreenGameStart>()!,
            _ => f.Gui.FoundScreen<ScreenLose>()!,
        };
        // The search stays under one screen, because a label such as "Title" exists on more than
        // one.
        var root = owner.Node;
        Wobble.Engine.Ui.UiText? Find(Wobble.Engine.Core.Node node)
        {
            if (node.Owner.Name == label && node.Owner.GetComponent<Wobble.Engine.Ui.UiText>() is { } text)
            {
                return text;
            }
            // Depth first, and the lazy Select stops at the first branch that has the label; null
            // means it is not there.
            return node.Children.Select(Find).FirstOrDefault(t => t is not null);
        }
        var found = Find(root);
        Assert.NotNull(found);
        Assert.Equal(TextShadow.Shade, found.ShadowColor);
        // Both parts are needed: an outline of some width and a shadow moved away from the text,
        // since one at zero offset would lie hidden behind it.
        Assert.True(found.OutlineWidth > 0 && found.ShadowOffset != Vector2.Zero);
    }
}
