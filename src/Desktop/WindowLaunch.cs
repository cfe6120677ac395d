using Wobble.Backend;
using Wobble.Backend.Scene;
using Wobble.Engine.Core;
using Wobble.Engine.Hosting;
using Wobble.Engine.Platform;
using static Wobble.Desktop.Program;

namespace Wobble.Desktop;

/// <summary>The window host: how it opens, and a run in it with captures, clips and sound.</summary>
internal static class WindowLaunch
{
    /// <summary>A capture run draws every this many frames besides those it takes pictures of.</summary>
    private const int CaptureDrawEvery = 4;

    /// <summary>How long a capture run waits for a download before it draws on without it.</summary>
    private static readonly TimeSpan CaptureDownloadGrace = TimeSpan.FromSeconds(0.5);

    /// <summary>How the window opens: the options first, then settings.json, then the window's last placement.</summary>
    internal static WindowSettings WindowSettingsFor(LaunchOptions options, string dataDirectory, DesktopSettings desktop, bool scripted)
    {
        // A scripted run opens the window at the size headless runs lay out for, not the player's last one.
        var placement = scripted ? null : WindowPlacement.Load(dataDirectory);
        return new WindowSettings
        {
            FeedPointer = !scripted,
            FollowInterfaceScale = !scripted && options.CaptureDir is null,
            // Until the renderer is known, a player's first run goes without; scripted and capture runs keep
            // the same pictures on every machine, with it.
            Multisampling = options.Multisampling ?? desktop.Multisampling ?? (scripted || options.CaptureDir is not null),
            RenderScale = options.RenderScale ?? (scripted || options.CaptureDir is not null ? 1f : desktop.RenderScale),
            VSync = options.VSync ?? desktop.VSync,
            FrameCap = options.FrameCap ?? desktop.FrameCap,
            Title = ProductName,
            IconFile = Path.Combine(AssetsDirectory, WindowIconFile),
            Width = placement?.Width ?? 540,
            Height = placement?.Height ?? 960,
            Position = placement is null ? null : (placement.X, placement.Y),
            Fullscreen = placement?.Fullscreen ?? false,
            // A fixed frame time puts the captures and a script's actions at the same game moments on every machine.
            FixedFrameTime = options.CaptureDir is null && !scripted ? null : HeadlessHost.FrameTime,
            DrawEvery = options.CaptureDir is null ? 1 : CaptureDrawEvery,
            // Frame times for the harnesses that compare runs; the player never sets it.
            FrameTimesFile = Environment.GetEnvironmentVariable(FrameTimesVariable) is { Length: > 0 } frameTimes ? frameTimes : null,
            SayFirstFrameShown = Environment.GetEnvironmentVariable(FirstFrameVariable) == "1",
        };
    }

    /// <param name="window">The window when it is already opening, else null: it opens here.</param>
    /// <param name="sound">The sound output when it is already opening, else null: it opens here.</param>
    internal static void RunWindow(Runtime runtime, LaunchOptions options, AppInfo app, DesktopSettings desktop, WindowSettings settings,
        WindowOpening? window, Task<Wobble.Backend.Audio.RaylibAudioDevice?>? sound)
    {
        var scripted = !settings.FeedPointer;
        var host = window is null ? new RaylibHost(runtime, settings) : new RaylibHost(runtime, window);
        var player = options.CaptureDir is null && !scripted;
        var graphics = new DesktopGraphics(host, app.DataDirectory, desktop.Multisampling ?? settings.Multisampling);
        runtime.Graphics = graphics;
        if (player && options.Multisampling is null && desktop.Multisampling is null)
        {
            // The first run: the smoothing that suits the renderer the window got, kept from the next start on.
            host.Opened = () =>
            {
                var chosen = Renderers.MultisamplingFor(host.Renderer);
                runtime.Logger.Info($"Window: renderer '{host.Renderer ?? "unknown"}', multisampling {(chosen ? "on" : "off")} from the next start");
                _ = Task.Run(() => graphics.Smoothing = chosen);
            };
        }
        // The physics library's solver compiles slowly at its first contacts, in the middle of play.
        host.WarmUp.Add(typeof(Jitter2.World).Assembly);
        if (options.CaptureDir is not null)
        {
            // Pictures are taken at fixed moments and compared: a download that ends within its grace is
            // handed over in the frame after it started, as headless. A slow server holds a frame no
            // longer than the grace; every other window run, the player's, a script's or the bot's, never waits.
            host.BeforeFrame = rt => rt.GetSystem<WebClient>()?.WaitForRequests(CaptureDownloadGrace);
        }
        if (options.CaptureDir is { } captureDir)
        {
            runtime.Captures.Enabled = true;
            var folder = Path.GetFullPath(captureDir);
            var names = new List<string>();
            host.AfterDraw = (rt, h) =>
            {
                if (rt.Captures.Pending.Count == 0)
                {
                    return;
                }
                names.Clear();
                rt.Captures.TakePending(names);
                foreach (var name in names)
                {
                    h.SaveScreenshot(Path.Combine(folder, name + ".png"));
                }
            };
        }
        host.BeforeFirstFrame = () => _ = sound is null ? Wobble.Backend.Audio.RaylibAudioDevice.AttachTo(runtime)
            : Wobble.Backend.Audio.RaylibAudioDevice.AttachTo(runtime, sound);
        host.Layers.AddRange(WindowLayers.InDrawingOrder(host.SceneScale));
        using var clips = new ClipMaker(runtime, ProcessRunner.Find("ffmpeg"), host.Layers.OfType<SceneRenderer>().FirstOrDefault());
        host.BetweenFrames = clips.Work;
        var keepsPlacement = options.CaptureDir is null && !scripted;
        host.Closing = h =>
        {
            // A clip saved just before quitting is still written: its frames need the window's context.
            clips.Complete(h, ClipMaker.CompleteLimit);
            if (keepsPlacement)
            {
                var (x, y, width, height) = h.WindowedPlacement;
                new WindowPlacement(x, y, width, height, h.IsFullscreen).Save(app.DataDirectory);
            }
        };
        host.Run(options.Frames, options.Seconds);
    }
}
