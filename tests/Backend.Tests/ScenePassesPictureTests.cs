using System.Numerics;
using Raylib_cs;
using Wobble.Backend.Scene;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;
using EngineColor = Wobble.Engine.Mathematics.Color;

namespace Wobble.Backend.Tests;

/// <summary>
/// The scene's cheaper passes against what they stand for, in a real window: the sky drawn behind the
/// meshes against the gradient alone, also behind a mesh at the far end of the view, and a scaled
/// scene's stretch against the scene drawn at full size.
/// </summary>
[Collection(OneWindowAtATime.NAME)]
public sealed class ScenePassesPictureTests
{
    private const int Width = 270;
    private const int Height = 480;

    private static readonly EngineColor SkyTop = EngineColor.FromHex("#2F6FD0");
    private static readonly EngineColor SkyBottom = EngineColor.FromHex("#F0E8C0");

    [Fact]
    public void Sky_IsTheGradientWhereNothingCoversIt_AndNeverOverAMesh()
    {
        InWindow(renderer =>
        {
            var gradient = Gradient();
            // With no mesh in front, every pixel is the gradient drawn alone.
            Assert.Equal(0, Differing(Frame(renderer, Scene()), gradient, 0, out _));

            var meshes = Scene();
            // A red wall filling the lower half of the view close to the camera, a box above the
            // horizon reaching through the far end of the view, and a wall along the view from
            // behind the eye to past its far end.
            Add(meshes, MeshKind.Box, new Vector3(0f, -3f, 6f), new Vector3(20f, 6f, 0.5f), EngineColor.FromHex("#FF0000"), 0f);
            Add(meshes, MeshKind.Box, new Vector3(0f, 100f, 1000f), new Vector3(200f, 75f, 250f), EngineColor.FromHex("#406020"), 0f);
            Add(meshes, MeshKind.Box, new Vector3(-170f, 0f, 800f), new Vector3(2f, 600f, 2400f), EngineColor.FromHex("#2C3C8C"), 0f);
            var picture = Frame(renderer, meshes);
            // The same meshes without a sky: what is not black there is covered.
            var bare = Scene(sky: false);
            bare.Meshes.AddRange(meshes.Meshes);
            var covered = Frame(renderer, bare);
            int meshPixels = 0, high = 0;
            for (var i = 0; i < picture.Length; i += 4)
            {
                var isMesh = covered[i] != 0 || covered[i + 1] != 0 || covered[i + 2] != 0;
                var expected = isMesh ? covered : gradient;
                Assert.True(picture[i] == expected[i] && picture[i + 1] == expected[i + 1] && picture[i + 2] == expected[i + 2],
                    $"pixel {i / 4 % Width}, {i / 4 / Width} ({(isMesh ? "mesh" : "sky")}) is {picture[i]} {picture[i + 1]} {picture[i + 2]}");
                meshPixels += isMesh ? 1 : 0;
                high += isMesh && i / 4 / Width < Height / 2 ? 1 : 0;
            }
            Assert.True(meshPixels > Width * Height / 3 && high > 1000, $"{meshPixels} pixels covered, {high} of them above the horizon");
        });
    }

    // In a multisampled window (which the window library's flags would keep for the next tests in this
    // process) the stretch takes another way: the window tests run the game for that.
    [Fact]
    public void ScaledScene_IsStretchedOverTheWholeWindow_TheRightWayUp()
    {
        InWindow(renderer =>
        {
            var list = Scene();
            // A red box high in the view and the green ground low in it: a scene upside down would swap them.
            Add(list, MeshKind.Box, new Vector3(0f, 3f, 8f), new Vector3(3f, 1.5f, 1f), EngineColor.FromHex("#FF0000"), 0f);
            Add(list, MeshKind.Quad, new Vector3(0f, -2f, 20f), new Vector3(600f, 1f, 600f), EngineColor.FromHex("#2FA040"), 0f);
            var full = Frame(renderer, list);
            renderer.Scale = new SceneScale(0.5f);
            var half = Frame(renderer, list);
            renderer.Scale = null;
            // Softer, but the same picture: only edges differ by much.
            var far = Differing(full, half, 24, out _);
            Assert.True(far < Width * Height / 50, $"{far} pixels differ by more than 24 levels");
            var flipped = new byte[half.Length];
            for (var y = 0; y < Height; y++)
            {
                Array.Copy(half, y * Width * 4, flipped, (Height - 1 - y) * Width * 4, Width * 4);
            }
            Assert.True(Differing(full, flipped, 24, out _) > 10 * far, "the stretched scene is as close upside down");
        });
    }

    private static DrawList Scene(bool sky = true) => new()
    {
        Camera = new CameraDraw(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), Vector3.UnitY, 60f, 0.3f, 1000f),
        Lighting = new LightingDraw(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), EngineColor.FromHex("#FFF6E0"),
            EngineColor.FromHex("#7F8FA8"), EngineColor.FromHex("#CDEBFF"), 0.016f, sky ? SkyTop : SkyTop.WithAlpha(0f),
            sky ? SkyBottom : SkyBottom.WithAlpha(0f), 0.75f),
    };

    private static void Add(DrawList list, MeshKind kind, Vector3 position, Vector3 size, EngineColor body, float metal)
    {
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position);
        list.Meshes.Add(new MeshDraw(kind, world, MeshVisual.ComputeBounds(kind, world), body, metal, false, body, metal, 1f, false));
    }

    /// <summary>Pixels whose largest channel difference is over <paramref name="tolerance"/>, and the largest difference.</summary>
    private static int Differing(byte[] a, byte[] b, int tolerance, out int largest)
    {
        int differing = 0;
        largest = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            largest = Math.Max(largest, d);
            differing += d > tolerance ? 1 : 0;
        }
        return differing;
    }

    private static void InWindow(Action<SceneRenderer> test)
    {
        using var screen = FarMeshPictureTests.VirtualScreen.WhenNeeded();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "scene passes");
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

    /// <summary>The library's own gradient over the whole window, as the sky was drawn under everything.</summary>
    private static byte[] Gradient() => Capture(() => Raylib.DrawRectangleGradientV(0, 0, Width, Height, Bytes(SkyTop), Bytes(SkyBottom)));

    private static Color Bytes(EngineColor c) => new((byte)(c.R * 255f + 0.5f), (byte)(c.G * 255f + 0.5f), (byte)(c.B * 255f + 0.5f),
        (byte)(c.A * 255f + 0.5f));

    private static byte[] Frame(SceneRenderer renderer, DrawList list) => Capture(() => renderer.Draw(list, Width, Height));

    private static unsafe byte[] Capture(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        draw();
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
}
