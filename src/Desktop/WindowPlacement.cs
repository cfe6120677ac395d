using System.Text.Json;
using Wobble.Engine.Storage;

namespace Wobble.Desktop;

/// <summary>The window's size, position and fullscreen switch, kept between runs in the data folder.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    // Read and written by hand: the reflection-based serialiser spent some 30 ms of every start
    // building itself, and the window waits for the placement before it opens.
    private static readonly string[] Fields = ["X", "Y", "Width", "Height", "Fullscreen"];

    /// <summary>The placement stored in <paramref name="dataDirectory"/>, or null when there is none or it makes no sense.</summary>
    public static WindowPlacement? Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            var placement = ParseWritten(bytes) ?? Parse(bytes);
            return placement is { Width: >= 200 and <= 16384, Height: >= 200 and <= 16384 } ? placement : null;
        }
        // A name the reader cannot compare (a lone surrogate escaped in it) is an invalid operation to it.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// The placement when the file is exactly as <see cref="ToJson"/> writes it, else null (the JSON
    /// reader then decides). The window waits for this before it opens, and the reader's first use
    /// costs some 15 ms of compiling on that thread.
    /// </summary>
    public static WindowPlacement? ParseWritten(ReadOnlySpan<byte> bytes)
    {
        var numbers = new int[4];
        for (var field = 0; field < 4; field++)
        {
            if (!Take(ref bytes, field == 0 ? "{\"" : ",\"") || !Take(ref bytes, Fields[field]) || !Take(ref bytes, "\":") ||
                !TakeInt(ref bytes, out numbers[field]))
            {
                return null;
            }
        }
        if (!Take(ref bytes, ",\"") || !Take(ref bytes, Fields[4]) || !Take(ref bytes, "\":"))
        {
            return null;
        }
        var fullscreen = Take(ref bytes, "true");
        if (!fullscreen && !Take(ref bytes, "false"))
        {
            return null;
        }
        return Take(ref bytes, "}") && bytes.IsEmpty ? new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3], fullscreen) : null;
    }

    private static bool Take(ref ReadOnlySpan<byte> bytes, string ascii)
    {
        if (bytes.Length < ascii.Length)
        {
            return false;
        }
        for (var i = 0; i < ascii.Length; i++)
        {
            if (bytes[i] != ascii[i])
            {
                return false;
            }
        }
        bytes = bytes[ascii.Length..];
        return true;
    }

    /// <summary>An int as the writer writes it: an optional minus, then digits without a leading zero.</summary>
    private static bool TakeInt(ref ReadOnlySpan<byte> bytes, out int value)
    {
        value = 0;
        var negative = !bytes.IsEmpty && bytes[0] == '-';
        var i = negative ? 1 : 0;
        var start = i;
        long number = 0;
        while (i < bytes.Length && bytes[i] is >= (byte)'0' and <= (byte)'9' && i - start < 11)
        {
            number = number * 10 + (bytes[i] - '0');
            i++;
        }
        var digits = i - start;
        if (digits == 0 || (digits > 1 && bytes[start] == '0'))
        {
            return false;
        }
        number = negative ? -number : number;
        if (number is < int.MinValue or > int.MaxValue)
        {
            return false;
        }
        value = (int)number;
        bytes = bytes[i..];
        return true;
    }

    /// <summary>
    /// A JSON object of the five fields (names as written; of a repeated one the last counts; a missing
    /// one is 0 or false; others are skipped); null for the JSON null and for anything else.
    /// </summary>
    private static WindowPlacement? Parse(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            // The rest read to the end, so that damaged text after a null throws as the serialiser did.
            while (reader.Read())
            {
            }
            return null;
        }
        var numbers = new int[4];
        var fullscreen = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = Fields.Length - 1;
            while (field >= 0 && !reader.ValueTextEquals(Fields[field]))
            {
                field--;
            }
            reader.Read();
            if (field < 0)
            {
                reader.Skip();
            }
            else if (field == 4)
            {
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                {
                    return null;
                }
                fullscreen = reader.GetBoolean();
            }
            else if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out numbers[field]))
            {
                return null;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
        {
            return null;
        }
        while (reader.Read())
        {
        }
        return new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3], fullscreen);
    }

    /// <summary>The file's content for this placement.</summary>
    public byte[] ToJson()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(Fields[0], X);
            writer.WriteNumber(Fields[1], Y);
            writer.WriteNumber(Fields[2], Width);
            writer.WriteNumber(Fields[3], Height);
            writer.WriteBoolean(Fields[4], Fullscreen);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Keeps the placement; a file that already holds it is left as it is (no write, no flush to disk).</summary>
    public void Save(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var json = ToJson();
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(json))
            {
                return;
            }
            AtomicFile.WriteAllBytes(path, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"wobble-walk: could not keep the window's placement: {ex.Message}");
        }
    }
}
