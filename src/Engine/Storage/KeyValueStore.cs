using System.Buffers;
using System.Text.Json;
using Wobble.Engine.Logging;

namespace Wobble.Engine.Storage;

/// <summary>
/// The persistent store of 32-bit integers and strings by key. Values live in memory and reach one
/// JSON file in the data folder by <see cref="Persist"/>, by the store itself every
/// <see cref="AutoPersistSeconds"/> while something changed, and at quit. Every write is atomic.
/// A file that cannot be read is moved aside, logged, and the store starts empty; when it cannot
/// be moved aside either, it is never written over. The first write that fails is reported once.
/// The store's own interval writes go to disk on a worker thread (see <see cref="WritesInBackground"/>).
/// </summary>
public sealed partial class KeyValueStore
{
    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "store.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private float _sinceChange;
    private bool _loaded;
    private string? _keptUnread;

    public KeyValueStore(string path, Logger log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Seconds (unscaled) between a change and the store's own persist; 3 by default.</summary>
    public float AutoPersistSeconds { get; set; } = 3f;

    /// <summary>True while something changed since the last persist.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Times the file was written, a write still on its way included (tests count persists).</summary>
    public int PersistCount { get; private set; }

    /// <summary>When false, nothing is written to disk (tools that must not touch the player's data).</summary>
    public bool WritesEnabled { get; set; } = true;

    /// <summary>Why the store could not be written, from the first write that failed; null while all went well.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Raised once, at the first write that fails, with the reason (the player should be told).</summary>
    public event Action<string>? WriteFailed;

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _ints[key] = value;
        MarkDirty();
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        EnsureLoaded();
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _strings[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            MarkDirty();
        }
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _ints.Clear();
        _strings.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Writes the content to disk now (atomically), after any write of the store's own that is still on
    /// its way; a file that already holds exactly this content is left as it is. Failures are logged, never thrown.
    /// </summary>
    public void Persist()
    {
        EnsureLoaded();
        WaitForWrites();
        if (!MayWrite())
        {
            return;
        }
        try
        {
            var content = Serialize();
            if (HoldsAlready(content))
            {
                // The quit persists every time: an unchanged store costs a read, not two flushes to disk.
                IsDirty = false;
                _sinceChange = 0;
                return;
            }
            AtomicFile.WriteAllBytes(FilePath, content);
            PersistCount++;
            IsDirty = false;
            _sinceChange = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ReportWriteFailure(ex.Message);
        }
    }

    /// <summary>Whether the file is there and holds exactly <paramref name="content"/>; false when it cannot be read.</summary>
    private bool HoldsAlready(byte[] content)
    {
        try
        {
            var info = new FileInfo(FilePath);
            return info.Exists && info.Length == content.Length && File.ReadAllBytes(FilePath).AsSpan().SequenceEqual(content);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>False when nothing may be written now (writes switched off, or a file that must be kept).</summary>
    private bool MayWrite()
    {
        if (!WritesEnabled)
        {
            IsDirty = false;
            return false;
        }
        if (_keptUnread is not null)
        {
            // What is there could not be read nor moved aside: writing would destroy it.
            ReportWriteFailure($"{FilePath} could not be read and is kept as it is ({_keptUnread})");
            return false;
        }
        return true;
    }

    private void ReportWriteFailure(string reason)
    {
        // Keep trying at the store's interval, but tell the player only once.
        _sinceChange = 0;
        if (WriteError is not null)
        {
            return;
        }
        WriteError = $"progress cannot be saved to {FilePath}: {reason}";
        _log.Error("Store: " + WriteError);
        WriteFailed?.Invoke(WriteError);
    }

    /// <summary>
    /// Checks at once that the store's file can be written (the game calls it at start, so that the
    /// player hears of an unwritable data folder before playing). A failure is reported like a failed
    /// write. Answers true when writing works.
    /// </summary>
    public bool CheckWritable()
    {
        EnsureLoaded();
        WaitForWrites();
        if (!WritesEnabled)
        {
            return true;
        }
        var problem = _keptUnread is not null
            ? $"{FilePath} could not be read and is kept as it is ({_keptUnread})"
            : AtomicFile.CheckWritable(FilePath);
        if (problem is null)
        {
            return true;
        }
        ReportWriteFailure(problem);
        return false;
    }

    /// <summary>Reads the file again, dropping what is in memory (tests of what reached the disk).</summary>
    public void Reload()
    {
        WaitForWrites();
        _loaded = false;
        EnsureLoaded();
    }

    internal void Tick(float unscaledDelta)
    {
        CollectWrite();
        if (!IsDirty)
        {
            return;
        }
        _sinceChange += unscaledDelta;
        if (_sinceChange >= AutoPersistSeconds)
        {
            if (WritesInBackground)
            {
                PersistInBackground();
            }
            else
            {
                Persist();
            }
        }
    }

    private void MarkDirty()
    {
        if (!IsDirty)
        {
            _sinceChange = 0;
        }
        IsDirty = true;
    }

    /// <summary>
    /// The content as the file holds it: version, then the integers and the strings by key in ordinal
    /// order, indented. Written straight to bytes: a write in the frame costs little even the first time.
    /// </summary>
    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("ints");
            foreach (var key in SortedKeys(_ints.Keys))
            {
                writer.WriteNumber(key, _ints[key]);
            }
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var key in SortedKeys(_strings.Keys))
            {
                writer.WriteString(key, _strings[key]);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static string[] SortedKeys(ICollection<string> keys)
    {
        var sorted = new string[keys.Count];
        keys.CopyTo(sorted, 0);
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }
}
