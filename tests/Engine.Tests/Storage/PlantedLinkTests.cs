/*
 * Runs the engine's file writers against a folder where a link already sits under a name they use,
 * and checks that the file outside stays untouched. The constructor creates the folder and the
 * outside file, a test plants a symbolic or hard link between them, and Write then runs one writer
 * chosen by name. Write turns the writers' different ways of refusing, an exception or a logged
 * warning, into one flag and a list of messages for the tests to compare.
 */
using Wobble.Engine.Analytics;
using Wobble.Engine.Logging;
using Wobble.Engine.Storage;

namespace Wobble.Engine.Tests.Storage;

/// <summary>
/// Links planted under the names the game writes (its files, their rolled-over copies, the temporaries
/// of its atomic writes) point at a file outside the folder: every writer either writes a file of its
/// own in the folder or refuses, and the file outside keeps its content.
/// </summary>
public sealed class PlantedLinkTests : IDisposable
{
    private const string Outside = "not the game's\n";
    private readonly string _root = Directory.CreateTempSubdirectory("wobble-links-").FullName;

    public PlantedLinkTests()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Target, Outside);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder => Path.Combine(_root, "data");

    private string Target => Path.Combine(_root, "outside.txt");

    /// <summary>
    /// Must match the name AtomicFile gives its temporaries, process id included; otherwise the
    /// link would lie where no writer looks.
    /// </summary>
    private static string Temporary(string name) => $".{name}.{Environment.ProcessId}.tmp";

    /// <summary>
    /// The log and the analytics file refuse a link under their own name. The store and the
    /// rolled-over copies are replaced instead, so there the link gives way and the writer carries
    /// on.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        // writer, the name the link is planted at, whether the writer refuses
        { "store", "store.json", false },
        { "store", Temporary("store.json"), false },
        { "probe", Temporary("store.json"), false },
        { "log", "log.txt", true },
        { "log roll", "log.txt.1", false },
        { "analytics", "analytics.jsonl", true },
        { "analytics roll", "analytics.jsonl.1", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writers_NeverWriteThroughAPlantedLink(string writer, string planted, bool refuses)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        File.CreateSymbolicLink(Path.Combine(Folder, planted), Target);
        var refused = Write(writer, out var warnings);

        Assert.Equal(Outside, File.ReadAllText(Target));
        Assert.Equal(refuses, refused);
        if (refuses)
        {
            // Twenty events or lines are attempted, yet one warning is expected: a refusal is
            // reported once, not per write.
            Assert.Single(warnings);
            Assert.Contains("symbolic link", warnings[0]);
        }
        // The pattern also matches a link planted under a temporary name, so the store and the
        // probe must have cleared it away as well as their own temporaries.
        Assert.Empty(Directory.GetFiles(Folder, ".*.tmp"));
    }

    [Theory]
    [InlineData("log")]
    [InlineData("analytics")]
    public void FilesKeptOrEmptied_WithAnotherHardLink_AreRefused(string writer)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var name = writer == "log" ? "log.txt" : FileAnalytics.FileName;
        // A hard link is a second name for the same file and has no target to read, so the
        // symbolic link check cannot notice it. The call answers 0 on success; without that check
        // a failed link would leave nothing to test.
        Assert.Equal(0, Native.link(Target, Path.Combine(Folder, name)));
        Assert.True(Write(writer, out var warnings));
        Assert.Equal(Outside, File.ReadAllText(Target));
        Assert.Contains("hard link", Assert.Single(warnings));
    }

    /// <summary>Runs one writer in the folder; answers whether it refused, with the warnings it gave.</summary>
    private bool Write(string writer, out List<string> warnings)
    {
        // KeepHistory lets the analytics case read its warnings back from the logger.
        var logger = new Logger { EchoToStandardError = false, KeepHistory = true };
        warnings = [];
        var refused = false;
        switch (writer)
        {
            case "store":
                AtomicFile.WriteAllText(Path.Combine(Folder, "store.json"), "{}");
                Assert.Equal("{}", File.ReadAllText(Path.Combine(Folder, "store.json")));
                // Reading the text would follow a link, so the content alone proves nothing; a
                // null LinkTarget shows that the entry is now a plain file.
                Assert.Null(new FileInfo(Path.Combine(Folder, "store.json")).LinkTarget);
                break;
            case "probe":
                Assert.Null(AtomicFile.CheckWritable(Path.Combine(Folder, "store.json")));
                break;
            case "log" or "log roll":
                try
                {
                    // Twenty lines of 17 characters come to at least 340 bytes against a limit of
                    // 100, so the log has to roll and meets whatever is planted at "log.txt.1".
                    using var log = new CappedLogWriter(Path.Combine(Folder, "log.txt"), maxBytes: 100);
                    for (var i = 0; i < 20; i++)
                    {
                        log.WriteLine("a line of the log");
                    }
                    Assert.False(log.Failed);
                }
                catch (UnsafeFileException ex)
                {
                    refused = true;
                    warnings.Add(ex.Message);
                }
                break;
            case "analytics" or "analytics roll":
                // The event name alone is 11 characters, so twenty events pass the 200 byte limit
                // and force a roll. Unlike the log writer, this one does not throw on refusal, so
                // its warnings decide the flag.
                var analytics = new FileAnalytics(Path.Combine(Folder, FileAnalytics.FileName), logger, maxBytes: 200);
                for (var i = 0; i < 20; i++)
                {
                    analytics.LogEvent("level_start", new Dictionary<string, string> { ["level"] = "1" });
                }
                warnings.AddRange(logger.History.Where(e => e.Kind == LogKind.Warning).Select(e => e.Message));
                refused = warnings.Count > 0;
                if (!refused)
                {
                    Assert.Contains("level_start", File.ReadAllText(Path.Combine(Folder, FileAnalytics.FileName)));
                }
                break;
            default:
                // A misspelt writer name in the test data fails here instead of passing without
                // having written anything.
                throw new ArgumentException(writer);
        }
        return refused;
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int link([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string from,
            [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string to);
    }
}
