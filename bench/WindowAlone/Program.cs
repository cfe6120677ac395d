using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Wobble.Bench.WindowAlone;

/// <summary>
/// Bare window programs with the drawing library alone, the references of the window figures:
///   start MSAA                      open a 540 × 960 window, show one cleared frame, close
///   idle SECONDS MSAA               show cleared frames for SECONDS, print the peak resident memory
///   draw RECORDING FRAMES MSAA [FPS [WIDTHxHEIGHT SCALE]] warm up on the recorded game frames, then replay FRAMES of them from the first, print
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
                    if (fps > 0)
                    {
                        Raylib.SetTargetFPS(fps);
                    }
                    frame.Load();
                    var times = new List<double>(frames);
                    var work = new List<double>(frames);
                    var clock = Stopwatch.StartNew();
                    var last = 0.0;
                    TimeSpan cpuFrom = default;
                    var wallFrom = 0.0;
                    // The first 60 frames warm up.
                    const int Warmup = 60;
                    // WOBBLE_BENCH_SHOT=N:PATH saves the N-th measured frame, as the game's window benchmark does.
                    var shot = Environment.GetEnvironmentVariable("WOBBLE_BENCH_SHOT")?.Split(':', 2);
                    for (var i = 0; i < frames + Warmup && !Raylib.WindowShouldClose(); i++)
                    {
                        if (i == Warmup)
                        {
                            // Measured: the recorded frames from the first, in the game's order.
                            frame.Rewind();
                            cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                            wallFrom = clock.Elapsed.TotalMilliseconds;
                        }
                        var start = clock.Elapsed.TotalMilliseconds;
                        Raylib.BeginDrawing();
                        frame.Draw();
                        // As the game's figure: its draw calls issued, the last batch flushed, the swap left out.
                        Rlgl.DrawRenderBatchActive();
                        var issued = clock.Elapsed.TotalMilliseconds;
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
                        }
                        last = now;
                    }
                    var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalMilliseconds;
                    var wall = clock.Elapsed.TotalMilliseconds - wallFrom;
                    frame.Unload();
                    Raylib.CloseWindow();
                    times.Sort();
                    work.Sort();
                    var c = CultureInfo.InvariantCulture;
                    Console.WriteLine(string.Create(c, $"frame_ms {times[times.Count / 2]:0.000}"));
                    Console.WriteLine(string.Create(c, $"frame_p99_ms {times[(int)(times.Count * 0.99)]:0.000}"));
                    Console.WriteLine(string.Create(c, $"frame_work_ms {work[work.Count / 2]:0.000}"));
                    Console.WriteLine(string.Create(c, $"cpu_ms_per_frame {cpu / Math.Max(1, times.Count):0.000}"));
                    Console.WriteLine(string.Create(c, $"cores {cpu / Math.Max(1, wall):0.000}"));
                    Console.WriteLine($"draws {frame.Draws}");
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
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }
}
