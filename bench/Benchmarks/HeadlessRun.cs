using System.Diagnostics;
using System.Globalization;
using Wobble.Engine.Platform;
using Wobble.Game.Tools;

namespace Wobble.Benchmarks;

/// <summary>
/// One headless run of a level, printed as "name value" lines: game and wall seconds of the whole run
/// and of the span from frame 120 (the span the library-alone reference replays), the physics world's
/// step, managed bytes per frame in that span, and optionally a recording of everything the physics
/// layer hands the library, marked at frame 120 (a run of its own: recording costs time).
/// With CLIPS 1 the draw list is collected and the scene kept for clips, as a window does.
/// Arguments: LEVEL TIMES BOT(0|1) [RECORDING] [FRAMES] [STEADY-FROM, 120 by default] [CLIPS(0|1)]
/// </summary>
public static class HeadlessRun
{

    public static int Run(string[] args)
    {
        var level = int.Parse(args[0], CultureInfo.InvariantCulture);
        var times = int.Parse(args[1], CultureInfo.InvariantCulture);
        var withBot = args[2] == "1";
        var recordTo = args.Length > 3 && args[3] != "-" ? args[3] : null;
        var maxFrames = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 60 * 300;
        var steadyFrom = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 120;
        var clips = args.Length > 6 && args[6] == "1";
        var root = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        try
        {
            var (runtime, content) = GameRun.Make(root, GameRun.Assets(root, times, level), level, headless: true);
            using var contentLease = content;
            using var runtimeLease = runtime;
            var physics = runtime.Physics;
            physics.CountsTicks = true;
            StreamWriter? recording = null;
            if (recordTo is not null)
            {
                // From the empty world on, so that the replay makes every body in the same order.
                recording = new StreamWriter(recordTo);
                physics.StartTrace(recording);
            }
            runtime.Scenes.LoadFirst();
            // As the headless host runs the game: no draw list (nothing shows it), downloads waited for.
            runtime.CollectsDraw = clips;
            runtime.Clips.History.Enabled = clips;
            var web = runtime.GetSystem<WebClient>();
            var bot = withBot ? Autoplay.Attach(runtime, stopAtFinish: true) : null;
            var clock = Stopwatch.StartNew();
            var frames = 0;
            long steadyBytes = 0;
            long steadyFrames = 0;
            long stepsAtSteady = 0, ticksAtSteady = 0, libAtSteady = 0;
            double gameAtSteady = 0, wallAtSteady = 0;
            long jitAtSteady = 0;
            var jitTimeAtSteady = TimeSpan.Zero;
            while (!runtime.QuitRequested && frames < maxFrames)
            {
                if (frames == steadyFrom)
                {
                    physics.MarkTrace();
                    gameAtSteady = runtime.Time.UnscaledTime;
                    wallAtSteady = clock.Elapsed.TotalSeconds;
                    stepsAtSteady = physics.StepCount;
                    ticksAtSteady = physics.StepTicks;
                    libAtSteady = physics.LibraryStepTicks;
                    jitAtSteady = System.Runtime.JitInfo.GetCompiledMethodCount();
                    jitTimeAtSteady = System.Runtime.JitInfo.GetCompilationTime();
                }
                web?.WaitForRequests();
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
            physics.StopTrace();
            recording?.Dispose();
            var steps = physics.StepCount - stepsAtSteady;
            var toUs = 1e6 / Stopwatch.Frequency / Math.Max(1, steps);
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c, $"game_s {runtime.Time.UnscaledTime:0.000}"));
            Console.WriteLine(string.Create(c, $"wall_s {clock.Elapsed.TotalSeconds:0.0000}"));
            Console.WriteLine(string.Create(c, $"frames {frames}"));
            Console.WriteLine(string.Create(c, $"steps {physics.StepCount}"));
            Console.WriteLine(string.Create(c, $"span_game_s {runtime.Time.UnscaledTime - gameAtSteady:0.000}"));
            Console.WriteLine(string.Create(c, $"span_wall_s {clock.Elapsed.TotalSeconds - wallAtSteady:0.0000}"));
            Console.WriteLine(string.Create(c, $"span_steps {steps}"));
            Console.WriteLine(string.Create(c, $"step_us {(physics.StepTicks - ticksAtSteady) * toUs:0.0}"));
            Console.WriteLine(string.Create(c, $"library_step_us {(physics.LibraryStepTicks - libAtSteady) * toUs:0.0}"));
            // Code compiled in the span (first calls, and hot methods recompiled optimised): a cold process.
            Console.WriteLine(string.Create(c, $"span_jit_methods {System.Runtime.JitInfo.GetCompiledMethodCount() - jitAtSteady}"));
            Console.WriteLine(string.Create(c, $"span_jit_ms {(System.Runtime.JitInfo.GetCompilationTime() - jitTimeAtSteady).TotalMilliseconds:0.0}"));
            Console.WriteLine(string.Create(c, $"frame_bytes {(double)steadyBytes / Math.Max(1, steadyFrames):0.0}"));
            Console.WriteLine($"resting {physics.RestingCount}");
            Console.WriteLine(string.Create(c, $"reused_layouts {runtime.Ui.ReusedLayouts}"));
            Console.WriteLine($"outcome {bot?.Outcome ?? "no bot"}");
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
