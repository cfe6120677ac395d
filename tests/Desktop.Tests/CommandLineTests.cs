/*
 * Runs the built wobble-walk.dll in a child dotnet process and judges it from outside, by its exit
 * code, its two output streams and the files it leaves. RunGame does the launching and waiting for
 * the tests here. Tests that look at files hand the game a data folder "d" and a cache folder "c"
 * below a fresh temporary folder, neither of which exists yet, so an empty parent afterwards
 * proves that nothing was written. That folder is deleted in a finally block, whether or not the
 * assertions held.
 */
using System.Diagnostics;

namespace Wobble.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Starts the game with the given arguments, waits up to two minutes for it to end and answers
    /// its exit code with the full text of both streams. The game has to end by itself, so callers
    /// pass an option that limits the run or one that makes it stop at once.
    /// </summary>
    private static (int Code, string Output, string Error) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll is looked up beside the test assembly. ArgumentList passes each entry as one
        // argument, so a path with spaces needs no quoting.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wobble-walk.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child blocks once a redirected pipe is full, so
        // waiting first could turn a talkative run into a time-out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not exit");
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// The rows cover unknown options, missing values, values of the wrong form or range, and
    /// options that do not go together, such as --check-levels with --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-5")]
    [InlineData("--seconds")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--scene")]
    [InlineData("--scene", "no-such-scene")]
    [InlineData("--capture")]
    [InlineData("--content-server")]
    [InlineData("--content-server", "file:///etc")]
    [InlineData("--content-server", "127.0.0.1:8080")]
    [InlineData("--check-levels", "--autoplay")]
    [InlineData("--check-levels", "--frames", "10")]
    [InlineData("--check-levels", "--level", "99")]
    [InlineData("--start-delay")]
    [InlineData("--start-delay", "-1")]
    [InlineData("--start-delay", "0,soon")]
    [InlineData("--start-delay", "90")]
    [InlineData("--autoplay", "--start-delay", "0,1.5")]
    public void BadOptions_ExitWithCodeTwo_AndWriteNothing(params string[] bad)
    {
        var root = Directory.CreateTempSubdirectory("wobble-cli-").FullName;
        try
        {
            // The bad options go first, so the row "--seconds" runs as "--seconds --headless
            // --data-dir ...", with another option where its value should be.
            var args = bad.Concat(["--headless", "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c")]).ToArray();
            // A value-less option followed by another option must not swallow it.
            var (code, _, error) = RunGame(args);
            Assert.Equal(2, code);
            Assert.Contains("wobble-walk:", error);
            // Neither "d" nor "c" may exist, so the refusal has to come before the game creates
            // its folders.
            Assert.Empty(Directory.GetFileSystemEntries(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRun_QuitsCleanly_WithTheLogAndTheStoreWritten()
    {
        var root = Directory.CreateTempSubdirectory("wobble-cli-").FullName;
        try
        {
            var data = Path.Combine(root, "d");
            var cache = Path.Combine(root, "c");
            var (code, _, _) = RunGame("--headless", "--frames", "120", "--data-dir", data, "--cache-dir", cache);
            Assert.Equal(0, code);
            // The match runs across line ends: the empty trace line, with its trailing space, must
            // follow directly, and the log must use a bare \n.
            Assert.Contains("(Log): Game start\nTrace: \n", File.ReadAllText(Path.Combine(cache, "log.txt")));
            Assert.True(File.Exists(Path.Combine(data, "store.json")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, "success")]
    [InlineData(true, "fail")]
    public void HeadlessRun_TestsTheConnectionTwice_OnlineAndOffline(bool offline, string outcome)
    {
        var root = Directory.CreateTempSubdirectory("wobble-cli-").FullName;
        try
        {
            string[] args = ["--headless", "--seconds", "1", "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c")];
            var (code, _, error) = RunGame(offline ? [.. args, "--offline"] : args);
            Assert.Equal(0, code);
            // Whole lines are compared and counted, so a line with any extra text would not count
            // towards the two.
            var lines = error.Split('\n');
            Assert.Equal(2, lines.Count(l => l == "Zellhub: Try internet connection.."));
            Assert.Equal(2, lines.Count(l => l == "Zellhub: connection is " + outcome));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Help_PrintsTheOptions()
    {
        var (code, output, _) = RunGame("--help");
        Assert.Equal(0, code);
        Assert.Contains("--headless", output);
        Assert.Contains("--data-dir", output);
    }

    [Fact]
    public void Version_PrintsTheOneInTheBuildProperties_AndWritesNothing()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the one that holds the solution. The base
        // directory ends in a separator, so the first step merely strips it: "/r/bin/" becomes
        // "/r/bin", then "/r". At the top GetDirectoryName answers null, which ends the search
        // with an exception.
        while (!File.Exists(Path.Combine(root, "WobbleWalk.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("the tests run outside the repository");
        }
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(root, "Directory.Build.props"));
        // Single throws unless the properties file holds exactly one Version element.
        var version = props.Descendants("Version").Single().Value;
        var home = Directory.CreateTempSubdirectory("wobble-cli-").FullName;
        try
        {
            var (code, output, error) = RunGame("--version", "--data-dir", Path.Combine(home, "d"), "--cache-dir", Path.Combine(home, "c"));
            Assert.Equal(0, code);
            // The whole output is compared, so a banner or log line printed beside the version
            // fails the test.
            Assert.Equal($"wobble-walk {version}\n", output);
            Assert.Empty(error);
            Assert.Empty(Directory.GetFileSystemEntries(home));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
