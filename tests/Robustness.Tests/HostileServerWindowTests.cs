using System.Globalization;

namespace Wobble.Robustness.Tests;

/// <summary>
/// The bot plays level 1 in the window against each misbehaving content server, each time right
/// after the same run against a well-behaved one: no crash, no hang, the lists' failure path, and the
/// slowest frames (p99 of each frame's wall time) within 1.5 times those of the well-behaved runs.
/// </summary>
public sealed class HostileServerWindowTests
{
    private const double Seconds = 15;
    private const double Allowed = 1.5;

    // The window opening and the first level load are the same in every run and not what is compared.
    private const int Warmup = 30;

    // Each behaviour is played this many times, each time right after a well-behaved run; the best of each counts.
    private const int Rounds = 2;

    /// <summary>
    /// Rounds of a well-behaved run followed at once by the hostile one, so that both meet the machine
    /// as busy as it then is; answers the hostile run's worst outcome, the promotion lists' verdict, and
    /// each side's best p99. One game at a time: two side by side would slow each other down.
    /// </summary>
    private static (GameProcess.Result Run, string? Lists, double P99, double WellBehaved) PlayAfterAWellBehavedRun(string mode)
    {
        GameProcess.Result? worst = null;
        string? lists = null;
        double best = double.PositiveInfinity, baseline = double.PositiveInfinity;
        for (var round = 0; round < Rounds; round++)
        {
            var (goodRun, goodP99, goodLists) = Play("well-behaved");
            Assert.False(goodRun.Hung || goodRun.Crashed || goodRun.Code != 0, $"well-behaved: exit {goodRun.Code}, hung {goodRun.Hung}\n{Tail(goodRun.Error)}");
            Assert.True(goodLists is null, $"well-behaved: {goodLists}");
            var (run, p99, badLists) = Play(mode);
            if (worst is null || run.Hung || (!worst.Hung && run.Code != 0))
            {
                worst = run;
            }
            lists ??= badLists;
            best = Math.Min(best, p99);
            baseline = Math.Min(baseline, goodP99);
            if (run.Hung)
            {
                break;
            }
        }
        return (worst!, lists, best, baseline);
    }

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
        var (run, lists, p99, baseline) = PlayAfterAWellBehavedRun(mode);
        // A run killed for hanging is counted once, as a hang.
        var failed = !run.Hung && (run.Crashed || run.Code != 0);
        var ratio = p99 / baseline;
        Harness.Report($"hostile server in the window ({mode})", 1, failed ? 1 : 0, run.Hung ? 1 : 0, 0,
            string.Create(CultureInfo.InvariantCulture, $"frame p99 {p99:0.0} ms, well-behaved {baseline:0.0} ms, ratio {ratio:0.00}"));
        Assert.False(run.Hung, $"{mode}: the window run hung\n{Tail(run.Error)}");
        Assert.False(failed, $"{mode}: exit {run.Code}\n{Tail(run.Error)}");
        Assert.True(lists is null, $"{mode}: {lists}");
        Assert.True(ratio <= Allowed,
            string.Create(CultureInfo.InvariantCulture, $"{mode}: frame p99 {p99:0.0} ms against {baseline:0.0} ms well-behaved, {ratio:0.00}x"));
    }

    /// <summary>
    /// One window run of the bot on level 1; answers how it ended, the p99 of its frame times in ms, and
    /// what went wrong with the promotion lists (null when nothing did).
    /// </summary>
    private static (GameProcess.Result Run, double P99, string? Lists) Play(string mode)
    {
        var picture = File.ReadAllBytes(Path.Combine(FileChecks.Assets, "content", "ads", "bubbles.png"));
        // An unknown mode is the test server's good one: real lists and pictures, answered at once.
        using var server = new HostileServer(mode, picture);
        var root = Harness.NewFolder("hostile-window");
        try
        {
            var times = Path.Combine(root, "frames.txt");
            var run = GameProcess.Run(180, new Dictionary<string, string> { ["WOBBLE_FRAME_TIMES"] = times },
                [.. PromoLists.Arguments, "--autoplay", "--level", "1", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture),
                "--content-server", server.Address.ToString(), "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c")]);
            var frames = File.Exists(times)
                ? File.ReadLines(times).Skip(Warmup).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList()
                : [];
            Assert.True(run.Hung || frames.Count > 0, $"{mode}: the window wrote no frame times\n{Tail(run.Error)}");
            var lists = PromoLists.Verdict(mode, server.Paths, Harness.ReadLog(Path.Combine(root, "c")));
            return (run, frames.Count == 0 ? double.PositiveInfinity : P99(frames), lists);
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
