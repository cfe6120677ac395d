/*
 * Tests --level-file through option parsing and through child processes that play, check or show a
 * level. Level writes a level's text below the test's temporary folder and answers its path, which
 * Run then passes to the built game. The results are read from the exit code, the output and the
 * files in Data, which does not exist until a run creates it.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Wobble.Desktop.Tests;

/// <summary><c>--level-file</c>: any level file played, checked or shown, with the player's stored progress left alone.</summary>
public sealed class LevelFileOptionTests : IDisposable
{
    /// <summary>
    /// Taken as centred on their positions, the platforms span -1 to 2, 2.2 to 5.6 and 5.8 to 9
    /// along z, which leaves gaps of 0.2. Their tops lie at height 0, level with the spawn, and the
    /// finish at 8.2 is on the last one.
    /// </summary>
    private const string Short = """
        {
          "ambientCount": 1,
          "spawn": [0, 0, 0],
          "platforms": [
            { "type": "plain", "position": [0, -0.25, 0.5], "size": [2, 0.5, 3] },
            { "type": "plain", "position": [0, -0.25, 3.9], "size": [2, 0.5, 3.4] },
            { "type": "plain", "position": [0, -0.25, 7.4], "size": [2, 0.5, 3.2] }
          ],
          "finish": { "position": [0, 0, 8.2] }
        }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("wobble-levelfile-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Data => Path.Combine(_root, "d");

    private string Level(string text, string name = "short.json")
    {
        var path = Path.Combine(_root, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wobble-walk.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Reading starts before the wait, so that the child cannot stall on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not exit");
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// The last row shows that --edit without a number needs --level-file beside it; --headless is
    /// not taken as its value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level-file" }, "--level-file needs a level file")]
    [InlineData(new[] { "--level-file", "a.json", "--level", "2" }, "--level-file names the level to play")]
    [InlineData(new[] { "--level-file", "a.json", "--edit", "2" }, "--level-file names the level to play")]
    [InlineData(new[] { "--level-file", "a.json", "--edit", "--autoplay" }, "--edit shows a level without playing it")]
    [InlineData(new[] { "--edit", "--headless" }, "--edit needs a level number from 1")]
    public void BadLevelFileOptions_AreRefused(string[] args, string message)
    {
        // No a.json is created, so these refusals come from the options alone and not from reading
        // a file.
        var (options, error) = LaunchOptions.Parse(args);
        Assert.Null(options);
        Assert.StartsWith(message, error);
    }

    [Theory]
    [InlineData(false)]
    // A first start offline: the bot gets past the connection popup as a player would.
    [InlineData(true)]
    public void Autoplay_FinishesTheFile_AndTheStoredLevelAndCountStay(bool offline)
    {
        string[] args = ["--headless", "--autoplay", "--level-file", Level(Short), "--data-dir", Data, "--cache-dir", Path.Combine(_root, "c")];
        var (code, output, _) = Run(offline ? [.. args, "--offline"] : args);
        Assert.Equal(0, code);
        Assert.Contains("finished user:short.json in", output);
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "store.json")));
        var ints = store.RootElement.GetProperty("ints");
        // The data folder was new, so the absence of both keys shows that the run never stored
        // them, even though the bot finished a level.
        Assert.False(ints.TryGetProperty("current_level", out _), "the stored level was not moved");
        Assert.False(ints.TryGetProperty("level_count", out _), "the level count was not moved");
        // The run itself is recorded, under "user" and the level file's name.
        Assert.True(File.Exists(Path.Combine(Data, "runs", "user", "short.json.run")));
    }

    [Fact]
    public void CheckLevels_ChecksOnlyTheFile_AndFailsOneThatBreaksARule()
    {
        var (code, output, _) = Run("--check-levels", "--level-file", Level(Short));
        Assert.Equal(0, code);
        // The course length is the finish's z, 8.2, in the level text above.
        Assert.Contains("short.json (sunset): course 8.2 m, 3 platforms", output);
        Assert.Contains("1 level checked: 1 keep every rule, the bot finished 1", output);
        // Shipped levels have names beginning with WK_level_, so none of them may have been
        // checked along with the file.
        Assert.DoesNotContain("WK_level_", output);

        // Shortening the middle platform to 2.0 makes it span 2.9 to 4.9, which widens both gaps
        // from 0.2 to 0.9. The result is exit code 1 for a broken rule, as against 2 for a file
        // that is not there.
        var gap = Level(Short.Replace("[2, 0.5, 3.4]", "[2, 0.5, 2.0]", StringComparison.Ordinal), "gap.json");
        (code, output, _) = Run("--check-levels", "--level-file", gap);
        Assert.Equal(1, code);
        Assert.Contains("broken: ", output);
    }

    [Fact]
    public void AMissingFile_ExitsTwo_WritingNothing_AndTheLevelViewShowsAFile()
    {
        var (code, _, error) = Run("--headless", "--level-file", Path.Combine(_root, "nope.json"), "--data-dir", Data);
        Assert.Equal(2, code);
        Assert.Contains("there is no level file", error);
        // The data folder must not even have been created for a missing file.
        Assert.False(Directory.Exists(Data));

        (code, var output, error) = Run("--headless", "--edit", "--level-file", Level(Short), "--frames", "20", "--data-dir", Data, "--cache-dir", Path.Combine(_root, "c"));
        Assert.Equal(0, code);
        // The same option with --edit and an existing file must show that file, named by its full
        // path, and end with 0 after twenty frames.
        Assert.Contains("Level view of " + Path.Combine(_root, "short.json"), output);
        Assert.DoesNotContain("Level refused", error);
    }
}
