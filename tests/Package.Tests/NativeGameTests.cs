/*
 * Runs the packaged executable as a separate process, once without a window to check the levels
 * and once through the capture tour. Each run gets new data and cache folders under a temporary
 * root, so no saves carry over, and the root is deleted even when an assertion fails.
 */
using Wobble.Game.Tools;

namespace Wobble.Package.Tests;

/// <summary>The packaged native game plays what the JIT-compiled one plays: every level, and the window's tour.</summary>
[Collection(PackageCollection.Name)]
public sealed class NativeGameTests(PackageFixture package)
{
    [Fact]
    public void NativeGame_KeepsEveryLayoutRule_AndTheBotFinishesEveryShippedLevel()
    {
        var root = Directory.CreateTempSubdirectory("wobble-native-").FullName;
        try
        {
            // Counted from the package itself, so the expected summary follows the number of
            // levels shipped.
            var levels = Directory.GetFiles(Path.Combine(package.Root, "bin", "assets", "levels"), "WK_level_*.json").Length;
            var check = Run.Of(package.Executable, ["--check-levels", "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c")]);
            Assert.True(check.Code == 0, check.ToString());
            Assert.Contains($"{levels} levels checked: {levels} keep every rule, the bot finished {levels}", check.Output);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void NativeGame_TakesTheCaptureTourInAWindow_AndQuitsByItself()
    {
        var root = Directory.CreateTempSubdirectory("wobble-native-").FullName;
        try
        {
            var captures = Path.Combine(root, "captures");
            string[] game = [package.Executable, "--capture", captures, "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c")];
            // Without a display the game runs under xvfb-run, where -a picks a free display
            // number.
            var tour = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                ? Run.Of("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", .. game], timeoutSeconds: 180)
                : Run.Of(game[0], game[1..], timeoutSeconds: 180);

            Assert.True(tour.Code == 0, tour.ToString());
            // Expected names come from the tour's own script, so a missing or an extra picture
            // fails.
            var expected = CaptureTour.Script.Actions.Where(a => a.Kind == InputScript.Kind.Capture).Select(a => a.Argument + ".png").Order();
            Assert.Equal(expected, Directory.GetFiles(captures).Select(Path.GetFileName).Order());
            // The size floor rejects files that were created but hold next to nothing.
            Assert.All(Directory.GetFiles(captures), png => Assert.True(new FileInfo(png).Length > 10_000, png));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
