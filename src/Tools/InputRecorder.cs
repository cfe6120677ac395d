/*
 * Turns a live run into JSON lines that InputRecording.Load can read back. The constructor opens
 * the file and writes the header; Attach then hooks the recorder into the runtime, so that Record
 * sees the input of a frame and Seen a finished download; Finish unhooks it and writes the end
 * line, and Dispose closes the file. Frame lines hold differences: the fields keep the last known
 * delta, pause, size and pointer, and only changes are written. All lines are built in the one
 * _line buffer, so one must be finished with WriteLine before the next is begun.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Platform;

namespace Wobble.Game.Tools;

/// <summary>
/// Writes an <see cref="InputRecording"/> while the game runs: the header at once, then each frame's
/// input as the frame applies it and each download's answer as the game sees it, flushed line by line
/// so that a run that is killed keeps what it had.
/// </summary>
public sealed class InputRecorder : IDisposable, IWebAnswers
{
    private readonly StreamWriter _writer;
    private readonly MemoryStream _line = new();
    /// <summary>
    /// The last delta written. NaN until then, so the first unpaused frame differs from it and
    /// writes its own.
    /// </summary>
    private float _delta = float.NaN;
    private bool _paused;
    /// <summary>
    /// NaN is unequal to any number, so frame 0 writes size and pointer even when they are (0, 0).
    /// </summary>
    private Vector2 _size = new(float.NaN);
    private Vector2 _pointer = new(float.NaN);
    private Runtime? _runtime;

    /// <summary>Starts the file at <paramref name="path"/> with the run's seed, options and start files.</summary>
    public InputRecorder(string path, int seed, IReadOnlyList<string> arguments, string dataFolder)
    {
        // The full path is taken first because a bare file name has an empty directory part; the
        // result is null only for a root, where there is nothing to create.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        // The block must close before WriteLine: disposing the JSON writer is what flushes its
        // last bytes into _line.
        using (var json = new Utf8JsonWriter(_line))
        {
            json.WriteStartObject();
            json.WriteNumber("recording", InputRecording.FORMAT);
            json.WriteNumber("seed", seed);
            json.WriteStartArray("args");
            foreach (var arg in arguments)
            {
                json.WriteStringValue(arg);
            }
            json.WriteEndArray();
            json.WriteStartObject("files");
            foreach (var name in InputRecording.StartFileNames)
            {
                var file = Path.Combine(dataFolder, name);
                // A missing file is left out rather than written empty, so the reader's StartFiles
                // tells the two apart. The bytes are read here, so the recorder has to be
                // constructed before the run changes these files.
                if (File.Exists(file))
                {
                    json.WriteBase64String(name, File.ReadAllBytes(file));
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        WriteLine();
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Records every frame of <paramref name="runtime"/> and every download's answer from its next frame on.</summary>
    public void Attach(Runtime runtime)
    {
        // Set before the hook, since Record dereferences it without a check.
        _runtime = runtime;
        runtime.Input.BeforeApply = Record;
        runtime.Web.Answers = this;
    }

    /// <summary>
    /// Recording supplies no answers of its own; it only listens through Seen.
    /// </summary>
    WebAnswer? IWebAnswers.Answer(int index, string address) => null;

    void IWebAnswers.Seen(WebAnswer answer)
    {
        using (var json = new Utf8JsonWriter(_line))
        {
            json.WriteStartObject();
            json.WriteNumber("web", answer.Index);
            // The frame it came in, for the reader: the looks place it.
            json.WriteNumber("f", Math.Max(0, Frames - 1));
            json.WriteString("address", answer.Address);
            json.WriteNumber("looks", answer.Looks);
            // An empty body is still a body and is written as an empty string; only null falls
            // through to the error, which the reader then requires to be non-empty.
            if (answer.Body is { } body)
            {
                json.WriteBase64String("body", body);
            }
            else
            {
                json.WriteString("error", answer.Error);
            }
            json.WriteEndObject();
        }
        WriteLine();
    }

    private void Record(InputState input)
    {
        var time = _runtime!.Time;
        // Counted before the early return below, so frames without a line still use up a number:
        // input on frames 0 and 7 alone gives lines with f 0 and f 7, and Frames is 8.
        var frame = Frames++;
        var delta = time.UnscaledDeltaTime;
        // Compared bit for bit, so that the smallest change in frame time is recorded and an
        // unchanged NaN would count as equal.
        var changedDelta = BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(_delta);
        // A bool has no unset value to start from, so frame 0 is forced to state its pause, and
        // therefore has a line.
        var changedPause = time.Paused != _paused || frame == 0;
        var changedSize = input.WindowSize != _size;
        var changedPointer = input.PointerPosition != _pointer;
        if (!changedDelta && !changedPause && !changedSize && !changedPointer && input.QueuedPointer.Count == 0 &&
            input.QueuedKeys.Count == 0 && input.QueuedPad.Count == 0 && input.QueuedChars.Count == 0 && input.QueuedWheel == 0 &&
            input.QueuedDrops.Count == 0 && input.QueuedPaste is null)
        {
            return;
        }
        // A paused frame keeps the last delta: game time ignores it then.
        _delta = time.Paused ? _delta : delta;
        _paused = time.Paused;
        _size = input.WindowSize;
        _pointer = input.PointerPosition;
        using (var json = new Utf8JsonWriter(_line))
        {
            json.WriteStartObject();
            json.WriteNumber("f", frame);
            // Skipped while paused, where _delta keeps its old value too; the first frame after
            // the pause is thus compared with the last delta the file holds.
            if (changedDelta && !time.Paused)
            {
                json.WriteNumber("dt", delta);
            }
            if (changedPause)
            {
                json.WriteBoolean("paused", time.Paused);
            }
            if (changedSize)
            {
                WriteVector(json, "size", input.WindowSize);
            }
            if (changedPointer)
            {
                WriteVector(json, "at", input.PointerPosition);
            }
            if (input.QueuedPointer.Count > 0)
            {
                json.WriteStartArray("ptr");
                foreach (var (position, down) in input.QueuedPointer)
                {
                    json.WriteStartArray();
                    json.WriteNumberValue(position.X);
                    json.WriteNumberValue(position.Y);
                    json.WriteNumberValue(down ? 1 : 0);
                    json.WriteEndArray();
                }
                json.WriteEndArray();
            }
            WritePairs(json, "keys", input.QueuedKeys);
            WritePairs(json, "pad", input.QueuedPad);
            if (input.QueuedChars.Count > 0)
            {
                json.WriteStartArray("chars");
                foreach (var codepoint in input.QueuedChars)
                {
                    json.WriteNumberValue(codepoint);
                }
                json.WriteEndArray();
            }
            if (input.QueuedWheel != 0)
            {
                json.WriteNumber("wheel", input.QueuedWheel);
            }
            if (input.QueuedDrops.Count > 0)
            {
                json.WriteStartArray("drop");
                foreach (var path in input.QueuedDrops)
                {
                    json.WriteStringValue(path);
                }
                json.WriteEndArray();
            }
            if (input.QueuedPaste is { } pasted)
            {
                json.WriteString("paste", pasted);
            }
            json.WriteEndObject();
        }
        WriteLine();
    }

    /// <summary>Writes the end line: the frame count, the run's last output line and the store file it left.</summary>
    public void Finish(string? lastLine, string storePath)
    {
        // Unhooked first, so no frame line can follow the end line. Finish without Attach is
        // allowed and writes an end of 0.
        if (_runtime is not null)
        {
            _runtime.Input.BeforeApply = null;
            // Another object may have taken over the answers since Attach; it is left in place.
            if (ReferenceEquals(_runtime.Web.Answers, this))
            {
                _runtime.Web.Answers = null;
            }
        }
        using (var json = new Utf8JsonWriter(_line))
        {
            json.WriteStartObject();
            json.WriteNumber("end", Frames);
            if (lastLine is not null)
            {
                json.WriteString("last", lastLine);
            }
            // Read at this moment, so the run must have saved its store before Finish is called.
            if (File.Exists(storePath))
            {
                json.WriteBase64String("store", File.ReadAllBytes(storePath));
            }
            json.WriteEndObject();
        }
        WriteLine();
    }

    /// <summary>
    /// Closes the file without an end line; if Finish was not called, the reader sees a run that
    /// was cut off.
    /// </summary>
    public void Dispose() => _writer.Dispose();

    /// <summary>
    /// Writes [x, y], the order ReadVector expects. Both must be finite, as the JSON writer throws
    /// on NaN and infinity.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter json, string name, Vector2 value)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(value.X);
        json.WriteNumberValue(value.Y);
        json.WriteEndArray();
    }

    /// <summary>
    /// Writes [name, 1] for down and [name, 0] for up, and no field at all for an empty list.
    /// Values go by enum name, which the reader parses back: renumbering an enum keeps old
    /// recordings readable, renaming a member does not.
    /// </summary>
    private static void WritePairs<T>(Utf8JsonWriter json, string name, IReadOnlyList<(T Value, bool Down)> pairs) where T : struct, Enum
    {
        if (pairs.Count == 0)
        {
            return;
        }
        json.WriteStartArray(name);
        foreach (var (value, down) in pairs)
        {
            json.WriteStartArray();
            json.WriteStringValue(value.ToString());
            json.WriteNumberValue(down ? 1 : 0);
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }

    private void WriteLine()
    {
        // GetBuffer returns the whole backing array, which may be longer than the text and hold
        // remains of an earlier line, hence the explicit length.
        _writer.WriteLine(Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length));
        _writer.Flush();
        // Also moves the position back to 0, so the next line starts at the front of the same
        // memory.
        _line.SetLength(0);
    }
}
