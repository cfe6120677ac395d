/*
 * Tests the path of a translated text from CSV line to label. The first tests call CSVReader
 * directly for its splitting rules. The next write small language tables into a temporary assets
 * folder, start a runtime on it with a chosen system language and culture, and ask
 * LocalizationService for texts. The last ones read the packaged tables and check that they agree
 * with each other and with what the renderer prepares.
 */
using System.Globalization;
using Wobble.Engine.Logging;
using Zell.Localization;

namespace Wobble.Game.Tests.Services;

public sealed class LocalizationTests
{
    /// <summary>
    /// Leading commas and blanks are skipped, the key runs to the next comma or blank, and the
    /// whole run of separators after it counts as one. Later commas belong to the text. Quotes and
    /// a carriage return are left in place here, and a key without text gives one piece, not two.
    /// </summary>
    [Theory]
    [InlineData("key,text", new[] { "key", "text" })]
    [InlineData("key text", new[] { "key", "text" })]
    [InlineData("key, ,,  text, with, commas", new[] { "key", "text, with, commas" })]
    [InlineData(" ,key,text", new[] { "key", "text" })]
    [InlineData("key,\"  spaced  \"", new[] { "key", "\"  spaced  \"" })]
    [InlineData("key,text\r", new[] { "key", "text\r" })]
    [InlineData("lonely", new[] { "lonely" })]
    [InlineData("lonely,, ", new[] { "lonely" })]
    [InlineData(", ,", new string[0])]
    [InlineData("", new string[0])]
    public void SplitCsvLine_TakesTheKeyUpToTheFirstSeparator_AndTheRestAsText(string line, string[] pieces) =>
        Assert.Equal(pieces, CSVReader.SplitCsvLine(line));

    /// <summary>
    /// The grid is indexed column first, then line. Three lines give four line slots, and cells
    /// without text hold an empty string, not null, so loops over the grid can read Length
    /// directly.
    /// </summary>
    [Fact]
    public void SplitCsvGrid_HasALineSlotMoreThanLines_AndUndoublesQuotes()
    {
        var grid = CSVReader.SplitCsvGrid("Key,Text\nsay,He said \"\"hi\"\"\nalone");
        Assert.Equal(2, grid.GetLength(0));
        Assert.Equal(4, grid.GetLength(1));
        Assert.Equal("He said \"hi\"", grid[1, 1]);
        Assert.Equal("alone", grid[0, 2]);
        Assert.Equal(string.Empty, grid[1, 2]);
        Assert.Equal(string.Empty, grid[0, 3]);
    }

    /// <summary>
    /// Each line is a case: a header that is skipped although it looks like an entry, a quoted text
    /// with a blank at its end, a run of separators, doubled quotes, a repeated key, a key with
    /// nothing but a carriage return after it, and a key with no text at all.
    /// </summary>
    private const string Table =
        "greeting,this header line is never a key\r\n" +
        "greeting,\"Hello \"\r\n" +
        "plain,,  Two words, and a comma\r\n" +
        "quoted,\"\"\"Wow\"\"\"\r\n" +
        "greeting,second one\r\n" +
        "empty,\r\n" +
        "city,istanbul\r\n" +
        "lonely\n";

    /// <summary>A runtime over an assets folder that holds the given language tables.</summary>
    private static GameFixture WithTables(string systemLanguage, CultureInfo? culture, params (string Name, string Text)[] tables)
    {
        // Inside the test's own temporary root, which the fixture removes.
        var assets = Path.Combine(Path.GetTempPath(), "wobble-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Localization"));
        foreach (var (name, text) in tables)
        {
            File.WriteAllText(Path.Combine(assets, "Localization", name + ".csv"), text);
        }
        // Language and culture are set as the runtime is configured, before the service is first
        // asked. Without a given culture the invariant one is used, so that upper-casing does not
        // depend on the machine.
        var f = new GameFixture(assets: assets, configure: app => app with
        {
            SystemLanguage = systemLanguage,
            SystemCulture = culture ?? CultureInfo.InvariantCulture,
        }).WithEmptyScene();
        f.AlsoDelete(assets);
        return f;
    }

    [Fact]
    public void Lookups_TrimUpperCaseAndMark_AndDuplicatesKeepTheFirstText()
    {
        using var f = WithTables("English", null, ("English", Table));
        var service = LocalizationService.Instance;
        // The blank inside the quotes survives the trimming, whereas the blanks before "Two words"
        // in the next case do not.
        Assert.Equal("HELLO ", service.GetTextByKey("greeting"));
        Assert.Equal("TWO WORDS, AND A COMMA", service.GetTextByKey("plain"));
        Assert.Equal("WOW", service.GetTextByKey("quoted"));
        Assert.Equal("[EMPTY]", service.GetTextByKey(""));
        Assert.Equal("[EMPTY]", service.GetTextByKeyWithLocalize("plain", ""));
        // In a file with CRLF line ends a key without text keeps the carriage return as its text.
        Assert.Equal(string.Empty, service.GetTextByKey("empty"));
        Assert.Equal("[ERROR KEY nope]", service.GetTextByKey("nope"));
        Assert.Equal("[ERROR KEY lonely]", service.GetTextByKey("lonely"));
        // Keys come in file order and once each. "lonely" is missing because it has no text, which
        // is also why its lookup gives the error mark.
        Assert.Equal(["greeting", "plain", "quoted", "empty", "city"], service.GetLocalizations());
        Assert.Equal(["greeting", "plain", "quoted", "empty", "city"], LocalizationService.GetLocalizationKeys()!);
        // A repeated key is reported in the log and the load goes on, as the keys after it in the
        // table are still found.
        Assert.Contains("Key greeting already exist", f.Messages(LogKind.Error));
    }

    /// <summary>
    /// There is no Turkish table, so the text comes from the English one, but its casing follows
    /// the culture: "i" becomes the dotted "İ", where the invariant culture would give "I".
    /// </summary>
    [Fact]
    public void UpperCasing_FollowsTheSystemCulture()
    {
        using var f = WithTables("Turkish", CultureInfo.GetCultureInfo("tr-TR"), ("English", Table));
        Assert.Equal("İSTANBUL", LocalizationService.Instance.GetTextByKey("city"));
    }

    /// <summary>
    /// English and Chinese tables exist in each row, and present adds one more. ChineseSimplified
    /// has no table of its own and goes to Chinese, ChineseTraditional finds its own, and Russian
    /// without a table ends at English.
    /// </summary>
    [Theory]
    [InlineData("Russian", "Russian", "Russian")]
    [InlineData("Russian", "", "English")]
    [InlineData("ChineseSimplified", "", "Chinese")]
    [InlineData("ChineseTraditional", "ChineseTraditional", "ChineseTraditional")]
    [InlineData("Unknown", "", "English")]
    public void TheSystemLanguage_IsUsedWhenItHasATable_ElseTheDefault_AndTheChoiceIsStored(string system, string present, string chosen)
    {
        var tables = new List<(string, string)> { ("English", "h\nwho,English\n"), ("Chinese", "h\nwho,中文\n") };
        if (present.Length > 0)
        {
            tables.Add((present, "h\nwho," + present + "\n"));
        }
        using var f = WithTables(system, null, tables.ToArray());
        var service = LocalizationService.Instance;
        Assert.Equal(chosen, service.Localization);
        Assert.Equal(chosen, f.Runtime.Store.GetString("localization"));
        // Each table holds its own name under "who", apart from the Chinese one, so the text
        // proves which file was read and not just which name was chosen.
        Assert.Equal(chosen == "Chinese" ? "中文" : chosen.ToUpperInvariant(), service.GetTextByKey("who"));
    }

    [Fact]
    public void TheStoredChoice_WinsOverTheSystem_AndAChangeTellsTheLabels()
    {
        using var f = WithTables("English", null, ("English", "h\nwho,English\n"), ("German", "h\nwho,Deutsch\n"));
        // Has to be stored before the service is first used, because the choice is read from
        // there.
        f.Runtime.Store.SetString("localization", "German");
        var label = Wobble.Engine.Ui.UiFactory.CreateText(f.Runtime.CreateObject("Canvas").Node, "Label", "");
        label.AddComponent<UILocalization>().Key = "who";
        f.Runtime.Step();
        Assert.Equal("DEUTSCH", label.Text);

        LocalizationService.Instance.Localization = "English";
        // No frame is stepped after the change, so the label must be updated from within the
        // setter.
        Assert.Equal("ENGLISH", label.Text);
        Assert.Equal("English", f.Runtime.Store.GetString("localization"));
    }

    /// <summary>
    /// The theory above always has a Chinese table; this covers the last step, from the missing
    /// Chinese one on to English.
    /// </summary>
    [Fact]
    public void AChineseSystemWithoutAChineseTable_StillGetsEnglish()
    {
        using var f = WithTables("ChineseSimplified", null, ("English", "h\nwho,English\n"));
        Assert.Equal("English", LocalizationService.Instance.Localization);
        Assert.Equal("ENGLISH", LocalizationService.Instance.GetTextByKey("who"));
    }

    [Fact]
    public void TheShippedTables_AllHoldEveryKeyOfTheEnglishOne()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "Localization");
        string[] Keys(string name) => KeysOf(File.ReadAllText(Path.Combine(folder, name + ".csv")));
        var english = Keys("English");
        // Two known keys make sure that the English table was really read, since empty tables
        // would all be equal.
        Assert.Contains("gameplay.bestscore", english);
        Assert.Contains("pushnotyfication.message3", english);
        foreach (var language in new[] { "Russian", "German", "Spanish", "Chinese" })
        {
            // Compares the arrays in order, so a key that was moved fails as well as one that is
            // missing.
            Assert.Equal(english, Keys(language));
        }
    }

    private static string[] KeysOf(string text)
    {
        var grid = CSVReader.SplitCsvGrid(text);
        var keys = new List<string>();
        // Starts at 1 to pass over the header line. The spare last slot has an empty key and drops
        // out, as does a key without text.
        for (var y = 1; y < grid.GetLength(1); y++)
        {
            if (grid[0, y].Length > 0 && grid[1, y].Length > 0)
            {
                keys.Add(grid[0, y]);
            }
        }
        return keys.ToArray();
    }
    [Fact]
    public void TheWindowPreparesTheCharactersOfEveryPackagedTable_SoNoneIsAddedToTheAtlasMidPlay()
    {
        var assets = new Wobble.Engine.Content.AssetStore(Path.Combine(AppContext.BaseDirectory, "assets"));
        var prepared = assets.List(Wobble.Backend.UiRenderer.TextTablesFolder, Wobble.Backend.UiRenderer.TextTablesPattern)
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        var read = assets.List(LocalizationService.LocalizationPath.TrimEnd('/'), "*" + LocalizationService.ResourceExtension)
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        // The renderer and the service each name the folder and file pattern on their own. Both
        // lists are sorted so that they can be compared, and this check keeps two empty lists from
        // passing.
        Assert.Contains(LocalizationService.DefaultChineseLocalization, prepared);
        Assert.Equal(read, prepared);
    }
}
