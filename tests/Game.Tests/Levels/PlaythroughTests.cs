/*
 * Runs levels headless with the autoplay bot and checks how the run ends, and checks what the game
 * does with a level file it cannot use. Each test builds its own fixture, registers the scenes,
 * loads the first one and then steps frames until the expected end; registering has to come before
 * loading. The two broken-level tests give the fixture a temporary assets folder and delete it
 * when they are done.
 */
using Wobble.Game.Core;
using Wobble.Game.Tools;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Levels;

/// <summary>The bot plays every shipped level headless, through the player's own input path.</summary>
public sealed class PlaythroughTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        using var f = new GameFixture();
        // Yields plain numbers, 1 up to the count of level files, so the cases stay usable after
        // the fixture that counted them is disposed, and a newly shipped level gets its case
        // without an edit here.
        for (var i = 1; i <= GameScenes.LevelFiles(f.Runtime).Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Bot_FinishesTheLevel(int level)
    {
        // Served content, as in the game: the start-up test passes and the consent popup asks.
        using var f = new GameFixture(serveContent: true);
        GameScenes.Register(f.Runtime);
        // The stored level counts from 0 while the case counts from 1: case 3 stores 2, and the
        // expected scene name below is built from the same shifted index.
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1);
        f.Runtime.Scenes.LoadFirst();
        var bot = Autoplay.Attach(f.Runtime, stopAtFinish: true);
        var expected = GameManager.LevelSceneName(level - 1);
        f.PlayUntil(() => f.Runtime.QuitRequested, maxFrames: 60 * 300);
        Assert.True(bot.ExitCode == 0, bot.Outcome);
        Assert.StartsWith($"finished {expected} in ", bot.Outcome);
        Assert.EndsWith(", falls 0", bot.Outcome);
        Assert.Empty(f.Messages(Wobble.Engine.Logging.LogKind.Exception));
    }

    [Fact]
    public void BrokenLevelFile_IsRefusedWithItsMessage_AndTheGameGoesOnWithTheNextLevel()
    {
        var assets = Directory.CreateTempSubdirectory("wobble-assets-").FullName;
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(assets, "levels")).FullName;
            var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
            // Well-formed JSON that lacks a required member, so the refusal comes from the level's
            // content and not from its syntax.
            File.WriteAllText(Path.Combine(levels, "WK_level_01.json"), "{ \"ambientCount\": 0 }");
            File.Copy(Path.Combine(shipped, "WK_level_02.json"), Path.Combine(levels, "WK_level_02.json"));
            // Declared inside the try block, so the fixture is disposed before the finally block
            // deletes the folder it reads from.
            using var f = new GameFixture(assets: assets);
            GameScenes.Register(f.Runtime);
            Assert.Equal(3, f.Runtime.Scenes.SceneCount);
            f.Runtime.Scenes.LoadFirst();
            f.Runtime.Step(10);
            Assert.Equal("WK_level_02", f.Runtime.Scenes.ActiveScene);
            Assert.Contains(f.Messages(Wobble.Engine.Logging.LogKind.Error), m => m.Contains("WK_level_01.json: level: '", StringComparison.Ordinal) && m.EndsWith("is missing", StringComparison.Ordinal));
            var notice = f.Runtime.FindFirst<Wobble.Game.Ui.LevelErrorNotice>()!;
            Assert.Contains(notice.Messages, m => m.StartsWith("WK_level_01.json", StringComparison.Ordinal));
            Assert.Equal(0, notice.Skips);
            Assert.NotNull(LevelController.Instance);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void Bot_GivesUp_WhenNoLevelEverStarts()
    {
        var assets = Directory.CreateTempSubdirectory("wobble-assets-").FullName;
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(assets, "levels")).FullName;
            // The broken level is the sole one in the folder, so there is no next level to go on
            // to and the bot waits in vain.
            File.WriteAllText(Path.Combine(levels, "WK_level_01.json"), "{ \"ambientCount\": 0 }");
            using var f = new GameFixture(assets: assets);
            GameScenes.Register(f.Runtime);
            f.Runtime.Scenes.LoadFirst();
            var bot = Autoplay.Attach(f.Runtime, stopAtFinish: true);
            // Allows ten seconds beyond the bot's own limit, at 60 frames a second, so that the
            // bot gives up before this wait does: with the 240 s its message names, 60 * 250 =
            // 15000 frames.
            f.Runtime.WaitUntil(() => f.Runtime.QuitRequested, "the bot to give up", maxFrames: (int)(60 * (Autoplay.TIME_LIMIT + 10)));
            Assert.True(f.Runtime.QuitRequested, "the bot never gave up");
            Assert.Equal(1, bot.ExitCode);
            Assert.StartsWith("no level started within 240 s", bot.Outcome);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
