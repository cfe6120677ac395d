using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Backend.Scene;
using Wobble.Desktop;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Wobble.Benchmarks;

/// <summary>
/// Frame cost of the drawing demo through the scene renderer, beside a bare Raylib loop that draws
/// the same shapes each frame with Raylib's own shape calls; both run the same engine frame first.
/// The two alternate in blocks so that drift of the machine hits both alike.
/// </summary>
public static class DrawBenchmark
{
    private const int Width = 540;
    private const int Height = 960;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1200;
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

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Width, Height, "draw benchmark");
            Raylib.SetTargetFPS(0);
            var renderer = new SceneRenderer();
            renderer.Load(runtime.Assets);

            var ours = new List<double>(frames);
            var engine = new List<double>(frames);
            var submit = new List<double>(frames);
            var bare = new List<double>(frames);
            long oursBytes = 0, bareBytes = 0, rendererBytes = 0;
            const int Block = 100;
            // A warm-up block of each, not counted.
            RunBlock(runtime, renderer, useRenderer: true, Block, null, null, null, ref oursBytes, ref rendererBytes);
            RunBlock(runtime, renderer, useRenderer: false, Block, null, null, null, ref bareBytes, ref rendererBytes);
            oursBytes = bareBytes = rendererBytes = 0;
            for (var done = 0; done < frames; done += Block)
            {
                RunBlock(runtime, renderer, useRenderer: true, Block, ours, engine, submit, ref oursBytes, ref rendererBytes);
                var unused = 0L;
                RunBlock(runtime, renderer, useRenderer: false, Block, bare, null, null, ref bareBytes, ref unused);
            }

            var meshes = runtime.Draw.Meshes.Count;
            var particles = runtime.Draw.Particles.Count;
            var drawCalls = renderer.LastDrawCalls;
            renderer.Unload();
            Raylib.CloseWindow();
            runtime.Dispose();

            var oursMedian = Median(ours);
            var bareMedian = Median(bare);
            Console.WriteLine($"draw: demo scene, {Width}×{Height} window, {meshes} meshes and {particles} particles, {ours.Count} frames each");
            Console.WriteLine($"  scene renderer      {oursMedian,8:F3} ms/frame (median)   {drawCalls} draw calls (meshes, shadows, particles)");
            Console.WriteLine($"  bare Raylib shapes  {bareMedian,8:F3} ms/frame (median)");
            Console.WriteLine($"  ratio               {oursMedian / bareMedian,8:F2} × (renderer / bare)");
            Console.WriteLine($"  of which            {Median(engine),8:F3} ms engine frame (simulation and draw collection), {Median(submit):F3} ms renderer submission on the CPU");
            Console.WriteLine($"  managed bytes/frame {(double)oursBytes / ours.Count,8:F1} whole frame with the renderer, {(double)rendererBytes / ours.Count:F1} in the renderer, {(double)bareBytes / bare.Count:F1} whole frame bare");
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void RunBlock(Runtime runtime, SceneRenderer renderer, bool useRenderer, int frames, List<double>? times,
        List<double>? engineTimes, List<double>? submitTimes, ref long frameBytes, ref long rendererBytes)
    {
        var clock = new Stopwatch();
        var part = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            runtime.RunFrame(1f / 60f);
            engineTimes?.Add(clock.Elapsed.TotalMilliseconds);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            if (useRenderer)
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                part.Restart();
                renderer.Draw(runtime.Draw, Width, Height);
                submitTimes?.Add(part.Elapsed.TotalMilliseconds);
                rendererBytes += GC.GetAllocatedBytesForCurrentThread() - start;
            }
            else
            {
                DrawBare(runtime);
            }
            Raylib.EndDrawing();
            clock.Stop();
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times?.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>The same shapes placed by the same matrices, with Raylib's built-in drawing and no lighting.</summary>
    private static void DrawBare(Runtime runtime)
    {
        var draw = runtime.Draw;
        var light = draw.Lighting;
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, ToRaylib(light.SkyTop), ToRaylib(light.SkyBottom));
        if (draw.Camera is not { } view)
        {
            return;
        }
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
        foreach (var mesh in CollectionsMarshal.AsSpan(draw.Meshes))
        {
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(mesh.World));
            var color = ToRaylib(mesh.Color);
            switch (mesh.Kind)
            {
                case MeshKind.Box:
                    Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, color);
                    break;
                case MeshKind.Sphere:
                    Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 16, 24, color);
                    break;
                case MeshKind.Capsule:
                    Raylib.DrawCapsule(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.5f, 24, 7, color);
                    break;
                case MeshKind.Cylinder:
                    Raylib.DrawCylinderEx(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f, 0.5f, 32, color);
                    break;
                case MeshKind.Quad:
                    Raylib.DrawPlane(Vector3.Zero, Vector2.One, color);
                    break;
            }
            Rlgl.PopMatrix();
        }
        foreach (var particle in CollectionsMarshal.AsSpan(draw.Particles))
        {
            Raylib.DrawCube(particle.Position, particle.Size, particle.Size, particle.Size, ToRaylib(particle.Color));
        }
        Raylib.EndMode3D();
    }

    private static Color ToRaylib(Wobble.Engine.Mathematics.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
