using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels.Own;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.Levels.Own;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

/// <summary>The level panel of the start and gameplay screens names what is being played, and leaves the stored level alone.</summary>
public sealed class LevelPanelTests
{
    public enum Played
    {
        Own,
        Practice,
        Practised,
        OwnFile,
    }

    [Theory]
    // The game's own run: the level count and the next one.
    [InlineData(Played.Own, "7", "8", null)]
    // Level 2 again from the records: its number, and no next one (the finish leads back).
    [InlineData(Played.Practice, "2", null, null)]
    // Back at the stored level after the practice: the count again.
    [InlineData(Played.Practised, "7", "8", null)]
    // A file of the player's own: its name, no numbers.
    [InlineData(Played.OwnFile, null, null, "my level.json")]
    public void ThePanel_ShowsWhatIsPlayed_OnBothScreens(Played played, string? number, string? next, string? name)
    {
        using var f = new GameFixture(serveContent: true);
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, 4);
        f.Runtime.Store.SetInt(Prefs.LEVEL_COUNT, 7);
        f.Runtime.Store.SetInt("UserAcceptGDPR", 1);
        var file = Path.Combine(f.Root, "my level.json");
        File.WriteAllText(file, OwnLevelTexts.Short);
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_05" && LevelController.Instance is not null, 600), "level 5 loaded");
        var scene = played switch
        {
            Played.Practice or Played.Practised => "WK_level_02",
            Played.OwnFile => UserLevels.Register(f.Runtime, file),
            _ => "WK_level_05",
        };
        if (played != Played.Own)
        {
            GameManager.Instance.practiceLevel = scene;
            GameManager.LoadCurrentLevel();
            Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == scene && LevelController.Instance is not null, 600), scene + " loaded");
        }
        if (played == Played.Practised)
        {
            // The practice's finish: play goes back to the stored level.
            LevelController.Instance!.LevelFinished();
            Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_05" && LevelController.Instance is not null, 900), "back at level 5");
        }
        f.Runtime.Step(30);

        var gui = GUIController.Instance;
        var start = gui.FoundScreen<ScreenGameStart>()!;
        Assert.True(start.IsShowed);
        AssertPanel(start.curLevel!, start.nextLevel!, start.levelName!, number, next, name);
        gui.ShowScreen<ScreenGameplay>(true);
        f.Runtime.Step(2);
        var gameplay = gui.FoundScreen<ScreenGameplay>()!;
        AssertPanel(gameplay.curLevel!, gameplay.nextLevel!, gameplay.levelName!, number, next, name);
        Assert.Equal(4, Prefs.CurrentLevel);
        Assert.Equal(7, Prefs.LevelCount);
    }

    private static void AssertPanel(UiText current, UiText nextLabel, UiText nameLine, string? number, string? next, string? name)
    {
        Assert.Equal(number is not null, current.Owner.ActiveInHierarchy);
        Assert.Equal(next is not null, nextLabel.Owner.ActiveInHierarchy);
        Assert.Equal(name is not null, nameLine.Owner.ActiveInHierarchy);
        if (number is not null)
        {
            Assert.Equal(number, current.Text);
        }
        if (next is not null)
        {
            Assert.Equal(next, nextLabel.Text);
        }
        if (name is not null)
        {
            Assert.Equal(name, nameLine.Text);
        }
    }

    [Theory]
    [InlineData("short.json", "short.json")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", "abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456.json", "abcdefghijklmnopqrstuvwxyz01234…")]
    // An emoji across the cut is dropped whole, never halved.
    [InlineData("abcdefghijklmnopqrstuvwxyz0123😀45.json", "abcdefghijklmnopqrstuvwxyz0123…")]
    public void ALongFileName_EndsInAnEllipsis_WithinTheLine(string file, string shown)
    {
        Assert.Equal(shown, LevelPanel.Shorten(file));
        Assert.True(shown.Length <= LevelPanel.MAX_NAME_CHARS);
    }
}
