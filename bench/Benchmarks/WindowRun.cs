using System.Diagnostics;
using System.Globalization;
using Wobble.Backend;
using Wobble.Backend.Scene;
using Wobble.Game.Tools;

namespace Wobble.Benchmarks;

/// <summary>
/// The game in the window while the bot plays a level: frame times (from one frame's start to the
/// next, swap included, vsync off, fixed 1/60 s frames), managed bytes per frame, the physics step, and
/// the peak resident memory; frame 300 is written down for the library-alone replay.
/// Arguments: LEVEL TIMES FRAMES MSAA(0|1) [RECORDING]
/// </summary>
public static class WindowRun
{
    private const int Warmup = 120;
    private const int RecordAt = 300;

    public static int Run(string[] args)
    {
        var level = int.Parse(args[0], CultureInfo.InvariantCulture);
        var times = int.Parse(args[1], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var msaa = args[3] == "1";
        var recordingPath = args.Length > 4 && args[4] != "-" ? args[4] : null;
        var root = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        try
        {
            var (runtime, content) = GameRun.Make(root, GameRun.Assets(root, times), level, headless: false);
            using var contentLease = content;
            using var runtimeLease = runtime;
            runtime.Scenes.LoadFirst();
            Autoplay.Attach(runtime, stopAtFinish: false);
            var host = new RaylibHost(runtime, new WindowSettings
            {
                Title = "game benchmark",
                FixedFrameTime = 1f / 60f,
                VSync = false,
                Multisampling = msaa,
            });
            host.WarmUp.Add(typeof(Jitter2.World).Assembly);
            var scene = new SceneRenderer();
            var recording = new FrameRecording();
            host.Layers.Add(scene);
            host.Layers.Add(new UiRenderer());
            host.Layers.Add(new GuiLabelLayer());
            host.Opened = () => Wobble.Backend.Audio.RaylibAudioDevice.AttachTo(runtime);
            var frameTimes = new List<double>(frames);
            var work = new List<double>(frames);
            var clock = Stopwatch.StartNew();
            long frame = 0, bytes = 0, lastBytes = 0, steps = 0, ticks = 0;
            double last = 0;
            runtime.Physics.CountsTicks = true;
            host.BeforeFrame = rt =>
            {
                var now = clock.Elapsed.TotalMilliseconds;
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                if (frame > Warmup)
                {
                    frameTimes.Add(now - last);
                    // The frame that was written down allocated the recording.
                    bytes += frame == RecordAt + 1 ? 0 : allocated - lastBytes;
                }
                if (frame == Warmup)
                {
                    steps = rt.Physics.StepCount;
                    ticks = rt.Physics.StepTicks;
                }
                scene.RecordNextFrame = frame == RecordAt && recordingPath is not null ? recording : null;
                last = now;
                lastBytes = allocated;
                frame++;
            };
            host.AfterDraw = (rt, h) =>
            {
                // The frame's own work: from its start to the draw calls issued, without the swap.
                if (frame > Warmup)
                {
                    work.Add(clock.Elapsed.TotalMilliseconds - last);
                }
                if (recording.Complete && recordingPath is not null)
                {
                    recording.AddInterface(rt.Draw, h.Width);
                    File.WriteAllText(recordingPath, recording.ToString());
                    recordingPath = null;
                }
            };
            host.Run(frames + Warmup + 1, null);
            var c = CultureInfo.InvariantCulture;
            var measured = Math.Max(1, frameTimes.Count);
            Console.WriteLine(string.Create(c, $"frame_ms {GameRun.Percentile(frameTimes, 0.5):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_p99_ms {GameRun.Percentile(frameTimes, 0.99):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_work_ms {GameRun.Percentile(work, 0.5):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_work_p99_ms {GameRun.Percentile(work, 0.99):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_bytes {(double)bytes / measured:0.0}"));
            Console.WriteLine(string.Create(c, $"step_us {(runtime.Physics.StepTicks - ticks) * 1e6 / Stopwatch.Frequency / Math.Max(1, runtime.Physics.StepCount - steps):0.0}"));
            Console.WriteLine($"draws {scene.LastDrawCalls}");
            Console.WriteLine($"peak_kib {PeakKib()}");
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    internal static long PeakKib()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }
}
