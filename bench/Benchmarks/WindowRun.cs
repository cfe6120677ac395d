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
/// With CLIP 1 a clip of the kept seconds is asked for at frame <see cref="ClipAt"/> and the frames
/// while it is drawn are timed apart (the figures of the other frames then leave them out).
/// Arguments: LEVEL TIMES FRAMES MSAA(0|1) [RECORDING] [CLIP(0|1)]
/// </summary>
public static class WindowRun
{
    private const int Warmup = 120;
    private const int RecordAt = 300;
    private const int ClipAt = 600;

    public static int Run(string[] args)
    {
        var level = int.Parse(args[0], CultureInfo.InvariantCulture);
        var times = int.Parse(args[1], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var msaa = args[3] == "1";
        var recordingPath = args.Length > 4 && args[4] != "-" ? args[4] : null;
        var askClip = args.Length > 5 && args[5] == "1";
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
            // As the game runs in a window: the last seconds are kept for clips (when ffmpeg is here).
            var scene = new SceneRenderer();
            using var clips = new ClipMaker(runtime, Wobble.Engine.Platform.ProcessRunner.Find("ffmpeg"), scene);
            host.BetweenFrames = clips.Work;
            long clipTicks = 0;
            Wobble.Engine.Rendering.ClipJob? clip = null;
            var clipFrames = new List<double>();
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
                if (clip is { IsFinished: false } && frame > ClipAt + 1)
                {
                    clipFrames.Add(now - last);
                }
                else if (frame > Warmup)
                {
                    frameTimes.Add(now - last);
                    // The frame that was written down allocated the recording.
                    bytes += frame == RecordAt + 1 ? 0 : allocated - lastBytes;
                }
                if (frame == Warmup)
                {
                    clipTicks = rt.Clips.History.RecordTicks;
                    steps = rt.Physics.StepCount;
                    ticks = rt.Physics.StepTicks;
                }
                if (askClip && frame == ClipAt)
                {
                    clip = rt.Clips.Request(Path.Combine(root, "clips"));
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
            // Keeping the scene for clips: its time per frame (every frame, with or without a snapshot) and its arrays.
            Console.WriteLine(string.Create(c, $"clip_record_ms {(runtime.Clips.History.RecordTicks - clipTicks) * 1000.0 / Stopwatch.Frequency / measured:0.0000}"));
            Console.WriteLine(string.Create(c, $"clip_history_kib {runtime.Clips.History.ReservedBytes / 1024.0:0}"));
            Console.WriteLine(string.Create(c, $"clip_stored_changes {runtime.Clips.History.StoredChanges}"));
            Console.WriteLine($"clip_meshes {runtime.Draw.Meshes.Count}");
            if (clip is not null)
            {
                Console.WriteLine($"clip_state {(int)clip.State}");
                Console.WriteLine($"clip_frames_drawn {clips.FramesDrawn}");
                Console.WriteLine(string.Create(c, $"clip_window_frames {clipFrames.Count}"));
                Console.WriteLine(string.Create(c, $"clip_frame_p50_ms {GameRun.Percentile(clipFrames, 0.5):0.000}"));
                Console.WriteLine(string.Create(c, $"clip_frame_max_ms {GameRun.Percentile(clipFrames, 1):0.000}"));
                Console.WriteLine(string.Create(c, $"clip_call_max_ms {clips.LongestCallMilliseconds:0.000}"));
            }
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
