/*
 * Runs the game as a child process with a recording, plays the recording back in a second process
 * with its own data and cache folders, and compares what the two leave behind. The comparison is
 * shared in AssertEndsAlike: exit code, store, analytics and last line. Other tests change the
 * conditions between the two runs, by altering the server, rewriting the recording to the first
 * format or killing the recorded game. The last group feeds hand-written broken recordings and
 * expects a refusal before anything is written. Each test works in a new folder that is deleted
 * even when an assertion fails.
 */
using System.Text.RegularExpressions;

namespace Wobble.Robustness.Tests;

public sealed partial class ReplayTests
{
    /// <summary>
    /// Wall-clock times differ between two runs that are otherwise alike, so the field is cut out.
    /// {"time":"x","a":1} becomes {,"a":1}, which is no longer JSON but is only compared as text.
    /// </summary>
    [GeneratedRegex("\"time\":\"[^\"]*\"")]
    private static partial Regex TimeField();

    /// <summary>
    /// A missing file gives an empty array, so two runs without analytics would compare equal; the
    /// caller must check that there are events.
    /// </summary>
    private static string[] AnalyticsWithoutTimes(string data)
    {
        var path = Path.Combine(data, "analytics.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => TimeField().Replace(l, "")).ToArray() : [];
    }

    /// <summary>
    /// The name also becomes the recording's file name; the arguments go to the recorded run alone.
    /// </summary>
    public static TheoryData<string, string[]> Runs => new()
    {
        // One level with the finish, as the bot prints it.
        { "level 3", ["--headless", "--autoplay", "--level", "3"] },
        // Falls, lose screens, restarts and level loads: the soak bot over a few levels, offline.
        { "soak", ["--headless", "--soak", "0.08", "--offline"] },
        // No bot: scripted presses that make the figure fall.
        { "script", ["--headless", "--seconds", "12", "--input", "click:StartButton@0.5 press@1.0 release@1.4 press@2.0 release@4.5"] },
        // After the consent, a level file dropped onto the player's levels, imported and played: the drop is in the recording.
        { "own level", ["--headless", "--seconds", "10", "--input",
            $"click:GDPRAgreeButton@2 click:UserLevelsButton@2.5 drop:{Path.Combine(AppContext.BaseDirectory, "assets", "levels", "WK_level_01.json")}@3 click:PlayImportedButton@3.6 click:StartButton@5.5 press@6 release@6.4"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Replay_EndsWithTheSameStore_AnalyticsAndLastLine(string name, string[] args)
    {
        var root = Harness.NewFolder("replay");
        try
        {
            var recorded = Path.Combine(root, "recorded");
            var replayed = Path.Combine(root, "replayed");
            var file = Path.Combine(root, name + ".rec");
            // The recorded run starts from a store with progress in it; the replay's folder is empty.
            Directory.CreateDirectory(recorded);
            // Because the replay gets an empty folder, it can end with the same store only if the
            // recording carries the starting one.
            File.WriteAllText(Path.Combine(recorded, "store.json"), """{"version":1,"ints":{"record":4,"level_count":1},"strings":{}}""");
            var run = GameProcess.Run(120, [.. args, "--record", file, "--data-dir", recorded, "--cache-dir", Path.Combine(root, "c1")]);
            Assert.False(run.Hung || run.Crashed, run.Error);

            // The run's own options are not repeated here: they must come from the recording's
            // "args".
            var replay = GameProcess.Run(120, "--replay", file, "--data-dir", replayed, "--cache-dir", Path.Combine(root, "c2"));

            AssertEndsAlike(run, recorded, replay, replayed);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Expects both runs to have ended, with their data folders still in place. Hangs and crashes
    /// of the recorded run are checked by the callers beforehand, so that its own error output is
    /// shown.
    /// </summary>
    private static void AssertEndsAlike(GameProcess.Result run, string recorded, GameProcess.Result replay, string replayed)
    {
        Assert.Equal(run.Code, replay.Code);
        // The replay compares its final store with the recorded one and says so on its error
        // output; the byte comparison below checks the same from outside.
        Assert.Contains("replay: the store is the recorded one", replay.Error);
        Assert.Equal(File.ReadAllBytes(Path.Combine(recorded, "store.json")), File.ReadAllBytes(Path.Combine(replayed, "store.json")));
        var events = AnalyticsWithoutTimes(recorded);
        // Without this, two empty lists would pass as equal.
        Assert.NotEmpty(events);
        Assert.Equal(events, AnalyticsWithoutTimes(replayed));
        Assert.Equal(run.LastLine, replay.LastLine);
    }

    // The server's answers come late (a busy machine, a slow network) while the run is recorded; when it
    // is replayed the server is gone, slower still, or failing. The replay must not hear any of it: the
    // consent popup, the ad lists and the banners come in the frames they came in.
    public static TheoryData<string> ServerWhenReplayed => new() { "gone", "slower", "failing" };

    [Theory]
    [MemberData(nameof(ServerWhenReplayed))]
    public void Replay_GetsTheRecordedDownloads_WhateverTheServerDoesNow(string now)
    {
        var root = Harness.NewFolder("replay-server");
        // Declared before the try, so the server is disposed after the folder is deleted,
        // whichever way the test ends.
        using var server = new LateServer { Delay = TimeSpan.FromMilliseconds(150) };
        try
        {
            var recorded = Path.Combine(root, "recorded");
            var replayed = Path.Combine(root, "replayed");
            var file = Path.Combine(root, "late.rec");
            var run = GameProcess.Run(120, "--headless", "--autoplay", "--level", "2", "--content-server", server.Address.ToString(),
                "--record", file, "--data-dir", recorded, "--cache-dir", Path.Combine(root, "c1"));
            Assert.False(run.Hung || run.Crashed, run.Error);
            // Read once the recorded run has ended and before the server changes, as the baseline
            // for the last assertion. Zero would mean there were no downloads to replay.
            var asked = server.Requests;
            Assert.True(asked > 0, "the recorded run asked the server nothing");
            switch (now)
            {
                case "gone":
                    // The using declaration disposes the server a second time at the end, which
                    // LateServer allows.
                    server.Dispose();
                    break;
                case "slower":
                    // Four times the recorded delay: an answer fetched again would come in a later
                    // frame than the recorded one.
                    server.Delay = TimeSpan.FromMilliseconds(600);
                    break;
                default:
                    server.Failing = true;
                    break;
            }

            var replay = GameProcess.Run(120, "--replay", file, "--data-dir", replayed, "--cache-dir", Path.Combine(root, "c2"));

            AssertEndsAlike(run, recorded, replay, replayed);
            // The server counts a request before it delays or fails it, so in those two cases even
            // one download attempted by the replay would raise the number. In the "gone" case the
            // count can no longer move, and the equal endings are what tells.
            Assert.Equal(asked, server.Requests);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Replay_OfTheFirstFormat_AsksTheServerAgain_AndEndsTheSame()
    {
        var root = Harness.NewFolder("replay-first");
        try
        {
            var recorded = Path.Combine(root, "recorded");
            var replayed = Path.Combine(root, "replayed");
            var file = Path.Combine(root, "first.rec");
            var run = GameProcess.Run(120, "--headless", "--autoplay", "--level", "2", "--record", file, "--data-dir", recorded, "--cache-dir", Path.Combine(root, "c1"));
            Assert.False(run.Hung || run.Crashed, run.Error);
            // What the first format had: no downloads' answers.
            var lines = File.ReadAllLines(file);
            // If the recording held no downloads, taking them out below would change nothing and
            // the test would prove nothing.
            Assert.Contains(lines, l => l.StartsWith("{\"web\":", StringComparison.Ordinal));
            // The lines are already in memory, so the file can be overwritten while the query
            // runs. Only "web" lines are dropped, which leaves the header at index 0, where its
            // format number goes from 2 to 1.
            File.WriteAllLines(file, lines.Where(l => !l.StartsWith("{\"web\":", StringComparison.Ordinal))
                .Select((l, i) => i == 0 ? l.Replace("{\"recording\":2,", "{\"recording\":1,", StringComparison.Ordinal) : l));

            var replay = GameProcess.Run(120, "--replay", file, "--data-dir", replayed, "--cache-dir", Path.Combine(root, "c2"));

            AssertEndsAlike(run, recorded, replay, replayed);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A killed game writes no closing line, so the recording must be usable up to wherever it
    /// stops. There is no recorded ending to compare with; a normal exit and a written store are
    /// what is asked for.
    /// </summary>
    [Fact]
    public void Replay_OfARunThatWasKilled_PlaysWhatWasRecorded()
    {
        var root = Harness.NewFolder("replay-killed");
        try
        {
            var file = Path.Combine(root, "killed.rec");
            using (var game = GameProcess.Start("--headless", "--soak", "5", "--record", file, "--data-dir", Path.Combine(root, "d1"), "--cache-dir", Path.Combine(root, "c1")))
            {
                // Until some steps are in the file.
                var deadline = DateTime.UtcNow.AddSeconds(60);
                // Twenty lines mean the header and some steps have reached the disk while the game
                // is still running. After 60 seconds the wait gives up, and the checks below work
                // with whatever is there.
                while ((!File.Exists(file) || File.ReadAllLines(file).Length < 20) && DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(50);
                }
                game.Kill();
            }
            var lines = File.ReadAllLines(file);
            // Makes sure the game was cut off in the middle: a recording with an end would test an
            // ordinary replay.
            Assert.DoesNotContain(lines, l => l.StartsWith("{\"end\"", StringComparison.Ordinal));

            var replay = GameProcess.Run(120, "--replay", file, "--data-dir", Path.Combine(root, "d2"), "--cache-dir", Path.Combine(root, "c2"));

            Assert.False(replay.Hung || replay.Crashed, replay.Error);
            Assert.Equal(0, replay.Code);
            Assert.True(File.Exists(Path.Combine(root, "d2", "store.json")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    public static TheoryData<string, string, string> DamagedRecordings => new()
    {
        { "empty", "", "the file is empty" },
        { "not json", "hello\n", "line 1" },
        { "another format", "{\"recording\":9,\"seed\":1,\"args\":[]}\n", "not a recording of format 1 or 2 (a newer game's recording?)" },
        { "a download answered twice", "{\"recording\":2,\"seed\":1,\"args\":[\"--headless\"]}\n{\"web\":0,\"address\":\"/a\",\"looks\":1,\"body\":\"AA==\"}\n{\"web\":0,\"address\":\"/a\",\"looks\":2,\"error\":\"x\"}\n", "line 3: download 0 is answered twice" },
        { "a download with nothing", "{\"recording\":2,\"seed\":1,\"args\":[\"--headless\"]}\n{\"web\":0,\"address\":\"/a\",\"looks\":1,\"error\":\"\"}\n", "line 2: a download has neither a body nor an error" },
        { "a download never looked at", "{\"recording\":2,\"seed\":1,\"args\":[\"--headless\"]}\n{\"web\":0,\"address\":\"/a\",\"looks\":0,\"error\":\"x\"}\n", "line 2: a download's number or looks are out of range" },
        { "frames out of order", "{\"recording\":1,\"seed\":1,\"args\":[\"--headless\"]}\n{\"f\":5}\n{\"f\":2}\n", "line 3: frames must come in order" },
        { "unknown key name", "{\"recording\":1,\"seed\":1,\"args\":[\"--headless\"]}\n{\"f\":1,\"keys\":[[\"Nope\",1]]}\n", "line 2" },
        { "bad options", "{\"recording\":1,\"seed\":1,\"args\":[\"--bogus\"]}\n", "unknown option '--bogus'" },
        { "a file it must not write", "{\"recording\":1,\"seed\":1,\"args\":[],\"files\":{\"../evil\":\"AA==\"}}\n", "'../evil' is not a file a run starts from" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecordings))]
    public void DamagedRecording_IsRefusedWithItsLine_AndWritesNothing(string name, string text, string message)
    {
        var root = Harness.NewFolder("replay-bad");
        try
        {
            var file = Path.Combine(root, name.Replace(' ', '-') + ".rec");
            File.WriteAllText(file, text);
            var data = Path.Combine(root, "d");

            var replay = GameProcess.Run(60, "--replay", file, "--data-dir", data, "--cache-dir", Path.Combine(root, "c"));

            // Exit code 2 is how the game reports a refused recording, as distinct from the 0 of a
            // finished replay.
            Assert.Equal(2, replay.Code);
            Assert.Contains(message, replay.Error);
            // The test never creates this folder, so finding it would mean the game had begun to
            // write before it had checked the whole recording.
            Assert.False(Directory.Exists(data));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
