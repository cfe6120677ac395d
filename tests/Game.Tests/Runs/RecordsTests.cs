/*
 * Exercises the records screen, the records book behind it and practice mode on a running game.
 * The tests first lay down stored state (progress numbers in the runtime's store, best runs in the
 * app's data directory, level files in the asset folder), then start the scenes or read the book,
 * and last compare what is shown or stored. Stored level numbers count from zero while scene names
 * count from one, so a stored 4 means WK_level_05. Two tests alter level files and so work on a
 * temporary asset folder, which they delete at the end.
 */
using System.Numerics;
using Wobble.Game.Core;
using Wobble.Game.Core.Runs;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.LevelObjects;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Runs;

/// <summary>The records screen lists what each level holds, and its practice leaves the player's progress alone.</summary>
public sealed class RecordsTests
{
    [Fact]
    public void RecordsScreen_ListsEachLevel_AndPractice_KeepsTheStoredLevelAndCount()
    {
        using var f = new GameFixture(serveContent: true);
        // A null result counts as a successful save here. The file has to exist before the records
        // screen opens, or row 2 would show no time.
        Assert.Null(BestRunFile.Save(f.App.DataDirectory, BestRunTestRuns.Swinging("WK_level_02")));
        // Both numbers must be stored before LoadFirst, which opens the scene they lead to: 4
        // gives WK_level_05. The count of 7 matches neither number, so a mix-up of the two would
        // show.
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, 4);
        f.Runtime.Store.SetInt(Prefs.LEVEL_COUNT, 7);
        // Comes back as the second number of "0 / 3" in the row of level 2.
        f.Runtime.Store.SetInt("wk_level_02_falls", 3);
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        // The scene name alone is not enough to wait for, as the next steps use
        // GUIController.Instance.
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_05" && GUIController.Instance is not null, 600), "level 5 loaded");
        f.Runtime.Step(30);

        GUIController.Instance.PushScreen<ScreenRecords>(true);
        f.Runtime.Step(2);
        var records = GUIController.Instance.FoundScreen<ScreenRecords>()!;
        // Rows follow the level order from index 0: rows[1] is level 2, which has the saved run,
        // and rows[0] is level 1, which has none and so shows "-" and no practice button.
        Assert.Equal("2", records.rows[1].level!.Text);
        Assert.Equal(RunTimeText.Clock(10f), records.rows[1].time!.Text);
        Assert.Equal("0 / 3", records.rows[1].counts!.Text);
        Assert.True(records.rows[1].practice!.Owner.ActiveSelf);
        Assert.Equal("-", records.rows[0].time!.Text);
        Assert.False(records.rows[0].practice!.Owner.ActiveSelf, "a level never finished has nothing to practise");

        records.Practise("WK_level_02");
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_02" && LevelController.Instance is not null, 600), "the practice level loaded");
        f.Runtime.Step(40);
        GUIController.Instance.ShowScreen<ScreenGameplay>(true);
        f.Runtime.Step(2);
        // A probe named "Player", put one unit above the finish point, stands in for walking the
        // course; isFinish then shows that the level accepted it.
        var finish = new Probe(f.Runtime, "Player", figure: false);
        finish.MoveTo(f.Runtime.FindFirst<FinishPoint>()!.Node.Position + new Vector3(0, 1, 0));
        Assert.True(LevelController.Instance!.isFinish);
        // Checked right at the finish and again after the return, because a write to the stored
        // progress could happen at either moment.
        Assert.Equal(4, Prefs.CurrentLevel);
        Assert.Equal(7, Prefs.LevelCount);

        // No further input is given: the finished practice has to lead back by itself. With
        // practiceLevel null again, later loads follow the stored level.
        Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_05", 600), "after practice, play goes back to the stored level");
        Assert.Null(GameManager.Instance.practiceLevel);
        Assert.Equal(4, Prefs.CurrentLevel);
        Assert.Equal(7, Prefs.LevelCount);
    }

    [Fact]
    public void EachOpening_ReadsTheTimesAfresh_ButTheParTimesOnlyOnce()
    {
        var assets = Directory.CreateTempSubdirectory("wobble-assets-").FullName;
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(assets, "levels")).FullName;
            var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
            // With two level files in the folder the book has two entries, in level order, which
            // the two-element lists below rely on.
            foreach (var name in (string[])["WK_level_01.json", "WK_level_02.json"])
            {
                File.Copy(Path.Combine(shipped, name), Path.Combine(levels, name));
            }
            using var f = new GameFixture(assets: assets);
            var data = f.App.DataDirectory;
            // Level 2's par is 30 / 40 / 50 s in this copy; the run takes 10 s.
            var level2 = Path.Combine(levels, "WK_level_02.json");
            // The par has to be rewritten before the first Read, since the values read then are
            // kept.
            File.WriteAllText(level2, SetPar(File.ReadAllText(level2), "[30, 40, 50]"));
            // The length is seconds times the sample rate, so this run lasts 10 s and beats the
            // gold limit of 30 s.
            Assert.Null(BestRunFile.Save(data, BestRunTestRuns.Swinging("WK_level_02", samples: 10 * RunKeeper.SAMPLE_RATE)));

            var first = RecordsBook.Read(f.Runtime);
            Assert.Equal([null, 10f], first.Select(r => r.BestTime));
            Assert.Equal([Medal.None, Medal.Gold], first.Select(r => r.Medal));

            // A faster run and a first one show at the next opening...
            Assert.Null(BestRunFile.Save(data, BestRunTestRuns.Swinging("WK_level_02", samples: 7 * RunKeeper.SAMPLE_RATE)));
            Assert.Null(BestRunFile.Save(data, BestRunTestRuns.Swinging("WK_level_01", samples: 200 * RunKeeper.SAMPLE_RATE)));
            // ...but the level files are not read again: a par changed on disk is not seen.
            File.WriteAllText(level2, SetPar(File.ReadAllText(level2), "[1, 2, 3]"));
            var second = RecordsBook.Read(f.Runtime);
            Assert.Equal([200f, 7f], second.Select(r => r.BestTime));
            // Against [1, 2, 3] a run of 7 s would miss all three limits; Gold shows that [30, 40,
            // 50] still applies.
            Assert.Equal(Medal.Gold, second[1].Medal);
            Assert.Equal(Medal.None, second[0].Medal);
        }
        finally
        {
            // The fixture is declared inside the try block, so it is disposed before the folder is
            // deleted.
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void APractisedLevelThatCannotBeRead_LeadsBackToTheStoredLevel_WhichStays()
    {
        var assets = Directory.CreateTempSubdirectory("wobble-assets-").FullName;
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(assets, "levels")).FullName;
            var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
            File.Copy(Path.Combine(shipped, "WK_level_01.json"), Path.Combine(levels, "WK_level_01.json"));
            File.Copy(Path.Combine(shipped, "WK_level_03.json"), Path.Combine(levels, "WK_level_03.json"));
            // Listed, with a best run, but spoilt since.
            File.WriteAllText(Path.Combine(levels, "WK_level_02.json"), "{ \"ambientCount\": 0 }");
            using var f = new GameFixture(assets: assets);
            // Stored level 2 is WK_level_03, whose file is intact and can be returned to.
            f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, 2);
            f.Runtime.Store.SetInt(Prefs.LEVEL_COUNT, 7);
            GameScenes.Register(f.Runtime);
            f.Runtime.Scenes.LoadFirst();
            Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_03" && LevelController.Instance is not null, 600), "level 3 loaded");

            // Sets the practice level directly instead of going through the records screen;
            // LoadCurrentLevel then prefers it to the stored level.
            GameManager.Instance.practiceLevel = "WK_level_02";
            GameManager.LoadCurrentLevel();
            // Level 3 is still the active scene at this point, so the wait below could pass at
            // once; these frames let the failing load take place first.
            f.Runtime.Step(3);

            Assert.True(f.PlayUntil(() => f.Runtime.Scenes.ActiveScene == "WK_level_03" && LevelController.Instance is not null, 600), "back at the stored level");
            Assert.Null(GameManager.Instance.practiceLevel);
            Assert.Equal(2, Prefs.CurrentLevel);
            Assert.Equal(7, Prefs.LevelCount);
            // The failure is also told to the player, in a message that begins with the name of
            // the spoilt file.
            Assert.Contains(f.Runtime.FindFirst<LevelErrorNotice>()!.Messages, m => m.StartsWith("WK_level_02.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// Swaps the text from "par": [ up to the next closing bracket. The pattern expects exactly one
    /// space after the colon, and a text without a match comes back unchanged, so the level files
    /// must keep that spacing.
    /// </summary>
    private static string SetPar(string level, string par) =>
        System.Text.RegularExpressions.Regex.Replace(level, "\"par\": \\[[^\\]]*\\]", "\"par\": " + par);
}
