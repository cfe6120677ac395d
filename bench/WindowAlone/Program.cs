using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Wobble.Bench.WindowAlone;

/// <summary>
/// Bare window programs with the drawing library alone, the references of the window figures:
///   start MSAA                      open a 540 × 960 window, show one cleared frame, close
///   idle SECONDS MSAA               show cleared frames for SECONDS, print the peak resident memory
///   draw RECORDING FRAMES MSAA [FPS [WIDTHxHEIGHT SCALE]] draw every recorded game frame once to warm up, then replay FRAMES of them from the first, print
///                                   frame times, the frame's work (to its draw calls issued) and the
///                                   process's CPU time per frame (the rasteriser's threads included)
/// The replay leaves the interface's texts out unless WOBBLE_REPLAY_TEXTS=1 (see TracedFrame.DrawTexts).
/// MSAA is 1 for 4× multisampling, 0 without. Vsync is off unless VSYNC=1 is given before the mode
/// (the game's start-up at the player's settings, which wait for the display); FPS, when given and above 0,
/// paces the frames at that rate as the game's own frame cap does; WIDTHxHEIGHT and SCALE replay the
/// frames in a window of that size, the scene at that share of it.
/// </summary>
public static class Program
{
    private static bool _vsync;

    public static int Main(string[] args)
    {
        // The C heap as the game's window host sets it: the driver's per-frame scratch memory stays
        // in the heap instead of being handed back and faulted in again every frame.
        KeepFreedTop();
        if (args.Length > 0 && args[0] == "VSYNC=1")
        {
            _vsync = true;
            args = args[1..];
        }
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: WindowAlone start MSAA | idle SECONDS MSAA | draw RECORDING FRAMES MSAA");
            return 2;
        }
        var msaa = args[0] == "draw" ? args.Length > 3 && args[3] == "1" : args[^1] == "1";
        switch (args[0])
        {
            case "start":
                Open(msaa, 540, 960);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
                Console.Out.WriteLine("first frame shown");
                Console.Out.Flush();
                Raylib.CloseWindow();
                return 0;
            case "idle":
                {
                    var seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
                    Open(msaa, 540, 960);
                    var clock = Stopwatch.StartNew();
                    while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
                    {
                        Raylib.BeginDrawing();
                        Raylib.ClearBackground(Color.SkyBlue);
                        Raylib.EndDrawing();
                    }
                    Raylib.CloseWindow();
                    Console.WriteLine($"peak_kib {PeakKib()}");
                    return 0;
                }
            case "draw" when args.Length >= 4:
                {
                    var frame = TracedFrame.Read(args[1]);
                    frame.DrawTexts = Environment.GetEnvironmentVariable("WOBBLE_REPLAY_TEXTS") == "1";
                    var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
                    var fps = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 0;
                    if (args.Length > 6)
                    {
                        var size = args[5].Split('x');
                        frame.Resize(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture),
                            float.Parse(args[6], CultureInfo.InvariantCulture));
                    }
                    Open(msaa, frame.Width, frame.Height);
                    frame.Multisampled = msaa;
                    if (fps > 0)
                    {
                        Raylib.SetTargetFPS(fps);
                    }
                    frame.Load();
                    var profiled = Environment.GetEnvironmentVariable("WOBBLE_REPLAY_PROFILE") == "1";
                    var times = new List<double>(frames);
                    var work = new List<double>(frames);
                    var done = new List<double>(frames);
                    var clock = Stopwatch.StartNew();
                    var last = 0.0;
                    TimeSpan cpuFrom = default;
                    var wallFrom = 0.0;
                    // Every recorded frame is drawn once untimed first: the loop's code is compiled in
                    // tiers as it runs, and the game's own warms up before its first frame, so a shorter
                    // warm-up timed the replay's compiler rather than its drawing.
                    var Warmup = Math.Max(60, frame.Frames);
                    // WOBBLE_BENCH_SHOT=N:PATH saves the N-th measured frame, as the game's window benchmark does.
                    var shot = Environment.GetEnvironmentVariable("WOBBLE_BENCH_SHOT")?.Split(':', 2);
                    for (var i = 0; i < frames + Warmup && !Raylib.WindowShouldClose(); i++)
                    {
                        if (i == Warmup)
                        {
                            // Measured: the recorded frames from the first, in the game's order.
                            frame.Rewind();
                            frame.Profile = profiled ? new long[32] : null;
                            cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                            wallFrom = clock.Elapsed.TotalMilliseconds;
                        }
                        var start = clock.Elapsed.TotalMilliseconds;
                        Raylib.BeginDrawing();
                        frame.Draw();
                        // As the game's figure: its draw calls issued, the last batch flushed, the swap left out.
                        Rlgl.DrawRenderBatchActive();
                        var issued = clock.Elapsed.TotalMilliseconds;
                        Wobble.Bench.GlDone.Wait();
                        var finished = clock.Elapsed.TotalMilliseconds;
                        if (shot is [var at, var path] && i == Warmup + int.Parse(at, CultureInfo.InvariantCulture))
                        {
                            var image = Raylib.LoadImageFromScreen();
                            Raylib.ExportImage(image, path);
                            Raylib.UnloadImage(image);
                        }
                        Raylib.EndDrawing();
                        var now = clock.Elapsed.TotalMilliseconds;
                        if (i >= Warmup)
                        {
                            times.Add(now - last);
                            work.Add(issued - start);
                            done.Add(finished - start);
                        }
                        last = now;
                    }
                    var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalMilliseconds;
                    var wall = clock.Elapsed.TotalMilliseconds - wallFrom;
                    frame.Unload();
                    Raylib.CloseWindow();
                    times.Sort();
                    work.Sort();
                    done.Sort();
                    var c = CultureInfo.InvariantCulture;
                    Console.WriteLine(string.Create(c, $"frame_ms {times[times.Count / 2]:0.000}"));
                    Console.WriteLine(string.Create(c, $"frame_p99_ms {times[(int)(times.Count * 0.99)]:0.000}"));
                    Console.WriteLine(string.Create(c, $"frame_work_ms {work[work.Count / 2]:0.000}"));
                    Console.WriteLine(string.Create(c, $"frame_done_ms {done[done.Count / 2]:0.000}"));
                    Console.WriteLine(string.Create(c, $"cpu_ms_per_frame {cpu / Math.Max(1, times.Count):0.000}"));
                    Console.WriteLine(string.Create(c, $"cores {cpu / Math.Max(1, wall):0.000}"));
                    Console.WriteLine($"draws {frame.Draws}");
                    if (frame.Profile is { } profile)
                    {
                        for (var k = 0; k < profile.Length; k++)
                        {
                            if (profile[k] > 0)
                            {
                                Console.WriteLine(string.Create(c, $"profile_{TracedFrame.CodeName(k)}_ms {profile[k] * 1000.0 / Stopwatch.Frequency / Math.Max(1, times.Count):0.000}"));
                            }
                        }
                    }
                    Console.WriteLine($"recorded_frames {frame.Frames}");
                    return 0;
                }
            default:
                Console.Error.WriteLine($"WindowAlone: unknown mode '{args[0]}'");
                return 2;
        }
    }

    private static void Open(bool msaa, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | (_vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(width, height, "reference");
    }

    private static long PeakKib()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                // A line such as "VmHWM:   51234 kB" loses its six-character label, is trimmed and
                // split, and yields 51234.
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }

    private const int KeptTopBytes = 64 * 1024 * 1024;

    private static void KeepFreedTop()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // -1: glibc's trim threshold.
            mallopt(-1, KeptTopBytes);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int mallopt(int param, int value);
}
