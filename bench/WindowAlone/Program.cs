using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Wobble.Bench.WindowAlone;

/// <summary>
/// Bare window programs with the drawing library alone, the references of the window figures:
///   start MSAA                      open a 540 × 960 window, show one cleared frame, close
///   idle SECONDS MSAA               show cleared frames for SECONDS, print the peak resident memory
///   draw RECORDING FRAMES MSAA      replay a recorded game frame FRAMES times, print frame times
/// MSAA is 1 for 4× multisampling, 0 without. Vsync is off unless VSYNC=1 is given before the mode
/// (the game's start-up at the player's settings, which wait for the display).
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
        var msaa = args[^1] == "1";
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
                    var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
                    Open(msaa, frame.Width, frame.Height);
                    frame.Load();
                    var times = new List<double>(frames);
                    var clock = Stopwatch.StartNew();
                    var last = 0.0;
                    for (var i = 0; i < frames + 60 && !Raylib.WindowShouldClose(); i++)
                    {
                        Raylib.BeginDrawing();
                        frame.Draw();
                        Raylib.EndDrawing();
                        var now = clock.Elapsed.TotalMilliseconds;
                        // The first 60 frames warm up.
                        if (i >= 60)
                        {
                            times.Add(now - last);
                        }
                        last = now;
                    }
                    frame.Unload();
                    Raylib.CloseWindow();
                    times.Sort();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms {times[times.Count / 2]:0.000}"));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_p99_ms {times[(int)(times.Count * 0.99)]:0.000}"));
                    Console.WriteLine($"draws {frame.Draws}");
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
