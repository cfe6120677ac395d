/*
 * Drives the running game from its own-levels screen into the level editor and back. Start loads a
 * game on a stored level, Open presses through to the list, and each test then clicks the screen's
 * buttons and steps the runtime until the active scene changes. Levels names the folder that the
 * tests fill before the game starts. Screens are reached through the static
 * GUIController.Instance, so one game has to end before another begins.
 */
using Wobble.Engine.Input;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Core.Levels.Own;
using Wobble.Game.Core.Levels.Rules;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Levels.Editor;

/// <summary>Your levels' Edit and New, in the game's own runtime.</summary>
public sealed class YourLevelsEditorTests
{
    private static GameFixture Start(Action<GameFixture>? before = null)
    {
        var f = new GameFixture(serveContent: true);
        // The stored number counts from 0 and the scene names from 1, so 4 loads WK_level_05.
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, 4);
        // Consent given before: its popup would take the keys.
        f.Runtime.Store.SetInt("UserAcceptGDPR", 1);
        // Runs before any scene is registered or loaded, so files written by the callback are in
        // place when the game first looks for them.
        before?.Invoke(f);
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_05" && GUIController.Instance is not null, 600), "level 5 loaded");
        f.Runtime.Step(30);
        return f;
    }

    private static ScreenUserLevels Open(GameFixture f)
    {
        GUIController.Instance.FoundScreen<ScreenGameStart>()!.UserLevelsButtonClick();
        f.Runtime.Step(3);
        return GUIController.Instance.FoundScreen<ScreenUserLevels>()!;
    }

    private static string Levels(GameFixture f) => UserLevels.FolderOf(f.App.DataDirectory);

    [Fact]
    public void New_MakesAFairStartingLevelUnderAFreeName_OpensItInTheEditor_AndLeavingGoesBackToTheGame()
    {
        using var f = Start(f =>
        {
            // The plain name is taken in advance, which forces New on to "new level-2.json".
            Directory.CreateDirectory(Levels(f));
            File.WriteAllText(Path.Combine(Levels(f), "new level.json"), UserLevels.STARTER);
        });
        var screen = Open(f);
        Assert.True(screen.newLevelButton!.Owner.ActiveInHierarchy);
        screen.newLevelButton.Clicked.Invoke();
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == LevelEditor.SCENE_PREFIX + "new level-2.json", 60), "the new level opened in the editor");
        var made = LevelFileReader.ReadFile("new level-2.json", Path.Combine(Levels(f), "new level-2.json"));
        Assert.True(LevelRules.Check(made).Fair);
        var editor = f.Runtime.FindFirst<LevelEditor>()!;
        // Play is off while the editor is open, and it must be on again after Escape.
        Assert.False(f.Runtime.IsPlaying);
        Assert.Empty(editor.Document!.Problems);

        f.Runtime.Input.QueueKey(Key.Escape, true);
        f.Runtime.Step();
        // The release is queued after the step that handles the press, so the key does not stay
        // held while the game loads.
        f.Runtime.Input.QueueKey(Key.Escape, false);
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_05" && LevelController.Instance is not null, 600), "back to the stored level");
        Assert.True(f.Runtime.IsPlaying);
        Assert.Null(f.Runtime.FindFirst<LevelEditor>());
        // The trip through the editor must leave the stored level number as it was.
        Assert.Equal(4, Prefs.CurrentLevel);
    }

    [Fact]
    public void Edit_OpensTheListedLevel_AndNewInAnUnwritableFolderSaysSoAndChangesNothing()
    {
        using var f = Start(f =>
        {
            Directory.CreateDirectory(Levels(f));
            File.WriteAllText(Path.Combine(Levels(f), "mine.json"), UserLevels.STARTER);
        });
        var screen = Open(f);
        var row = screen.rows[0];
        Assert.Equal("mine.json", row.name!.Text);
        Assert.True(row.edit!.Owner.ActiveSelf);
        row.edit.Clicked.Invoke();
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == LevelEditor.SCENE_PREFIX + "mine.json", 60), "the level opened in the editor");
        Assert.Equal(Path.Combine(Levels(f), "mine.json"), f.Runtime.FindFirst<LevelEditor>()!.FilePath);
        // Ends the first game before the second starts. The using declaration disposes f again at
        // the end of the method, so Dispose has to bear a second call.
        f.Dispose();

        // A file where the levels folder should be: nothing can be made in it.
        using var g = Start(g =>
        {
            Directory.CreateDirectory(g.App.DataDirectory);
            File.WriteAllText(Levels(g), "a file, not a folder");
        });
        var list = Open(g);
        list.newLevelButton!.Clicked.Invoke();
        g.Runtime.Step(3);
        Assert.Contains("cannot be written", list.StatusText);
        Assert.Equal("WK_level_05", g.Runtime.Scenes.ActiveScene);
        Assert.Null(g.Runtime.FindFirst<LevelEditor>());
        Assert.Equal("a file, not a folder", File.ReadAllText(Levels(g)));
    }
}
