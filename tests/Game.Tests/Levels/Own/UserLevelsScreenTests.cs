/*
 * Drives the player's levels screen in a running headless game and checks both what it shows and
 * what ends up on disk. StartAtLevelFive boots the game with stored progress, and Open reaches the
 * screen through the start screen's button. Input is queued or a button's Clicked is invoked, and
 * Runtime.Step then gives the game frames to act on it, so the checks have to come after a step.
 * The tests cover broken files and deleting, pasting and playing an imported level, and a file
 * dropped before the list is open.
 */
using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels.Own;
using Wobble.Game.Core.Runs;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.LevelObjects;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Levels.Own;

/// <summary>The player's levels screen, driven headless through the input a player's desktop gives: drops, Ctrl+V, clicks.</summary>
public sealed class UserLevelsScreenTests
{
    /// <summary>
    /// The stored level counts from 0, so 4 means WK_level_05. The optional action runs before the
    /// scenes are registered and loaded, which lets a test put files in the levels folder before
    /// the game starts.
    /// </summary>
    private static GameFixture StartAtLevelFive(Action<GameFixture>? before = null)
    {
        var f = new GameFixture(serveContent: true);
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, 4);
        f.Runtime.Store.SetInt(Prefs.LEVEL_COUNT, 7);
        // Consent given before: its popup would take the keys.
        f.Runtime.Store.SetInt("UserAcceptGDPR", 1);
        before?.Invoke(f);
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        // Waits for the GUI controller as well as the scene, because the tests go straight on to
        // GUIController.Instance.
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_05" && GUIController.Instance is not null, 600), "level 5 loaded");
        f.Runtime.Step(30);
        return f;
    }

    private static ScreenUserLevels Open(GameFixture f)
    {
        GUIController.Instance.FoundScreen<ScreenGameStart>()!.UserLevelsButtonClick();
        f.Runtime.Step(3);
        var screen = GUIController.Instance.FoundScreen<ScreenUserLevels>()!;
        Assert.True(screen.IsShowed);
        // Points deletes at a folder inside the fixture's root, so that a test leaves the
        // desktop's real trash alone. It has to be set before a delete button is clicked.
        screen.trashFolder = Path.Combine(f.Root, "Trash");
        return screen;
    }

    private static string LevelsFolder(GameFixture f) => UserLevels.FolderOf(f.App.DataDirectory);

    [Fact]
    public void BrokenFiles_AreListedWithTheirReason_ADroppedBrokenFileWritesNothing_AndDeleteGoesToTheTrash()
    {
        using var f = StartAtLevelFive(f =>
        {
            Directory.CreateDirectory(LevelsFolder(f));
            File.WriteAllText(Path.Combine(LevelsFolder(f), "old.json"), OwnLevelTexts.BadSize);
        });
        var screen = Open(f);
        var row = screen.rows[0];
        Assert.Equal("old.json", row.name!.Text);
        Assert.Contains("platforms[1]: 'size'", row.info!.Text);
        Assert.False(row.play!.Owner.ActiveSelf, "a broken level cannot be played");
        Assert.True(row.delete!.Owner.ActiveSelf, "a broken level can be deleted");
        // One file in the folder fills one row; the next row must be hidden.
        Assert.False(screen.rows[1].line!.ActiveSelf);

        var dropped = Path.Combine(f.Root, "friend.json");
        // The replacement changes all three platforms, and the short size in platforms[1] is still
        // there. The message must name the first entry at fault, platforms[0].
        File.WriteAllText(dropped, OwnLevelTexts.BadSize.Replace("\"type\": \"plain\"", "\"type\": \"glass\"", StringComparison.Ordinal));
        f.Runtime.Input.QueueFileDrop(dropped);
        f.Runtime.Step(2);
        Assert.Contains("friend.json: platforms[0]: 'type' 'glass' is not a platform type", screen.StatusText);
        // The refused file must leave no copy behind, so the folder still holds just the level it
        // began with.
        Assert.Equal(["old.json"], Directory.GetFiles(LevelsFolder(f)).Select(Path.GetFileName));

        row.delete.Clicked.Invoke();
        f.Runtime.Step(2);
        Assert.Empty(Directory.GetFiles(LevelsFolder(f)));
        Assert.True(File.Exists(Path.Combine(f.Root, "Trash", "files", "old.json")));
        Assert.False(screen.rows[0].line!.ActiveSelf);
    }

    [Fact]
    public void PastedText_IsImported_CopyPutsTheTextOnTheClipboard_AndPlayingItLeavesTheStoredLevelAlone()
    {
        using var f = StartAtLevelFive();
        var screen = Open(f);
        var input = f.Runtime.Input;
        input.WriteClipboard(OwnLevelTexts.Short);
        // Control goes down before V, and one step runs with both held. The releases are queued
        // afterwards, so the game sees the chord before it ends.
        input.QueueKey(Key.LeftControl, true);
        input.QueueKey(Key.V, true);
        f.Runtime.Step(1);
        input.QueueKey(Key.V, false);
        input.QueueKey(Key.LeftControl, false);
        f.Runtime.Step(2);
        // Pasted text brings no file name, so the level is stored as pasted.json.
        Assert.Equal(["pasted.json"], Directory.GetFiles(LevelsFolder(f)).Select(Path.GetFileName));
        Assert.EndsWith("pasted.json", screen.StatusText);
        Assert.True(screen.playNewButton!.Owner.ActiveSelf, "the imported level is offered to play");
        Assert.Equal("pasted.json", screen.rows[0].name!.Text);

        // Overwrites the clipboard first: it still holds the pasted level, and the check on the
        // copy button would pass without the button doing anything.
        input.WriteClipboard("something else");
        screen.rows[0].copy!.Clicked.Invoke();
        Assert.Equal(OwnLevelTexts.Short, input.ClipboardText);

        screen.playNewButton.Clicked.Invoke();
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "user:pasted.json" && LevelController.Instance is not null, 600), "the player's level loaded");
        f.Runtime.Step(40);
        GUIController.Instance.ShowScreen<ScreenGameplay>(true);
        f.Runtime.Step(2);
        // Finishes the level by placing the player 1 m above the finish point instead of walking
        // there.
        new Probe(f.Runtime, "Player", figure: false).MoveTo(f.Runtime.FindFirst<FinishPoint>()!.Node.Position + new Vector3(0, 1, 0));
        Assert.True(LevelController.Instance!.isFinish);
        // Finishing a player's level must not move the stored progress, neither now nor after the
        // return to level 5 below.
        Assert.Equal(4, Prefs.CurrentLevel);
        Assert.Equal(7, Prefs.LevelCount);

        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_05", 600), "after the player's level, play goes back to the stored level");
        Assert.Equal(4, Prefs.CurrentLevel);
        Assert.Equal(7, Prefs.LevelCount);
        Assert.Equal(1, Prefs.Attempts("user:pasted.json"));
        // Runs of the player's levels have a folder of their own, runs/user, and keep the full
        // file name before ".run". The later check makes sure nothing was written beside the other
        // runs.
        var run = BestRunFile.PathFor(f.App.DataDirectory, "user:pasted.json");
        Assert.Equal(Path.Combine(f.App.DataDirectory, "runs", "user", "pasted.json.run"), run);
        // The best run is written on a worker thread: frames run far faster than a busy disk.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(run), TimeSpan.FromSeconds(20)), "the finish was kept as the level's best run");
        Assert.False(File.Exists(Path.Combine(f.App.DataDirectory, "runs", "pasted.run")));

        // The best time in the list depends on the run file, so this has to come after the wait
        // for it.
        var listed = UserLevels.List(f.App.DataDirectory, out _, out _);
        Assert.NotNull(Assert.Single(listed).BestTime);
    }

    /// <summary>
    /// The list is not opened first: the drop alone has to show it and import the file. The name
    /// keeps its spaces, and the stored text equals the dropped one character for character.
    /// </summary>
    [Fact]
    public void AFileDroppedOnTheStartScreen_OpensTheList_AndIsImported()
    {
        using var f = StartAtLevelFive();
        var dropped = Path.Combine(f.Root, "from a friend.json");
        File.WriteAllText(dropped, OwnLevelTexts.Short);
        f.Runtime.Input.QueueFileDrop(dropped);
        f.Runtime.Step(3);
        var screen = GUIController.Instance.FoundScreen<ScreenUserLevels>()!;
        Assert.True(screen.IsShowed);
        Assert.Equal("from a friend.json", screen.Imported?.FileName);
        Assert.Equal(OwnLevelTexts.Short, File.ReadAllText(Path.Combine(LevelsFolder(f), "from a friend.json")));
        Assert.True(File.Exists(dropped), "the dropped file itself is left where it was");
    }
}
