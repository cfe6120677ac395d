/*
 * Exercises UserLevels and LevelTrash directly on a temporary data folder, without a running game.
 * Imports are given text or a path and must either store a level or return a refusal and leave
 * nothing behind. The list tests write files straight into the folder, past the import checks, to
 * see how broken and rule-breaking levels are reported. The delete tests import a level first and
 * then move it to a trash folder inside the same data folder. xUnit makes a new instance for each
 * test case, so no two cases share files.
 */
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Own;

namespace Wobble.Game.Tests.Levels.Own;

/// <summary>The player's levels folder: what an import writes, what it refuses, how the list reads, how a delete goes to the trash.</summary>
public sealed class UserLevelsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("wobble-own-").FullName;

    /// <summary>
    /// The constructor does not create this folder. Tests that write into it themselves must create
    /// it first, while a successful import makes it when needed.
    /// </summary>
    private string Folder => UserLevels.FolderOf(_data);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The rows fail at different stages: JSON that breaks off, an entry of the wrong shape, a
    /// value out of range, a layout the rules refuse, and a good level padded past the size limit.
    /// The reasons are fragments, as the full text may go on with details.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "{ \"ambientCount\": 0, ", "pasted: not valid JSON (line 1" },
        { OwnLevelTexts.BadSize, "pasted: platforms[1]: 'size' must be a list of three numbers" },
        { OwnLevelTexts.Short.Replace("\"ambientCount\": 0", "\"ambientCount\": 7", StringComparison.Ordinal), "pasted: level: 'ambientCount'" },
        { OwnLevelTexts.WideGap, "pasted: breaks the layout rules: " },
        { OwnLevelTexts.Short + new string(' ', LevelFileReader.MAX_FILE_BYTES), "a level file may be at most 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Import_OfABadLevel_SaysWhy_AndWritesNothing(string text, string reason)
    {
        // Made beforehand because listing a missing folder throws. The check at the end looks at
        // all entries, so a leftover temporary file would fail it too.
        Directory.CreateDirectory(Folder);
        var result = UserLevels.Import(_data, text, "pasted");
        Assert.False(result.Imported);
        Assert.Contains(reason, result.Refusal);
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }

    /// <summary>
    /// Here the whole refusal must match, and the levels folder must not even be created. The big
    /// file is exactly 2 * 1024 * 1024 = 2097152 bytes, since the level text is plain ASCII and its
    /// own length is taken off the padding. For "missing" nothing is made at all.
    /// </summary>
    [Theory]
    [InlineData("big", "big.json: the file is 2097152 bytes; a level file may be at most 1048576 bytes (1 MiB)")]
    [InlineData("folder", "folder.json: a folder cannot be imported, only a level file")]
    [InlineData("missing", "missing.json: there is no such file")]
    public void ImportFile_OfATooLargeOrMissingFile_SaysWhy_AndWritesNothing(string what, string reason)
    {
        var path = Path.Combine(_data, what + ".json");
        if (what == "big")
        {
            // Past the limit, so refused before it is read: its text would be a good level.
            File.WriteAllText(path, OwnLevelTexts.Short + new string(' ', 2 * 1024 * 1024 - OwnLevelTexts.Short.Length));
        }
        else if (what == "folder")
        {
            Directory.CreateDirectory(path);
        }
        var result = UserLevels.ImportFile(_data, path);
        Assert.False(result.Imported);
        Assert.Equal(reason, result.Refusal);
        Assert.False(Directory.Exists(Folder));
    }

    [Fact]
    public void Import_RulesRefusal_NamesTheEntries()
    {
        var result = UserLevels.Import(_data, OwnLevelTexts.WideGap, "wide.json");
        Assert.Contains("platforms[0]", result.Refusal);
        // An empty levels folder is accepted here; a file in it is not.
        Assert.False(Directory.Exists(Folder) && Directory.GetFileSystemEntries(Folder).Length > 0);
    }

    /// <summary>
    /// A name already taken gets "-2" before the extension. A name that carries a path is cut down
    /// to its last part and given ".json", so "../.hidden/evil" lands inside the folder as
    /// evil.json.
    /// </summary>
    [Fact]
    public void Import_LandsUnderAFreeName_AndReadsBackToTheSameEntries()
    {
        var first = UserLevels.Import(_data, OwnLevelTexts.Short, "my course.json");
        var second = UserLevels.Import(_data, OwnLevelTexts.Short, "my course.json");
        var third = UserLevels.Import(_data, OwnLevelTexts.Short, "../.hidden/evil");
        Assert.Equal("my course.json", first.Level!.FileName);
        Assert.Equal("my course-2.json", second.Level!.FileName);
        Assert.Equal("evil.json", third.Level!.FileName);
        // In ordinal order '-' comes before '.', which is why "my course-2.json" precedes "my
        // course.json".
        Assert.Equal(["evil.json", "my course-2.json", "my course.json"], Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Compares the parsed entries of the source and of the stored file, using the second
        // import so that the renamed copy is the one checked.
        var original = LevelFileReader.Read("x", OwnLevelTexts.Short);
        var back = LevelFileReader.ReadFile("x", second.Level.FilePath);
        Assert.Equal(original.Platforms, back.Platforms);
        Assert.Equal(original.Spawn, back.Spawn);
        Assert.Equal(original.Finish, back.Finish);
        Assert.Equal(original.Par, back.Par);
        Assert.Equal("user:my course-2.json", second.Level.Scene);
    }

    [Fact]
    public void Import_IntoALevelsFolderThatCannotBeMade_SaysSo_AndLeavesWhatIsThere()
    {
        // A file where the folder should be: nothing can be written under it, whoever runs the test.
        File.WriteAllText(Folder, "keep me");
        // The import must turn the failed write into a refusal, not an exception, and the file in
        // the way must keep its content.
        var result = UserLevels.Import(_data, OwnLevelTexts.Short, "mine.json");
        Assert.False(result.Imported);
        Assert.Contains("cannot be written", result.Refusal);
        Assert.Equal("keep me", File.ReadAllText(Folder));
    }

    /// <summary>
    /// Files go in out of order and one has no .json ending: c-notes.txt is still listed, as
    /// broken, while the name starting with a dot is left out and not counted in leftOut.
    /// </summary>
    [Fact]
    public void List_ShowsBrokenFilesWithTheirReason_InNameOrder_AndSkipsHiddenOnes()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "b-good.json"), OwnLevelTexts.Short);
        File.WriteAllText(Path.Combine(Folder, "A-size.json"), OwnLevelTexts.BadSize);
        File.WriteAllText(Path.Combine(Folder, "c-notes.txt"), "just some notes");
        File.WriteAllText(Path.Combine(Folder, "d-gap.json"), OwnLevelTexts.WideGap);
        File.WriteAllText(Path.Combine(Folder, ".b-good.json.123.tmp"), "half written");

        var levels = UserLevels.List(_data, out var problem, out var leftOut);

        Assert.Null(problem);
        Assert.Equal(0, leftOut);
        // Fixes the order, which the checks by index below rely on.
        Assert.Equal(["A-size.json", "b-good.json", "c-notes.txt", "d-gap.json"], levels.Select(l => l.FileName));
        Assert.True(levels[0].IsBroken);
        Assert.Contains("platforms[1]: 'size'", levels[0].Problem);
        Assert.False(levels[1].IsBroken);
        Assert.Null(levels[1].RuleBroken);
        Assert.True(levels[2].IsBroken);
        Assert.Contains("not valid JSON", levels[2].Problem);
        // A level of the player's own that breaks a rule still plays; the list says which rule.
        Assert.False(levels[3].IsBroken);
        Assert.Contains("platforms[0]", levels[3].RuleBroken);
    }

    [Fact]
    public void List_OfAFolderFullOfFiles_ReadsTheFirstHundred_AndCountsTheRest()
    {
        Directory.CreateDirectory(Folder);
        // Five more than the list takes in. A lone brace is enough, since broken files take up
        // places in the list too.
        for (var i = 0; i < UserLevels.MAX_LISTED + 5; i++)
        {
            File.WriteAllText(Path.Combine(Folder, $"broken-{i:000}.json"), "{");
        }
        var levels = UserLevels.List(_data, out _, out var leftOut);
        Assert.Equal(UserLevels.MAX_LISTED, levels.Count);
        Assert.Equal(5, leftOut);
        Assert.All(levels, l => Assert.True(l.IsBroken));
        // Files left out of the list must stay on disk.
        Assert.Equal(UserLevels.MAX_LISTED + 5, Directory.GetFiles(Folder).Length);
    }

    [Fact]
    public void Delete_MovesTheFileToTheTrash_WithANoteOfWhereItWas_AndKeepsTwoOfOneName()
    {
        var trash = Path.Combine(_data, "Trash");
        var level = UserLevels.Import(_data, OwnLevelTexts.Short, "gone.json").Level!;
        // Move returns null when it worked and the reason as text when it did not.
        Assert.Null(LevelTrash.Move(level.FilePath, trash));
        Assert.False(File.Exists(level.FilePath));
        Assert.Equal(OwnLevelTexts.Short, File.ReadAllText(Path.Combine(trash, "files", "gone.json")));
        var note = File.ReadAllText(Path.Combine(trash, "info", "gone.json.trashinfo"));
        // The note follows the desktop trash format, where the path is percent-encoded; spaces are
        // the case handled here. The comparison stops before the date, which differs from run to
        // run.
        Assert.StartsWith("[Trash Info]\nPath=" + level.FilePath.Replace(" ", "%20", StringComparison.Ordinal) + "\nDeletionDate=", note);

        // The first file has left the levels folder, so the name is free there again, but it is
        // taken in the trash. The second one becomes gone.2.json, and its note must carry the same
        // new name to stay paired with it.
        var again = UserLevels.Import(_data, OwnLevelTexts.Short, "gone.json").Level!;
        Assert.Null(LevelTrash.Move(again.FilePath, trash));
        Assert.True(File.Exists(Path.Combine(trash, "files", "gone.2.json")));
        Assert.True(File.Exists(Path.Combine(trash, "info", "gone.2.json.trashinfo")));
    }

    [Fact]
    public void Delete_IntoATrashThatCannotBeMade_KeepsTheFile()
    {
        var level = UserLevels.Import(_data, OwnLevelTexts.Short, "kept.json").Level!;
        var trash = Path.Combine(_data, "Trash");
        // A plain file where the trash folder should be makes the move fail. The level must then
        // stay where it is, with the reason returned.
        File.WriteAllText(trash, "not a folder");
        var why = LevelTrash.Move(level.FilePath, trash);
        Assert.Contains("it was kept", why);
        Assert.True(File.Exists(level.FilePath));
    }
}
