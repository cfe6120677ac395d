/*
 * Four workers run side by side, each with its own data and cache folder, and repeatedly start the
 * game, wait a random time, kill it and inspect what is left on disk. A worker's runs share one
 * data folder, so a run starts from whatever the kill before it left. What was seen earlier
 * (highest record and level count, best times, leftover temporaries) is carried from kill to kill,
 * because a loss shows only against it. Findings gather as text in a list, and the test asserts on
 * them after the workers have finished and their tallies are summed.
 */
using System.Text.Json;
using Wobble.Game.Core.Runs;

namespace Wobble.Robustness.Tests;

/// <summary>
/// Kills the headless game with SIGKILL at random moments while the bot plays level after level, and
/// checks after each kill that nothing was lost: the store reads, its record and level count never go
/// down, temporary files are gone after the next start, and the analytics file holds whole lines.
/// </summary>
public sealed class CrashSafetyTests
{
    private const int Workers = 4;
    /// <summary>
    /// Counted from the shipped files, so the range CheckFiles accepts for the current level, 0 to
    /// Levels - 1, follows when levels are added.
    /// </summary>
    private static readonly int Levels = Directory.GetFiles(Path.Combine(FileChecks.Assets, "levels"), "WK_level_*.json").Length;

    private sealed record Tally(int Tried, int Crashes, int Hangs, List<string> Lost);

    [Fact]
    public void Sigkill_AtRandomMoments_LosesNothing()
    {
        var kills = Harness.Scale(20, 1000);
        var root = Harness.NewFolder("sigkill");
        try
        {
            var tallies = new Tally[Workers];
            Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
            {
                // The remainder goes to the first workers, so the shares add up to kills: 22 kills
                // over 4 workers give 6, 6, 5 and 5.
                var share = kills / Workers + (worker < kills % Workers ? 1 : 0);
                // A worker writes only its own slot, so no lock is needed. Its seeds start at 17,
                // 1017, 2017 and so on, and since kill i adds i, workers' games do not share a
                // seed while a share stays under 1000.
                tallies[worker] = Worker(Path.Combine(root, "w" + worker), share, seed: 1000 * worker + 17);
            });
            var lost = tallies.SelectMany(t => t.Lost).ToList();
            var tried = tallies.Sum(t => t.Tried);
            var crashes = tallies.Sum(t => t.Crashes);
            var hangs = tallies.Sum(t => t.Hangs);
            Harness.Report("crash safety (SIGKILL)", tried, crashes, hangs, lost.Count);

            Assert.Equal(kills, tried);
            Assert.Equal(0, crashes);
            Assert.Equal(0, hangs);
            Assert.True(lost.Count == 0, string.Join("\n", lost.Take(20)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The game reads its store before it logs its start, and reading the store removes stale temporaries.
    private static bool ReachedGameStart(string log)
    {
        try
        {
            // A run killed before it wrote a log has no file here and counts as not started.
            return File.Exists(log) && File.ReadAllText(log).Contains("(Log): Game start", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            // An unreadable log counts as not started: the leftovers stay in the set and are
            // checked after a later run instead.
            return false;
        }
    }

    private static Tally Worker(string folder, int kills, int seed)
    {
        var random = new Random(seed);
        var data = Path.Combine(folder, "data");
        var cache = Path.Combine(folder, "cache");
        var lost = new List<string>();
        // Record 0 and level count 1 are also what CheckFiles assumes for a missing key, so a
        // young store without them is no loss, while one that drops them after higher values were
        // seen is.
        int crashes = 0, hangs = 0, record = 0, levelCount = 1;
        // Paths seen after a kill and not yet checked against a later start; reported holds those
        // already told.
        var leftovers = new HashSet<string>();
        var reported = new HashSet<string>();
        var bestRuns = new Dictionary<string, float>();
        for (var i = 0; i < kills; i++)
        {
            // From the start-up to several levels in: headless play runs about fifteen times real time.
            var delay = TimeSpan.FromMilliseconds(random.Next(150, 3000));
            // The log is replaced at every start: deleted here, it tells afterwards how far this run got.
            var log = Path.Combine(cache, "log.txt");
            if (File.Exists(log))
            {
                File.Delete(log);
            }
            using (var game = GameProcess.Start("--headless", "--soak", "10", "--seed", (seed + i).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--cache-dir", cache))
            {
                Thread.Sleep(delay);
                if (game.HasExited)
                {
                    crashes++;
                    lost.Add($"kill {i}: the game ended by itself before the kill");
                }
                game.Kill();
            }
            // Temporary files of earlier kills must be gone once a later run has read the store (each
            // told once). A run killed before that, which a loaded machine makes likely at 150 ms, owes nothing.
            if (ReachedGameStart(log))
            {
                // This comes before the current kill's temporaries are added below: a file this
                // run has just left behind is owed only by the next run that reaches its start.
                foreach (var stale in leftovers.Where(File.Exists))
                {
                    if (reported.Add(stale))
                    {
                        lost.Add($"kill {i}: {Path.GetFileName(stale)} of an earlier run is still there");
                    }
                }
                // A file that is still there is added again by the next loop, and reported keeps
                // it from being told a second time.
                leftovers.Clear();
            }
            // An early kill can come before the data folder exists, and GetFiles would throw on a
            // missing folder.
            foreach (var temporary in Directory.Exists(data) ? Directory.GetFiles(data, ".*.tmp") : [])
            {
                leftovers.Add(temporary);
            }
            CheckFiles(data, i, lost, ref record, ref levelCount);
            CheckBestRuns(data, i, lost, bestRuns);
        }
        // One clean start after the last kill tidies up and keeps everything.
        var last = GameProcess.Run(60, "--headless", "--frames", "30", "--data-dir", data, "--cache-dir", cache);
        if (last.Hung)
        {
            hangs++;
        }
        else if (last.Crashed || last.Code != 0)
        {
            crashes++;
        }
        // The second filter passes only paths that reported did not hold yet, so a file told
        // during the loop is not told again.
        foreach (var stale in leftovers.Where(File.Exists).Where(reported.Add))
        {
            lost.Add($"after a clean start: {Path.GetFileName(stale)} is still there");
        }
        // The number passed is one past the last kill: with a share of 5, the loop's messages say
        // 0 to 4 and "kill 5" means after the clean start.
        CheckFiles(data, kills, lost, ref record, ref levelCount);
        CheckBestRuns(data, kills, lost, bestRuns);
        return new Tally(kills, crashes, hangs, lost);
    }

    /// <summary>Each level's best run reads whole, and is never slower than one seen before it.</summary>
    private static void CheckBestRuns(string data, int kill, List<string> lost, Dictionary<string, float> best)
    {
        var runs = Path.Combine(data, BestRunFile.FolderName);
        if (!Directory.Exists(runs))
        {
            return;
        }
        foreach (var file in Directory.GetFiles(runs, "*" + BestRunFile.Extension))
        {
            var level = Path.GetFileNameWithoutExtension(file);
            try
            {
                var time = BestRunFile.Decode(File.ReadAllBytes(file), level).FinishTime;
                // An equal time passes. After 41.5 s and then 40 s the mark is 40 s, so a later 41
                // s is reported although it beats the first.
                if (best.TryGetValue(level, out var earlier) && time > earlier)
                {
                    lost.Add($"kill {kill}: the best run of {level} went from {earlier} s to {time} s");
                }
                best[level] = Math.Min(time, best.GetValueOrDefault(level, float.MaxValue));
            }
            catch (InvalidDataException ex)
            {
                lost.Add($"kill {kill}: the best run of {level} does not read: {ex.Message}");
            }
        }
        foreach (var broken in Directory.GetFiles(runs, "*.broken-*"))
        {
            lost.Add($"kill {kill}: a best run was moved aside as {Path.GetFileName(broken)}");
            // Deleted once told, or the check after the next kill would report the same file
            // again.
            File.Delete(broken);
        }
    }

    private static void CheckFiles(string data, int kill, List<string> lost, ref int record, ref int levelCount)
    {
        var store = Path.Combine(data, "store.json");
        foreach (var broken in Directory.Exists(data) ? Directory.GetFiles(data, "store.json.broken-*") : [])
        {
            lost.Add($"kill {kill}: the store could not be read and was moved aside as {Path.GetFileName(broken)}");
            File.Delete(broken);
        }
        if (File.Exists(store))
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(store));
                // A store that parses but has the wrong shape also counts as unreadable: a missing
                // "ints" throws KeyNotFoundException, a text in place of a number
                // InvalidOperationException, and 1.5 FormatException, all caught below.
                var ints = document.RootElement.GetProperty("ints");
                var nowRecord = ints.TryGetProperty("record", out var r) ? r.GetInt32() : 0;
                var nowCount = ints.TryGetProperty("level_count", out var c) ? c.GetInt32() : 1;
                var current = ints.TryGetProperty("current_level", out var l) ? l.GetInt32() : 0;
                if (nowRecord < record)
                {
                    lost.Add($"kill {kill}: the record went down from {record} to {nowRecord}");
                }
                if (nowCount < levelCount)
                {
                    lost.Add($"kill {kill}: the level count went down from {levelCount} to {nowCount}");
                }
                if (current < 0 || current >= Levels)
                {
                    lost.Add($"kill {kill}: the current level {current} is not a level of the game");
                }
                // The marks only rise. If the record goes from 7 to 5, the mark stays 7, and a
                // later 5 is reported again rather than taken as the new normal.
                record = Math.Max(record, nowRecord);
                levelCount = Math.Max(levelCount, nowCount);
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                lost.Add($"kill {kill}: the store does not read: {ex.Message}");
            }
        }
        var analytics = Path.Combine(data, "analytics.jsonl");
        if (File.Exists(analytics))
        {
            var bytes = File.ReadAllBytes(analytics);
            // Looks at the raw last byte, because ReadLines below returns a final line the same
            // way with or without its line break. An empty file passes.
            if (bytes.Length > 0 && bytes[^1] != (byte)'\n')
            {
                lost.Add($"kill {kill}: analytics.jsonl ends inside a line");
            }
            foreach (var line in File.ReadLines(analytics))
            {
                try
                {
                    // An empty line fails as well, since no JSON value can be read from it.
                    JsonDocument.Parse(line).Dispose();
                }
                catch (JsonException)
                {
                    lost.Add($"kill {kill}: analytics.jsonl has a broken line: {line[..Math.Min(80, line.Length)]}");
                }
            }
        }
    }
}
