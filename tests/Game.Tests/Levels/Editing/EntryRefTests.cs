/*
 * Checks the text form of a level entry's reference in both directions: written by ToString, read
 * by Parse. Parse also accepts a path to a field inside an entry and gives null, not an exception,
 * for anything else.
 */
using Wobble.Game.Core.Levels.Editing;

namespace Wobble.Game.Tests.Levels.Editing;

public sealed class EntryRefTests
{
    [Theory]
    [InlineData(EntryKind.Spawn, 0, "spawn")]
    [InlineData(EntryKind.Finish, 0, "finish")]
    [InlineData(EntryKind.Platform, 3, "platforms[3]")]
    [InlineData(EntryKind.Hazard, 0, "hazards[0]")]
    [InlineData(EntryKind.Checkpoint, 1, "checkpoints[1]")]
    [InlineData(EntryKind.Decoration, 4, "decoration[4]")]
    [InlineData(EntryKind.Grid, 12, "grids[12]")]
    public void Name_IsTheFilesOwn_AndParsesBack(EntryKind kind, int index, string name)
    {
        var e = new EntryRef(kind, index);
        Assert.Equal(name, e.ToString());
        Assert.Equal(e, EntryRef.Parse(name));
    }

    [Theory]
    [InlineData("platforms[3].move", EntryKind.Platform, 3)]
    [InlineData("grids[1].items[4]", EntryKind.Grid, 1)]
    public void Parse_TakesTheEntryOfAField(string name, EntryKind kind, int index)
    {
        // What follows the entry is dropped: grids[1].items[4] yields grid 1, not item 4.
        Assert.Equal(new EntryRef(kind, index), EntryRef.Parse(name));
    }

    /// <summary>
    /// The last row begins with a valid name, so matching a prefix is not enough for Parse to
    /// accept it.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("platform[3]")]
    [InlineData("platforms[-1]")]
    [InlineData("platforms[x]")]
    [InlineData("platforms[")]
    [InlineData("spawn to checkpoints[0]")]
    public void Parse_RefusesWhatIsNoEntry(string name)
    {
        Assert.Null(EntryRef.Parse(name));
    }
}
