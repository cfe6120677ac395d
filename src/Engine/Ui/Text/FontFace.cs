using System.Buffers.Binary;

namespace Wobble.Engine.Ui;

/// <summary>
/// The metrics of one TrueType/OpenType face read straight from the file (the 'head', 'hhea', 'maxp',
/// 'cmap' and 'hmtx' tables): which glyph a codepoint maps to and how far it advances. Text is measured
/// with these in the engine, so a headless run lays text out exactly as the window draws it.
/// </summary>
public sealed class FontFace
{
    private readonly ushort[] _advances;
    private readonly CharacterMap _map;

    private FontFace(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, CharacterMap map)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _map = map;
    }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    /// <summary>Extra space between lines in font units.</summary>
    public int LineGap { get; }

    public int GlyphCount => _advances.Length;

    /// <summary>
    /// Pixels (or canvas units) per font unit at a font size. The font size is the height from the
    /// descender to the ascender, as the window backend rasterises it.
    /// </summary>
    public float ScaleFor(float fontSize) => fontSize / (Ascender - Descender);

    /// <summary>The glyph of a codepoint; 0 (the missing-glyph box) when the face has none.</summary>
    public int GlyphIndex(int codepoint) => _map.Lookup(codepoint);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance of a codepoint at a font size, in the units of the size.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        var glyph = GlyphIndex(codepoint);
        return (glyph < _advances.Length ? _advances[glyph] : 0) * ScaleFor(fontSize);
    }

    /// <summary>The distance from one line's top to the next line's top at a font size.</summary>
    public float LineHeight(float fontSize) => (Ascender - Descender + LineGap) * ScaleFor(fontSize);

    /// <summary>The distance from a line's top to its baseline at a font size.</summary>
    public float BaselineOffset(float fontSize) => Ascender * ScaleFor(fontSize);

    /// <summary>Reads the face at <paramref name="faceIndex"/> (collections hold several).</summary>
    /// <exception cref="InvalidDataException">The data is not a font the reader understands.</exception>
    public static FontFace Parse(ReadOnlySpan<byte> data, int faceIndex = 0)
    {
        try
        {
            return ParseFace(data, faceIndex);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("font file is truncated");
        }
        catch (IndexOutOfRangeException)
        {
            throw new InvalidDataException("font file is truncated");
        }
    }

    private static FontFace ParseFace(ReadOnlySpan<byte> data, int faceIndex)
    {
        var offset = 0;
        if (Tag(data, 0) == "ttcf")
        {
            var faces = (int)U32(data, 8);
            if (faceIndex < 0 || faceIndex >= faces)
            {
                throw new InvalidDataException($"font collection has {faces} faces, not {faceIndex + 1}");
            }
            offset = (int)U32(data, 12 + 4 * faceIndex);
        }
        var version = U32(data, offset);
        if (version != 0x00010000 && Tag(data, offset) != "OTTO" && Tag(data, offset) != "true")
        {
            throw new InvalidDataException("not a TrueType or OpenType font");
        }
        int head = -1, hhea = -1, maxp = -1, cmap = -1, hmtx = -1;
        var tableCount = U16(data, offset + 4);
        for (var i = 0; i < tableCount; i++)
        {
            var record = offset + 12 + 16 * i;
            var tableOffset = (int)U32(data, record + 8);
            switch (Tag(data, record))
            {
                case "head": head = tableOffset; break;
                case "hhea": hhea = tableOffset; break;
                case "maxp": maxp = tableOffset; break;
                case "cmap": cmap = tableOffset; break;
                case "hmtx": hmtx = tableOffset; break;
            }
        }
        if (head < 0 || hhea < 0 || maxp < 0 || cmap < 0 || hmtx < 0)
        {
            throw new InvalidDataException("font lacks one of the tables head, hhea, maxp, cmap, hmtx");
        }
        var unitsPerEm = U16(data, head + 18);
        var ascender = I16(data, hhea + 4);
        var descender = I16(data, hhea + 6);
        var lineGap = I16(data, hhea + 8);
        var metricCount = U16(data, hhea + 34);
        var glyphCount = U16(data, maxp + 4);
        if (metricCount == 0 || ascender - descender <= 0)
        {
            throw new InvalidDataException("font has no horizontal metrics");
        }
        var advances = new ushort[Math.Max(glyphCount, metricCount)];
        for (var g = 0; g < advances.Length; g++)
        {
            // Glyphs past the long metrics share the last advance (monospaced tails).
            advances[g] = U16(data, hmtx + 4 * Math.Min(g, metricCount - 1));
        }
        return new FontFace(unitsPerEm, ascender, descender, lineGap, advances, CharacterMap.Read(data, cmap));
    }

    internal static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    internal static short I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    internal static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    private static string Tag(ReadOnlySpan<byte> d, int at) =>
        string.Create(4, d.Slice(at, 4).ToArray(), static (span, bytes) =>
        {
            for (var i = 0; i < 4; i++)
            {
                span[i] = (char)bytes[i];
            }
        });
}
