/*
 * Runs the real game as separate processes that share a data folder, and judges them by exit code,
 * error text and the files they leave. The first test starts a pair per round and keeps the same
 * folder throughout, so the best record and level count seen so far are passed by reference from
 * round to round. Watch both reads the store and fills the waiting time between steps, adding
 * every drop it sees to a list that is asserted on only after the last round. The second test
 * holds the folder with a headless copy and scripts a windowed one against it.
 */
using System.Globalization;
using System.Text.Json;

namespace Wobble.Robustness.Tests;

/// <summary>
/// Two copies of the headless game on one data folder, started in either order a random moment apart,
/// one of them killed at a random moment now and then: one plays levels (the bot), the other waits on
/// the start screen and writes its store when it quits, as a copy left open would. The store is
/// watched while they run: its record and level count never go down from what was seen in it, and the
/// copy that finds the folder taken says so and ends with its own code, having written nothing.
/// </summary>
public sealed class TwoCopiesTests
{
    private const int FolderInUse = 5;

    [Fact]
    public void TwoCopiesOnOneFolder_LoseNothing()
    {
        var rounds = Harness.Scale(4, 20);
        // The fixed seed repeats the same start orders, delays and victims on each run; only the
        // timing of the processes themselves varies.
        var random = new Random(2027);
        var root = Harness.NewFolder("two-copies");
        int crashes = 0, hangs = 0, refused = 0;
        var lost = new List<string>();
        try
        {
            var data = Path.Combine(root, "data");
            // These match what Watch assumes for a missing key, so a store that is absent or still
            // empty is no loss. They live outside the loop because a drop between rounds counts
            // too.
            int record = 0, levelCount = 1;
            for (var round = 0; round < rounds; round++)
            {
                var seed = (round + 1).ToString(CultureInfo.InvariantCulture);
                string[] player = ["--headless", "--autoplay", "--soak", "0.08", "--seed", seed, "--data-dir", data, "--cache-dir", Path.Combine(root, "c1")];
                string[] idle = ["--headless", "--frames", "20000", "--data-dir", data, "--cache-dir", Path.Combine(root, "c2")];
                var idleFirst = random.Next(2) == 0;
                using var first = GameProcess.Start(idleFirst ? idle : player);
                // The head start of 0 to 1499 ms is spent watching; a draw of 0 still reads the
                // store once.
                Watch(data, TimeSpan.FromMilliseconds(random.Next(0, 1500)), round, lost, ref record, ref levelCount);
                using var second = GameProcess.Start(idleFirst ? player : idle);
                // About one round in three has a kill, 100 to 3999 ms after the second start; null
                // means none. The victim may be the copy holding the folder or the one turned
                // away.
                var killAt = random.Next(3) == 0 ? TimeSpan.FromMilliseconds(random.Next(100, 4000)) : (TimeSpan?)null;
                var victim = random.Next(2) == 0 ? first : second;
                var started = DateTime.UtcNow;
                while (!(first.HasExited && second.HasExited) && DateTime.UtcNow - started < TimeSpan.FromSeconds(90))
                {
                    if (killAt is { } at && DateTime.UtcNow - started >= at)
                    {
                        victim.Kill();
                        // Cleared so that the kill happens once, since the elapsed time stays past
                        // the mark on later passes.
                        killAt = null;
                    }
                    Watch(data, TimeSpan.FromMilliseconds(20), round, lost, ref record, ref levelCount);
                }
                var results = new[] { first.Wait(5), second.Wait(5) };
                // One last read after the waits catches what a copy wrote as it quit.
                Watch(data, TimeSpan.Zero, round, lost, ref record, ref levelCount);
                foreach (var result in results)
                {
                    if (result.Hung)
                    {
                        hangs++;
                    }
                    else if (result.Code == FolderInUse)
                    {
                        refused++;
                        if (!result.Error.Contains("another copy of the game", StringComparison.Ordinal))
                        {
                            lost.Add($"round {round}: exit {FolderInUse} without saying why");
                        }
                    }
                    else if (result.Crashed && result.Code != 137 && result.Code != -1)
                    {
                        // 137 is 128 plus signal 9, the Unix code of a killed process, and -1 is
                        // what a kill leaves on Windows, so the test's own kills are not counted
                        // as crashes.
                        crashes++;
                    }
                }
            }
            Harness.Report("two copies on one folder", rounds, crashes, hangs, lost.Count, $"{refused} second copies refused");

            Assert.True(lost.Count == 0, string.Join("\n", lost.Take(20)));
            Assert.Equal(0, crashes);
            Assert.Equal(0, hangs);
            // Without a single refusal the rounds would pass without the copies ever having
            // competed for the folder.
            Assert.True(refused > 0, "no copy ever found the folder taken: the copies never overlapped");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ASecondWindow_SaysTheFolderIsTaken_AndQuitsOnItsButton()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        var root = Harness.NewFolder("second-window");
        try
        {
            var data = Path.Combine(root, "data");
            using var owner = GameProcess.Start("--headless", "--autoplay", "--soak", "1", "--data-dir", data, "--cache-dir", Path.Combine(root, "c1"));
            var lockFile = Path.Combine(data, ".lock");
            // Waits up to 300 × 50 ms, about 15 s, for a lock file with content, so that the
            // second copy starts only once the folder is held.
            for (var i = 0; i < 300 && !(File.Exists(lockFile) && new FileInfo(lockFile).Length > 0); i++)
            {
                Thread.Sleep(50);
            }
            Assert.True(File.Exists(lockFile), "the first copy never took the folder");
            var shots = Path.Combine(root, "shots");
            // Not headless, so the refusal is shown in a window: the script takes its picture at
            // 0.5 and clicks the button at 1, and only that click is expected to end the process
            // within the limit.
            var second = GameProcess.Run(60, "--data-dir", data, "--cache-dir", Path.Combine(root, "c2"), "--capture", shots,
                "--input", "capture:in-use@0.5 click:QuitButton@1");

            Assert.False(second.Hung, "the second window did not quit on its button");
            Assert.Equal(FolderInUse, second.Code);
            Assert.Contains($"(process {owner.Id})", second.Error);
            Assert.True(File.Exists(Path.Combine(shots, "in-use.png")), "no picture of the second window");
            Assert.False(File.Exists(Path.Combine(data, "window.json")), "the second window wrote its placement into the taken folder");
            Assert.False(owner.HasExited, "the first copy ended while the second ran");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Reads the store for <paramref name="time"/>; a record or level count below one seen before is a loss.</summary>
    private static void Watch(string data, TimeSpan time, int round, List<string> lost, ref int record, ref int levelCount)
    {
        var until = DateTime.UtcNow + time;
        do
        {
            var store = Path.Combine(data, "store.json");
            try
            {
                if (File.Exists(store))
                {
                    using var document = JsonDocument.Parse(File.ReadAllBytes(store));
                    var ints = document.RootElement.GetProperty("ints");
                    // A missing key reads as its starting value, so a key that vanishes is a loss:
                    // after a record of 7, a store without one gives 0 and is reported.
                    var nowRecord = ints.TryGetProperty("record", out var r) ? r.GetInt32() : 0;
                    var nowCount = ints.TryGetProperty("level_count", out var c) ? c.GetInt32() : 1;
                    if (nowRecord < record)
                    {
                        lost.Add($"round {round}: the record went down from {record} to {nowRecord}");
                    }
                    if (nowCount < levelCount)
                    {
                        lost.Add($"round {round}: the level count went down from {levelCount} to {nowCount}");
                    }
                    // The highest value is kept, not the latest: after 7 then 5, every read is
                    // reported until 7 is reached again.
                    record = Math.Max(record, nowRecord);
                    levelCount = Math.Max(levelCount, nowCount);
                }
            }
            catch (Exception ex) when (ex is IOException or JsonException)
            {
                // Replaced while read: the rename is atomic, so the next read sees a whole file.
            }
            if (time > TimeSpan.Zero)
            {
                Thread.Sleep(10);
            }
        }
        while (DateTime.UtcNow < until);
    }
}
