/*
 * Builds one interface scene in a headless runtime and times its frames, first with plain labels
 * and then with outlined ones. Run calls Measure for each variant; Measure creates a fresh runtime
 * and temporary folder, has Build fill the scene, lets it settle and then times frames under a
 * moving pointer. Each variant prints its own figures, and Run divides the two frame times.
 * FindAssets must locate the real assets folder first, because the labels need the interface font.
 */
using System.Diagnostics;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;

namespace Wobble.Benchmarks;

/// <summary>
/// Frames of a busy interface (buttons with labels, a wrapped text, a scroll view) with the pointer
/// held and moving: milliseconds and bytes allocated per frame in steady state, with plain labels and
/// again with every label rimmed by an outline (four more text commands each), as a ratio in one run.
/// </summary>
internal static class UiBenchmark
{
    public static int Run(string[] args)
    {
        var buttons = args.Length > 0 ? int.Parse(args[0]) : 200;
        // Both arguments are optional, but one that is given must be an integer, since Parse
        // throws on other text.
        var frames = args.Length > 1 ? int.Parse(args[1]) : 2000;
        var plain = Measure(buttons, frames, outlined: false);
        var rimmed = Measure(buttons, frames, outlined: true);
        // With 0.30 ms plain and 0.45 ms outlined this prints 1.50.
        Console.WriteLine($"  outlined labels cost {rimmed / plain:F2} times the plain frame");
        return 0;
    }

    private static double Measure(int buttons, int frames, bool outlined)
    {
        var root = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        double perFrame;
        var app = new AppInfo
        {
            ProductName = "Bench",
            Identifier = "com.example.bench",
            Version = "0",
            DataDirectory = root,
            CacheDirectory = root,
            AssetsDirectory = FindAssets(),
            Seed = 1,
            IsHeadless = true,
        };
        using (var runtime = new Runtime(app))
        {
            runtime.Scenes.Add("Bench", rt => Build(rt, buttons, outlined));
            runtime.Scenes.LoadNow("Bench");
            runtime.Input.QueuePointer(new Vector2(270, 480), true);
            // The first 120 frames run with the pointer already down and are not timed, which
            // keeps first-use costs out of the steady state.
            runtime.Step(120);

            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                // x sweeps from 270 to 319 and then jumps back, so the pointer changes position on
                // each frame.
                runtime.Input.MovePointer(new Vector2(270 + i % 50, 480));
                runtime.RunFrame(1f / 60f);
            }
            clock.Stop();
            // Taken before anything is printed, so formatting the report is not counted.
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            perFrame = clock.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"ui: {buttons} buttons{(outlined ? " with outlined labels" : string.Empty)}, {runtime.Draw.UiCommands.Count} draw commands");
            Console.WriteLine($"  {perFrame:F4} ms per frame, {allocated / (double)frames:F1} bytes allocated per frame");
        }
        // The runtime is disposed by the end of the using block, before its data and cache folder
        // is deleted.
        Directory.Delete(root, recursive: true);
        return perFrame;
    }

    private static void Build(Runtime runtime, int buttons, bool outlined)
    {
        EventSystem.EnsureExists(runtime);
        var canvas = UiFactory.CreateCanvas(runtime, "Canvas");
        var columns = 10;
        for (var i = 0; i < buttons; i++)
        {
            var button = UiFactory.CreateButton(canvas.Node, $"Button{i}", $"Button {i}", out var label);
            if (outlined)
            {
                label.ShadowColor = Color.Black;
                label.OutlineWidth = 3;
            }
            // Ten columns, filled row by row from the top left. Button 23 is column 3, row 2, so
            // it lands at x = 10 + 3 * 107 = 331 and y = -10 - 2 * 60 = -130.
            button.GetComponent<UiRect>()!.Place(new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(10 + i % columns * 107, -10 - i / columns * 60), new Vector2(100, 50));
        }
        // Mixing Latin, Chinese and Cyrillic makes the text layout handle several scripts, and the
        // scroll view below reuses the same string.
        var body = UiFactory.CreateText(canvas.Node, "Body", string.Join(" ", Enumerable.Repeat("Lorem ipsum dolor sit amet, 你好世界, привет мир.", 20)), 36);
        body.Rect.SizeDelta = new Vector2(900, 800);
        var view = UiFactory.CreateScrollText(canvas.Node, "Terms", body.Text, out _);
        view.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, -600);
        var ring = UiFactory.CreateImage(canvas.Node, "Ring", Color.Green);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillAmount = 0.5f;
    }

    private static string FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                // Tests for the font file and not just the folder, so an assets folder without it
                // is passed over and the search goes on upwards. The working folder's parents are
                // tried before those of the program.
                if (File.Exists(Path.Combine(dir.FullName, "assets", UiFont.DefaultPath)))
                {
                    return Path.Combine(dir.FullName, "assets");
                }
            }
        }
        throw new DirectoryNotFoundException("no assets folder with the interface font above the working folder");
    }
}
