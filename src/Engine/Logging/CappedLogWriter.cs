using System.Text;

namespace Wobble.Engine.Logging;

/// <summary>
/// A UTF-8 log file that never grows past <see cref="MaxBytes"/>: when the next line would take it past,
/// the file becomes <see cref="RolledPath"/> (the older one goes) and a new file begins, so the two
/// together hold the latest lines in under twice the limit. Lines are never split between the files;
/// a single line longer than the limit gets a file of its own. Opening replaces the file and the rolled
/// file of an earlier run. Every write is flushed. The file is never written through a link, and a
/// failed write is told once on standard error, after which the file is left alone.
/// </summary>
public sealed class CappedLogWriter : TextWriter
{
    /// <summary>Default size limit of the file, in bytes (2 MiB).</summary>
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);
    private StreamWriter? _file;
    private long _length;

    /// <summary>
    /// Creates <paramref name="path"/> anew; throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot be written.
    /// </summary>
    public CappedLogWriter(string path, long maxBytes = DefaultMaxBytes)
        : this(path, maxBytes, Open(path))
    {
    }

    /// <summary>Writes to <paramref name="file"/>, already opened at <paramref name="path"/> (tests hand in a failing one).</summary>
    internal CappedLogWriter(string path, long maxBytes, StreamWriter file)
    {
        Path = path;
        MaxBytes = Math.Max(1, maxBytes);
        _file = file;
        // The rolled file of an earlier run would read as the start of this one.
        try
        {
            File.Delete(RolledPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left in place; the first roll-over replaces it.
        }
    }

    /// <summary>The full path of the file written.</summary>
    public string Path { get; }

    /// <summary>The earlier lines after a roll-over: <see cref="Path"/> followed by ".1".</summary>
    public string RolledPath => Path + ".1";

    /// <summary>The size past which the file rolls over, in bytes.</summary>
    public long MaxBytes { get; }

    /// <summary>Bytes in the current file.</summary>
    public long Length => _length;

    public override Encoding Encoding => Utf8;

    public override void Write(char value)
    {
        if (_file is null)
        {
            return;
        }
        try
        {
            _file.Write(value);
        }
        catch (IOException ex)
        {
            GiveUp(ex);
            return;
        }
        // A surrogate pair is four bytes: two for each half.
        _length += value < 0x80 ? 1 : value < 0x800 || char.IsSurrogate(value) ? 2 : 3;
    }

    public override void Write(string? value)
    {
        if (_file is null || string.IsNullOrEmpty(value))
        {
            return;
        }
        try
        {
            _file.Write(value);
        }
        catch (IOException ex)
        {
            GiveUp(ex);
            return;
        }
        _length += Utf8.GetByteCount(value);
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (_file is null || count == 0)
        {
            return;
        }
        try
        {
            _file.Write(buffer, index, count);
        }
        catch (IOException ex)
        {
            GiveUp(ex);
            return;
        }
        _length += Utf8.GetByteCount(buffer, index, count);
    }

    public override void WriteLine(string? value)
    {
        var bytes = (value is null ? 0 : Utf8.GetByteCount(value)) + Utf8.GetByteCount(CoreNewLine);
        if (_length > 0 && _length + bytes > MaxBytes)
        {
            Roll();
        }
        Write(value);
        Write(CoreNewLine, 0, CoreNewLine.Length);
    }

    public override void Flush()
    {
        try
        {
            _file?.Flush();
        }
        catch (IOException ex)
        {
            GiveUp(ex);
        }
    }

    /// <summary>Where the writer's own failures are told; standard error unless a test listens.</summary>
    internal Action<string> Report { get; set; } = Console.Error.WriteLine;

    /// <summary>Whether a write failed (a full disk) and the file was given up.</summary>
    public bool Failed { get; private set; }

    /// <summary>
    /// A write failed: said once on standard error, and the file is left as it is, since every later
    /// line would fail the same way (and a logger that reports its own failure would log forever).
    /// </summary>
    private void GiveUp(IOException ex)
    {
        var file = _file;
        _file = null;
        Failed = true;
        Report($"[Warning] the log file {Path} could not be written ({ex.Message}); later lines reach standard error only");
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // The lines still buffered are lost with the file.
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // A full disk: the last buffered line is lost.
            }
            _file = null;
        }
        base.Dispose(disposing);
    }

    private void Roll()
    {
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(Path, RolledPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Could not be moved aside: starting the file over still keeps it under its limit.
        }
        try
        {
            _file = Open(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The lines still reach standard error; the file stays as it is.
            Console.Error.WriteLine($"[Warning] the log file {Path} could not be started again: {ex.Message}");
        }
        _length = 0;
    }

    // Never through a link, and never emptying a file that is not ours.
    private static StreamWriter Open(string path) => new(Storage.SafeFile.OpenTruncate(path), Utf8) { AutoFlush = true };
}
