using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Backend.Scene;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;
using EngineColor = Wobble.Engine.Mathematics.Color;

namespace Wobble.Backend.Tests;

/// <summary>
/// A course of platforms and trees running 600 m ahead of the camera, drawn in a real window with the
/// far-mesh shortcuts and without: the pictures must match but for edge pixels of thin curved shapes,
/// also on a frame drawn after the shortcuts' instanced draws (whose state must not leak into later
/// draws). A virtual screen is started when there is no display.
/// </summary>
[Collection(OneWindowAtATime.NAME)]
public sealed partial class FarMeshPictureTests
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void LongCourse_DrawsTheSamePicture_WithAndWithoutTheFarShortcuts()
    {
        InWindow("far meshes", renderer =>
        {
            var list = Course();
            renderer.FarShortcuts = false;
            var full = Frame(renderer, list);
            var fullDraws = renderer.LastDrawCalls;
            renderer.FarShortcuts = true;
            Frame(renderer, list);
            var cheap = Frame(renderer, list);

            Assert.True(renderer.LastFoggedMeshes > 100, $"only {renderer.LastFoggedMeshes} meshes were drawn as fog");
            Assert.True(renderer.LastDrawCalls * 3 < fullDraws, $"{renderer.LastDrawCalls} draws with the shortcuts, {fullDraws} without");
            int differing = 0, far = 0;
            for (var i = 0; i < full.Length; i += 4)
            {
                var d = Math.Max(Math.Abs(full[i] - cheap[i]), Math.Max(Math.Abs(full[i + 1] - cheap[i + 1]), Math.Abs(full[i + 2] - cheap[i + 2])));
                differing += d > 0 ? 1 : 0;
                far += d > 8 ? 1 : 0;
            }
            var pixels = Width * Height;
            Assert.True(differing < pixels / 100 && far < pixels / 1000, $"{differing} pixels differ, {far} by more than 8 levels");
        });
    }

    /// <summary>Opens a hidden window (on a virtual screen when there is no display), loads the renderer, runs the test, and closes both.</summary>
    private static void InWindow(string title, Action<SceneRenderer> test)
    {
        using var screen = VirtualScreen.WhenNeeded();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, title);
        var renderer = new SceneRenderer();
        try
        {
            renderer.Load(new AssetStore(AppContext.BaseDirectory));
            test(renderer);
        }
        finally
        {
            renderer.Unload();
            Raylib.CloseWindow();
        }
    }

    private static int DifferingBytes(byte[] a, byte[] b)
    {
        var differing = 0;
        for (var i = 0; i < a.Length; i++)
        {
            differing += a[i] != b[i] ? 1 : 0;
        }
        return differing;
    }

    private static unsafe byte[] Frame(SceneRenderer renderer, DrawList list)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(list, Width, Height);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Level 1's look: plain platforms every 3 m along +z, a tree either side every 6 m, under the meadow's fog.</summary>
    private static DrawList Course()
    {
        var list = new DrawList
        {
            Camera = new CameraDraw(new Vector3(0f, 2.6f, -4f), new Vector3(0f, 0.8f, 4f), Vector3.UnitY, 60f, 0.3f, 1000f),
            Lighting = new LightingDraw(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), EngineColor.FromHex("#FFF6E0"),
                EngineColor.FromHex("#7F8FA8"), EngineColor.FromHex("#CDEBFF"), 0.016f, EngineColor.FromHex("#59B7FF"),
                EngineColor.FromHex("#D8F1FF"), 0.75f),
        };
        var side = EngineColor.FromHex("#5E7CE2");
        var top = EngineColor.FromHex("#8FE36B");
        for (var z = 0f; z < 600f; z += 3f)
        {
            Add(list, MeshKind.Box, new Vector3(0f, -0.25f, z), new Vector3(2f, 0.5f, 2.7f), side, top);
            if (z % 6f == 0f)
            {
                foreach (var x in (ReadOnlySpan<float>)[-3.5f, 3.9f])
                {
                    Add(list, MeshKind.Cylinder, new Vector3(x, -1f, z + 1.5f), new Vector3(0.3f, 1.6f, 0.3f), EngineColor.FromHex("#8B5A2B"), null);
                    Add(list, MeshKind.Sphere, new Vector3(x, 1f, z + 1.5f), new Vector3(1.6f), EngineColor.FromHex("#3FBF5F"), null);
                }
            }
        }
        return list;
    }

    private static void Add(DrawList list, MeshKind kind, Vector3 position, Vector3 size, EngineColor body, EngineColor? accent)
    {
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position);
        list.Meshes.Add(new MeshDraw(kind, world, MeshVisual.ComputeBounds(kind, world), body, 0.7f, accent is not null, accent ?? body, 0.7f,
            1f, true));
    }

    /// <summary>An X server of its own for the window when none is set, ended with the test.</summary>
    internal sealed partial class VirtualScreen : IDisposable
    {
        private readonly Process? _server;

        private VirtualScreen(Process? server) => _server = server;

        public static VirtualScreen WhenNeeded()
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return new VirtualScreen(null);
            }
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                start.ArgumentList.Add(arg);
            }
            var server = Process.Start(start)!;
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { Length: > 0 } number)
            {
                server.Kill();
                throw new InvalidOperationException("the virtual screen did not start");
            }
            // The window library reads the process's own environment, which the runtime's copy does not reach.
            SetEnv("DISPLAY", ":" + number.Trim(), 1);
            return new VirtualScreen(server);
        }

        [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int SetEnv(string name, string value, int overwrite);

        [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int UnsetEnv(string name);

        public void Dispose()
        {
            if (_server is null)
            {
                return;
            }
            UnsetEnv("DISPLAY");
            _server.Kill();
            _server.WaitForExit(5000);
            _server.Dispose();
        }
    }
}
