/*
 * Picks a target by name and hands it raw bytes, from a file on the command line or from the
 * fuzzer's stream. Text targets pass through Decode, while the file-based ones write below
 * Scratch, a temporary folder made once per process and shared by its runs. An exception that
 * leaves a target is the finding; Level alone catches one kind.
 */
using System.Text;
using SharpFuzz;
using Wobble.Desktop;
using Wobble.Engine.Logging;
using Wobble.Engine.Storage;
using Wobble.Game.Core.Levels;

namespace Wobble.Fuzz;

/// <summary>
/// Fuzz targets: each reads one input the way the game reads that file and lets through only what the
/// game would not catch. "Wobble.Fuzz TARGET" runs under AFL++; "Wobble.Fuzz TARGET FILE" runs one input
/// (a crash the fuzzer kept) and exits 1 when it escapes.
/// </summary>
public static class Program
{
    private static readonly string Scratch = Directory.CreateTempSubdirectory("wobble-fuzz-").FullName;

    /// <summary>
    /// A name added here also needs an arm in Main's switch, or it runs Notifications.
    /// </summary>
    public static readonly string[] Targets = ["level", "store", "window", "notifications", "language", "adlist", "bannerlist"];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || Array.IndexOf(Targets, args[0]) < 0)
        {
            Console.Error.WriteLine($"usage: Wobble.Fuzz {string.Join('|', Targets)} [FILE]");
            return 2;
        }
        // The check above has refused unknown names, so the default arm stands for
        // "notifications".
        Action<byte[]> target = args[0] switch
        {
            "level" => Level,
            "store" => Store,
            "window" => Window,
            "language" => Language,
            "adlist" => AdList,
            "bannerlist" => bytes => _ = Zellhub.CrossPromoBanner.ParseBannerList(Decode(bytes)).Count,
            _ => Notifications,
        };
        // Exit code 1 also covers a file that cannot be read, since the read is inside the try.
        if (args.Length > 1)
        {
            try
            {
                target(File.ReadAllBytes(args[1]));
                return 0;
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine(ex);
                return 1;
            }
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            target(copy.ToArray());
        });
        return 0;
    }

    private static string Decode(byte[] bytes)
    {
        // UTF-8 unless a byte order mark says otherwise. Invalid bytes become replacement
        // characters instead of throwing, so every input reaches the parser.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static void Level(byte[] bytes)
    {
        try
        {
            LevelFileReader.Read("WK_level_01.json", Decode(bytes));
        }
        catch (LevelFileError)
        {
            // The clear refusal the game shows.
        }
    }

    private static void Store(byte[] bytes)
    {
        var folder = Path.Combine(Scratch, "store");
        // Cleared each time, so that nothing saved for an earlier input can affect this one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, KeyValueStore.FileName);
        File.WriteAllBytes(path, bytes);
        var store = new KeyValueStore(path, new Logger { EchoToStandardError = false });
        // Reading, changing and saving the same key takes the input through lookup and write-back
        // as well as loading.
        _ = store.GetInt("record");
        store.SetInt("record", 1);
        store.Persist();
    }

    private static void Window(byte[] bytes)
    {
        var folder = Path.Combine(Scratch, "window");
        Directory.CreateDirectory(folder);
        // Overwrites the previous input, so the folder needs no clearing.
        File.WriteAllBytes(Path.Combine(folder, WindowPlacement.FileName), bytes);
        _ = WindowPlacement.Load(folder);
    }

    private static void Notifications(byte[] bytes) => NotificationsTarget.Run(Scratch, bytes);

    /// <summary>A language table split as the localisation reads it.</summary>
    private static void Language(byte[] bytes)
    {
        var grid = Zell.Localization.CSVReader.SplitCsvGrid(Decode(bytes));
        // The grid is indexed column first, so dimension 1 counts the rows. Cells may be null.
        for (var y = 0; y < grid.GetLength(1); y++)
        {
            for (var x = 0; x < grid.GetLength(0); x++)
            {
                _ = grid[x, y]?.Length;
            }
        }
    }

    /// <summary>The ad list from the content server, read and asked for each format.</summary>
    private static void AdList(byte[] bytes)
    {
        var catalog = Zellhub.AdCatalog.Parse(Decode(bytes), out _);
        // A null catalog counts as a handled refusal, not a finding.
        if (catalog is null)
        {
            return;
        }
        foreach (var format in new[] { "rewarded", "interstitial", "banner" })
        {
            _ = catalog.For(format);
            _ = catalog.Serves("wobble-" + format, format);
        }
    }
}
