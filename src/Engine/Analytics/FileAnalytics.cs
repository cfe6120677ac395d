using System.Text;
using System.Text.Json;
using Wobble.Engine.Logging;

namespace Wobble.Engine.Analytics;

/// <summary>
/// Appends one JSON line per event to <see cref="FileName"/> in the data folder:
/// <c>{"time":"2026-01-02T03:04:05.678Z","event":"NAME","params":{"KEY":"VALUE"}}</c>, with the time
/// in UTC. A failed write is logged as a warning (once, until a write succeeds again) and the game goes
/// on; the file is never written through a link. The file never grows past
/// <see cref="MaxBytes"/>: when the next line would take it past, it becomes "analytics.jsonl.1" (the
/// older one goes) and a new file begins, so the two together stay under twice the limit.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>Default size limit of the file, in bytes (2 MiB).</summary>
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    private readonly Logger? _logger;
    private readonly Func<DateTimeOffset> _clock;
    private readonly MemoryStream _buffer = new();
    private bool _failing;

    /// <summary>
    /// A sink writing to <paramref name="path"/> (its folder is made when missing); failures go to
    /// <paramref name="logger"/>; <paramref name="clock"/> gives the time (the system clock when null).
    /// </summary>
    public FileAnalytics(string path, Logger? logger = null, Func<DateTimeOffset>? clock = null, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
        _logger = logger;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>The full path of the file written.</summary>
    public string Path { get; }

    /// <summary>The size past which the file is rotated, in bytes.</summary>
    public long MaxBytes { get; }

    /// <summary>The previous file, kept after a rotation.</summary>
    public string RotatedPath => Path + ".1";

    public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        var line = FormatLine(_clock(), name, parameters);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            var stream = Storage.SafeFile.OpenAppend(Path);
            try
            {
                if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes)
                {
                    stream.Dispose();
                    // A rename moves a link itself, never what it points to.
                    File.Move(Path, RotatedPath, overwrite: true);
                    stream = Storage.SafeFile.OpenAppend(Path);
                }
                stream.Write(bytes);
            }
            finally
            {
                stream.Dispose();
            }
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Told once until a write succeeds again: the same fault fails every later event too.
            if (!_failing)
            {
                _failing = true;
                _logger?.Warning($"analytics: could not write '{name}': {ex.Message}");
            }
        }
    }

    /// <summary>One event as its JSON line, without the line break.</summary>
    public string FormatLine(DateTimeOffset time, string name, IReadOnlyDictionary<string, string> parameters)
    {
        _buffer.SetLength(0);
        using (var writer = new Utf8JsonWriter(_buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("event", name);
            writer.WriteStartObject("params");
            foreach (var pair in parameters)
            {
                writer.WriteString(pair.Key, pair.Value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length);
    }
}
