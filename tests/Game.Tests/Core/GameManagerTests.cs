/*
 * Takes GameManager through whole start-ups and checks the level it picks, its scores, log file,
 * reminder and development overlay. StartGame registers the scenes, loads the first and steps
 * three frames, after which a level is active. Much of the state is reached through statics such
 * as Prefs and GameManager.Instance, so a test sets or reads it while its fixture is alive. A
 * stored value that start-up should see must be set before LoadFirst.
 */
using System.Globalization;
using Wobble.Engine.Logging;
using Wobble.Game.Audio;
using Wobble.Game.Core;
using Wobble.Game.Services;
using Zell.Localization;

namespace Wobble.Game.Tests.Core;

public sealed class GameManagerTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it.
    /// </summary>
    private static GameFixture StartGame(bool development = false)
    {
        var f = new GameFixture(development);
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        f.Runtime.Step(3);
        return f;
    }

    [Fact]
    public void StartUp_RunsFromTheStartupSceneIntoTheFirstLevel_AndWritesTheLogFile()
    {
        using var f = StartGame();
        Assert.Equal("WK_level_01", f.Runtime.Scenes.ActiveScene);
        Assert.True(GameManager.IsAwake);
        Assert.Equal(0, MusicPlayer.Instance.curMusicIndex);
        Assert.True(AnalyticsSdk.IsInitialized);
        Assert.Single(f.Runtime.FindAll<GameManager>());

        var log = File.ReadAllText(Path.Combine(f.App.CacheDirectory, "log.txt"));
        Assert.Contains("(Log): Game start\nTrace: \n\n", log);
        // Lines from before the subscription stay out of the file.
        Assert.DoesNotContain("GameManager awake", log);
        Assert.DoesNotContain("Log path: ", log);
        // The level's own creator finds the manager and makes no second one.
        Assert.Contains("(Log): ManagersCreator awake\nTrace: \n\n", log);
    }

    [Fact]
    public void EveryStart_ReplacesThePreviousLogFile()
    {
        string path;
        using (var f = StartGame())
        {
            path = Path.Combine(f.App.CacheDirectory, "log.txt");
            Log.Warning("from the first run");
            var cache = f.App.CacheDirectory;
            // The first run has to end before the second starts, because both write log.txt in the
            // same cache folder.
            f.Runtime.Dispose();
            using var second = new GameFixture();
            // Only the cache folder is taken over; the rest of the second run's settings are its
            // own.
            var app = second.App with { CacheDirectory = cache };
            using var runtime = new Wobble.Engine.Core.Runtime(app);
            runtime.Logger.EchoToStandardError = false;
            GameScenes.Register(runtime);
            runtime.Scenes.LoadFirst();
            runtime.Step(3);
            Assert.DoesNotContain("from the first run", File.ReadAllText(path));
            Assert.Contains("Game start", File.ReadAllText(path));
        }
    }

    [Fact]
    public void ALongRunsLog_RollsOverAtItsCap_KeepingTheLatestEntries()
    {
        using var f = StartGame();
        var path = Path.Combine(f.App.CacheDirectory, GameManager.LOG_FILE_NAME);
        var filler = new string('w', 1000);
        // Enough filler for one and a half times the cap. The time and trace text add a little to
        // each entry, but the total stays below two caps, so the log rolls over once. A cap of
        // 1,000,000 would give 1500 entries.
        var entries = (int)(CappedLogWriter.DefaultMaxBytes * 3 / 2 / filler.Length);
        for (var i = 0; i < entries; i++)
        {
            Log.Info(filler + i.ToString(CultureInfo.InvariantCulture));
        }
        Log.Info("the last entry");
        Assert.InRange(new FileInfo(path).Length, 1, CappedLogWriter.DefaultMaxBytes);
        // The full part moves to "log.txt.1" and must be at least half the cap, which shows that
        // the roll keeps earlier entries instead of dropping them.
        Assert.InRange(new FileInfo(path + ".1").Length, CappedLogWriter.DefaultMaxBytes / 2, CappedLogWriter.DefaultMaxBytes);
        Assert.EndsWith("(Log): the last entry\nTrace: \n\n", File.ReadAllText(path));
    }

    [Fact]
    public void LogEntry_HasTheFileFormat()
    {
        var time = new DateTime(2026, 3, 4, 5, 6, 7);
        var entry = GameManager.FormatEntry(time, "x", "", LogKind.Warning);
        // The time follows the current culture, so the expected text is built the same way and not
        // written out. An empty trace leaves a single line break after "Trace: ".
        Assert.Equal(time.ToString("G", CultureInfo.CurrentCulture) + "(Warning): x\nTrace: \n", entry);
    }

    /// <summary>
    /// The stored level counts from 0 and scene names from 1, so 9 gives "10". Two digits are a
    /// minimum, not a limit: 99 gives "100".
    /// </summary>
    [Theory]
    [InlineData(0, "WK_level_01")]
    [InlineData(9, "WK_level_10")]
    [InlineData(11, "WK_level_12")]
    [InlineData(99, "WK_level_100")]
    public void LevelSceneName_IsPaddedToTwoDigits(int currentLevel, string name)
    {
        Assert.Equal(name, GameManager.LevelSceneName(currentLevel));
    }

    /// <summary>A build of levels 01, 02 and 04 (03 removed), from the shipped files, with the other packaged data.</summary>
    private static string LevelsWithAGap()
    {
        // The caller must delete this folder.
        var assets = Directory.CreateTempSubdirectory("wobble-assets-").FullName;
        var levels = Directory.CreateDirectory(Path.Combine(assets, "levels")).FullName;
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        // Shipped level 03 is saved as 04, which leaves a gap at 03 while 04 still holds a valid
        // level.
        foreach (var (from, to) in new[] { ("01", "01"), ("02", "02"), ("03", "04") })
        {
            File.Copy(Path.Combine(shipped, $"WK_level_{from}.json"), Path.Combine(levels, $"WK_level_{to}.json"));
        }
        // The rest of a build: language tables, the rate dialog's data and the playlist.
        var packaged = Path.Combine(AppContext.BaseDirectory, "assets");
        var tables = Directory.CreateDirectory(Path.Combine(assets, "Localization")).FullName;
        foreach (var table in Directory.GetFiles(Path.Combine(packaged, "Localization")))
        {
            File.Copy(table, Path.Combine(tables, Path.GetFileName(table)));
        }
        foreach (var file in new[] { "RateUsData.json", "MusicConfig.json" })
        {
            File.Copy(Path.Combine(packaged, file), Path.Combine(assets, file));
        }
        return assets;
    }

    /// <summary>
    /// The stored value is one less than the level's number. Stored 2 asks for 03, which is
    /// missing, so 04 loads and 3 is stored. Stored 6 asks for 07, and with nothing after it the
    /// game starts over at 01 and stores 0. Negative values also start over. For int.MaxValue,
    /// adding one wraps round to -2147483648, which is the name the warning shows.
    /// </summary>
    [Theory]
    [InlineData(1, "WK_level_02", 1, null)]
    [InlineData(2, "WK_level_04", 3, "WK_level_03")]
    [InlineData(3, "WK_level_04", 3, null)]
    [InlineData(6, "WK_level_01", 0, "WK_level_07")]
    [InlineData(41, "WK_level_01", 0, "WK_level_42")]
    [InlineData(-5, "WK_level_01", 0, "WK_level_-04")]
    [InlineData(int.MaxValue, "WK_level_01", 0, "WK_level_-2147483648")]
    public void StoredLevelNotInTheBuild_GoesOnWithTheNextLevel_AndStoresIt(int stored, string loaded, int storedAfter, string? missing)
    {
        var assets = LevelsWithAGap();
        try
        {
            // This inner block disposes the fixture before the finally deletes the assets it uses.
            using (var f = new GameFixture(assets: assets))
            {
                GameScenes.Register(f.Runtime);
                // Set between making the fixture and LoadFirst, since start-up reads it to choose
                // the level.
                Prefs.CurrentLevel = stored;
                f.Runtime.Scenes.LoadFirst();
                f.Runtime.Step(3);
                Assert.Equal(loaded, f.Runtime.Scenes.ActiveScene);
                Assert.Equal(storedAfter, Prefs.CurrentLevel);
                Assert.Contains(f.Messages(LogKind.Log), m => m == "Load scene " + loaded);
                // Filtered by text, so an unrelated warning does not disturb the count.
                var warnings = f.Messages(LogKind.Warning).Where(m => m.Contains("is not in the build", StringComparison.Ordinal)).ToList();
                if (missing is null)
                {
                    Assert.Empty(warnings);
                }
                else
                {
                    // There is one warning however many levels are passed over, and it names the
                    // level first asked for.
                    Assert.Contains(missing, Assert.Single(warnings));
                }
                Assert.Empty(f.Messages(LogKind.Error));
                Assert.NotNull(LevelController.Instance);
            }
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// A score going from 5 to 6 passes a record of 5 and raises it; a record of 7 stays.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6, 6)]
    [InlineData(7, 5, 7, 6)]
    public void UpScore_CountsAPoint_AndRaisesTheRecordWhenPassed(int record, int score, int newRecord, int newScore)
    {
        using var f = StartGame();
        var manager = GameManager.Instance;
        manager.record = record;
        manager.score = score;
        manager.UpScore();
        Assert.Equal(newRecord, manager.record);
        Assert.Equal(newScore, manager.score);
        // The score reaches Prefs with each point, unlike the record, which waits for the end of
        // the game.
        Assert.Equal(newScore, Prefs.Score);
    }

    [Fact]
    public void BestScore_ReachesTheStoreOnlyWhenTheGameEnds()
    {
        // Not in a using, because the runtime is disposed by hand below: that ends the game and
        // writes the store, which is read before the fixture itself is disposed.
        var f = StartGame();
        var store = Path.Combine(f.App.DataDirectory, "store.json");
        GameManager.Instance.UpScore();
        GameManager.Instance.UpScore();
        // Two points have already passed the old record of 0, yet the stored value has not moved.
        Assert.Equal(0, Prefs.Record);
        f.Runtime.Dispose();
        Assert.Contains("\"record\": 2", File.ReadAllText(store));
        f.Dispose();
    }

    [Fact]
    public void Reminder_IsScheduledEverySixHours_AfterClearingOldOnes()
    {
        using var f = StartGame();
        // Exactly one may remain, so start-up has to leave no other reminder behind.
        var reminder = Assert.Single(LocalNotifications.Current.Scheduled);
        Assert.InRange(reminder.Id, 1, 3);
        // Six hours in milliseconds: 6 x 60 x 60 x 1000.
        Assert.Equal(21600000, reminder.RepeatMilliseconds);
        Assert.Equal("Wobble Walk", reminder.Title);
        // The id also picks the text: id 2 uses the key "pushnotyfication.message2".
        Assert.Equal(LocalizationService.Instance.GetTextByKey("pushnotyfication.message" + reminder.Id), reminder.Message);
        Assert.Equal("app_icon", reminder.LargeIcon);
        Assert.Equal("default", reminder.Channel);
        Assert.Equal(Wobble.Engine.Mathematics.Color.FromBytes(255, 0, 0), reminder.BackgroundColor);
        // Measured against the real clock. The reminder was set during start-up, so slightly less
        // than six hours remain; the lower bound allows six minutes for a slow run.
        Assert.InRange((reminder.DueUtc - DateTime.UtcNow).TotalHours, 5.9, 6.0);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void DevelopmentOverlay_ShowsTheAdCountdown_OnlyInDevelopmentBuilds(bool development, int labels)
    {
        using var f = StartGame(development);
        f.Runtime.Step();
        var found = f.Runtime.Draw.GuiLabels.Where(l => l.Text.StartsWith("ToNextAds=", StringComparison.Ordinal)).ToList();
        Assert.Equal(labels, found.Count);
        if (labels == 1)
        {
            Assert.Equal(new Wobble.Engine.Mathematics.RectF(50, 50, 120, 50), found[0].Rect);
            Assert.Equal(Wobble.Engine.Mathematics.Color.Red, found[0].Color);
            // The pattern has no place for a sign or a fraction, so the countdown must be whole
            // seconds and not negative.
            Assert.Matches("^ToNextAds=\\d+s$", found[0].Text);
        }
    }
}
