using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Wobble.Backend;

/// <summary>
/// Where a window frame's time goes, pass by pass, for profiling only: with WOBBLE_PASS_PROFILE=1
/// every <see cref="Mark"/> flushes the batch, waits for the rasteriser (glFinish) and adds the wall
/// time and the process's CPU time (every thread, the rasteriser's included) since the last mark to
/// the pass it names. Waiting at every pass costs the rasteriser its overlap with the main thread, so
/// a profiled frame is slower than a real one; the passes' shares are what it is for. Off, a mark
/// costs one test of a static field.
/// </summary>
public static unsafe class PassProfile
{
    /// <summary>Whether marks measure (WOBBLE_PASS_PROFILE=1 at start).</summary>
    public static readonly bool On = Environment.GetEnvironmentVariable("WOBBLE_PASS_PROFILE") == "1";

    private const int ProcessCpuClock = 2;

    private static readonly delegate* unmanaged<void> GlFinish =
        On ? (delegate* unmanaged<void>)GlxCurrent.GetProcAddress("glFinish") : null;

    private static readonly List<(string Name, double Wall, double Cpu, long Count)> Passes = new();
    private static long _lastWall;
    private static double _lastCpu;
    private static long _frames;

    /// <summary>Starts a frame's first pass here (nothing before it is counted).</summary>
    public static void BeginFrame()
    {
        if (!On)
        {
            return;
        }
        Finish();
        _lastWall = System.Diagnostics.Stopwatch.GetTimestamp();
        _lastCpu = CpuMs();
        _frames++;
    }

    /// <summary>Ends the pass <paramref name="name"/> here: what ran since the last mark is counted to it.</summary>
    public static void Mark(string name)
    {
        if (!On || _lastWall == 0)
        {
            return;
        }
        Finish();
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var cpu = CpuMs();
        var wall = System.Diagnostics.Stopwatch.GetElapsedTime(_lastWall, now).TotalMilliseconds;
        var index = Passes.FindIndex(p => p.Name == name);
        if (index < 0)
        {
            Passes.Add((name, wall, cpu - _lastCpu, 1));
        }
        else
        {
            var p = Passes[index];
            Passes[index] = (name, p.Wall + wall, p.Cpu + cpu - _lastCpu, p.Count + 1);
        }
        _lastWall = now;
        _lastCpu = cpu;
    }

    /// <summary>Forgets what was counted (after a warm-up).</summary>
    public static void Reset()
    {
        Passes.Clear();
        _frames = 0;
        _lastWall = 0;
    }

    /// <summary>One line a pass, in the order first seen: wall and CPU milliseconds a frame.</summary>
    public static string Table()
    {
        var text = new StringBuilder();
        var frames = Math.Max(1, _frames);
        double wall = 0, cpu = 0;
        foreach (var (name, w, c, _) in Passes)
        {
            text.Append(CultureInfo.InvariantCulture, $"pass {name,-12} wall {w / frames,7:0.000} ms  cpu {c / frames,7:0.000} ms\n");
            wall += w;
            cpu += c;
        }
        text.Append(CultureInfo.InvariantCulture, $"pass {"total",-12} wall {wall / frames,7:0.000} ms  cpu {cpu / frames,7:0.000} ms  ({frames} frames)\n");
        return text.ToString();
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFinish is not null)
        {
            GlFinish();
        }
    }

    private static double CpuMs()
    {
        Timespec t;
        return clock_gettime(ProcessCpuClock, &t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, Timespec* time);
}
