/*
 * Measures two ways of drawing one demo scene against each other and prints the medians. Run
 * builds a runtime in a temporary folder, loads the scene and hands an AlternatingLayer to the
 * host. The host's BeforeFrame callback drives the measurement: it closes the sample of the frame
 * just ended, then sets UseScene and Measure, which the layer reads when it draws the coming
 * frame. Frame times and bytes gather in Run's locals and submit times in the layer; both are
 * reduced by Median once the host returns.
 */
using System.Diagnostics;
using Wobble.Backend;
using Wobble.Backend.Scene;
using Wobble.Desktop;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Platform;
using Wobble.Game.Tools;

namespace Wobble.Benchmarks;

/// <summary>
/// Frame cost of the drawing demo in the window host through the scene renderer, beside the same
/// shapes drawn with Raylib's own shape calls (<see cref="ShapeReferenceLayer"/>); both run the same
/// engine frame. The two alternate in blocks of frames so that drift of the machine hits both alike.
/// A frame is timed from one frame's start to the next, display swap included, without vsync.
/// </summary>
public static class DrawBenchmark
{
    /// <summary>
    /// Frames drawn in a row by one renderer before the other takes over.
    /// </summary>
    private const int Block = 100;

    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 1200.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1200;
        // Rounds up to whole blocks so both renderers get equally many frames: 250 asked for gives
        // 3 blocks, so 300 frames each.
        var blocks = (frames + Block - 1) / Block;
        var root = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        try
        {
            var runtime = new Runtime(new AppInfo
            {
                ProductName = "Bench",
                Identifier = "com.example.bench",
                Version = "0",
                DataDirectory = Path.Combine(root, "data"),
                CacheDirectory = Path.Combine(root, "cache"),
                AssetsDirectory = Path.Combine(root, "assets"),
                Seed = 1,
            });
            runtime.Logger.EchoToStandardError = false;
            DemoScene.Register(runtime);
            runtime.Scenes.LoadNow(DemoScene.Name);

            var layer = new AlternatingLayer(new SceneRenderer(), new ShapeReferenceLayer(), (blocks + 1) * Block);
            var host = new RaylibHost(runtime, new WindowSettings { Title = "draw benchmark", FixedFrameTime = 1f / 60f, VSync = false });
            host.Layers.Add(layer);

            // Sized beyond the samples expected, so that the lists need not grow while frames are
            // being timed.
            var ours = new List<double>((blocks + 1) * Block);
            var reference = new List<double>((blocks + 1) * Block);
            long oursBytes = 0, referenceBytes = 0, frame = 0;
            int meshes = 0, particles = 0, width = 0, height = 0;
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            var lastBytes = 0L;
            var lastUsedScene = false;
            // Two blocks of warm-up, then the measured blocks of each kind.
            var warmup = 2 * Block;
            host.BeforeFrame = rt =>
            {
                var now = clock.Elapsed.TotalMilliseconds;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                // A sample belongs to the frame before this call, so the first one kept is taken
                // at frame 201 and covers frame 200, the first after warm-up.
                if (frame > warmup)
                {
                    (lastUsedScene ? ours : reference).Add(now - last);
                    if (lastUsedScene)
                    {
                        oursBytes += bytes - lastBytes;
                    }
                    else
                    {
                        referenceBytes += bytes - lastBytes;
                    }
                    meshes = rt.Draw.Meshes.Count;
                    particles = rt.Draw.Particles.Count;
                    width = host.Width;
                    height = host.Height;
                }
                // Even blocks use the scene renderer: frames 0 to 99 do, 100 to 199 do not, 200 to
                // 299 do again.
                layer.UseScene = frame / Block % 2 == 0;
                layer.Measure = frame >= warmup;
                // Remembered because the next call must credit its sample to the renderer of this
                // frame, after UseScene may have changed.
                lastUsedScene = layer.UseScene;
                last = now;
                // Read again rather than reusing the earlier count, so that allocations made in
                // this callback are left out of the next sample.
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
                frame++;
            };
            // The extra frame only closes the last sample: with 12 blocks, 2601 frames give 2400
            // samples, 1200 for each renderer.
            host.Run(warmup + 2L * blocks * Block + 1, null);

            var oursMedian = Median(ours);
            var referenceMedian = Median(reference);
            Console.WriteLine($"draw: demo scene in a {width}×{height} window, {meshes} meshes and {particles} particles, {ours.Count} frames each");
            Console.WriteLine($"  scene renderer       {oursMedian,8:F3} ms/frame (median), {layer.DrawCalls} draw calls (meshes, shadows, particles)");
            Console.WriteLine($"  Raylib shape calls   {referenceMedian,8:F3} ms/frame (median)");
            Console.WriteLine($"  ratio                {oursMedian / referenceMedian,8:F2} (scene renderer / shape calls)");
            Console.WriteLine($"  renderer on the CPU  {Median(layer.SubmitTimes),8:F3} ms/frame (median) to issue its draws");
            Console.WriteLine($"  managed bytes/frame  {(double)oursBytes / Math.Max(1, ours.Count),8:F1} with the scene renderer, {(double)referenceBytes / Math.Max(1, reference.Count):F1} with shape calls (whole frame: input, engine, drawing)");
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        // Sorts a copy, leaving the caller's list in order. For an even count this takes the upper
        // of the two middle values, so index 600 of 1200.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>Draws with one of two layers, timing how long the scene renderer takes to issue a frame.</summary>
    private sealed class AlternatingLayer(SceneRenderer scene, ShapeReferenceLayer reference, int capacity) : IDrawLayer
    {
        private readonly Stopwatch _clock = new();

        public bool UseScene { get; set; }

        public bool Measure { get; set; }

        public List<double> SubmitTimes { get; } = new(capacity);

        public int DrawCalls => scene.LastDrawCalls;

        public void Load(AssetStore assets)
        {
            // Both are loaded up front, since the drawing switches between them during the run.
            scene.Load(assets);
            reference.Load(assets);
        }

        public void Draw(DrawList list, int windowWidth, int windowHeight)
        {
            if (!UseScene)
            {
                reference.Draw(list, windowWidth, windowHeight);
                return;
            }
            _clock.Restart();
            scene.Draw(list, windowWidth, windowHeight);
            if (Measure)
            {
                // Taken as soon as the scene's Draw returns, so the display swap is not in it.
                SubmitTimes.Add(_clock.Elapsed.TotalMilliseconds);
            }
        }

        public void Unload()
        {
            scene.Unload();
            reference.Unload();
        }
    }
}
