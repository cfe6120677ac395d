/*
 * Builds a small scene in a headless runtime, a red wall with a green interface panel near the
 * top, and steps it once so that rt.Draw holds both. Only then does it open a hidden window, load
 * the layers from WindowLayers.InDrawingOrder and pass that one draw list through them in turn.
 * Frame reads the screen back as RGBA bytes, and At picks two pixels whose colours tell which
 * layer ended on top.
 */
using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Engine.Rendering;
using Wobble.Engine.Ui;
using EngineColor = Wobble.Engine.Mathematics.Color;

namespace Wobble.Backend.Tests;

/// <summary>
/// The window's passes in the game's own order draw the interface last: a panel of the interface stays
/// its own colour where an opaque box of the scene, one that does not fade, fills the whole view.
/// </summary>
[Collection(OneWindowAtATime.NAME)]
public sealed class InterfaceOverScenePictureTests
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void InterfacePanel_IsDrawnOverAnOpaqueBoxThatFillsTheView()
    {
        var root = Directory.CreateTempSubdirectory("wobble-layers-").FullName;
        using var rt = new Runtime(new AppInfo
        {
            ProductName = "Wobble Walk",
            Identifier = "com.zellhb.wobblewalk",
            Version = "1.0.0",
            DataDirectory = Path.Combine(root, "data"),
            CacheDirectory = Path.Combine(root, "cache"),
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
            IsHeadless = true,
        });
        rt.Scenes.Add("Test", _ => { });
        rt.Scenes.LoadNow("Test");
        // The same size as the window opened below, so the layout and the sampled pixels share one
        // set of coordinates.
        rt.Input.WindowSize = new Vector2(Width, Height);
        rt.CreateObject("Camera").AddComponent<CameraView>();
        var wall = rt.CreateObject("Wall").AddComponent<MeshVisual>();
        wall.Node.Position = new Vector3(0, 0, 2);
        wall.Node.LocalScale = new Vector3(20, 20, 0.5f);
        wall.Material = new Wobble.Engine.Rendering.Material("Wall", EngineColor.FromHex("#FF0000"), 0f);
        var canvas = UiFactory.CreateCanvas(rt, "Canvas");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var panel = UiFactory.CreateImage(canvas.Node, "Score", EngineColor.FromHex("#00FF00"));
        // Hung 40 below the top edge and 100 high, the panel spans rows 40 to 140 and, centred,
        // columns 170 to 370; the pixel read at (270, 90) is its middle.
        panel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(200, 100));
        rt.Step();
        Assert.NotEmpty(rt.Draw.UiCommands);

        // Must come before InitWindow, which needs a display; being a using, it ends only after
        // the finally block has closed the window.
        using var screen = FarMeshPictureTests.VirtualScreen.WhenNeeded();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "interface over scene");
        var layers = WindowLayers.InDrawingOrder();
        try
        {
            foreach (var layer in layers)
            {
                layer.Load(new AssetStore(AppContext.BaseDirectory));
            }
            var pixels = Frame(layers, rt.Draw);
            // Inside the panel: the interface's green; beside it: the wall's red, lit.
            var (r, g, b) = At(pixels, Width / 2, 90);
            Assert.True(g > 200 && r < 40 && b < 40, $"panel pixel {r},{g},{b}");
            (r, g, b) = At(pixels, Width / 2, 600);
            Assert.True(r > 120 && g < 60, $"wall pixel {r},{g},{b}");
        }
        finally
        {
            // Unloading comes before CloseWindow, which destroys the graphics context that the
            // layers draw with.
            foreach (var layer in layers)
            {
                layer.Unload();
            }
            Raylib.CloseWindow();
            Directory.Delete(root, recursive: true);
        }
    }

    private static (int R, int G, int B) At(byte[] pixels, int x, int y)
    {
        // Rows run from the top, four bytes a pixel: (270, 90) gives (90 * 540 + 270) * 4 =
        // 195480.
        var i = (y * Width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    private static unsafe byte[] Frame(IReadOnlyList<Wobble.Backend.IDrawLayer> layers, Wobble.Engine.Drawing.DrawList list)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var layer in layers)
        {
            layer.Draw(list, Width, Height);
        }
        // Raylib queues shapes in a batch; without this flush the queued ones would be missing
        // from the screen read next.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Copied into a managed array because the finally block frees the image's native
            // memory.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
