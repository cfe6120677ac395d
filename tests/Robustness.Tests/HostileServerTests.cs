namespace Wobble.Robustness.Tests;

/// <summary>
/// The game played by the bot against a content server that misbehaves: no crash, no hang, no
/// exception logged; the downloads fail and play goes on. The promo panel is opened too, so that the
/// promo list is asked for beside the banner list.
/// </summary>
public sealed class HostileServerTests
{
    public static TheoryData<string> Modes()
    {
        var modes = new TheoryData<string>();
        foreach (var mode in HostileServer.Modes)
        {
            modes.Add(mode);
        }
        return modes;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Game_AgainstAHostileServer_PlaysOn(string mode)
    {
        var picture = File.ReadAllBytes(Path.Combine(FileChecks.Assets, "content", "ads", "bubbles.png"));
        using var server = new HostileServer(mode, picture);
        var root = Harness.NewFolder("hostile");
        try
        {
            // The soak's minutes are wall time, and a headless frame waits for each request: against a
            // server that never answers the promo panel is reached about 30 s in, and a busy machine
            // takes seconds to start the game and play the half second before it opens.
            var minutes = Harness.Long ? "1" : mode is "stall" or "trickle" or "drip then hold" ? "0.75" : "0.15";
            var run = GameProcess.Run(120, [.. PromoLists.Arguments, "--headless", "--soak", minutes, "--content-server", server.Address.ToString(),
                "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c")]);
            var lists = PromoLists.Verdict(mode, server.Paths, Harness.ReadLog(Path.Combine(root, "c")));

            var summary = run.Error.Split('\n').LastOrDefault(l => l.StartsWith("Soak done:", StringComparison.Ordinal)) ?? "";
            var crashed = run.Crashed || run.Code != 0 || !summary.Contains("exceptions 0,", StringComparison.Ordinal);
            Harness.Report($"hostile content server ({mode})", 1, crashed ? 1 : 0, run.Hung ? 1 : 0, 0, $"{server.Requests} requests: {string.Join(' ', server.Paths)}");
            Assert.False(run.Hung, $"{mode}: the game hung");
            Assert.True(server.Requests > 0, $"{mode}: the game asked the server for nothing");
            Assert.False(crashed, $"{mode}: exit {run.Code}, {summary}\n{string.Join('\n', run.Error.Split('\n').Where(l => l.Contains("Exception", StringComparison.Ordinal)).Take(5))}");
            Assert.True(lists is null, $"{mode}: {lists}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
