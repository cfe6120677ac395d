using System.Diagnostics;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Tests.Levels.Editing;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Tools;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Tools;

/// <summary>"Can the bot finish it?": the bot plays the edited level on a runtime and folders of its own.</summary>
public sealed class BotLevelCheckTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wobble-bot-check-test-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Scratch => Path.Combine(_root, "scratch");

    private BotLevelCheck Check() => new(TestApps.Game(_root)) { ScratchFolder = Scratch };

    private static LevelData Shipped(int number)
    {
        var name = $"WK_level_{number:00}.json";
        return LevelFileReader.ReadFile(name, Path.Combine(LevelAssert.ShippedFolder, name));
    }

    [Fact]
    public async Task ShippedEasyLevel_IsFinished_AndThePlayersFolderIsNeverTouched()
    {
        var answer = await Check().CheckAsync(Shipped(1), CancellationToken.None);
        Assert.True(answer.Finished, answer.Text);
        Assert.Null(answer.StoppedAt);
        Assert.InRange(answer.Seconds, 40f, 90f);
        Assert.StartsWith("The bot finished in ", answer.Text);
        // The data folder the check was given stays as it was: the bot had folders of its own.
        Assert.False(Directory.Exists(Path.Combine(_root, "data")));
        Assert.Empty(Directory.GetFileSystemEntries(Scratch));
    }

    [Fact]
    public async Task LevelWithAGapNoStepCrosses_SaysWhereTheBotStopped()
    {
        // A 1.5 m gap after the second platform: no step reaches over it.
        var level = LevelFixture.Course((-1, 2), (2.3f, 4.3f), (5.8f, 8));
        var answer = await Check().CheckAsync(level, CancellationToken.None);
        Assert.False(answer.Finished, answer.Text);
        Assert.NotNull(answer.StoppedAt);
        Assert.InRange(answer.StoppedAt.Value.Z, 2.3f, 4.3f);
        Assert.Contains("on platforms[1]", answer.Text);
    }

    [Fact]
    public async Task LevelTheReaderRefuses_IsAnsweredWithItsWords_WithoutPlaying()
    {
        var level = LevelFixture.Course((-1, 2), (2.3f, 4.3f));
        var answer = await Check().CheckAsync(level, CancellationToken.None);
        Assert.False(answer.Finished);
        Assert.Equal("The level cannot be played: test.json: level: 'platforms' a level needs at least 3 platforms, this one has 2", answer.Text);
        Assert.False(Directory.Exists(Scratch));
    }

    [Fact]
    public async Task Check_IsCancelledPromptly()
    {
        using var cancel = new CancellationTokenSource();
        // A gap no step crosses, and no fall limit: the bot would try until its own time limit.
        var check = new BotLevelCheck(TestApps.Game(_root), maxFalls: int.MaxValue) { ScratchFolder = Scratch };
        var task = check.CheckAsync(LevelFixture.Course((-1, 2), (2.3f, 4.3f), (5.8f, 8)), cancel.Token);
        await Task.Delay(300);
        Assert.False(task.IsCompleted);
        var clock = Stopwatch.StartNew();
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{clock.Elapsed.TotalSeconds:0.0} s after the cancel");
        Assert.Empty(Directory.GetFileSystemEntries(Scratch));
    }
}
