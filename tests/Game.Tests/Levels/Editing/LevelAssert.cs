/*
 * Gives the editing tests a deep comparison of two levels and the list of packaged level files.
 * SameEntries stops at the first difference, and ShippedFiles feeds theories that join its names
 * to ShippedFolder.
 */
using Wobble.Game.Core.Levels;

namespace Wobble.Game.Tests.Levels.Editing;

/// <summary>Levels compared entry by entry: the records hold their lists by reference, so equality alone says nothing of the entries.</summary>
internal static class LevelAssert
{
    public static void SameEntries(LevelData expected, LevelData actual)
    {
        Assert.Equal(expected.AmbientCount, actual.AmbientCount);
        Assert.Equal(expected.Spawn, actual.Spawn);
        Assert.Equal(expected.Finish, actual.Finish);
        Assert.Equal(expected.Par, actual.Par);
        Assert.Equal(expected.Platforms, actual.Platforms);
        Assert.Equal(expected.Hazards, actual.Hazards);
        Assert.Equal(expected.Checkpoints, actual.Checkpoints);
        Assert.Equal(expected.Decoration, actual.Decoration);
        // The counts must agree first, or the loop could index past the end of the actual grids.
        Assert.Equal(expected.Grids.Count, actual.Grids.Count);
        for (var i = 0; i < expected.Grids.Count; i++)
        {
            // Items is emptied on both sides so that the record comparison covers the grid's other
            // fields; the items themselves are compared one by one next.
            Assert.Equal(expected.Grids[i] with { Items = [] }, actual.Grids[i] with { Items = [] });
            Assert.Equal(expected.Grids[i].Items, actual.Grids[i].Items);
        }
    }

    /// <summary>The packaged level files beside the tests, by name.</summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the test cases in the same sequence whatever the file system or
        // culture.
        foreach (var file in Directory.GetFiles(ShippedFolder, "WK_level_*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }
        return data;
    }

    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");
}
