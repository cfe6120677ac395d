using System.Diagnostics;
using System.Globalization;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;

namespace Wobble.Benchmarks;

/// <summary>
/// How a level's build and tear-down grow with its size: one shipped level laid end to end more and
/// more times, up to the reader's limits, each doubling timed (the best of a few runs). A build that
/// grows as n log n shows ratios near 2 per doubling; one that grows as n² shows 4.
/// </summary>
public static class LevelBuildBenchmark
{
    public static int Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var root = Directory.CreateTempSubdirectory("wobble-bench-build-").FullName;
        try
        {
            Console.WriteLine($"level {level} laid end to end: platforms, build ms, tear-down ms (best of 3), ratio to the half-size run");
            double lastBuild = 0, lastTear = 0;
            foreach (var times in new[] { 3, 6, 12, 24, 48 })
            {
                var assets = LongLevel.MakeAssets(root, times, level);
                var file = Path.Combine(assets, "levels", $"WK_level_{level:00}.json");
                var data = LevelFileReader.ReadFile(Path.GetFileName(file), file);
                if (data.Platforms.Count > LevelFileReader.MAX_PLATFORMS)
                {
                    break;
                }
                double build = double.MaxValue, tear = double.MaxValue;
                for (var repeat = 0; repeat < 3; repeat++)
                {
                    var (b, t) = Measure(Path.Combine(root, $"run-{times}-{repeat}"), assets, level);
                    build = Math.Min(build, b);
                    tear = Math.Min(tear, t);
                }
                var ratio = lastBuild > 0 ? $"  ×{build / lastBuild:0.00} build, ×{tear / lastTear:0.00} tear-down" : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {data.Platforms.Count,5} platforms, {data.Hazards.Count,4} hazards, {data.Decoration.Count,5} decorations: build {build,7:0.0} ms, tear-down {tear,7:0.0} ms{ratio}"));
                lastBuild = build;
                lastTear = tear;
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The first frame of the level (its read and build) and the frame that leaves it for the start-up scene.</summary>
    private static (double Build, double TearDown) Measure(string root, string assets, int level)
    {
        var (runtime, content) = GameRun.Make(root, assets, level, headless: true);
        try
        {
            runtime.Scenes.LoadFirst();
            var clock = Stopwatch.StartNew();
            runtime.Step(1);
            var build = clock.Elapsed.TotalMilliseconds;
            runtime.Step(5);
            clock.Restart();
            runtime.Scenes.LoadNow(GameScenes.STARTUP_SCENE);
            runtime.Step(1);
            return (build, clock.Elapsed.TotalMilliseconds);
        }
        finally
        {
            runtime.Dispose();
            content.Dispose();
        }
    }
}
