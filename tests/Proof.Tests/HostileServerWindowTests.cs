using System.Globalization;

namespace Wobble.Proof.Tests;

/// <summary>
/// The bot plays level 1 in the window against each misbehaving content server and against a
/// well-behaved one: no crash, no hang, and the slowest frames (p99 of each frame's wall time) stay
/// within 1.5 times those of the well-behaved run.
/// </summary>
public sealed class HostileServerWindowTests
{
    private const double Seconds = 15;
    private const double Allowed = 1.5;

    // The window opening and the first level load are the same in every run and not what is compared.
    private const int Warmup = 30;

    private static readonly Lazy<double> WellBehaved = new(() =>
    {
        var (run, p99) = Play("well-behaved");
        Assert.False(run.Hung || run.Crashed || run.Code != 0, $"well-behaved: exit {run.Code}, hung {run.Hung}\n{Tail(run.Error)}");
        return p99;
    });

    public static TheoryData<string> Modes()
    {
        var modes = new TheoryData<string>();
        foreach (var mode in HostileServer.Modes)
        {
            modes.Add(mode);
        }
        return modes;
    }

    [LongTheory]
    [MemberData(nameof(Modes))]
    public void WindowFrames_AgainstAHostileServer_StayNearAWellBehavedRun(string mode)
    {
        var baseline = WellBehaved.Value;
        var (run, p99) = Play(mode);
        // A run killed for hanging is counted once, as a hang.
        var failed = !run.Hung && (run.Crashed || run.Code != 0);
        var ratio = p99 / baseline;
        Harness.Report($"hostile server in the window ({mode})", 1, failed ? 1 : 0, run.Hung ? 1 : 0, 0,
            string.Create(CultureInfo.InvariantCulture, $"frame p99 {p99:0.0} ms, well-behaved {baseline:0.0} ms, ratio {ratio:0.00}"));
        Assert.False(run.Hung, $"{mode}: the window run hung");
        Assert.False(failed, $"{mode}: exit {run.Code}\n{Tail(run.Error)}");
        Assert.True(ratio <= Allowed,
            string.Create(CultureInfo.InvariantCulture, $"{mode}: frame p99 {p99:0.0} ms against {baseline:0.0} ms well-behaved, {ratio:0.00}x"));
    }

    /// <summary>One window run of the bot on level 1; answers how it ended and the p99 of its frame times in ms.</summary>
    private static (GameProcess.Result Run, double P99) Play(string mode)
    {
        var picture = File.ReadAllBytes(Path.Combine(FileChecks.Assets, "content", "ads", "bubbles.png"));
        // An unknown mode is the test server's good one: real lists and pictures, answered at once.
        using var server = new HostileServer(mode, picture);
        var root = Harness.NewFolder("hostile-window");
        try
        {
            var times = Path.Combine(root, "frames.txt");
            var run = GameProcess.Run(180, new Dictionary<string, string> { ["WOBBLE_FRAME_TIMES"] = times },
                "--autoplay", "--level", "1", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture),
                "--content-server", server.Address.ToString(), "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c"));
            var frames = File.Exists(times)
                ? File.ReadLines(times).Skip(Warmup).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList()
                : [];
            Assert.True(run.Hung || frames.Count > 0, $"{mode}: the window wrote no frame times\n{Tail(run.Error)}");
            return (run, frames.Count == 0 ? double.PositiveInfinity : P99(frames));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double P99(List<double> values)
    {
        values.Sort();
        return values[Math.Max(0, (int)Math.Ceiling(values.Count * 0.99) - 1)];
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(8));
}
