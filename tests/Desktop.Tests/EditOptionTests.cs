/*
 * Covers --edit with a level number at three depths. LaunchOptions.Parse is called directly for
 * the accepted and refused forms, LevelViewFiles.SourceLevelsFolder is tried on a made-up
 * repository, and the built game is run as a child process to show a level or report a missing
 * one.
 */
using System.Diagnostics;
using Wobble.Desktop;

namespace Wobble.Desktop.Tests;

public sealed class EditOptionTests
{
    /// <summary>
    /// The first four rows lack a usable number (absent, not a number, zero, negative); the last
    /// two combine a good number with an option that plays a level.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--edit" }, "--edit needs a level number from 1")]
    [InlineData(new[] { "--edit", "zero" }, "--edit needs a level number from 1")]
    [InlineData(new[] { "--edit", "0" }, "--edit needs a level number from 1")]
    [InlineData(new[] { "--edit", "-2" }, "--edit needs a level number from 1")]
    [InlineData(new[] { "--edit", "2", "--autoplay" }, "--edit shows a level without playing it")]
    [InlineData(new[] { "--level", "3", "--edit", "2" }, "--edit shows a level without playing it")]
    public void BadEditOptions_AreRefused(string[] args, string message)
    {
        var (options, error) = LaunchOptions.Parse(args);
        Assert.Null(options);
        // Just the start of the message is compared, so the parser may add details after it.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void EditOption_TakesTheLevelNumber()
    {
        var (options, _) = LaunchOptions.Parse(["--edit", "4", "--headless"]);
        Assert.Equal(4, options!.Edit);
    }

    [Fact]
    public void SourceLevelsFolder_IsFoundFromABuildInsideTheRepository_AndNotElsewhere()
    {
        var root = Directory.CreateTempSubdirectory("wobble-repo-").FullName;
        try
        {
            // An empty file of the right name is enough to mark the repository's root, which lies
            // four folders above the build folder used below.
            File.WriteAllText(Path.Combine(root, LevelViewFiles.SOLUTION), "");
            var levels = Directory.CreateDirectory(Path.Combine(root, "assets", "levels")).FullName;
            var build = Directory.CreateDirectory(Path.Combine(root, "src", "Desktop", "bin", "Release")).FullName;
            Assert.Equal(levels, LevelViewFiles.SourceLevelsFolder(build));
            // Taking away the marker alone, with assets/levels still in place, shows that the
            // levels folder is recognised by the solution file and not by its own path.
            File.Delete(Path.Combine(root, LevelViewFiles.SOLUTION));
            Assert.Null(LevelViewFiles.SourceLevelsFolder(build));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("99", 2)]
    [InlineData("1", 0)]
    public async Task LevelView_OfAMissingLevelExitsTwoWritingNothing_AndOfAShippedOneRunsHeadless(string level, int expected)
    {
        var root = Directory.CreateTempSubdirectory("wobble-cli-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Thirty frames bound the run for level 1, which would otherwise have no given end;
            // level 99 has to stop the game before that.
            foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "wobble-walk.dll"), "--edit", level, "--headless", "--frames", "30",
                "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c")])
            {
                start.ArgumentList.Add(arg);
            }
            using var process = Process.Start(start)!;
            var output = await process.StandardOutput.ReadToEndAsync();
            var error = await process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(120_000), "the game did not exit");
            Assert.Equal(expected, process.ExitCode);
            if (expected == 2)
            {
                Assert.Contains("there is no level 99", error);
                // An empty root means that neither the data nor the cache folder was created for
                // the missing level.
                Assert.Empty(Directory.GetFileSystemEntries(root));
            }
            else
            {
                // The streams are joined because the test does not care which of them carries the
                // line.
                Assert.Contains("Level view: showing WK_level_01.json", output + error);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
