using System.Diagnostics;
using System.Globalization;

namespace Wobble.Robustness.Tests;

/// <summary>
/// The bot plays level 1 headless against a content server that misbehaves: it finishes, within what
/// the run may wait for downloads in all, the server is not asked the same thing over and over, and
/// each download's failure is logged once.
/// </summary>
public sealed class SlowServerPlayTests
{
    // Level 1 takes under a second of wall time against a good server; the frames' waits for downloads
    // have a budget of 15 s in all, and the rest is start-up on a busy machine.
    private const double Limit = 90;

    public static TheoryData<string> Modes()
    {
        var modes = new TheoryData<string>();
        foreach (var mode in Harness.Long ? HostileServer.Modes : ["stall", "drip then hold"])
        {
            modes.Add(mode);
        }
        return modes;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void LevelOne_AgainstASlowServer_IsFinished(string mode)
    {
        var picture = File.ReadAllBytes(Path.Combine(FileChecks.Assets, "content", "ads", "bubbles.png"));
        using var server = new HostileServer(mode, picture);
        var root = Harness.NewFolder("slow-server");
        try
        {
            var clock = Stopwatch.StartNew();
            var run = GameProcess.Run(Limit, "--headless", "--autoplay", "--level", "1", "--content-server", server.Address.ToString(),
                "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c"));
            var seconds = clock.Elapsed.TotalSeconds;
            var log = Harness.ReadLog(Path.Combine(root, "c"));
            // The same warning twice means a failure told again at a retry.
            var repeated = log.Split('\n').Where(l => l.Contains("(Warning):", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf("(Warning):", StringComparison.Ordinal) + 10)..].Trim())
                .GroupBy(l => l).Where(g => g.Count() > 1).Select(g => $"{g.Count()}× {g.Key}").ToList();
            var finished = !run.Hung && run.Code == 0 && run.LastLine.StartsWith("finished", StringComparison.Ordinal);
            Harness.Report($"slow server, level 1 ({mode})", 1, run.Crashed ? 1 : 0, run.Hung ? 1 : 0, finished ? 0 : 1,
                string.Create(CultureInfo.InvariantCulture, $"{seconds:0.0} s, {server.Requests} requests"));

            Assert.False(run.Hung, $"{mode}: level 1 was not finished after {Limit} s ({server.Requests} requests)");
            Assert.True(finished, $"{mode}: exit {run.Code}, '{run.LastLine}'");
            Assert.True(repeated.Count == 0, $"{mode}: warnings told more than once:\n{string.Join('\n', repeated.Take(5))}");
            Assert.True(server.Requests <= 20, $"{mode}: {server.Requests} requests in one level: {string.Join(' ', server.Paths)}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
