/*
 * Measures what running tweens add to a frame by stepping one headless runtime twice over the same
 * objects. Run fills an empty scene, takes a baseline with Measure, starts one looping tween on
 * each object and calls Measure again. The difference between the two results is the cost it
 * reports. Both spans must use the same runtime and frame count, otherwise the subtraction would
 * mix in other costs.
 */
using System.Diagnostics;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Engine.Tweening;

namespace Wobble.Benchmarks;

/// <summary>Runs frames headless without and then with many endless tweens; prints time and bytes allocated per frame.</summary>
public static class TweenBenchmark
{
    public static int Run(string[] args)
    {
        // A missing or non-numeric first argument falls back to 2000 objects.
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        const int frames = 3000;
        var root = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        try
        {
            using var runtime = new Runtime(new AppInfo
            {
                ProductName = "Bench",
                Identifier = "com.example.bench",
                Version = "0",
                DataDirectory = Path.Combine(root, "data"),
                CacheDirectory = Path.Combine(root, "cache"),
                AssetsDirectory = Path.Combine(root, "assets"),
                Seed = 1,
                IsHeadless = true,
            });
            runtime.Logger.EchoToStandardError = false;
            runtime.Scenes.Add("Bench", _ => { });
            runtime.Scenes.LoadNow("Bench");
            for (var i = 0; i < count; i++)
            {
                runtime.CreateObject($"n{i}");
            }
            // These 60 frames run untimed, so the cost of creating the objects stays out of the
            // baseline.
            runtime.Step(60);
            var (idleBytes, idleTime) = Measure(runtime, frames);

            var sink = 0f;
            // One delegate serves all the Value tweens, and adding to the sum gives the callback a
            // result that is printed at the end.
            Action<float> onValue = v => sink += v;
            var roots = runtime.RootObjects;
            for (var i = 0; i < count; i++)
            {
                var node = roots[i].Node;
                var tween = (i % 4) switch
                {
                    0 => runtime.Tweens.Scale(node, new Vector3(2f), 0.5f + i % 7 * 0.1f),
                    1 => runtime.Tweens.MoveAtSpeed(node, new Vector3(0, 0, 5), 3f),
                    2 => runtime.Tweens.RotateLocal(node, new Vector3(0, 90, 0), 0.8f),
                    _ => runtime.Tweens.Value(node, 0f, 1f, 0.3f, onValue),
                };
                // Kinds 0 and 2 fall on even i and so play PingPong, while 1 and 3 Restart. For i
                // = 5 that is MoveAtSpeed with ease 5 and Restart.
                tween.SetEase((Ease)(i % 33)).SetLoops(-1, i % 2 == 0 ? LoopKind.PingPong : LoopKind.Restart);
            }
            runtime.Step(60);
            var (busyBytes, busyTime) = Measure(runtime, frames);

            Console.WriteLine($"tweens: {count} objects, {frames} frames without tweens, then with one endless tween each");
            Console.WriteLine($"  frame without tweens  {idleTime * 1000:0.0} us, {idleBytes:0.##} bytes");
            Console.WriteLine($"  frame with tweens     {busyTime * 1000:0.0} us, {busyBytes:0.##} bytes");
            // Milliseconds times 1e6 are nanoseconds: 0.2 ms more per frame with 2000 tweens
            // prints 100 ns.
            Console.WriteLine($"  tween stage           {(busyTime - idleTime) * 1e6 / count:0} ns per tween, {busyBytes - idleBytes:0.##} bytes per frame");
            Console.WriteLine($"  still running         {runtime.Tweens.ActiveCount} (checksum {sink:0})");
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Milliseconds and bytes allocated per frame over <paramref name="frames"/> frames.</summary>
    private static (double Bytes, double Milliseconds) Measure(Runtime runtime, int frames)
    {
        // Counts this thread's allocations only, so work on other threads would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        runtime.Step(frames);
        watch.Stop();
        return ((GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, watch.Elapsed.TotalMilliseconds / frames);
    }
}
