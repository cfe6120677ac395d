using System.Diagnostics;
using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Game.Core.Runs;
using Wobble.Game.Tools;

namespace Wobble.Benchmarks;

/// <summary>
/// What keeping a run and showing its ghost cost a frame: the bot plays level 1 headless with the draw
/// list collected (the ghost's meshes are in it), once without a best run and once with the one the
/// first play kept, in the same data folder, from frame 120 to the finish. Prints "name value" lines:
/// wall µs and managed bytes per frame for each, and the share the runs add.
/// Then what opening the records costs with a best run kept for every level (the bot's run of level 1
/// under each level's name): ms for the first opening and the median of the ones after it.
/// Arguments: [ROUNDS] (interleaved plays of each, 3 by default), or "records [OPENS]" for the records alone.
/// </summary>
public static class RunsBenchmark
{
    private const int SteadyFrom = 120;

    public static int Run(string[] args)
    {
        var recordsOnly = args.Length > 0 && args[0] == "records";
        var rounds = recordsOnly ? 0 : args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var opens = recordsOnly && args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var root = Directory.CreateTempSubdirectory("wobble-runs-bench-").FullName;
        try
        {
            var assets = GameRun.Assets(root, 1);
            // The first play keeps its finish as level 1's best run; it is set aside between plays without one.
            Play(root, assets, out _, out _);
            var runs = Path.Combine(root, "data", BestRunFile.FolderName);
            var aside = Path.Combine(root, "runs-aside");
            if (!Directory.Exists(runs))
            {
                Console.Error.WriteLine("the first play kept no best run");
                return 1;
            }
            if (recordsOnly)
            {
                return Records(root, assets, opens);
            }
            var without = new List<double>();
            var with = new List<double>();
            long bytesWithout = 0, bytesWith = 0;
            for (var i = 0; i < rounds; i++)
            {
                Directory.Move(runs, aside);
                without.Add(Play(root, assets, out var b0, out var g0));
                bytesWithout = Math.Max(bytesWithout, b0);
                // That play kept its own finish: the stored one comes back in its place.
                if (Directory.Exists(runs))
                {
                    Directory.Delete(runs, recursive: true);
                }
                Directory.Move(aside, runs);
                with.Add(Play(root, assets, out var b1, out var g1));
                bytesWith = Math.Max(bytesWith, b1);
                if (g0 || !g1)
                {
                    Console.Error.WriteLine("the ghost walked where it should not, or not where it should");
                    return 1;
                }
            }
            var a = Median(without);
            var b = Median(with);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_us_without {a:0.###}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_us_with {b:0.###}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes_per_frame_without {bytesWithout}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes_per_frame_with {bytesWith}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"added_share {(b - a) / a:0.####}"));
            return Records(root, assets, opens);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>One bot play of level 1 to its finish: µs per frame from frame 120 on, bytes per steady frame, and whether a ghost walked.</summary>
    private static double Play(string root, string assets, out long bytesPerFrame, out bool ghost)
    {
        var (runtime, content) = GameRun.Make(root, assets, 1, headless: true);
        using var contentLease = content;
        using var runtimeLease = runtime;
        runtime.Scenes.LoadFirst();
        var web = runtime.GetSystem<Wobble.Engine.Platform.WebClient>();
        Autoplay.Attach(runtime, stopAtFinish: true);
        var clock = new Stopwatch();
        long bytes = 0;
        var frames = 0;
        var timed = 0;
        ghost = false;
        while (!runtime.QuitRequested && frames < 60 * 300)
        {
            web?.WaitForRequests();
            if (frames >= SteadyFrom)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
                runtime.RunFrame(1f / 60f);
                clock.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                timed++;
            }
            else
            {
                runtime.RunFrame(1f / 60f);
            }
            ghost |= RunKeeper.Instance?.Ghost is not null;
            frames++;
        }
        RunKeeper.Instance?.PendingSave?.Wait();
        bytesPerFrame = timed == 0 ? 0 : bytes / timed;
        return timed == 0 ? 0 : clock.Elapsed.TotalMicroseconds / timed;
    }

    /// <summary>Keeps level 1's run under every level's name, then opens the records <paramref name="opens"/> times; prints ms per opening.</summary>
    private static int Records(string root, string assets, int opens)
    {
        var data = Path.Combine(root, "data");
        var (runtime, content) = GameRun.Make(root, assets, 1, headless: true);
        using var contentLease = content;
        using var runtimeLease = runtime;
        if (BestRunFile.Load(data, "WK_level_01") is not { } run)
        {
            Console.Error.WriteLine("level 1's best run could not be read");
            return 1;
        }
        var levels = Wobble.Game.Core.GameScenes.LevelFiles(runtime);
        long bytes = 0;
        foreach (var file in levels)
        {
            var level = Path.GetFileNameWithoutExtension(file);
            BestRunFile.Save(data, new BestRun(level, run.Poses, run.FinishTime, run.CheckpointTimes));
            bytes += new FileInfo(BestRunFile.PathFor(data, level)).Length;
        }
        var clock = Stopwatch.StartNew();
        var shown = RecordsBook.Read(runtime);
        var first = clock.Elapsed.TotalMilliseconds;
        if (shown.Count != levels.Count || shown.Any(r => r.BestTime is null))
        {
            Console.Error.WriteLine("the records did not show every level's time");
            return 1;
        }
        var times = new List<double>();
        for (var i = 0; i < opens; i++)
        {
            clock.Restart();
            RecordsBook.Read(runtime);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"records_runs {levels.Count}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"records_run_bytes {bytes}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"records_first_open_ms {first:0.###}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"records_open_ms {Median(times):0.###}"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
