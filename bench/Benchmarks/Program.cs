/*
 * Dispatches the bench executable's command line: Main looks up the first argument in a table of
 * delegates, passes the remaining arguments on and returns the benchmark's result as the process
 * exit code. The same table supplies the usage listing, so a new entry is runnable and listed at
 * once. Suite starts this executable again as child processes under names such as headless, window
 * and runs, so those keys and their argument order must stay in step with its calls.
 */
namespace Wobble.Benchmarks;

/// <summary>Runs the benchmark named by the first argument and prints its figures.</summary>
public static class Program
{
    /// <summary>
    /// Keys match case-sensitively: "UI" does not find "ui". The physics entry wraps a Run without
    /// arguments, so it ignores extra ones and yields 0 whenever it returns.
    /// </summary>
    private static readonly Dictionary<string, (string Description, Func<string[], int> Run)> Benchmarks = new()
    {
        ["tweens"] = ("time and bytes per frame of many running tweens [COUNT]", TweenBenchmark.Run),
        ["sounds"] = ("synthesise every sound, print levels, write WAVs [FOLDER]", SoundBenchmark.Run),
        ["ui"] = ("interface frames: ms and bytes per frame [buttons] [frames]", UiBenchmark.Run),
        ["draw"] = ("frame cost of the drawing demo through the scene renderer beside Raylib's own shape calls [FRAMES]", DrawBenchmark.Run),
        ["autoplay"] = ("game seconds simulated per wall second by a headless autoplay run, per level", AutoplayBenchmark.Run),
        ["suite"] = ("every figure beside its reference, interleaved and repeated: REPO [REPEATS] [--quick] (./bench.sh runs it)", Suite.Run),
        ["headless"] = ("one headless run: LEVEL TIMES BOT(0|1) [RECORDING] [FRAMES] [STEADY-FROM]", HeadlessRun.Run),
        ["repeat"] = ("N headless runs in one process, so that a profiler sees settled code: N LEVEL TIMES BOT(0|1)", RepeatHeadless),
        ["window"] = ("one window run while the bot plays: LEVEL TIMES FRAMES MSAA(0|1) [RECORDING]", WindowRun.Run),
        ["level-build"] = ("build and tear-down time of one level laid end to end 3 to 48 times, up to the level file's limits [LEVEL]", LevelBuildBenchmark.Run),
        ["level-edit"] = ("the editor's drag step (a move and its problems) and file write, for one level laid end to end up to the limits [LEVEL]", LevelEditBenchmark.Run),
        ["runs"] = ("what keeping the run and showing the best run's ghost add to level 1's headless frame, then ms to open the records with a run for every level [ROUNDS | records [OPENS]]", RunsBenchmark.Run),
        ["web"] = ("request latency against the loopback content server, and a playing video's cost per frame [COUNT]", WebBenchmark.Run),
        ["physics"] = ("figure and 60 platforms: µs and bytes per physics step", _ => { PhysicsBenchmark.Run(); return 0; }
        ),
    };

    /// <summary>
    /// Takes the count off the front and hands the rest on unchanged: "repeat 5 1 1 0" calls
    /// HeadlessRun five times with 1 1 0. A missing or non-integer count throws; zero or less runs
    /// nothing and returns 0.
    /// </summary>
    private static int RepeatHeadless(string[] args)
    {
        var runs = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < runs; i++)
        {
            // The first failing run ends the loop, and whatever its code was, the result is 1.
            if (HeadlessRun.Run(args[1..]) != 0)
            {
                return 1;
            }
        }
        return 0;
    }

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var benchmark))
        {
            Console.WriteLine("usage: dotnet run --project bench/Benchmarks -c Release -- NAME [args]");
            foreach (var (name, (description, _)) in Benchmarks)
            {
                Console.WriteLine($"  {name,-12} {description}");
            }
            // Asking for the list by giving no name counts as success; an unknown name gives 2, so
            // a calling script notices the mistake.
            return args.Length == 0 ? 0 : 2;
        }
        return benchmark.Run(args[1..]);
    }
}
