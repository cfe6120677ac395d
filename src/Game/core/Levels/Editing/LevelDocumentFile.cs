using Wobble.Engine.Storage;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>How a save went.</summary>
public enum SaveOutcome
{
    Saved,

    /// <summary>The file changed on disk since it was opened or last saved; nothing was written.</summary>
    ChangedOnDisk,

    /// <summary>The file could not be written, or the level is over the reader's limits; nothing was lost.</summary>
    Failed,
}

public sealed record SaveResult(SaveOutcome Outcome, string? Message = null)
{
    public bool Saved => Outcome == SaveOutcome.Saved;
}

/// <summary>
/// A level file open in the editor: read into a <see cref="LevelDocument"/>, saved whole or not at
/// all, and watched so that a change made outside is not overwritten unasked.
/// </summary>
public sealed class LevelDocumentFile
{
    private DateTime _writeTime;
    private long _length;

    private LevelDocumentFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Reads the file; a refused one throws <see cref="LevelFileError"/> with the reader's message.</summary>
    public static (LevelDocument Document, LevelDocumentFile File) Open(string path, int historyLimit = 200)
    {
        var file = new LevelDocumentFile(path);
        var document = file.Read(historyLimit);
        return (document, file);
    }

    /// <summary>Reads the file again as it is on disk now (Load theirs).</summary>
    public LevelDocument Read(int historyLimit = 200)
    {
        var name = System.IO.Path.GetFileName(Path);
        string text;
        try
        {
            text = File.ReadAllText(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileError($"{name}: the file could not be read ({ex.Message})");
        }
        var level = LevelFileReader.Read(name, text);
        Remember();
        return new LevelDocument(level, LevelFileWriter.HeaderOf(text), historyLimit);
    }

    /// <summary>Whether the file on disk is no longer the one opened or last saved.</summary>
    public bool ChangedOnDisk()
    {
        var (time, length) = Stamp();
        return time != _writeTime || length != _length;
    }

    public SaveResult Save(LevelDocument document, bool overwriteChanged = false)
    {
        var name = System.IO.Path.GetFileName(Path);
        if (!overwriteChanged && ChangedOnDisk())
        {
            return new SaveResult(SaveOutcome.ChangedOnDisk, $"{name} changed on disk since it was opened");
        }
        var text = LevelFileWriter.Write(document.Level, document.Header);
        try
        {
            LevelFileReader.Read(name, text);
        }
        catch (LevelFileError error)
        {
            return new SaveResult(SaveOutcome.Failed, error.Message);
        }
        try
        {
            AtomicFile.WriteAllText(Path, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            return new SaveResult(SaveOutcome.Failed, $"{name} could not be saved in {folder} ({ex.Message}); the edits are kept, nothing was lost");
        }
        Remember();
        document.MarkSaved();
        return new SaveResult(SaveOutcome.Saved);
    }

    private void Remember() => (_writeTime, _length) = Stamp();

    private (DateTime, long) Stamp()
    {
        try
        {
            var info = new FileInfo(Path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (default, -1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (default, -1);
        }
    }
}
