/*
 * Pins down how the key-value store treats its file: when it writes, what it does with a file it
 * cannot read, and what remains when writing fails or the process dies. Each test works in its own
 * temporary folder and usually checks the result by opening a second store on the same path, which
 * can know only what reached the disk. Time is simulated by passing seconds to Tick, and interval
 * writes are awaited with WaitForWrites before the disk is examined. The last test covers the
 * choice of user folders instead.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Engine.Storage;

namespace Wobble.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row also gets its own folder
    /// and log.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wobble-store-").FullName;
    /// <summary>
    /// History is kept because several tests count the errors in it.
    /// </summary>
    private readonly Logger _log = new() { EchoToStandardError = false, KeepHistory = true };

    private string StorePath => Path.Combine(_folder, KeyValueStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_SurviveAPersistAndAReload()
    {
        var store = new KeyValueStore(StorePath, _log);
        store.SetInt("record", 12);
        store.SetString("localization", "ru");
        store.Persist();

        var again = new KeyValueStore(StorePath, _log);
        Assert.Equal(12, again.GetInt("record"));
        Assert.Equal("ru", again.GetString("localization"));
        Assert.Equal(-1, again.GetInt("absent", -1));
        Assert.False(again.HasKey("absent"));
    }

    [Fact]
    public void Store_PersistsItselfAfterItsInterval_OnlyWhenSomethingChanged()
    {
        var store = new KeyValueStore(StorePath, _log) { AutoPersistSeconds = 3 };
        // Nothing has changed yet, so even 10 seconds cause no write, and they are not credited to
        // the change that follows: 2.9 seconds after it there is still no file, while 2.9 + 0.2 =
        // 3.1 passes the interval of 3.
        store.Tick(10);
        Assert.Equal(0, store.PersistCount);
        store.SetInt("score", 1);
        store.Tick(2.9f);
        Assert.False(File.Exists(StorePath));
        store.Tick(0.2f);
        Assert.Equal(1, store.PersistCount);
        // Setting the value a key already has is no change, so the count stays at 1.
        store.SetInt("score", 1);
        store.Tick(5);
        Assert.Equal(1, store.PersistCount);
    }

    // The quit persists every run: a file that already holds the content is not written again, and
    // anything else (a change, a file changed or removed behind the store's back) is.
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("set back", false)]
    [InlineData("changed", true)]
    [InlineData("file edited", true)]
    [InlineData("file removed", true)]
    public void Persist_RewritesOnlyWhenTheFileWouldChange(string what, bool written)
    {
        var store = new KeyValueStore(StorePath, _log);
        store.SetInt("record", 12);
        store.Persist();
        var first = File.ReadAllBytes(StorePath);
        // A date far in the past exposes any rewrite, which two writes in quick succession might
        // not do by their own times.
        var marker = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(StorePath, marker);
        switch (what)
        {
            case "set back":
                store.SetInt("record", 13);
                store.SetInt("record", 12);
                break;
            case "changed":
                store.SetInt("record", 13);
                break;
            case "file edited":
                File.WriteAllText(StorePath, "{}");
                // The edit moved the file time itself. Without putting the marker back, the time
                // check below would pass even if the store wrote nothing.
                File.SetLastWriteTimeUtc(StorePath, marker);
                break;
            case "file removed":
                File.Delete(StorePath);
                break;
        }

        store.Persist();

        // The first Persist already counts as one, so a rewrite makes two.
        Assert.Equal(written ? 2 : 1, store.PersistCount);
        Assert.False(store.IsDirty);
        Assert.Equal(written, File.GetLastWriteTimeUtc(StorePath) != marker);
        Assert.Equal(what == "changed" ? 13 : 12, new KeyValueStore(StorePath, _log).GetInt("record"));
        // In the other cases the value is 12 again, and the file must match the first one byte for
        // byte, whether it was left alone or restored.
        if (what != "changed")
        {
            Assert.Equal(first, File.ReadAllBytes(StorePath));
        }
    }

    // The interval's writes go to disk on a worker; what the player is told still comes on the main
    // thread, once, and an explicit persist lands after any write on its way.
    [Fact]
    public void IntervalWrite_LandsFromAWorker_AndAnExplicitPersistComesAfterIt()
    {
        var store = new KeyValueStore(StorePath, _log) { AutoPersistSeconds = 1 };
        store.SetInt("score", 1);
        store.Tick(1.1f);
        // The count and the dirty flag are settled as soon as Tick returns, but the file may still
        // be on its way; only after WaitForWrites may it be read.
        Assert.Equal(1, store.PersistCount);
        Assert.False(store.IsDirty);
        store.WaitForWrites();
        Assert.Equal(1, new KeyValueStore(StorePath, _log).GetInt("score"));

        store.SetInt("score", 2);
        // Sends 2 to the worker, then persists 3 straight away. If the worker's write could land
        // last, the file would end up with 2.
        store.Tick(1.1f);
        store.SetInt("score", 3);
        store.Persist();
        Assert.Equal(3, new KeyValueStore(StorePath, _log).GetInt("score"));
        Assert.Null(store.WriteError);
    }

    [Fact]
    public void FailedIntervalWrite_IsReportedOnceOnTheMainThread_AndTriedAgain()
    {
        // An ordinary file where a folder is needed makes every write fail, whatever rights the
        // test runs with.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var store = new KeyValueStore(Path.Combine(blocker, KeyValueStore.FileName), _log) { AutoPersistSeconds = 1 };
        var reports = new List<int>();
        // Notes the thread of each report, so one assertion covers both how many came and where
        // they were raised.
        store.WriteFailed += _ => reports.Add(Environment.CurrentManagedThreadId);

        store.SetInt("record", 7);
        store.Tick(1.1f);
        store.WaitForWrites();
        Assert.Equal([Environment.CurrentManagedThreadId], reports);
        Assert.NotNull(store.WriteError);
        // Still to be written: the next interval tries again, and tells nobody twice.
        Assert.True(store.IsDirty);
        store.Tick(1.1f);
        store.WaitForWrites();
        // The count covers successful writes only; two failed attempts leave it at 0.
        Assert.Equal(0, store.PersistCount);
        Assert.Single(reports);
        Assert.Equal(7, store.GetInt("record"));
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("[1, 2, 3]")]
    public void UnreadableFile_IsMovedAside_Logged_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(StorePath, content);
        var store = new KeyValueStore(StorePath, _log);
        // The read comes before the folder is examined, so the store must have dealt with its file
        // by then. Getting the fallback 5 shows that it started empty.
        Assert.Equal(5, store.GetInt("record", 5));

        var backup = Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".broken-*"));
        // The content is moved and not rewritten, so whatever was in the file can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.False(File.Exists(StorePath));
        var error = Assert.Single(_log.History, h => h.Kind == LogKind.Error);
        Assert.Contains(StorePath, error.Message);
        Assert.Contains(backup, error.Message);
    }

    /// <summary>Stores that cannot be read, by how they are broken; each is made in the folder by name.</summary>
    public static TheoryData<string> DamagedStores =>
    [
        "repeated int key", "repeated section", "repeated string key", "repeated version",
        "ints not an object", "fraction", "past 32 bits", "string not text", "key in both sections",
        "unknown section", "version not a number", "invalid utf-8", "a folder", "a dangling link",
    ];

    /// <summary>
    /// Creates the damage named by a DamagedStores entry at the store's path. A name without a case
    /// throws, so the two lists cannot drift apart unnoticed.
    /// </summary>
    private void MakeDamaged(string kind)
    {
        void Text(string json) => File.WriteAllText(StorePath, json);
        switch (kind)
        {
            case "repeated int key": Text("""{"ints": {"record": 9, "record": 9, "current_level": 2}}"""); break;
            case "repeated section": Text("""{"ints": {"record": 9}, "ints": {"level_count": 4}}"""); break;
            case "repeated string key": Text("""{"ints": {"record": 9}, "strings": {"localization": "en", "localization": "ru"}}"""); break;
            case "repeated version": Text("""{"version": 1, "ints": {"record": 9}, "strings": {}, "version": 1}"""); break;
            case "ints not an object": Text("""{"ints": 5}"""); break;
            case "fraction": Text("""{"ints": {"record": 9.5}}"""); break;
            // The number is a valid JSON integer but exceeds the 32-bit maximum of 2147483647.
            case "past 32 bits": Text("""{"ints": {"record": 10000000000}}"""); break;
            case "string not text": Text("""{"strings": {"localization": 3}}"""); break;
            case "key in both sections": Text("""{"ints": {"record": 9}, "strings": {"record": "9"}}"""); break;
            case "unknown section": Text("""{"ints": {"record": 9}, "floats": {"volume": 0.5}}"""); break;
            case "version not a number": Text("""{"version": "one", "ints": {"record": 9}}"""); break;
            // 0xC3 opens a two-byte sequence whose second byte must lie between 0x80 and 0xBF;
            // 0x28 does not. The rest is well-formed, so the encoding is the only syntax error.
            case "invalid utf-8": File.WriteAllBytes(StorePath, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']); break;
            case "a folder":
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "kept");
                break;
            case "a dangling link": File.CreateSymbolicLink(StorePath, Path.Combine(_folder, "gone.json")); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>What was at the store's place, read back wherever it now is: bytes, a folder's file, or a link's target.</summary>
    private static string Fingerprint(string path)
    {
        // The link is examined first, since its target does not exist and reading through it would
        // fail. The different prefixes keep a link, a folder and a file from ever comparing equal.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            return "link to " + target;
        }
        if (Directory.Exists(path))
        {
            return "folder holding " + File.ReadAllText(Path.Combine(path, "inside.txt"));
        }
        return Convert.ToHexString(File.ReadAllBytes(path));
    }

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void DamagedStore_IsMovedAsideWhole_AndTheNewStoreIsWrittenBesideIt(string kind)
    {
        MakeDamaged(kind);
        // Taken before the store is opened, because opening and reading it moves the entry away.
        var original = Fingerprint(StorePath);

        var store = new KeyValueStore(StorePath, _log);
        // Nothing is salvaged from a damaged store: several cases hold a sound record of 9 or a
        // level_count of 4, yet both keys answer with their defaults.
        Assert.Equal(0, store.GetInt("record"));
        Assert.Equal(1, store.GetInt("level_count", 1));
        var error = Assert.Single(_log.History, h => h.Kind == LogKind.Error);
        Assert.Contains("moved to", error.Message);

        store.SetInt("record", 3);
        // Succeeds only if the old entry has left the path; a folder still there, for example,
        // would block the new file.
        store.Persist();
        Assert.Null(store.WriteError);

        // Looks for entries of every kind, as the backup may be a folder or a link, which a search
        // for files alone could miss.
        var backup = Assert.Single(Directory.GetFileSystemEntries(_folder, KeyValueStore.FileName + ".broken-*"));
        Assert.Contains(backup, error.Message);
        Assert.Equal(original, Fingerprint(backup));
        Assert.Equal(3, new KeyValueStore(StorePath, _log).GetInt("record"));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a file's child")]
    public void UnwritableFolder_IsReportedOnce_AndEveryValueStaysInMemory(string where)
    {
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // Covers two depths: the store's own folder is a file, or a folder further up is one, so
        // the missing folder between cannot be created.
        var path = where == "a file" ? Path.Combine(blocker, KeyValueStore.FileName) : Path.Combine(blocker, "deeper", KeyValueStore.FileName);
        var store = new KeyValueStore(path, _log);
        var reports = new List<string>();
        store.WriteFailed += reports.Add;

        store.SetInt("record", 7);
        store.Persist();
        store.SetInt("record", 8);
        store.Persist();

        // Two persists fail, but the listener and the log each hear of it once. The message is
        // also kept in WriteError.
        var report = Assert.Single(reports);
        Assert.Contains(path, report);
        Assert.Equal(report, store.WriteError);
        Assert.Single(_log.History, h => h.Kind == LogKind.Error && h.Message.Contains("progress cannot be saved"));
        // The second value was set after the first failure, so a failed write neither rolls back
        // nor freezes the values in memory.
        Assert.Equal(8, store.GetInt("record"));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void StaleTemporaryFiles_OfDeadWriters_AreRemovedAtTheFirstRead()
    {
        // A process id that is surely not running: the highest the kernel can hand out is far below it.
        const int deadPid = int.MaxValue - 1;
        // The process id sits just before the extension. The second name belongs to another file,
        // so the cleanup is not limited to the store's own leftovers.
        string[] stale = [$".store.json.{deadPid}.tmp", $".notifications.json.{deadPid}.tmp"];
        // These must survive: a file of the running process, one without an id, one without the
        // leading dot and one that is not temporary at all.
        string[] kept = [$".store.json.{Environment.ProcessId}.tmp", ".store.json.tmp", "notes.1.tmp", ".hidden.txt"];
        foreach (var name in stale.Concat(kept))
        {
            File.WriteAllText(Path.Combine(_folder, name), "x");
        }

        // The value is discarded; the read is there only to set off the cleanup.
        _ = new KeyValueStore(StorePath, _log).GetInt("record");

        foreach (var name in stale)
        {
            Assert.False(File.Exists(Path.Combine(_folder, name)), name);
        }
        foreach (var name in kept)
        {
            Assert.True(File.Exists(Path.Combine(_folder, name)), name);
        }
    }

    [Fact]
    public void KillingTheWriterAtRandomMoments_NeverLeavesATornFile()
    {
        var stress = Path.Combine(AppContext.BaseDirectory, "Wobble.StoreStress.dll");
        // The fixed seed repeats the same pauses on each run, though the exact point where a write
        // is cut still varies with the machine.
        var random = new Random(7);
        for (var round = 0; round < 8; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(stress);
            start.ArgumentList.Add(StorePath);
            using var process = Process.Start(start)!;
            // Waiting for this line starts the pause when the writer is running, so the runtime's
            // start-up time does not use it up.
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            // Pauses 20 to 249 milliseconds, as the upper bound is exclusive.
            Thread.Sleep(random.Next(20, 250));
            process.Kill();
            process.WaitForExit();

            // A writer killed before its first file leaves nothing to check. The check after the
            // loop ensures that this was not so in every round.
            if (!File.Exists(StorePath))
            {
                continue;
            }
            // A whole file parses and holds one round number under every key.
            var root = JsonNode.Parse(File.ReadAllText(StorePath))!.AsObject();
            // A mix of two writes, say some keys from 5 and the rest from 6, would leave two
            // distinct values; the count of 64 catches missing keys.
            var values = root["ints"]!.AsObject().Select(p => p.Value!.GetValue<int>()).Distinct().ToList();
            Assert.Single(values);
            Assert.Equal(64, root["ints"]!.AsObject().Count);
        }
        Assert.True(File.Exists(StorePath), "the writer never got a file down");
        // Later rounds start on the file an earlier one left, so a backup here would mean that a
        // writer had found it unreadable.
        Assert.Empty(Directory.GetFiles(_folder, "*.broken-*"));
    }

    /// <summary>
    /// The rows cover absolute settings, unset ones, and a relative or empty one; the last two are
    /// ignored in favour of the defaults under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/cache", "/xdg/data/P", "/xdg/cache/P")]
    [InlineData(null, null, "/home/u/.local/share/P", "/home/u/.cache/P")]
    [InlineData("relative/data", "", "/home/u/.local/share/P", "/home/u/.cache/P")]
    public void UserFolders_FollowTheXdgRules(string? dataHome, string? cacheHome, string data, string cache)
    {
        // Replaces the real environment, so the result does not depend on the machine and no
        // process-wide variable is touched.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_CACHE_HOME" => cacheHome,
            "HOME" => "/home/u",
            _ => null,
        };
        Assert.Equal(data, UserFolders.DataFolder("P", Env));
        Assert.Equal(cache, UserFolders.CacheFolder("P", Env));
    }
}
