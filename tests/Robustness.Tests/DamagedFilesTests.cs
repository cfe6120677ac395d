namespace Wobble.Robustness.Tests;

/// <summary>
/// Every file the game reads, damaged every way: no exception escapes, nothing hangs, the reader
/// gives its clear error or the defaults, and an unreadable store is never overwritten.
/// </summary>
public sealed class DamagedFilesTests
{
    private const double CaseSeconds = 10;

    private static readonly string[] LevelFiles = Directory.GetFiles(Path.Combine(FileChecks.Assets, "levels"), "WK_level_*.json")
        .Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private static readonly string[] LanguageFiles = Directory.GetFiles(Path.Combine(FileChecks.Assets, "Localization"), "*.csv")
        .Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "cases", "files", name);

    /// <summary>Each file with where its original comes from and how it must take damage.</summary>
    private static (byte[] Original, Func<string, byte[], string?> Check) File(string file, string? kind = null) => file switch
    {
        // Every copy with a field written twice must be refused, not read one way or the other.
        "creatives.json" when kind == "repeated keys" => (System.IO.File.ReadAllBytes(Path.Combine(FileChecks.Assets, "content", "ads", file)), FileChecks.AdListWithARepeat),
        "store.json" => (System.IO.File.ReadAllBytes(Fixture("store.json")), FileChecks.Store),
        "window.json" => (System.IO.File.ReadAllBytes(Fixture("window.json")), FileChecks.Window),
        "notifications.json" => (System.IO.File.ReadAllBytes(Fixture("notifications.json")), FileChecks.Notifications),
        "zellhb_android.txt" => (System.IO.File.ReadAllBytes(Path.Combine(FileChecks.Assets, "content", "promo", "banners", file)), FileChecks.BannerList),
        "creatives.json" => (System.IO.File.ReadAllBytes(Path.Combine(FileChecks.Assets, "content", "ads", file)), FileChecks.AdList),
        _ when file.EndsWith(".csv", StringComparison.Ordinal) => (System.IO.File.ReadAllBytes(Path.Combine(FileChecks.Assets, "Localization", file)), (root, bytes) => FileChecks.Language(root, file, bytes)),
        _ => (System.IO.File.ReadAllBytes(Path.Combine(FileChecks.Assets, "levels", file)), (root, bytes) => FileChecks.Level(root, file, bytes)),
    };

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "store.json", "window.json", "notifications.json", "creatives.json", "zellhb_android.txt" }.Concat(LanguageFiles).Concat(LevelFiles))
        {
            foreach (var kind in Damage.Kinds)
            {
                cases.Add(file, kind);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public Task DamagedFile_NeitherCrashesNorHangs_NorLosesData(string file, string kind) => Check(file, kind);

    /// <summary>Faults the harness found, kept as the files that showed them.</summary>
    [Theory]
    [InlineData("notifications-repeat-1ms.json", "notifications.json")]
    [InlineData("notifications-infinite-colour.json", "notifications.json")]
    [InlineData("WK_level_01-lone-surrogate.json", "WK_level_01.json")]
    public async Task FoundFault_StaysFixed(string found, string file)
    {
        var bytes = System.IO.File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "cases", "found", found));
        var (_, check) = File(file);
        var root = Harness.NewFolder("found");
        try
        {
            var run = Task.Run(() => check(root, bytes));
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(CaseSeconds))) == run, $"{found} hangs");
            Assert.Null(await run);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static async Task Check(string file, string kind)
    {
        var (original, check) = File(file, kind);
        var variants = Damage.Variants(kind, original, seed: file.Length * 31 + kind.Length, flips: Harness.Scale(150, 3000)).ToList();
        // Reading is fast; building a level that was read, or starting a runtime for a language, is not:
        // the normal run takes a sample of those.
        var built = file.StartsWith("WK_", StringComparison.Ordinal) && kind is not "truncated";
        var language = file.EndsWith(".csv", StringComparison.Ordinal);
        var limit = Harness.Scale(built ? 60 : language ? 200 : int.MaxValue, int.MaxValue);
        if (variants.Count > limit)
        {
            var random = new Random(7);
            variants = variants.OrderBy(_ => random.Next()).Take(limit).ToList();
        }
        var failures = new List<string>();
        int crashes = 0, hangs = 0, lost = 0;
        foreach (var (name, bytes) in variants)
        {
            var root = Harness.NewFolder("damaged");
            try
            {
                var run = Task.Run(() => check(root, bytes));
                if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(CaseSeconds))) != run)
                {
                    hangs++;
                    failures.Add($"{name}: hangs");
                    // The stuck reader keeps its thread; one hang is enough to show the fault.
                    break;
                }
                if (await run is { } problem)
                {
                    if (problem.StartsWith("lost", StringComparison.Ordinal))
                    {
                        lost++;
                    }
                    else
                    {
                        crashes++;
                    }
                    failures.Add($"{name}: {problem}");
                }
            }
            catch (Exception ex)
            {
                crashes++;
                failures.Add($"{name}: crash: {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                try
                {
                    Directory.Delete(root, recursive: true);
                }
                catch (IOException)
                {
                    // A hung reader may still hold it.
                }
            }
        }
        Harness.Report($"damaged files ({file}, {kind})", variants.Count, crashes, hangs, lost);
        Assert.True(failures.Count == 0, $"{failures.Count} of {variants.Count} damaged copies of {file} went wrong:\n" + string.Join("\n", failures.Take(15)));
    }
}
