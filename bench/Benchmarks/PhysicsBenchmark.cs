using System.Diagnostics;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Platform;
using Wobble.Engine.Tests.Physics;
using Wobble.Engine.Timing;

namespace Wobble.Benchmarks;

/// <summary>
/// Cost of one physics step with the jointed figure on a course of 60 static platform boxes:
/// walking (kinematic feet stepping, the rest hanging on its joints) and falling (limp, from the
/// moment it goes limp until it lies still). Prints median and 99th percentile in microseconds and
/// the managed bytes allocated per step.
/// </summary>
public static class PhysicsBenchmark
{
    private const int Platforms = 60;
    private const int WarmUpSteps = 200;
    private const int WalkingSteps = 3000;
    private const int FallTrials = 12;
    private const int FallSteps = 150;

    public static void Run()
    {
        Console.WriteLine($"physics: figure of 13 bodies and 12 joints, {Platforms} static platform boxes, " +
                          $"{GameTime.FixedStep} s steps of {PhysicsWorld.Substeps} substeps, one thread");
        Console.WriteLine($"{"case",-28}{"steps",8}{"median µs",12}{"p99 µs",10}{"mean µs",10}{"bytes/step",12}");
        // A first pass of each case lets the JIT finish optimising before anything is counted.
        Walking(wholeFrame: false);
        Falling(sweep: true);
        Report("walking (physics step)", Walking(wholeFrame: false));
        Report("walking (frame with a step)", Walking(wholeFrame: true));
        Report("falling (physics step)", Falling(sweep: true));
        Report("falling, no swept collision", Falling(sweep: false));
    }

    private static Samples Walking(bool wholeFrame)
    {
        using var scope = new BenchRuntime();
        var rt = scope.Runtime;
        BuildCourse(rt);
        var figure = new TestFigure(rt, Vector3.Zero);
        var samples = new Samples(WalkingSteps);
        var time = 0f;
        for (var i = 0; i < WarmUpSteps + WalkingSteps; i++)
        {
            time += GameTime.FixedStep;
            figure.DriveFeet(time, Vector3.Zero);
            var measure = i >= WarmUpSteps;
            samples.Begin();
            if (wholeFrame)
            {
                rt.RunFrame(GameTime.FixedStep);
            }
            else
            {
                rt.Physics.OnPhysicsStep(GameTime.FixedStep);
            }
            samples.End(measure);
        }
        return samples;
    }

    private static Samples Falling(bool sweep)
    {
        var samples = new Samples(FallTrials * FallSteps);
        for (var trial = 0; trial < FallTrials; trial++)
        {
            using var scope = new BenchRuntime();
            var rt = scope.Runtime;
            BuildCourse(rt);
            // Standing first (the first step builds the bodies and joints), then a fall as the game makes one.
            var figure = new TestFigure(rt, new Vector3(0f, 0f, 1.25f * trial));
            rt.Physics.OnPhysicsStep(GameTime.FixedStep);
            figure.GoLimp();
            foreach (var body in figure.Bodies.Values)
            {
                body.UseContinuousCollision = sweep;
            }
            figure["Spine"].AddForce(new Vector3(100f * (trial % 3 - 1), 0f, 150f + 40f * trial));
            for (var i = 0; i < FallSteps; i++)
            {
                samples.Begin();
                rt.Physics.OnPhysicsStep(GameTime.FixedStep);
                samples.End(keep: true);
            }
        }
        return samples;
    }

    /// <summary>Platforms 1 m long with 0.25 m gaps, their tops at y 0, the first one under the origin.</summary>
    private static void BuildCourse(Runtime rt)
    {
        for (var i = 0; i < Platforms; i++)
        {
            var platform = rt.CreateObject("Platform");
            platform.Tag = "Platform";
            platform.Node.Position = new Vector3(0f, -0.2f, 1.25f * i);
            platform.AddComponent<BoxVolume>().Size = new Vector3(1.5f, 0.4f, 1f);
        }
    }

    private static void Report(string name, Samples samples)
    {
        var (median, p99, mean) = samples.Summary();
        Console.WriteLine($"{name,-28}{samples.Count,8}{median,12:F1}{p99,10:F1}{mean,10:F1}{samples.BytesPerStep,12:F1}");
    }

    /// <summary>Step times and the bytes allocated while they ran.</summary>
    private sealed class Samples(int capacity)
    {
        private readonly double[] _micros = new double[capacity];
        private long _start;
        private long _bytesBefore;
        private long _bytes;

        public int Count { get; private set; }


        public double BytesPerStep => Count == 0 ? 0 : (double)_bytes / Count;

        public void Begin()
        {
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            _start = Stopwatch.GetTimestamp();
        }

        public void End(bool keep)
        {
            var end = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
            if (!keep)
            {
                return;
            }
            _micros[Count++] = (end - _start) * 1e6 / Stopwatch.Frequency;
            _bytes += bytes;
        }

        public (double Median, double P99, double Mean) Summary()
        {
            var sorted = _micros[..Count];
            Array.Sort(sorted);
            var sum = 0.0;
            foreach (var value in sorted)
            {
                sum += value;
            }
            return (sorted[Count / 2], sorted[Math.Min(Count - 1, (int)(Count * 0.99))], sum / Count);
        }
    }

    /// <summary>A headless runtime over temporary folders with an empty scene loaded.</summary>
    private sealed class BenchRuntime : IDisposable
    {
        private readonly string _root = Directory.CreateTempSubdirectory("wobble-bench-").FullName;

        public BenchRuntime()
        {
            Runtime = new Runtime(new AppInfo
            {
                ProductName = "Bench",
                Identifier = "com.example.bench",
                Version = "0.0.0",
                DataDirectory = Path.Combine(_root, "data"),
                CacheDirectory = Path.Combine(_root, "cache"),
                AssetsDirectory = Path.Combine(_root, "assets"),
                Seed = 1,
                IsHeadless = true,
            });
            Runtime.Logger.EchoToStandardError = false;
            Runtime.Scenes.Add("Bench", _ => { });
            Runtime.Scenes.LoadNow("Bench");
        }

        public Runtime Runtime { get; }

        public void Dispose()
        {
            Runtime.Dispose();
            Directory.Delete(_root, recursive: true);
        }
    }
}
