namespace Zell.Localization;

/// <summary>Splits a language table into lines of a key and its text.</summary>
public static class CSVReader
{
    private static readonly char[] Separators = [',', ' '];

    /// <summary>
    /// The table as cells [field, line]: one line slot more than there are lines, as many field slots
    /// as the widest line (at most two). Empty cells are empty strings; doubled quotes become one.
    /// </summary>
    public static string[,] SplitCsvGrid(string csvText)
    {
        var lines = csvText.Split('\n');
        var pieces = new string[lines.Length][];
        var width = 0;
        for (var y = 0; y < lines.Length; y++)
        {
            pieces[y] = SplitCsvLine(lines[y]);
            width = Math.Max(width, pieces[y].Length);
        }
        var grid = new string[width, lines.Length + 1];
        for (var y = 0; y <= lines.Length; y++)
        {
            for (var x = 0; x < width; x++)
            {
                grid[x, y] = string.Empty;
            }
        }
        for (var y = 0; y < lines.Length; y++)
        {
            for (var x = 0; x < pieces[y].Length; x++)
            {
                grid[x, y] = pieces[y][x].Replace("\"\"", "\"", StringComparison.Ordinal);
            }
        }
        return grid;
    }

    /// <summary>
    /// A line's key (up to the first comma or space) and its text (the rest, after the separators that
    /// follow the key): at most two non-empty pieces.
    /// </summary>
    public static string[] SplitCsvLine(string line)
    {
        var start = SkipSeparators(line, 0);
        if (start >= line.Length)
        {
            return [];
        }
        var keyEnd = line.IndexOfAny(Separators, start);
        if (keyEnd < 0)
        {
            return [line[start..]];
        }
        var key = line[start..keyEnd];
        var textStart = SkipSeparators(line, keyEnd);
        return textStart >= line.Length ? [key] : [key, line[textStart..]];
    }

    private static int SkipSeparators(string line, int from)
    {
        while (from < line.Length && (line[from] == ',' || line[from] == ' '))
        {
            from++;
        }
        return from;
    }
}
