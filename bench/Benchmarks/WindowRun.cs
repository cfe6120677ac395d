using System.Diagnostics;
using System.Globalization;
using Wobble.Backend;
using Wobble.Backend.Scene;
using Wobble.Game.Tools;

namespace Wobble.Benchmarks;

/// <summary>
/// The game in the window while the bot plays a level: frame times (from one frame's start to the
/// next, swap included, fixed 1/60 s frames), managed bytes per frame, the physics step, the process's
/// CPU time per frame (the rasteriser's threads included) and the peak resident memory. With a
/// RECORDING, every frame measured is written down for the library-alone replay; writing costs time,
/// so the figures of such a run are not the game's (the run is repeatable: a run without it draws the
/// same frames).
/// Arguments: LEVEL TIMES|mix FRAMES MSAA(0|1|auto) [RECORDING|-] [FPS] [SCALE] [WIDTHxHEIGHT]; FPS above 0
/// paces the frames at that rate (vsync off otherwise); "auto" opens the window as the game's first run
/// does and prints what it chose for the renderer ("msaa"); SCALE is the scene's resolution share, 0 to
/// choose it by the frame time as the game's default does (1 unless told). With CLIP 1 a clip of the
/// kept seconds is asked for at frame <see cref="ClipAt"/>, and the frames while it is drawn are timed
/// apart (the other figures leave them out). [CLIP] follows [WIDTHxHEIGHT]. TIMES "mix" plays the mixed
/// long course of <see cref="LongLevel.MixedPieces"/> as level 1.
/// </summary>
public static class WindowRun
{
    private const int Warmup = 120;
    private const int ClipAt = 600;

    public static int Run(string[] args)
    {
        var level = int.Parse(args[0], CultureInfo.InvariantCulture);
        var times = args[1] == "mix" ? LongLevel.Mixed : int.Parse(args[1], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var msaa = args[3] == "1";
        var auto = args[3] == "auto";
        var recordingPath = args.Length > 4 && args[4] != "-" ? args[4] : null;
        var fps = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 0;
        var sceneScale = args.Length > 6 ? float.Parse(args[6], CultureInfo.InvariantCulture) : 1f;
        var size = args.Length > 7 ? args[7].Split('x').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray() : [540, 960];
        var askClip = args.Length > 8 && args[8] == "1";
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
                FixedFrameTime = fps > 0 ? 1f / fps : 1f / 60f,
                // With a fixed frame time, vsync on paces the frames at it.
                VSync = fps > 0,
                Multisampling = msaa,
                RenderScale = sceneScale,
                Width = size[0],
                Height = size[1],
            });
            host.WarmUp.Add(typeof(Jitter2.World).Assembly);
            var scene = new SceneRenderer { Scale = host.SceneScale };
            var recording = recordingPath is null ? null : new FrameRecording();
            // As the game runs in a window: the last seconds are kept for clips (when ffmpeg is here).
            using var clips = new ClipMaker(runtime, Wobble.Engine.Platform.ProcessRunner.Find("ffmpeg"), scene);
            host.BetweenFrames = clips.Work;
            long clipTicks = 0;
            Wobble.Engine.Rendering.ClipJob? clip = null;
            var clipFrames = new List<double>();
            // First of the layers: marks where the frame's update ends and its drawing starts.
            var clock = Stopwatch.StartNew();
            var drawStart = new DrawStart(clock);
            host.Layers.Add(drawStart);
            host.Layers.Add(scene);
            host.Layers.Add(new UiRenderer());
            host.Layers.Add(new GuiLabelLayer());
            host.Opened = () => Wobble.Backend.Audio.RaylibAudioDevice.AttachTo(runtime);
            var frameTimes = new List<double>(frames);
            var work = new List<double>(frames);
            var done = new List<double>(frames);
            var update = new List<double>(frames);
            long frame = 0, bytes = 0, lastBytes = 0, steps = 0, ticks = 0;
            double last = 0, wallFrom = 0;
            TimeSpan cpuFrom = default;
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
                    bytes += allocated - lastBytes;
                }
                if (askClip && frame == ClipAt)
                {
                    clip = rt.Clips.Request(Path.Combine(root, "clips"));
                }
                if (frame == Warmup)
                {
                    PassProfile.Reset();
                    clipTicks = rt.Clips.History.RecordTicks;
                    steps = rt.Physics.StepCount;
                    ticks = rt.Physics.StepTicks;
                    cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                    wallFrom = now;
                }
                if (recording is not null && frame > Warmup)
                {
                    recording.NextFrame();
                    scene.RecordNextFrame = recording;
                }
                last = now;
                lastBytes = allocated;
                frame++;
            };
            // WOBBLE_BENCH_SHOT=N:PATH saves the N-th measured frame (the replay's N-th is the same frame).
            var shot = Environment.GetEnvironmentVariable("WOBBLE_BENCH_SHOT")?.Split(':', 2);
            host.AfterDraw = (rt, h) =>
            {
                if (shot is [var at, var path] && frame == Warmup + 1 + long.Parse(at, CultureInfo.InvariantCulture))
                {
                    h.SaveScreenshot(path);
                }
                // The frame's own work: from its start to the draw calls issued, without the swap.
                if (frame > Warmup)
                {
                    work.Add(clock.Elapsed.TotalMilliseconds - last);
                    update.Add(drawStart.At - last);
                    // And to its pixels done: the rasteriser's threads finish it before the swap anyway.
                    Wobble.Bench.GlDone.Wait();
                    done.Add(clock.Elapsed.TotalMilliseconds - last);
                }
                if (recording is { Complete: true } && scene.RecordNextFrame is not null)
                {
                    recording.AddInterface(rt.Draw, h.Width);
                    scene.RecordNextFrame = null;
                }
            };
            host.Run(frames + Warmup + 1, null);
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalMilliseconds;
            var wall = clock.Elapsed.TotalMilliseconds - wallFrom;
            if (recording is not null)
            {
                File.WriteAllText(recordingPath!, recording.ToString());
            }
            var c = CultureInfo.InvariantCulture;
            var measured = Math.Max(1, frameTimes.Count);
            Console.WriteLine(string.Create(c, $"frame_ms {GameRun.Percentile(frameTimes, 0.5):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_p99_ms {GameRun.Percentile(frameTimes, 0.99):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_work_ms {GameRun.Percentile(work, 0.5):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_work_p99_ms {GameRun.Percentile(work, 0.99):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_done_ms {GameRun.Percentile(done, 0.5):0.000}"));
            // The part of the frame's work before its drawing: input, the game's systems, the physics step.
            Console.WriteLine(string.Create(c, $"frame_update_ms {GameRun.Percentile(update, 0.5):0.000}"));
            Console.WriteLine(string.Create(c, $"frame_bytes {(double)bytes / measured:0.0}"));
            Console.WriteLine(string.Create(c, $"step_us {(runtime.Physics.StepTicks - ticks) * 1e6 / Stopwatch.Frequency / Math.Max(1, runtime.Physics.StepCount - steps):0.0}"));
            Console.WriteLine(string.Create(c, $"cpu_ms_per_frame {cpu / measured:0.000}"));
            Console.WriteLine(string.Create(c, $"cores {cpu / Math.Max(1, wall):0.000}"));
            Console.WriteLine($"draws {scene.LastDrawCalls}");
            // What the last frame sent: steadier evidence than times on a shared machine.
            Console.WriteLine($"lit_triangles {scene.LastLitTriangles}");
            Console.WriteLine($"fog_triangles {scene.LastFogTriangles}");
            Console.WriteLine($"fogged_meshes {scene.LastFoggedMeshes}");
            Console.WriteLine($"fogged_over_floor {scene.LastFoggedOverFloor}");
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
            Console.WriteLine(string.Create(c, $"scale_final {host.SceneScale.Current:0.00}"));
            Console.WriteLine($"window {host.Width}x{host.Height}");
            Console.WriteLine($"renderer_software {(Renderers.IsSoftware(host.Renderer) ? 1 : 0)}");
            // What a first run here chooses for the next: multisampling only off a software rasteriser.
            Console.WriteLine($"msaa {(auto ? Renderers.MultisamplingFor(host.Renderer) : msaa) switch { true => 1, false => 0 }}");
            Console.WriteLine($"peak_kib {PeakKib()}");
            if (PassProfile.On)
            {
                Console.Write(PassProfile.Table());
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Reads the peak resident size that Linux keeps for the process. A line such as "VmHWM:
    /// 204800 kB" gives 204800; without that line the result is 0.
    /// </summary>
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

/// <summary>A layer that draws nothing and notes when the frame's drawing began.</summary>
internal sealed class DrawStart(Stopwatch clock) : IDrawLayer
{
    public double At { get; private set; }

    public void Load(Wobble.Engine.Content.AssetStore assets)
    {
    }

    public void Draw(Wobble.Engine.Drawing.DrawList list, int windowWidth, int windowHeight) => At = clock.Elapsed.TotalMilliseconds;

    public void Unload()
    {
    }
}
