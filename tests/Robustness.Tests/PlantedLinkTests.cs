/*
 * Plants links in fresh data and cache folders, hashes their targets, runs the game once and
 * hashes the targets again. Rounds alternate between symbolic and hard links, because the two fail
 * differently: a write in place goes through both, while only a symbolic link can be recognised by
 * its link target. Findings are gathered over the rounds and asserted at the end, so one bad round
 * does not hide the others. On systems other than Linux the test returns at once, since it needs
 * /proc and libc's link.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Wobble.Robustness.Tests;

/// <summary>
/// The headless game plays level 1 in data and cache folders where every name it writes (its files,
/// their rolled-over copies, the temporaries of the next process ids) is a symbolic link or a hard link
/// to a file outside: no file outside changes, the game ends normally, and the store it wrote is a
/// file of its own.
/// </summary>
public sealed class PlantedLinkTests
{
    /// <summary>
    /// Planted in the data folder under the final names; the temporaries are built separately
    /// because their names hold a process id.
    /// </summary>
    private static readonly string[] DataNames =
        ["store.json", "notifications.json", "window.json", "settings.json", "analytics.jsonl", "analytics.jsonl.1"];

    private static readonly string[] CacheNames = ["log.txt", "log.txt.1"];

    // Atomic writes go through ".NAME.PID.tmp"; the game's id is one of the next few the kernel hands out.
    private static readonly string[] Temporaries = ["store.json", "notifications.json", "window.json"];

    [Fact]
    public void PlantedLinks_ChangeNoFileOutsideTheFolders()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var rounds = Harness.Scale(2, 10);
        int crashes = 0, hangs = 0, escaped = 0;
        var problems = new List<string>();
        for (var round = 0; round < rounds; round++)
        {
            var root = Harness.NewFolder("links");
            try
            {
                // Round 0 plants symbolic links, round 1 hard ones, so it takes two rounds to
                // cover both.
                var hard = round % 2 == 1;
                var data = Path.Combine(root, "data");
                var cache = Path.Combine(root, "cache");
                var outside = Path.Combine(root, "outside");
                Directory.CreateDirectory(data);
                Directory.CreateDirectory(cache);
                Directory.CreateDirectory(outside);
                var next = NextProcessId();
                var planted = 0;
                // The running number keeps targets apart when names repeat: the first is
                // "0-store.json". Temporaries are symbolic links in hard rounds too.
                void Plant(string folder, string name)
                {
                    var target = Path.Combine(outside, $"{planted++}-{name}");
                    File.WriteAllText(target, "a file of the player's, not the game's: " + name + "\n");
                    var at = Path.Combine(folder, name);
                    if (hard && !name.EndsWith(".tmp", StringComparison.Ordinal))
                    {
                        // link returns 0 on success. Both paths lie under the same root, as a hard
                        // link cannot cross file systems.
                        Assert.Equal(0, Link(target, at));
                    }
                    else
                    {
                        File.CreateSymbolicLink(at, target);
                    }
                }
                foreach (var name in DataNames)
                {
                    Plant(data, name);
                }
                foreach (var name in CacheNames)
                {
                    Plant(cache, name);
                }
                // The game's id is not known before it starts, so 64 candidates are covered: with
                // 1000 as the last id, 1001 to 1064. With three names each that makes 192 links.
                for (var pid = next; pid < next + 64; pid++)
                {
                    foreach (var name in Temporaries)
                    {
                        Plant(data, $".{name}.{pid.ToString(CultureInfo.InvariantCulture)}.tmp");
                    }
                }
                // Taken after the last link is planted and before the game starts, so a difference
                // later comes from the run.
                var before = Hashes(outside);

                var run = GameProcess.Run(120, "--headless", "--autoplay", "--level", "1", "--data-dir", data, "--cache-dir", cache);
                // A hang is only counted here and fails the test through its own assertion below;
                // a crash is counted and also described.
                if (run.Hung)
                {
                    hangs++;
                }
                else if (run.Crashed)
                {
                    crashes++;
                    problems.Add($"round {round}: crashed: {run.Error[..Math.Min(400, run.Error.Length)]}");
                }
                else if (run.Code != 0 || !run.LastLine.StartsWith("finished", StringComparison.Ordinal))
                {
                    problems.Add($"round {round}: exit {run.Code}, '{run.LastLine}'");
                }
                var after = Hashes(outside);
                foreach (var (file, hash) in before)
                {
                    // A target that is gone counts as changed, just like one with other content.
                    if (!after.TryGetValue(file, out var now) || now != hash)
                    {
                        escaped++;
                        problems.Add($"round {round} ({(hard ? "hard" : "symbolic")} links): {file} outside the folders changed");
                    }
                }
                // LinkTarget is null for a hard link, so this check catches a store left as a
                // symbolic link; writing through a hard link shows up in the hashes above instead.
                var store = new FileInfo(Path.Combine(data, "store.json"));
                if (!run.Hung && (!store.Exists || store.LinkTarget is not null))
                {
                    problems.Add($"round {round}: the store is not a file of the game's own");
                }
            }
            finally
            {
                Directory.Delete(root, recursive: true);
            }
        }
        // Reported before the assertions, so the figures come out for a failing run as well.
        Harness.Report("planted links", rounds, crashes, hangs, problems.Count, escaped: escaped);

        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        Assert.Equal(0, crashes);
        Assert.Equal(0, hangs);
    }

    /// <summary>
    /// The kernel keeps the last id it handed out here; the search for the next one starts just
    /// after it. Other processes started meanwhile use up ids, hence the range planted above.
    /// </summary>
    private static int NextProcessId() =>
        int.Parse(File.ReadAllText("/proc/sys/kernel/ns_last_pid").Trim(), CultureInfo.InvariantCulture) + 1;

    /// <summary>
    /// Looks at the folder's top level only, so bare file names are unique keys.
    /// </summary>
    private static Dictionary<string, string> Hashes(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string from,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string to);
}
