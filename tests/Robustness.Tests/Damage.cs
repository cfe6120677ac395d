/*
 * Makes damaged copies of a file's bytes, each paired with a name that tells a failing test what
 * was done. Variants picks a generator by kind; the generators are lazy, so a copy is built when
 * the caller asks for it, and the original array is left unchanged. Repeated keys and absurd
 * numbers rely on byte offsets found by a JSON reader, and fall back to damaging the text as lines
 * when it finds none, as with a CSV table.
 */
using System.Text;
using System.Text.Json;

namespace Wobble.Robustness.Tests;

/// <summary>Ways to damage a file, each a named copy of its bytes.</summary>
public static class Damage
{
    /// <summary>The kinds of damage, as the tests name them.</summary>
    public static readonly string[] Kinds = ["truncated", "bit flips", "emptied", "repeated keys", "absurd numbers", "wrong encodings"];

    /// <summary>
    /// Kept as text so that values no number type holds can be written. 2147483648 and -2147483649
    /// lie just outside int, 99999999999999999999 is beyond even ulong, 1e308 fits a double but
    /// overflows a float, and 1e-320 becomes 0 as a float.
    /// </summary>
    private static readonly string[] AbsurdNumbers =
        ["1e308", "-1e308", "3e38", "-3e38", "1e-320", "99999999999999999999", "-2147483649", "2147483648", "0", "-1", "1", "1.5"];

    /// <summary>
    /// Only "bit flips" uses seed and flips. An unknown kind throws at the call itself, not at the
    /// first enumeration, because this method is not an iterator.
    /// </summary>
    public static IEnumerable<(string Name, byte[] Bytes)> Variants(string kind, byte[] original, int seed, int flips)
    {
        return kind switch
        {
            "truncated" => Truncated(original),
            "bit flips" => BitFlips(original, seed, flips),
            "emptied" => Emptied(),
            "repeated keys" => RepeatedKeys(original),
            "absurd numbers" => Numbers(original),
            "wrong encodings" => Encodings(original),
            _ => throw new ArgumentException(kind),
        };
    }

    private static IEnumerable<(string, byte[])> Truncated(byte[] original)
    {
        // A file of n bytes gives n copies, from empty up to one byte short; the whole file is not
        // among them.
        for (var length = 0; length < original.Length; length++)
        {
            yield return ($"cut at {length}", original[..length]);
        }
    }

    private static IEnumerable<(string, byte[])> BitFlips(byte[] original, int seed, int count)
    {
        var random = new Random(seed);
        // The length test guards an empty original, which has no byte to flip.
        for (var i = 0; i < count && original.Length > 0; i++)
        {
            var copy = (byte[])original.Clone();
            var at = random.Next(copy.Length);
            var bit = random.Next(8);
            // XOR turns over exactly one bit: bit 5 of 'A' (0x41) gives 'a' (0x61). The same seed
            // gives the same flips, so a failure can be repeated.
            copy[at] ^= (byte)(1 << bit);
            yield return ($"bit {bit} of byte {at}", copy);
        }
    }

    private static IEnumerable<(string, byte[])> Emptied()
    {
        yield return ("empty", []);
        yield return ("blank", "  \n\t\n"u8.ToArray());
        yield return ("null", "null"u8.ToArray());
        yield return ("empty object", "{}"u8.ToArray());
        yield return ("empty list", "[]"u8.ToArray());
        yield return ("zeros", new byte[64]);
    }

    /// <summary>Every property of the document written twice: once as it is and once more right after it.</summary>
    private static IEnumerable<(string, byte[])> RepeatedKeys(byte[] original)
    {
        var properties = Properties(original);
        if (properties.Count == 0)
        {
            // A table of lines: each line in turn written twice.
            var lines = Encoding.UTF8.GetString(original).Split('\n');
            // "a\nb" gives "a\na\nb" and "a\nb\nb". When the text ends with a line break the last
            // piece is empty, and that copy only gains a blank line.
            for (var i = 0; i < lines.Length; i++)
            {
                var copy = lines.Take(i + 1).Append(lines[i]).Concat(lines.Skip(i + 1));
                yield return ($"line {i + 1} twice", Encoding.UTF8.GetBytes(string.Join('\n', copy)));
            }
        }
        // With {"a":1} the property runs from 1 to 6, so the copy reads {"a":1,"a":1}. The comma
        // goes in after the first writing, which keeps the result well-formed JSON.
        foreach (var (start, end, name) in properties)
        {
            var copy = new List<byte>(original.Length * 2);
            copy.AddRange(original[..end]);
            copy.Add((byte)',');
            copy.AddRange(original[start..end]);
            copy.AddRange(original[end..]);
            yield return ($"'{name}' at {start} twice", copy.ToArray());
        }
    }

    /// <summary>Each number of the document in turn replaced with each absurd number.</summary>
    private static IEnumerable<(string, byte[])> Numbers(byte[] original)
    {
        var tokens = NumberTokens(original);
        if (tokens.Count == 0)
        {
            // A table has no numbers: absurd sizes instead.
            var text = Encoding.UTF8.GetString(original);
            yield return ("a line of 1 MiB", Encoding.UTF8.GetBytes(text + "\nhuge," + new string('x', 1 << 20) + "\n"));
            yield return ("10,000 columns", Encoding.UTF8.GetBytes(text + "\nwide" + new string(',', 10_000) + "x\n"));
            yield return ("100,000 lines", Encoding.UTF8.GetBytes(text + string.Concat(Enumerable.Range(0, 100_000).Select(i => $"\nk{i},v"))));
        }
        // One number changes per copy, so a document with 3 numbers gives 3 times 12 copies. The
        // pieces are joined anew because the replacement may be longer or shorter than the number
        // it replaces.
        foreach (var (start, end) in tokens)
        {
            foreach (var number in AbsurdNumbers)
            {
                var copy = new List<byte>(original.Length + 32);
                copy.AddRange(original[..start]);
                copy.AddRange(Encoding.ASCII.GetBytes(number));
                copy.AddRange(original[end..]);
                yield return ($"number at {start} as {number}", copy.ToArray());
            }
        }
    }

    private static IEnumerable<(string, byte[])> Encodings(byte[] original)
    {
        var text = Encoding.UTF8.GetString(original);
        // DamagedStartTests takes the first copy of this kind as its UTF-16 case, so this one has
        // to stay first. GetBytes does not write a byte-order mark, hence the preamble in front.
        yield return ("UTF-16 LE with a mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)]);
        yield return ("UTF-16 BE with a mark", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)]);
        yield return ("UTF-16 LE without a mark", Encoding.Unicode.GetBytes(text));
        yield return ("UTF-32", [.. Encoding.UTF32.GetPreamble(), .. Encoding.UTF32.GetBytes(text)]);
        yield return ("UTF-8 with a mark", [.. Encoding.UTF8.GetPreamble(), .. original]);
        // Plain ASCII has the same bytes in Latin-1 and UTF-8, so an é is put after each quote:
        // its single byte 0xE9 is not valid UTF-8 before an ASCII character.
        yield return ("Latin-1 letters", Encoding.Latin1.GetBytes(text.Replace("\"", "\"é", StringComparison.Ordinal)));
        var quote = Array.IndexOf(original, (byte)'"');
        if (quote >= 0)
        {
            // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF and 0xFE do not
            // occur in UTF-8.
            yield return ("broken UTF-8 in a string", [.. original[..(quote + 1)], 0xC3, 0x28, 0xFF, 0xFE, .. original[(quote + 1)..]]);
            yield return ("NUL in a string", [.. original[..(quote + 1)], 0, 0, .. original[(quote + 1)..]]);
            // The escape is plain ASCII and correct JSON syntax; the trouble comes only when the
            // string is turned into text, as half of a surrogate pair.
            yield return ("lone surrogate escape", [.. original[..(quote + 1)], .. "\\uD800"u8.ToArray(), .. original[(quote + 1)..]]);
        }
    }

    private static readonly JsonReaderOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Where each property (name and value) of a JSON document starts and ends.</summary>
    public static List<(int Start, int End, string Name)> Properties(byte[] json)
    {
        var found = new List<(int, int, string)>();
        try
        {
            var reader = new Utf8JsonReader(json, Lenient);
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName)
                {
                    continue;
                }
                var start = (int)reader.TokenStartIndex;
                var name = reader.GetString() ?? "";
                // The reader is a struct, so this copy can run ahead to the end of the value while
                // the outer loop still steps into it and finds nested properties. {"a":{"b":1}}
                // gives a from 1 to 12 and b from 6 to 11.
                var inner = reader;
                inner.Read();
                inner.Skip();
                found.Add((start, (int)inner.BytesConsumed, name));
            }
        }
        catch (JsonException)
        {
            // A file that is not JSON (a table) has no properties to repeat.
        }
        // If the text stops being JSON part way, the properties found before that point are still
        // returned.
        return found;
    }

    private static List<(int Start, int End)> NumberTokens(byte[] json)
    {
        var found = new List<(int, int)>();
        try
        {
            var reader = new Utf8JsonReader(json, Lenient);
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.Number)
                {
                    found.Add(((int)reader.TokenStartIndex, (int)reader.BytesConsumed));
                }
            }
        }
        catch (JsonException)
        {
        }
        return found;
    }
}
