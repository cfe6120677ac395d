/*
 * Builds level texts with a chosen number of entries and feeds them to LevelFileReader, to pin
 * down where its limits lie. Level() writes the JSON by hand, so a test can push one list past its
 * limit while the others stay small. PastTheLimits pairs such texts with the refusal expected for
 * each, and a theory reads them through Read. A second test fills the lists to their limits at
 * once and counts what comes back. The last one goes through ReadFile, because the size of a file
 * on disk is checked on that path.
 */
using System.Text;
using Wobble.Game.Core.Levels;

namespace Wobble.Game.Tests.Levels;

/// <summary>The size limits of a level file: at the limit it reads, one past it is refused naming the list.</summary>
public sealed class LevelLimitsTests
{
    /// <summary>
    /// The counts are independent of each other, except that gridItems is per grid: two grids of
    /// 501 items make 1002. The numbers put into the text are whole, so a culture with a decimal
    /// comma cannot spoil the JSON.
    /// </summary>
    private static string Level(int platforms = 3, int hazards = 0, int checkpoints = 0, int decorations = 0, int grids = 0, int gridItems = 0, string padding = "")
    {
        var text = new StringBuilder("{ \"ambientCount\": 0, \"spawn\": [0, 0, 0], \"finish\": { \"position\": [0, 0, 9000] },\n");
        text.Append("\"platforms\": [");
        // Platforms stand 3 m apart in columns of 1500, by integer division: entry 1499 is at x 0,
        // z 4497 and entry 1500 starts the next column at x 5, z 0. Being 2 m long and wide, they
        // never touch.
        text.AppendJoin(',', Enumerable.Range(0, platforms).Select(i => $"{{\"type\":\"plain\",\"position\":[{5 * (i / 1500)},-0.25,{3 * (i % 1500)}],\"size\":[2,0.5,2]}}"));
        text.Append("],\n\"hazards\": [");
        text.AppendJoin(',', Enumerable.Range(0, hazards).Select(i => $"{{\"type\":\"geyser\",\"position\":[0,0,{i % 9000}]}}"));
        text.Append("],\n\"checkpoints\": [");
        text.AppendJoin(',', Enumerable.Range(0, checkpoints).Select(i => $"{{\"position\":[0,0,{i % 9000}]}}"));
        text.Append("],\n\"decoration\": [");
        text.AppendJoin(',', Enumerable.Range(0, decorations).Select(i => $"{{\"shape\":\"box\",\"position\":[-4,0,{i % 9000}]}}"));
        text.Append("],\n\"grids\": [");
        text.AppendJoin(',', Enumerable.Range(0, grids).Select(_ =>
            "{\"position\":[6,0,0],\"spacing\":[1,1],\"items\":[" + string.Join(',', Enumerable.Repeat("{\"shape\":\"sphere\"}", gridItems)) + "]}"));
        // Padding comes after the closing brace, so it adds bytes without changing any entry.
        text.Append("] }").Append(padding);
        return text.ToString();
    }

    /// <summary>
    /// Each row holds a label, a text and the start of the refusal. The texts use the reader's
    /// constants but the messages spell the numbers out, so changing a limit fails here until the
    /// message is changed too. The two size rows stop at "10489" because the rest depends on the
    /// length of the small level around the padding, a few hundred bytes on top of 1048576.
    /// </summary>
    public static TheoryData<string, string, string> PastTheLimits => new()
    {
        { "platforms", Level(platforms: LevelFileReader.MAX_PLATFORMS + 1), "a.json: level: 'platforms' may hold at most 2000 entries, this one has 2001" },
        { "hazards", Level(hazards: LevelFileReader.MAX_HAZARDS + 1), "a.json: level: 'hazards' may hold at most 500 entries, this one has 501" },
        { "checkpoints", Level(checkpoints: LevelFileReader.MAX_CHECKPOINTS + 1), "a.json: level: 'checkpoints' may hold at most 500 entries, this one has 501" },
        { "decorations", Level(decorations: LevelFileReader.MAX_DECORATIONS + 1), "a.json: level: 'decoration' may hold at most 2000 entries, this one has 2001" },
        { "grids", Level(grids: LevelFileReader.MAX_GRIDS + 1), "a.json: level: 'grids' may hold at most 100 entries, this one has 101" },
        { "decorations with grid items", Level(decorations: 1000, grids: 2, gridItems: 501), "a.json: level: 'grids' a level may hold at most 2000 decorations with its grids' items, this one has 2002" },
        // Spaces are valid JSON: only the size is wrong.
        { "file size", Level(padding: new string(' ', LevelFileReader.MAX_FILE_BYTES)), "a.json: the file is 10489" },
        // Two bytes a character in UTF-8: under the limit in characters, over it in bytes.
        { "file size in bytes", Level(padding: "/*" + new string('é', LevelFileReader.MAX_FILE_BYTES / 2) + "*/"), "a.json: the file is 10489" },
    };

    [Theory]
    [MemberData(nameof(PastTheLimits))]
    public void OnePastALimit_IsRefused_NamingTheList(string limit, string text, string message)
    {
        var error = Assert.Throws<LevelFileError>(() => LevelFileReader.Read("a.json", text));
        // Compares the start of the message alone, since the size rows give an unfinished number.
        // The label serves to tell the rows apart when one fails.
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{limit}: {error.Message}");
    }

    [Fact]
    public void ALevelAtEveryLimit_IsRead()
    {
        // Grid items count towards the decorations: 1800 loose ones and 2 grids of 100 make
        // exactly 2000. The whole text must also stay under the byte limit, or it would be refused
        // for its size instead.
        var level = LevelFileReader.Read("a.json", Level(LevelFileReader.MAX_PLATFORMS, LevelFileReader.MAX_HAZARDS, LevelFileReader.MAX_CHECKPOINTS,
            LevelFileReader.MAX_DECORATIONS - 200, grids: 2, gridItems: 100));
        Assert.Equal(LevelFileReader.MAX_PLATFORMS, level.Platforms.Count);
        Assert.Equal(LevelFileReader.MAX_HAZARDS, level.Hazards.Count);
        Assert.Equal(LevelFileReader.MAX_CHECKPOINTS, level.Checkpoints.Count);
        Assert.Equal(LevelFileReader.MAX_DECORATIONS, level.Decoration.Count + level.Grids.Sum(g => g.Items.Count));
    }

    [Fact]
    public void AFileOnDiskPastTheSizeLimit_IsRefusedUnread()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("wobble-level-").FullName, "WK_level_01.json");
        try
        {
            // A million platforms, as a generated file might hold: 70 MB the reader never takes in.
            using (var file = new StreamWriter(path))
            {
                file.Write("{ \"platforms\": [");
                for (var i = 0; i < 1_000_000; i++)
                {
                    // The comma goes before each entry but the first, as JSON allows none after
                    // the last.
                    file.Write(i == 0 ? "" : ",");
                    file.Write("{\"type\":\"plain\",\"position\":[0,-0.25,1],\"size\":[2,0.5,2]}");
                }
                file.Write("] }");
            }
            var error = Assert.Throws<LevelFileError>(() => LevelFileReader.ReadFile("WK_level_01.json", path));
            // The length is taken from the disk, which works because the writer was closed at the
            // end of its block, with its buffer flushed.
            Assert.StartsWith($"WK_level_01.json: the file is {new FileInfo(path).Length} bytes; a level file may be at most 1048576 bytes", error.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
