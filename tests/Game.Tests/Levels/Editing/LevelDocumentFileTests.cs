/*
 * Exercises LevelDocumentFile, which ties an open level document to its file on disk. Tests write
 * a course into a temporary folder, open it, edit the document and save, then look at the outcome,
 * the bytes on disk and the document's Dirty flag together. A save that does not go through must
 * leave both the file and the unsaved edits as they were. Changes made behind the document's back
 * are played by writing to the path directly between Open and Save.
 */
using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.Levels.Editing;

/// <summary>Opening and saving an edited level: atomic, never over another's change unasked, nothing lost on a failure.</summary>
public sealed class LevelDocumentFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases never share a folder,
    /// and Dispose removes it with whatever the case left inside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wobble-edit-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static EntryRef P(int i) => new(EntryKind.Platform, i);

    /// <summary>A level file of the test course with a note on top, as a designer would keep it.</summary>
    private string CourseFile(string name = "mine.json")
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, LevelFileWriter.Write(LevelFixture.Course((-1, 2), (2.3f, 4.3f), (4.6f, 6.6f)), "// my first course"));
        return path;
    }

    [Fact]
    public void Save_WritesTheEditedLevelWhole_KeepsTheNote_AndLeavesNoTemporaryFile()
    {
        var path = CourseFile();
        var file = LevelDocumentFile.Open(path);
        var doc = file.Document;
        // Platform 2 spans z 4.6 to 6.6, so its centre moves from 5.6 to 5.8 and the document has
        // something to save.
        doc.Move(P(2), new Vector3(0, -0.25f, 5.8f));
        doc.Place(EntryKind.Checkpoint, new Vector3(0, 0, 3.3f));
        Assert.True(doc.Dirty);
        Assert.Equal(new SaveResult(SaveOutcome.Saved, "saved mine.json"), file.Save());
        Assert.False(doc.Dirty);
        var text = File.ReadAllText(path);
        LevelAssert.SameEntries(doc.Level, LevelFileReader.Read("mine.json", text));
        Assert.Equal("// my first course", LevelFileWriter.HeaderOf(text));
        // The folder holds the level and nothing else, so any helper file used during the save
        // must be gone by now.
        Assert.Equal(["mine.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.False(file.ChangedOnDisk());
        // Our own save is not someone else's change: the next save goes through.
        doc.Delete(new EntryRef(EntryKind.Checkpoint, 0));
        Assert.Equal(SaveOutcome.Saved, file.Save(doc).Outcome);
    }

    [Theory]
    [MemberData(nameof(LevelAssert.ShippedFiles), MemberType = typeof(LevelAssert))]
    public void ShippedLevel_OpenedAndSavedUnchanged_ReadsBackToTheSameEntries(string name)
    {
        var path = Path.Combine(_folder, name);
        // Works on a copy, so saving never writes to the packaged file that other tests read.
        File.Copy(Path.Combine(LevelAssert.ShippedFolder, name), path);
        var original = LevelFileReader.ReadFile(name, path);
        var file = LevelDocumentFile.Open(path);
        Assert.False(file.Document.Dirty);
        Assert.Empty(file.Document.Problems);
        Assert.Equal(SaveOutcome.Saved, file.Save().Outcome);
        LevelAssert.SameEntries(original, LevelFileReader.ReadFile(name, path));
        // The note is compared separately because SameEntries does not look at it.
        Assert.Equal(LevelFileWriter.HeaderOf(File.ReadAllText(Path.Combine(LevelAssert.ShippedFolder, name))), LevelFileWriter.HeaderOf(File.ReadAllText(path)));
    }

    [Theory]
    [InlineData("rewritten", true)]
    [InlineData("same length", true)]
    [InlineData("deleted", true)]
    [InlineData("touched", false)]
    public void FileChangedOnDisk_IsSeen_AndASaveOverItIsRefusedWritingNothing(string change, bool changed)
    {
        var path = CourseFile();
        var file = LevelDocumentFile.Open(path);
        var theirs = File.ReadAllText(path).Replace("// my first course", "// their course");
        switch (change)
        {
            case "rewritten":
                File.WriteAllText(path, theirs + "\n");
                break;
            case "same length":
                File.WriteAllText(path, theirs.Replace("their", "THEIR"));
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
                break;
            case "deleted":
                File.Delete(path);
                break;
            case "touched":
                // Only the timestamp moves and the bytes stay equal, so this must not count as a
                // change: the time alone does not decide.
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
                break;
        }
        Assert.Equal(changed, file.ChangedOnDisk());
        // Null stands for a missing file, so in the deleted case the later comparison also proves
        // that the refused save did not create it again.
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        file.Document.Move(P(1), new Vector3(0, -0.25f, 3.4f));
        var result = file.Save();
        if (!changed)
        {
            // The touched case ends here with a normal save; the remaining steps concern real
            // changes.
            Assert.True(result.Saved, result.Message);
            return;
        }
        Assert.Equal(SaveOutcome.ChangedOnDisk, result.Outcome);
        Assert.Contains("changed on disk", result.Message);
        Assert.Equal(before, File.Exists(path) ? File.ReadAllBytes(path) : null);
        // A refusal must not mark the document as saved, or the edits could be lost without a
        // warning.
        Assert.True(file.Document.Dirty);
        // Keep mine: saved over theirs when asked.
        Assert.Equal(SaveOutcome.Saved, file.Save(overwriteChanged: true).Outcome);
        LevelAssert.SameEntries(file.Document.Level, LevelFileReader.ReadFile("mine.json", path));
        Assert.False(file.ChangedOnDisk());
    }

    [Fact]
    public void LoadTheirs_ReadsTheFileAsItIsNow()
    {
        var path = CourseFile();
        var (mine, file) = LevelDocumentFile.Open(path);
        Assert.Same(mine, file.Document);
        mine.Delete(P(2));
        var theirs = LevelFixture.Course((-1, 2), (2.4f, 4.4f), (4.8f, 9));
        File.WriteAllText(path, LevelFileWriter.Write(theirs, "// their course") + " ");
        Assert.True(file.ChangedOnDisk());
        // Reload puts a new document in place of the old one, so the deletion made in mine is
        // dropped and the undo history starts empty.
        var doc = file.Reload();
        Assert.Same(doc, file.Document);
        LevelAssert.SameEntries(theirs, doc.Level);
        Assert.Equal("// their course", doc.Header);
        Assert.False(doc.Dirty);
        Assert.False(doc.CanUndo);
        Assert.False(file.ChangedOnDisk());
        // A file that cannot be used leaves the open document as it was.
        File.WriteAllText(path, "{ not a level");
        // Reload has to read the file completely before it swaps the document, otherwise a broken
        // file would cost the user the open level.
        Assert.Throws<LevelFileError>(() => file.Reload());
        Assert.Same(doc, file.Document);
    }

    [Fact]
    public void Save_ToAFolderThatCannotBeWritten_SaysSo_KeepsTheEditsUnsaved_AndWhatIsThere()
    {
        // A file where the folder should be: nothing can be written under it, whoever runs the test.
        var folder = Path.Combine(_folder, "levels");
        File.WriteAllText(folder, "keep me");
        // New succeeds although the folder is unusable; the trouble shows up first in Save.
        var file = LevelDocumentFile.New(Path.Combine(folder, "new.json"), LevelFixture.Course((-1, 2), (2.3f, 4.3f), (4.6f, 6.6f)));
        file.Document.Place(EntryKind.Platform, new Vector3(0, 0, 8));
        var result = file.Save();
        Assert.Equal(SaveOutcome.Failed, result.Outcome);
        Assert.StartsWith("new.json could not be saved: the folder ", result.Message);
        Assert.Contains("cannot be written", result.Message);
        Assert.EndsWith("your edits are still open", result.Message);
        Assert.True(file.Document.Dirty);
        Assert.True(file.Document.CanUndo);
        Assert.Equal("keep me", File.ReadAllText(folder));
    }

    [Fact]
    public void Save_OntoAFullDisk_SaysSo_AndTheFileStaysAsItWas()
    {
        var path = CourseFile();
        var before = File.ReadAllBytes(path);
        // The function passed in throws what a full disk gives on Unix, an IOException with code
        // 28, so the failure can be tested without filling a disk.
        var file = LevelDocumentFile.Open(path, 200, (_, _) => throw new IOException("No space left on device", 28));
        file.Document.Move(P(1), new Vector3(0, -0.25f, 3.4f));
        Assert.Equal(new SaveResult(SaveOutcome.Failed, "mine.json could not be saved: the disk is full; the file on disk is as it was and your edits are still open"), file.Save());
        Assert.True(file.Document.Dirty);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void Save_OfALevelPastTheReadersLimits_IsRefusedWithItsWords_WritingNothing()
    {
        var path = CourseFile();
        var before = File.ReadAllBytes(path);
        var file = LevelDocumentFile.Open(path);
        // One checkpoint over the limit: 500 are allowed and this makes 501.
        file.Document.Change("Many", l => l with { Checkpoints = Enumerable.Repeat(new Vector3(0, 0, 3.3f), LevelFileReader.MAX_CHECKPOINTS + 1).ToList() });
        // overwriteChanged answers the question about another's change but does not lift the
        // reader's limits, since a file past them could not be opened again.
        Assert.Equal(new SaveResult(SaveOutcome.Refused, "mine.json: level: 'checkpoints' may hold at most 500 entries, this one has 501; not saved"), file.Save(overwriteChanged: true));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(file.Document.Dirty);
    }

    [Fact]
    public void NewLevel_WhereAFileIsAlready_AsksBeforeGoingOverIt()
    {
        var path = CourseFile("taken.json");
        var before = File.ReadAllBytes(path);
        var file = LevelDocumentFile.New(path, LevelFixture.Course((-1, 2), (2.3f, 4.3f), (4.6f, 8)));
        // The document was never read from this file, so content already at the path counts as
        // someone else's.
        Assert.True(file.ChangedOnDisk());
        Assert.Equal(SaveOutcome.ChangedOnDisk, file.Save().Outcome);
        Assert.Equal(before, File.ReadAllBytes(path));
        var elsewhere = Path.Combine(_folder, "free.json");
        // Saving to a free path needs no question, and the file object then follows the new path
        // for later saves and change checks.
        Assert.Equal(SaveOutcome.Saved, file.Save(file.Document, elsewhere).Outcome);
        Assert.Equal(elsewhere, file.FilePath);
        Assert.False(file.ChangedOnDisk());
    }

    [Fact]
    public void FileWithAByteOrderMark_OpensWithItsNote()
    {
        var path = CourseFile();
        // These three bytes are the UTF-8 byte order mark, put in front of the note.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);
        var file = LevelDocumentFile.Open(path);
        Assert.Equal("// my first course", file.Document.Header);
        Assert.Equal(3, file.Document.Level.Platforms.Count);
    }

    [Theory]
    [InlineData("missing.json", "missing.json: there is no such file")]
    [InlineData("broken.json", "broken.json: not valid JSON")]
    public void Open_OfAFileThatCannotBeUsed_GivesTheReadersWords(string name, string words)
    {
        if (name == "broken.json")
        {
            File.WriteAllText(Path.Combine(_folder, name), "{ \"ambientCount\": ");
        }
        // TryOpen reports the refusal through its result and out values, where Reload throws.
        Assert.False(LevelDocumentFile.TryOpen(Path.Combine(_folder, name), out var file, out var refusal));
        Assert.Null(file);
        // Only the start is compared, leaving room for further detail after it.
        Assert.StartsWith(words, refusal);
    }
}
