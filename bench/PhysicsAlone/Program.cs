using System.Diagnostics;
using System.Globalization;
using Jitter2.LinearMath;

namespace Wobble.Bench.PhysicsAlone;

/// <summary>
/// Replays a recording of the game's physics (the world as the recording began, then everything the
/// game's layer handed the library before each step) with the physics library alone: the reference
/// for the game's own step. The clock runs from the recording's mark (frame 120 of the game's run)
/// to its end; what comes before is replayed untimed, so the world has the same history. Prints "bodies N", "steps N", "wall_s S", "step_us U" and how far the
/// replayed bodies came from the game's ("max_deviation_m", "final_deviation_m", "median_deviation_m", and
/// the first step at which one was a millimetre off, 0 for none).
/// Usage: PhysicsAlone RECORDING
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: PhysicsAlone RECORDING");
            return 2;
        }
        var replay = new Replay(args[0]);
        using var world = replay.World;
        var expected = replay.Expected;
        var actual = new JVector[expected.Count];
        var calls = replay.Calls;
        var next = 0;
        var step = 0;
        var clock = new Stopwatch();
        for (var i = 0; i < calls.Count; i++)
        {
            if (i == replay.MarkAt)
            {
                clock.Start();
            }
            var call = calls[i];
            if (call is not null)
            {
                call();
                continue;
            }
            world.Step(0.02f, multiThread: false);
            step++;
            // Read where the bodies are now; compared once the clock has stopped.
            while (next < expected.Count && expected[next].Step == step)
            {
                actual[next] = replay.Body(expected[next].Body)?.Position ?? expected[next].At;
                next++;
            }
        }
        clock.Stop();
        var wall = clock.Elapsed.TotalSeconds;
        var timed = step - replay.StepsBeforeMark;
        var (max, maxAt, final, median, firstMillimetre) = Deviation(expected, actual, step);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"bodies {world.RigidBodies.Count}"));
        Console.WriteLine(string.Create(c, $"steps {timed}"));
        Console.WriteLine(string.Create(c, $"steps_before_mark {replay.StepsBeforeMark}"));
        Console.WriteLine(string.Create(c, $"wall_s {wall:0.0000}"));
        Console.WriteLine(string.Create(c, $"step_us {wall * 1e6 / Math.Max(1, timed):0.0}"));
        Console.WriteLine(string.Create(c, $"max_deviation_m {max:0.######}"));
        Console.WriteLine(string.Create(c, $"max_deviation_step {maxAt}"));
        Console.WriteLine(string.Create(c, $"final_deviation_m {final:0.######}"));
        Console.WriteLine(string.Create(c, $"median_deviation_m {median:0.######}"));
        Console.WriteLine(string.Create(c, $"first_step_off_by_1mm {firstMillimetre}"));
        return 0;
    }

    /// <summary>The largest distance of a replayed body from the game's, the step it came at, the largest at the last step, and the median.</summary>
    private static (float Max, int MaxAt, float Final, float Median, int FirstMillimetre) Deviation(
        IReadOnlyList<(int Step, int Body, JVector At)> expected, JVector[] actual, int lastStep)
    {
        var all = new float[expected.Count];
        float max = 0f, final = 0f;
        var maxAt = 0;
        var firstMillimetre = 0;
        for (var i = 0; i < expected.Count; i++)
        {
            var d = (actual[i] - expected[i].At).Length();
            all[i] = d;
            if (d > 1e-3f && firstMillimetre == 0)
            {
                firstMillimetre = expected[i].Step;
            }
            if (d > max)
            {
                (max, maxAt) = (d, expected[i].Step);
            }
            if (expected[i].Step == lastStep)
            {
                final = MathF.Max(final, d);
            }
        }
        Array.Sort(all);
        return (max, maxAt, final, all.Length == 0 ? 0f : all[all.Length / 2], firstMillimetre);
    }
}
