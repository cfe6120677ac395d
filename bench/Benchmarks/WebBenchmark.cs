/*
 * Starts a local content server and measures a web client against it in three parts. Latencies
 * sends requests one after another, a burst then starts 64 before waiting for the first, and Video
 * compares frames with and without a playing video in a headless runtime. Wait blocks until a
 * request is done, and Frames does the paced frame timing for Video. The server is shared by all
 * three parts and must outlive them, so Run owns it until the end.
 */
using System.Diagnostics;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;

namespace Wobble.Benchmarks;

/// <summary>
/// The web layer against the game's own content server: request latency (one at a time and many at
/// once), and the main thread's cost per frame while the promo video plays.
/// </summary>
public static class WebBenchmark
{
    public static int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        var content = Path.Combine(AppContext.BaseDirectory, "assets", "content");
        using var server = ContentServer.Start(content);
        using var web = new WebClient(server.BaseAddress);

        var text = Latencies(web, count, () => web.GetText("/gdpr.txt"));
        var image = Latencies(web, count, () => web.GetImage("/promo/img/bouncybridge.png"));
        Console.WriteLine($"web: {count} requests each to the loopback content server");
        Console.WriteLine($"  text  (1.3 KB)  median {text.Median:0.00} ms, 95th {text.P95:0.00} ms");
        Console.WriteLine($"  image (3.7 KB)  median {image.Median:0.00} ms, 95th {image.P95:0.00} ms");

        // The clock covers starting the requests as well as waiting for them, so the figure is the
        // time until the slowest is done. A failed request lowers the printed count and does not
        // stop the run.
        var watch = Stopwatch.StartNew();
        var burst = new List<WebRequest<string>>();
        for (var i = 0; i < 64; i++)
        {
            burst.Add(web.GetText("/promo/new/android.php?publisher=zellhb"));
        }
        foreach (var request in burst)
        {
            Wait(request);
        }
        Console.WriteLine($"  64 at once      all done in {watch.Elapsed.TotalMilliseconds:0.0} ms, {burst.Count(r => r.Succeeded)} succeeded");

        Video(server);
        return 0;
    }

    /// <summary>
    /// Each call of start begins a new request, which is finished before the next one starts. The
    /// first failure throws with the request's error, so the figures never include failed requests.
    /// </summary>
    private static (double Median, double P95) Latencies<T>(WebClient web, int count, Func<WebRequest<T>> start) where T : class
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var watch = Stopwatch.StartNew();
            var request = start();
            Wait(request);
            times.Add(watch.Elapsed.TotalMilliseconds);
            if (!request.Succeeded)
            {
                throw new InvalidOperationException(request.Error);
            }
        }
        times.Sort();
        // Percentiles are read by index from the sorted times: with 400 requests these are entries
        // 200 and 380.
        return (times[count / 2], times[(int)(count * 0.95)]);
    }

    /// <summary>Frames paced at 60 a second of real time: µs and bytes a frame on the main thread, video frames shown a second.</summary>
    private static (double Micros, double Bytes, double Shown) Frames(Runtime runtime, VideoPlayer player, int frames)
    {
        var shownBefore = player.FramesShown;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var busy = TimeSpan.Zero;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.RunFrame(1f / 60f);
            var spent = Stopwatch.GetElapsedTime(start);
            busy += spent;
            // Sleeps for the rest of a 16 ms slot. A frame that took 2.7 ms sleeps 14 ms, and one
            // over 16 ms does not wait. The sleep counts towards wall time but not towards busy.
            Thread.Sleep(Math.Max(0, 16 - (int)spent.TotalMilliseconds));
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // The main thread's cost is averaged over frames, but the shown rate is divided by real
        // seconds, because it describes playback speed.
        return (busy.TotalMilliseconds * 1000 / frames, bytes, (player.FramesShown - shownBefore) / wall.Elapsed.TotalSeconds);
    }

    private static void Wait<T>(WebRequest<T> request) where T : class
    {
        while (!request.IsDone)
        {
            // Spins because a sleep could last longer than a loopback request and would distort
            // the latency.
            Thread.SpinWait(50);
        }
    }

    private static void Video(ContentServer server)
    {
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
            // The runtime gets a client with the content server's address, which the player's
            // relative path depends on. It must be set before Prepare.
            runtime.Web = new WebClient(server.BaseAddress);
            runtime.Scenes.Add("Bench", _ => { });
            runtime.Scenes.LoadNow("Bench");
            var player = runtime.CreateObject("video").AddComponent<VideoPlayer>();
            player.Url = "/promo/vid/tilttower.mp4";
            player.Prepare();
            var limit = DateTime.UtcNow.AddSeconds(20);
            // Frames keep running while the player prepares. The loop ends when it is ready,
            // reports an error or 20 seconds have passed.
            while (!player.IsPrepared && player.Error.Length == 0 && DateTime.UtcNow < limit)
            {
                runtime.Step();
                Thread.Sleep(1);
            }
            if (!player.IsPrepared)
            {
                Console.WriteLine($"  video           not played: {(player.Error.Length > 0 ? player.Error : "no answer")}");
                // Returning here still disposes the runtime and then deletes the temporary folder.
                return;
            }
            // The baseline has the player prepared but not yet started, so the later difference
            // comes from playback.
            var (idleUs, idleBytes, _) = Frames(runtime, player, 120);
            // Width and Height are used only after preparation has succeeded, to make the target
            // match the video.
            player.TargetTexture = UiTexture.CreateTarget(player.Width, player.Height);
            player.Play();
            // Frames at 60 a second of real time, as a window would run them.
            for (var i = 0; i < 60; i++)
            {
                runtime.RunFrame(1f / 60f);
                Thread.Sleep(16);
            }
            var (us, bytes, shownPerSecond) = Frames(runtime, player, 300);
            Console.WriteLine($"  frame, no video {idleUs:0} us, {idleBytes:0.##} bytes (main thread)");
            Console.WriteLine($"  frame, video    {us:0} us, {bytes:0.##} bytes; {player.Width}x{player.Height} at {player.FrameRate:0.#} fps, {shownPerSecond:0.0} video frames shown a second");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
