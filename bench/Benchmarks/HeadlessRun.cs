using System.Diagnostics;
using System.Globalization;
using Wobble.Game.Tools;

namespace Wobble.Benchmarks;

/// <summary>
/// One headless run of a level, printed as "name value" lines: game seconds per wall second, the
/// physics world's step, managed bytes per frame after frame 120, and optionally the physics world
/// written out at frame 120 for the library-alone reference.
/// Arguments: LEVEL TIMES BOT(0|1) [SNAPSHOT] [FRAMES] [STEADY-FROM, 120 by default]
/// </summary>
public static class HeadlessRun
{

    public static int Run(string[] args)
    {
        var level = int.Parse(args[0], CultureInfo.InvariantCulture);
        var times = int.Parse(args[1], CultureInfo.InvariantCulture);
        var withBot = args[2] == "1";
        var snapshot = args.Length > 3 && args[3] != "-" ? args[3] : null;
        var maxFrames = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 60 * 300;
        var steadyFrom = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 120;
        var root = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        try
        {
            var (runtime, content) = GameRun.Make(root, GameRun.Assets(root, times), level, headless: true);
            using var contentLease = content;
            using var runtimeLease = runtime;
            runtime.Scenes.LoadFirst();
            var bot = withBot ? Autoplay.Attach(runtime, stopAtFinish: true) : null;
            var clock = Stopwatch.StartNew();
            var frames = 0;
            long steadyBytes = 0;
            long steadyFrames = 0;
            long stepsAtSteady = 0, ticksAtSteady = 0, libAtSteady = 0;
            var physics = runtime.Physics;
            while (!runtime.QuitRequested && frames < maxFrames)
            {
                if (frames == steadyFrom)
                {
                    if (snapshot is not null)
                    {
                        using var writer = new StreamWriter(snapshot);
                        physics.WriteSnapshot(writer);
                    }
                    stepsAtSteady = physics.StepCount;
                    ticksAtSteady = physics.StepTicks;
                    libAtSteady = physics.LibraryStepTicks;
                }
                var before = GC.GetAllocatedBytesForCurrentThread();
                runtime.RunFrame(1f / 60f);
                if (frames >= steadyFrom)
                {
                    steadyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    steadyFrames++;
                }
                frames++;
            }
            clock.Stop();
            var steps = physics.StepCount - stepsAtSteady;
            var toUs = 1e6 / Stopwatch.Frequency / Math.Max(1, steps);
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c, $"game_s {runtime.Time.UnscaledTime:0.000}"));
            Console.WriteLine(string.Create(c, $"wall_s {clock.Elapsed.TotalSeconds:0.0000}"));
            Console.WriteLine(string.Create(c, $"frames {frames}"));
            Console.WriteLine(string.Create(c, $"steps {physics.StepCount}"));
            Console.WriteLine(string.Create(c, $"step_us {(physics.StepTicks - ticksAtSteady) * toUs:0.0}"));
            Console.WriteLine(string.Create(c, $"library_step_us {(physics.LibraryStepTicks - libAtSteady) * toUs:0.0}"));
            Console.WriteLine(string.Create(c, $"frame_bytes {(double)steadyBytes / Math.Max(1, steadyFrames):0.0}"));
            Console.WriteLine($"outcome {bot?.Outcome ?? "no bot"}");
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
