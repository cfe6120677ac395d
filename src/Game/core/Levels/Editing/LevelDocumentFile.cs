using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Wobble.Engine.Logging;
using Wobble.Engine.Storage;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>How a save went.</summary>
public enum SaveOutcome
{
    Saved,

    /// <summary>The file changed on disk since it was opened or last saved: nothing was written (keep mine, or load theirs).</summary>
    ChangedOnDisk,

    /// <summary>The level is one the reader would refuse (past its limits): nothing was written.</summary>
    Refused,

    /// <summary>The file could not be written (the folder, the disk): the file on disk is as it was.</summary>
    Failed,
}

/// <summary>A save's outcome and its sentence: what was saved, or why nothing was.</summary>
public sealed record SaveResult(SaveOutcome Outcome, string? Message = null)
{
    public bool Saved => Outcome == SaveOutcome.Saved;
}

/// <summary>
/// A level file open in the editor: the document, and what the file on disk was when it was opened
/// or last saved, so that a save never overwrites another program's change unasked. A save writes the
/// whole file atomically (<see cref="AtomicFile"/>): on any failure the file on disk is as it was and
/// the document keeps its edits, still unsaved.
/// </summary>
public sealed class LevelDocumentFile
{
    /// <summary>What the file on disk was: its length, write time and content's hash; null when there was no file.</summary>
    private readonly record struct Stamp(long Length, DateTime WriteTime, ulong Hash);

    private Stamp? _stamp;
    private readonly Action<string, byte[]> _write;

    private LevelDocumentFile(string path, LevelDocument document, Stamp? stamp, Action<string, byte[]>? write)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        Document = document;
        _stamp = stamp;
        _write = write ?? ((p, bytes) => AtomicFile.WriteAllBytes(p, bytes));
    }

    /// <summary>The file's full path.</summary>
    public string FilePath { get; private set; }

    /// <summary>The same as <see cref="FilePath"/>.</summary>
    public string Path => FilePath;

    public string FileName => System.IO.Path.GetFileName(FilePath);

    /// <summary>The level being edited; a new one after <see cref="Reload"/>.</summary>
    public LevelDocument Document { get; private set; }

    /// <summary>
    /// Opens the level file at <paramref name="path"/>, with its opening comments kept for the save.
    /// Throws <see cref="LevelFileError"/> with the reader's message for a file that cannot be used.
    /// </summary>
    public static LevelDocumentFile Open(string path, int historyLimit = 200) => Open(path, historyLimit, null);

    internal static LevelDocumentFile Open(string path, int historyLimit, Action<string, byte[]>? write)
    {
        var (level, header, stamp) = Load(path);
        return new LevelDocumentFile(path, new LevelDocument(level, header, historyLimit), stamp, write);
    }

    /// <summary>The document and the file, as <c>var (document, file) = LevelDocumentFile.Open(path)</c> takes them.</summary>
    public void Deconstruct(out LevelDocument document, out LevelDocumentFile file)
    {
        document = Document;
        file = this;
    }

    /// <summary>Opens as <see cref="Open(string, int)"/>; answers the reader's refusal instead of throwing.</summary>
    public static bool TryOpen(string path, out LevelDocumentFile? file, out string? refusal)
    {
        try
        {
            file = Open(path);
            refusal = null;
            return true;
        }
        catch (LevelFileError error)
        {
            file = null;
            refusal = error.Message;
            return false;
        }
    }

    /// <summary>A new level to be saved at <paramref name="path"/>; nothing is written until it is saved.</summary>
    public static LevelDocumentFile New(string path, LevelData level, string? header = null, int historyLimit = 200) =>
        New(path, level, header, historyLimit, null);

    internal static LevelDocumentFile New(string path, LevelData level, string? header, int historyLimit, Action<string, byte[]>? write)
    {
        var document = new LevelDocument(level, header, historyLimit);
        // No file seen: one that is there (or comes) is someone else's, and the first save asks before going over it.
        return new LevelDocumentFile(path, document, null, write);
    }

    private static (LevelData Level, string? Header, Stamp? Stamp) Load(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var name = System.IO.Path.GetFileName(full);
        var info = new FileInfo(full);
        if (!info.Exists)
        {
            throw new LevelFileError($"{name}: there is no such file");
        }
        if (info.Length > LevelFileReader.MAX_FILE_BYTES)
        {
            throw new LevelFileError($"{name}: the file is {info.Length} bytes; a level file may be at most {LevelFileReader.MAX_FILE_BYTES} bytes (1 MiB)");
        }
        var bytes = Read(full) ?? throw new LevelFileError($"{name}: the file could not be read");
        var text = Encoding.UTF8.GetString(bytes);
        // A byte order mark some editors put first is not part of the text (the reader's own file read drops it too).
        text = text.StartsWith('\uFEFF') ? text[1..] : text;
        var level = LevelFileReader.Read(name, text);
        return (level, LevelFileWriter.HeaderOf(text), new Stamp(bytes.Length, info.LastWriteTimeUtc, Hash(bytes)));
    }

    /// <summary>
    /// Whether the file on disk is no longer what was opened or last saved: another content, gone, or
    /// there when it was not. A file only touched (same content) is not changed. Cheap while the
    /// length and write time stay; for the editor's look once a second.
    /// </summary>
    public bool ChangedOnDisk()
    {
        var now = Look();
        if (now is null || _stamp is null)
        {
            return now.HasValue != _stamp.HasValue;
        }
        var was = _stamp.Value;
        if (now.Value.Length == was.Length && now.Value.WriteTime == was.WriteTime)
        {
            return false;
        }
        if (Read(FilePath) is not { } bytes)
        {
            return true;
        }
        if (Hash(bytes) == was.Hash && bytes.Length == was.Length)
        {
            _stamp = was with { WriteTime = now.Value.WriteTime };
            return false;
        }
        return true;
    }

    /// <summary>
    /// "Load theirs": reads the file as it is on disk now into a new document (the old one's history
    /// goes with it), which becomes <see cref="Document"/>. Throws <see cref="LevelFileError"/> when the
    /// file cannot be used; then the open document stays as it was.
    /// </summary>
    public LevelDocument Reload() => Read(Document.HistoryLimit);

    /// <summary>As <see cref="Reload"/>, the new document with a history of <paramref name="historyLimit"/> steps.</summary>
    public LevelDocument Read(int historyLimit = 200)
    {
        var (level, header, stamp) = Load(FilePath);
        Document = new LevelDocument(level, header, historyLimit);
        _stamp = stamp;
        return Document;
    }

    /// <summary>Saves <see cref="Document"/> to its file.</summary>
    public SaveResult Save(bool overwriteChanged = false) => Save(Document, FilePath, overwriteChanged);

    /// <summary>Saves <paramref name="doc"/> to the file (it becomes <see cref="Document"/>).</summary>
    public SaveResult Save(LevelDocument doc, bool overwriteChanged = false) => Save(doc, FilePath, overwriteChanged);

    /// <summary>
    /// Writes <paramref name="doc"/> to <paramref name="path"/> (its file, or a new one: the file then
    /// follows it). Refused, with nothing written, when the file changed on disk since it was opened or
    /// last saved (unless <paramref name="overwriteChanged"/>), or when the reader would refuse the level;
    /// on a write that fails the file stays as it was and the document stays unsaved.
    /// The result's message says which.
    /// </summary>
    public SaveResult Save(LevelDocument doc, string path, bool overwriteChanged = false)
    {
        var full = System.IO.Path.GetFullPath(path);
        var name = System.IO.Path.GetFileName(full);
        var elsewhere = full != FilePath;
        if (!overwriteChanged && (elsewhere ? Exists(full) : ChangedOnDisk()))
        {
            return new SaveResult(SaveOutcome.ChangedOnDisk, elsewhere
                ? $"{name} is already there; not saved over it"
                : $"{name} changed on disk since it was opened; not saved: keep yours (save over it) or load theirs");
        }
        var text = LevelFileWriter.Write(doc.Level, doc.Header);
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            LevelFileReader.Read(name, text);
        }
        catch (LevelFileError error)
        {
            return new SaveResult(SaveOutcome.Refused, $"{error.Message}; not saved");
        }
        try
        {
            _write(full, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Editor: {name} not saved ({ex.Message})");
            return new SaveResult(SaveOutcome.Failed, WhyNot(name, full, ex));
        }
        FilePath = full;
        var written = Look();
        _stamp = new Stamp(bytes.Length, written?.WriteTime ?? default, Hash(bytes));
        doc.MarkSaved();
        if (!ReferenceEquals(doc, Document))
        {
            Document = doc;
        }
        return new SaveResult(SaveOutcome.Saved, $"saved {name}");
    }

    /// <summary>The full disk and the folder that cannot be written each in words; the file and the edits are both kept.</summary>
    private static string WhyNot(string name, string path, Exception ex)
    {
        const int ENOSPC = 28;
        const int EDQUOT = 122;
        var kept = "the file on disk is as it was and your edits are still open";
        if (ex is IOException { HResult: ENOSPC or EDQUOT } || ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
        {
            return $"{name} could not be saved: the disk is full; {kept}";
        }
        var folder = System.IO.Path.GetDirectoryName(path);
        return $"{name} could not be saved: the folder {folder} cannot be written ({ex.Message}); {kept}";
    }

    private Stamp? Look()
    {
        try
        {
            var info = new FileInfo(FilePath);
            return info.Exists ? new Stamp(info.Length, info.LastWriteTimeUtc, 0) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Exists(string path)
    {
        try
        {
            return File.Exists(path) || Directory.Exists(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static ulong Hash(byte[] bytes) => BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(bytes));
}
