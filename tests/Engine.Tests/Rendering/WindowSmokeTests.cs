/*
 * Runs the built game as a separate process and judges its drawing from two screenshots, using
 * statistics in place of reference pictures. The test starts the game through RunGame, which
 * locates the program with FindGame and returns the exit code with the collected output. The
 * captures are then loaded through PngImage and measured: how much stands out from the sky, how
 * far light and dark lie apart, and how much differs between the two. The thresholds are loose, so
 * small rendering differences do not matter but an empty, flat or frozen picture fails.
 */
using System.Diagnostics;

namespace Wobble.Engine.Tests.Rendering;

/// <summary>
/// Opens the real window (on a virtual screen started here when there is no display), runs the
/// drawing demo and reads back the screenshots it asked for.
/// </summary>
public sealed class WindowSmokeTests
{
    [Fact]
    public void DemoScene_InTheWindow_CapturesScreenshotsThatShowTheScene()
    {
        var root = Directory.CreateTempSubdirectory("wobble-smoke-").FullName;
        try
        {
            var captures = Path.Combine(root, "captures");
            var (code, output) = RunGame("--scene", "demo", "--capture", captures,
                "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c"));
            // Checked before the captures are opened, so a crash shows the game's own output and
            // not just a missing file.
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");

            var first = PngImage.Load(Path.Combine(captures, "demo-1.png"));
            var second = PngImage.Load(Path.Combine(captures, "demo-2.png"));
            Assert.True(first.Width >= 100 && first.Height >= 100, $"{first.Width}×{first.Height}");

            // The sky is a vertical gradient: every row of a sky-only picture is one colour. The
            // scene shows as pixels far from their row's commonest colour.
            var scene = SceneFraction(first);
            Assert.True(scene > 0.15, $"only {scene:P1} of the picture differs from the sky");
            var (darkest, brightest) = LuminanceRange(first);
            Assert.True(brightest - darkest > 80, $"the picture is nearly flat ({darkest}..{brightest})");

            // The cube spins and the particles fly between the two captures.
            Assert.Equal(first.Width, second.Width);
            // At 1000 by 800 pixels, the limit below asks for more than 800 changed ones.
            var changed = ChangedFraction(first, second);
            Assert.True(changed > 0.001, $"only {changed:P2} of the pixels changed between the captures");
        }
        finally
        {
            // Runs after a failed assertion too, so the captures do not outlive the test.
            Directory.Delete(root, recursive: true);
        }
    }

    private static double SceneFraction(PngImage image)
    {
        long scene = 0;
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < image.Height; y++)
        {
            counts.Clear();
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                // Packs the colour into one integer to serve as a dictionary key: (1, 2, 3)
                // becomes 0x010203, or 66051.
                var key = (r << 16) | (g << 8) | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            // The row's commonest colour is taken for the sky. MaxBy throws on an empty row, which
            // the size check in the test rules out beforehand.
            var sky = counts.MaxBy(pair => pair.Value).Key;
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                // Sums the three channel differences: 10 + 10 + 10 still passes for sky, 10 + 10 +
                // 11 counts as scene.
                if (Math.Abs(r - ((sky >> 16) & 255)) + Math.Abs(g - ((sky >> 8) & 255)) + Math.Abs(b - (sky & 255)) > 30)
                {
                    scene++;
                }
            }
        }
        return (double)scene / (image.Width * image.Height);
    }

    private static (int Darkest, int Brightest) LuminanceRange(PngImage image)
    {
        // Each bound starts at the opposite end, so the first pixel replaces both.
        int darkest = 255, brightest = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                // The weights add up to 10, which keeps the result within 0 to 255; pure green
                // gives 153.
                var luminance = (r * 3 + g * 6 + b) / 10;
                darkest = Math.Min(darkest, luminance);
                brightest = Math.Max(brightest, luminance);
            }
        }
        return (darkest, brightest);
    }

    private static double ChangedFraction(PngImage a, PngImage b)
    {
        long changed = 0;
        // Steps pixel by pixel and leaves alpha out. The second picture needs at least as many
        // pixels as the first, as both are read at the same index.
        for (var i = 0; i < a.Rgba.Length; i += 4)
        {
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 30)
            {
                changed++;
            }
        }
        return (double)changed / (a.Width * a.Height);
    }

    private static (int Code, string Output) RunGame(params string[] args)
    {
        var game = FindGame();
        ProcessStartInfo start;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // No display: bring up a virtual one for the window.
            start = new ProcessStartInfo("xvfb-run");
            // The -a switch lets xvfb-run pick a free display number and -s hands the screen size
            // to the server. The command to run comes last, so the arguments appended later reach
            // the game.
            foreach (var arg in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet", game])
            {
                start.ArgumentList.Add(arg);
            }
        }
        else
        {
            start = new ProcessStartInfo("dotnet");
            start.ArgumentList.Add(game);
        }
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs; if one filled up, the game would block on
        // writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // Allows three minutes. The whole tree is killed because under xvfb-run the game is a
        // descendant, not the process started here.
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit after its captures");
        }
        return (process.ExitCode, output.Result + error.Result);
    }

    /// <summary>The game built in the same configuration as these tests, found from the solution folder.</summary>
    private static string FindGame()
    {
        // The last two folder names of the test output give the framework and configuration, which
        // are reused in the game's path: Debug tests look for a Debug game.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // …/tests/Engine.Tests/bin/CONFIGURATION/FRAMEWORK
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "WobbleWalk.sln")))
            {
                var game = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, framework, "wobble-walk.dll");
                Assert.True(File.Exists(game), $"the game is not built at {game}");
                return game;
            }
        }
        throw new InvalidOperationException("the solution folder was not found above the tests");
    }
}
