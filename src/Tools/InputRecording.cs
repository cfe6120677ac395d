using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Wobble.Engine.Input;
using Wobble.Engine.Platform;

namespace Wobble.Game.Tools;

/// <summary>
/// A recorded run, as <c>--record</c> writes it and <c>--replay</c> reads it: JSON lines, the first
/// with the seed, the options and the data-folder files the run started from, then one line per frame
/// that had input and one per download the game saw end (what came, or why nothing came), then (when
/// the run ended by itself) a line with the frame count, the run's last line and the store it left.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The format written in the first line.</summary>
    public const int FORMAT = 2;

    /// <summary>
    /// The first format, without the downloads' answers: still read, and replayed with the network
    /// asked again, each frame waiting for the downloads under way as a headless run does.
    /// </summary>
    public const int FORMAT_WITHOUT_ANSWERS = 1;

    /// <summary>The format the file was written in.</summary>
    public int Format { get; set; } = FORMAT;

    /// <summary>Whether the downloads' answers are in the recording (every format since the first).</summary>
    public bool HasWebAnswers => Format >= FORMAT;

    /// <summary>
    /// The answers the recorded run's downloads got, by request number (in the order the run saw them
    /// end, which is not the order it started them); a request missing here was still under way.
    /// </summary>
    public Dictionary<int, WebAnswer> WebAnswers { get; } = new();

    /// <summary>The data-folder files a run starts from and a replay puts back first.</summary>
    public static readonly string[] StartFileNames = ["store.json", "notifications.json", "settings.json"];

    public int Seed { get; set; }

    public List<string> Arguments { get; } = new();

    /// <summary>The files of <see cref="StartFileNames"/> that existed when the run started.</summary>
    public Dictionary<string, byte[]> StartFiles { get; } = new(StringComparer.Ordinal);

    /// <summary>Frames with input, in frame order.</summary>
    public List<InputFrame> Frames { get; } = new();

    /// <summary>Frames the run lasted; null when it was cut off (killed) before its end line.</summary>
    public long? FrameCount { get; set; }

    /// <summary>What the run printed last on standard output, if anything.</summary>
    public string? LastLine { get; set; }

    /// <summary>The store file the run left, if any.</summary>
    public byte[]? EndStore { get; set; }

    /// <summary>Frames a replay runs: the recorded count, or up to the last recorded input.</summary>
    public long FramesToRun => FrameCount ?? (Frames.Count == 0 ? 0 : Frames[^1].Frame + 1);

    /// <summary>Reads a recording; a file that is not one fails with a message naming the line.</summary>
    public static InputRecording Load(string path)
    {
        var recording = new InputRecording();
        var number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }
            try
            {
                using var document = JsonDocument.Parse(line);
                var root = document.RootElement;
                if (number == 1)
                {
                    ReadHeader(recording, root);
                }
                else if (root.TryGetProperty("web", out var web))
                {
                    var answer = ReadAnswer(web, root);
                    if (!recording.WebAnswers.TryAdd(answer.Index, answer))
                    {
                        throw new FormatException($"download {answer.Index} is answered twice");
                    }
                }
                else if (root.TryGetProperty("end", out var end))
                {
                    recording.FrameCount = end.GetInt64();
                    recording.LastLine = root.TryGetProperty("last", out var last) && last.ValueKind == JsonValueKind.String ? last.GetString() : null;
                    recording.EndStore = root.TryGetProperty("store", out var store) && store.ValueKind == JsonValueKind.String ? store.GetBytesFromBase64() : null;
                }
                else
                {
                    var frame = ReadFrame(root);
                    if (recording.Frames.Count > 0 && frame.Frame <= recording.Frames[^1].Frame)
                    {
                        throw new FormatException("frames must come in order");
                    }
                    recording.Frames.Add(frame);
                }
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException or IndexOutOfRangeException)
            {
                throw new FormatException($"{Path.GetFileName(path)}: line {number}: {ex.Message}", ex);
            }
        }
        if (number == 0)
        {
            throw new FormatException($"{Path.GetFileName(path)}: the file is empty");
        }
        return recording;
    }

    private static void ReadHeader(InputRecording recording, JsonElement root)
    {
        if (!root.TryGetProperty("recording", out var format) || format.GetInt32() is not (FORMAT or FORMAT_WITHOUT_ANSWERS))
        {
            throw new FormatException($"not a recording of format {FORMAT_WITHOUT_ANSWERS} or {FORMAT} (a newer game's recording?)");
        }
        recording.Format = format.GetInt32();
        recording.Seed = root.GetProperty("seed").GetInt32();
        foreach (var arg in root.GetProperty("args").EnumerateArray())
        {
            recording.Arguments.Add(arg.GetString() ?? throw new FormatException("an argument is not a string"));
        }
        if (root.TryGetProperty("files", out var files))
        {
            foreach (var file in files.EnumerateObject())
            {
                if (Array.IndexOf(StartFileNames, file.Name) < 0)
                {
                    throw new FormatException($"'{file.Name}' is not a file a run starts from");
                }
                recording.StartFiles[file.Name] = file.Value.GetBytesFromBase64();
            }
        }
    }

    private static InputFrame ReadFrame(JsonElement root)
    {
        var frame = new InputFrame(root.GetProperty("f").GetInt64());
        if (frame.Frame < 0)
        {
            throw new FormatException("a frame number is negative");
        }
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "f":
                    break;
                case "dt":
                    frame.Delta = value.GetSingle();
                    break;
                case "paused":
                    frame.Paused = value.GetBoolean();
                    break;
                case "size":
                    frame.WindowSize = ReadVector(value);
                    break;
                case "at":
                    frame.Pointer = ReadVector(value);
                    break;
                case "ptr":
                    foreach (var e in value.EnumerateArray())
                    {
                        frame.PointerEvents.Add((new Vector2(e[0].GetSingle(), e[1].GetSingle()), e[2].GetInt32() != 0));
                    }
                    break;
                case "keys":
                    foreach (var e in value.EnumerateArray())
                    {
                        frame.Keys.Add((Enum.Parse<Key>(e[0].GetString()!), e[1].GetInt32() != 0));
                    }
                    break;
                case "pad":
                    foreach (var e in value.EnumerateArray())
                    {
                        frame.Pad.Add((Enum.Parse<PadButton>(e[0].GetString()!), e[1].GetInt32() != 0));
                    }
                    break;
                case "chars":
                    foreach (var e in value.EnumerateArray())
                    {
                        frame.Chars.Add(e.GetInt32());
                    }
                    break;
                case "wheel":
                    frame.Wheel = value.GetSingle();
                    break;
                case "drop":
                    foreach (var e in value.EnumerateArray())
                    {
                        frame.Drops.Add(e.GetString()!);
                    }
                    break;
                case "paste":
                    frame.Paste = value.GetString();
                    break;
                default:
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"unknown field '{property.Name}'"));
            }
        }
        return frame;
    }

    private static WebAnswer ReadAnswer(JsonElement index, JsonElement root)
    {
        var looks = root.GetProperty("looks").GetInt32();
        if (index.GetInt32() < 0 || looks < 1)
        {
            throw new FormatException("a download's number or looks are out of range");
        }
        var address = root.GetProperty("address").GetString() ?? throw new FormatException("a download's address is not a string");
        if (root.TryGetProperty("body", out var body))
        {
            return new WebAnswer(index.GetInt32(), address, body.GetBytesFromBase64(), string.Empty, looks);
        }
        var error = root.GetProperty("error").GetString();
        if (string.IsNullOrEmpty(error))
        {
            throw new FormatException("a download has neither a body nor an error");
        }
        return new WebAnswer(index.GetInt32(), address, null, error, looks);
    }

    private static Vector2 ReadVector(JsonElement value) => new(value[0].GetSingle(), value[1].GetSingle());
}
