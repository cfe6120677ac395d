/*
 * Runs the level check over a temporary copy of the game's assets whose levels folder holds just
 * two small levels. App builds that copy and returns the settings for it; each test passes them to
 * LevelCheckRun.Run with string writers, then checks the exit code and the report text. The last
 * test skips the game and hands a made-up result to Describe, to pin down how numbers are printed.
 * Dispose removes the temporary folder after each case.
 */
using Wobble.Engine.Platform;
using Wobble.Game.Core.Levels.Rules;
using Wobble.Game.Tools;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Levels;

/// <summary><c>--check-levels</c> over a small build of its own: two short levels, one breaking a rule.</summary>
public sealed class LevelCheckRunTests : IDisposable
{
    /// <summary>
    /// The expected gaps follow from these platforms: each covers its z position plus and minus
    /// half its z size, so they span -1 to 2.5, 2.8 to 4.8, 5.1 to 6.4 and 6.8 to 10. That leaves
    /// gaps of 0.30, 0.30 and 0.40 m. Their tops lie at y 0 (-0.25 plus half of 0.5), level with
    /// the spawn, checkpoint and finish. Tests alter this text by exact string replacement, so
    /// spacing matters.
    /// </summary>
    private const string Fair = """
        {
          "ambientCount": 0,
          "spawn": [0, 0, 0],
          "platforms": [
            { "type": "plain", "position": [0, -0.25, 0.75], "size": [2, 0.5, 3.5] },
            { "type": "plain", "position": [0, -0.25, 3.8], "size": [2, 0.5, 2] },
            { "type": "plain", "position": [0, -0.25, 5.75], "size": [2, 0.5, 1.3] },
            { "type": "plain", "position": [0, -0.25, 8.4], "size": [2, 0.5, 3.2] }
          ],
          "checkpoints": [ { "position": [0, 0, 4] } ],
          "finish": { "position": [0, 0, 9.5] }
        }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("wobble-check-test-").FullName;

    /// <summary>
    /// Call it once per test: File.Copy refuses to overwrite, so a second call would throw on the
    /// first copied file. A test that wants other levels overwrites the two files afterwards.
    /// </summary>
    private AppInfo App()
    {
        // Everything the game ships but its levels.
        var assets = Path.Combine(_root, "assets");
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, file);
            if (relative.StartsWith("levels", StringComparison.Ordinal))
            {
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(assets, relative))!);
            File.Copy(file, Path.Combine(assets, relative));
        }
        var levels = Directory.CreateDirectory(Path.Combine(assets, "levels")).FullName;
        // With z 2.65 the checkpoint falls between 2.5, where the first platform ends, and 2.8,
        // where the second begins.
        File.WriteAllText(Path.Combine(levels, "WK_level_01.json"), Fair);
        // The checkpoint stands over the gap between the first two platforms.
        File.WriteAllText(Path.Combine(levels, "WK_level_02.json"), Fair.Replace("[0, 0, 4]", "[0, 0, 2.65]"));
        // A player's run: not headless, its own folders.
        return TestApps.Game(_root, assets) with
        {
            DataDirectory = Path.Combine(_root, "player-data"),
            CacheDirectory = Path.Combine(_root, "player-cache"),
            IsHeadless = false,
        };
    }

    [Fact]
    public void ReportsEveryLevel_AndFails_WhenARuleIsBroken()
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var code = LevelCheckRun.Run(App(), output, errors);
        var text = output.ToString();
        // The exit code is 0 when every rule is kept, 1 when one is broken and 2 when the level
        // asked for does not exist.
        Assert.Equal(1, code);
        Assert.Contains("WK_level_01.json (meadow): course 9.5 m, 4 platforms, 0 hazards", text);
        Assert.Contains("gaps at furthest travel, m (platforms): 0-1 0.30, 1-2 0.30, 2-3 0.40; widest 0.40 (2-3), at most 0.45", text);
        Assert.Contains("rules: all kept", text);
        Assert.Contains("broken: checkpoints[0]: z 2.65 is not on a still, plain platform", text);
        // Splitting on the phrase gives one piece more than its occurrences, so this counts two
        // finished runs. The bot plays the level with the broken checkpoint too.
        Assert.Equal(2, text.Split("bot (seed 1): finished in ").Length - 1);
        Assert.EndsWith("2 levels checked: 1 keep every rule, the bot finished 2" + Environment.NewLine, text);
        Assert.Empty(errors.ToString());
        // The bot played in folders of its own.
        Assert.False(Directory.Exists(Path.Combine(_root, "player-data")));
    }

    /// <summary>
    /// Level 1 keeps the rules, level 2 has the misplaced checkpoint and level 3 does not exist,
    /// which is reported on the error writer.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void OneLevel_IsCheckedAlone(int level, int code)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        Assert.Equal(code, LevelCheckRun.Run(App(), output, errors, level));
        if (code == 2)
        {
            Assert.Contains("there is no level 3; the game has 2", errors.ToString());
            return;
        }
        Assert.Contains($"WK_level_0{level}.json", output.ToString());
        // 3 - level is the other level's number: 2 for 1, and 1 for 2.
        Assert.DoesNotContain($"WK_level_0{3 - level}.json", output.ToString());
        Assert.Contains("1 level checked", output.ToString());
    }

    [Fact]
    public void StartDelays_PlayTheLevelOncePerDelay_AndSayWhichWasWhich()
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        // Two delays mean two runs of the same level, yet the summary still counts one level
        // checked and one finished.
        Assert.Equal(0, LevelCheckRun.Run(App(), output, errors, 1, [0f, 1.3f]));
        var text = output.ToString();
        Assert.Contains("bot (seed 1, start delay 0.0 s): finished in ", text);
        Assert.Contains("bot (seed 1, start delay 1.3 s): finished in ", text);
        Assert.EndsWith("1 level checked: 1 keep every rule, the bot finished 1" + Environment.NewLine, text);
    }

    [Fact]
    public void ParTimes_AreShown_AndABronzeUnderTheBotsTimeBreaksARule()
    {
        var app = App();
        var levels = Path.Combine(app.AssetsDirectory, "levels");
        // Both files start from the fair text here, so the par times are all that separates them.
        // A bronze of 600 s leaves the bot ample time, while 2 s is too short for the 9.5 m
        // course.
        File.WriteAllText(Path.Combine(levels, "WK_level_01.json"), Fair.Replace("\"ambientCount\": 0,", "\"ambientCount\": 0, \"par\": [5, 8, 600],"));
        File.WriteAllText(Path.Combine(levels, "WK_level_02.json"), Fair.Replace("\"ambientCount\": 0,", "\"ambientCount\": 0, \"par\": [1, 1.5, 2],"));
        var (output, errors) = (new StringWriter(), new StringWriter());

        Assert.Equal(1, LevelCheckRun.Run(app, output, errors));

        var text = output.ToString();
        Assert.Contains("par: gold 5 s, silver 8 s, bronze 600 s", text);
        Assert.Contains("broken: par: the bronze time 2 s is under the bot's ", text);
        Assert.Single(text.Split('\n'), line => line.Contains("broken: par", StringComparison.Ordinal));
        Assert.EndsWith("2 levels checked: 1 keep every rule, the bot finished 2" + Environment.NewLine, text);
    }

    /// <summary>
    /// Values are shown to two decimals. -0.004 rounds to zero and must lose its sign, while -0.05
    /// survives rounding and keeps it.
    /// </summary>
    [Theory]
    [InlineData(-0.000001f, "0.00")] // platforms that touch, give or take a float's rounding
    [InlineData(-0.004f, "0.00")]
    [InlineData(-0.05f, "-0.05")] // a real overlap still shows
    [InlineData(0.404f, "0.40")]
    [InlineData(12.5f, "12.50")]
    public void Measures_ReadWithoutANegativeZero(float metres, string shown)
    {
        // The same number goes into every measure, so one expected text serves the gap, the widest
        // gap and all four hazard clearances. The lone gap is also the widest.
        var check = new LevelCheck
        {
            FileName = "WK_level_01.json",
            Gaps = [new GapMeasure(0, 1, metres, metres)],
            Hazards = [new HazardClearance(0, "geyser", 1, 2, metres, metres, metres, metres)],
            Stretches = [],
            Problems = [],
        };
        var output = new StringWriter();
        LevelCheckRun.Describe(check, output);
        var text = output.ToString();
        Assert.Contains($"(platforms): 0-1 {shown}; widest {shown} (0-1)", text);
        Assert.Contains($"run-up {shown} m, checkpoint {shown} m, moving platform {shown} m, vent gap {shown} m", text);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file in it is still open, does
        // not fail the test. Exceptions other than IOException still come through.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
