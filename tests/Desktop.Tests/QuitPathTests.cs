using System.Text.Json.Nodes;

namespace Wobble.Desktop.Tests;

/// <summary>However the game is ended, what it holds reaches the disk, or the player hears why not.</summary>
public sealed class QuitPathTests : IDisposable
{
    // Five steps on level 1 (seed 1) and then standing still, clear of the hammer: a point is scored,
    // the record lives only in the game manager, and the run would go on for a day of game time.
    private const string Steps = "click:StartButton@1.5 press@2.4 release@2.8 press@3.4 release@3.8 press@4.4 release@4.8 press@5.4 release@5.8 press@6.4 release@6.8";

    private readonly string _root = Directory.CreateTempSubdirectory("wobble-quit-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Data => Path.Combine(_root, "d");

    private string Cache => Path.Combine(_root, "c");

    private JsonObject? StoredInts()
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "store.json")))?["ints"]?.AsObject();
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void Signal_QuitsThroughTheNormalPath_AndTheRecordReachesTheStore(int signal, string name)
    {
        // Consent was given at an earlier start, so no popup stands between the script and the start button.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "store.json"), "{\"version\": 1, \"ints\": {\"UserAcceptGDPR\": 1}, \"strings\": {}}");
        using var game = new GameProcess("--headless", "--seed", "1", "--level", "1", "--seconds", "86400", "--input", Steps, "--data-dir", Data, "--cache-dir", Cache);
        // The store persists itself a few seconds after a point: then the run is mid-level with a score.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        int score;
        while ((score = StoredInts()?["score"]?.GetValue<int>() ?? 0) < 1)
        {
            Assert.True(DateTime.UtcNow < deadline, "no point reached the store\n" + game.Error);
            Thread.Sleep(50);
        }
        Assert.Equal(0, StoredInts()!["record"]?.GetValue<int>() ?? 0);

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(60_000));
        Assert.Contains(name, game.Error);
        Assert.True(StoredInts()!["record"]!.GetValue<int>() >= score);
        Assert.Contains("Game start", File.ReadAllText(Path.Combine(Cache, "log.txt")));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under proc")]
    public void UnwritableDataFolder_EndsAHeadlessRunWithANonZeroCode_SayingWhere(string kind)
    {
        var data = kind == "a file" ? Path.Combine(_root, "data-file") : "/proc/wobble-walk-test/data";
        if (kind == "a file")
        {
            File.WriteAllText(data, "not a folder");
        }
        using var game = new GameProcess("--headless", "--frames", "240", "--data-dir", data, "--cache-dir", Cache);

        Assert.Equal(Wobble.Desktop.Program.EXIT_NOT_SAVED, game.WaitForExit());
        Assert.Contains("progress cannot be saved to " + Path.Combine(data, "store.json"), game.Error);
        var log = File.ReadAllText(Path.Combine(Cache, "log.txt"));
        Assert.Single(log.Split("(Error): Store: progress cannot be saved").Skip(1));
        if (kind == "a file")
        {
            Assert.Equal("not a folder", File.ReadAllText(data));
        }
    }
}
