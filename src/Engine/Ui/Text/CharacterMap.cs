/*
 * Turns codepoints into glyph indices for FontFace, which builds one map while parsing a face and
 * queries it for each glyph or advance. Read picks one Unicode subtable and copies its big-endian
 * values into arrays, so the map does not hold on to the font bytes. Lookup then runs a binary
 * search over those arrays, through the branch matching the format that was loaded. Both searches
 * rely on the file listing its ranges in ascending order, which is not checked here. Glyph 0 means
 * the face has no glyph.
 */
namespace Wobble.Engine.Ui;

/// <summary>
/// Codepoint-to-glyph lookup from a font's 'cmap' table: the full-range segmented coverage (format 12)
/// when the face has one, else the 16-bit segment map (format 4).
/// </summary>
internal sealed class CharacterMap
{
    // Format 12: sorted groups [start, end] -> start glyph.
    private readonly uint[] _groupStart = [];
    private readonly uint[] _groupEnd = [];
    private readonly uint[] _groupGlyph = [];

    // Format 4: segment arrays and the glyph id array, copied out of the table.
    private readonly ushort[] _segEnd = [];
    private readonly ushort[] _segStart = [];
    private readonly short[] _segDelta = [];
    private readonly ushort[] _segRangeOffset = [];
    private readonly ushort[] _glyphIds = [];
    private readonly bool _isFormat12;

    /// <summary>
    /// Only this constructor sets the format flag; the arrays of the other format stay empty in
    /// either case.
    /// </summary>
    private CharacterMap(uint[] start, uint[] end, uint[] glyph)
    {
        _isFormat12 = true;
        _groupStart = start;
        _groupEnd = end;
        _groupGlyph = glyph;
    }

    private CharacterMap(ushort[] end, ushort[] start, short[] delta, ushort[] rangeOffset, ushort[] glyphIds)
    {
        _segEnd = end;
        _segStart = start;
        _segDelta = delta;
        _segRangeOffset = rangeOffset;
        _glyphIds = glyphIds;
    }

    /// <summary>
    /// A read past the data throws ArgumentOutOfRangeException, which FontFace.Parse reports as a
    /// truncated font.
    /// </summary>
    public static CharacterMap Read(ReadOnlySpan<byte> d, int cmap)
    {
        var count = FontFace.U16(d, cmap + 2);
        int format12 = -1, format4 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = FontFace.U16(d, record);
            var encoding = FontFace.U16(d, record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var sub = cmap + (int)FontFace.U32(d, record + 4);
            var format = FontFace.U16(d, sub);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers 16-bit
            // codepoints and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }
            if (format == 12 && format12 < 0)
            {
                format12 = sub;
            }
            else if (format == 4 && format4 < 0)
            {
                format4 = sub;
            }
        }
        // Chosen after the loop so that format 12 wins wherever its record stands, since format 4
        // cannot reach past 0xFFFF.
        if (format12 >= 0)
        {
            return ReadFormat12(d, format12);
        }
        if (format4 >= 0)
        {
            return ReadFormat4(d, format4);
        }
        throw new InvalidDataException("font has no Unicode character map of format 4 or 12");
    }

    private static CharacterMap ReadFormat12(ReadOnlySpan<byte> d, int sub)
    {
        var groups = (int)FontFace.U32(d, sub + 12);
        var start = new uint[groups];
        var end = new uint[groups];
        var glyph = new uint[groups];
        for (var i = 0; i < groups; i++)
        {
            var at = sub + 16 + 12 * i;
            start[i] = FontFace.U32(d, at);
            end[i] = FontFace.U32(d, at + 4);
            glyph[i] = FontFace.U32(d, at + 8);
        }
        return new CharacterMap(start, end, glyph);
    }

    private static CharacterMap ReadFormat4(ReadOnlySpan<byte> d, int sub)
    {
        var length = FontFace.U16(d, sub + 2);
        // The table stores twice the segment count.
        var segments = FontFace.U16(d, sub + 6) / 2;
        var ends = sub + 14;
        // The extra 2 bytes skip a padding word between the end and start arrays.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        var glyphArray = ranges + 2 * segments;
        var end = new ushort[segments];
        var start = new ushort[segments];
        var delta = new short[segments];
        var rangeOffset = new ushort[segments];
        for (var i = 0; i < segments; i++)
        {
            end[i] = FontFace.U16(d, ends + 2 * i);
            start[i] = FontFace.U16(d, starts + 2 * i);
            delta[i] = FontFace.I16(d, deltas + 2 * i);
            rangeOffset[i] = FontFace.U16(d, ranges + 2 * i);
        }
        // The glyph array has no count of its own, so its size is whatever remains of the
        // subtable's length.
        var glyphCount = Math.Max(0, (sub + length - glyphArray) / 2);
        var glyphIds = new ushort[glyphCount];
        for (var i = 0; i < glyphCount; i++)
        {
            glyphIds[i] = FontFace.U16(d, glyphArray + 2 * i);
        }
        return new CharacterMap(end, start, delta, rangeOffset, glyphIds);
    }

    public int Lookup(int codepoint)
    {
        if (codepoint < 0)
        {
            return 0;
        }
        return _isFormat12 ? Lookup12((uint)codepoint) : Lookup4(codepoint);
    }

    private int Lookup12(uint codepoint)
    {
        int lo = 0, hi = _groupStart.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (codepoint < _groupStart[mid])
            {
                hi = mid - 1;
            }
            else if (codepoint > _groupEnd[mid])
            {
                lo = mid + 1;
            }
            else
            {
                // Glyphs run consecutively within a group: if 0x4E00 starts at glyph 100, 0x4E05
                // gives 105.
                return (int)(_groupGlyph[mid] + (codepoint - _groupStart[mid]));
            }
        }
        return 0;
    }

    private int Lookup4(int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        // Finds the first segment whose end is not below the codepoint; the check after the loop
        // rejects gaps, codepoints past the last segment and an empty table.
        int lo = 0, hi = _segEnd.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_segEnd[mid] < codepoint)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        if (lo >= _segEnd.Length || codepoint < _segStart[lo] || codepoint > _segEnd[lo])
        {
            return 0;
        }
        if (_segRangeOffset[lo] == 0)
        {
            // The sum wraps at 16 bits: 65 with delta -100 gives 65501.
            return (codepoint + _segDelta[lo]) & 0xFFFF;
        }
        // The offset counts from the segment's own slot in the range-offset array.
        var index = _segRangeOffset[lo] / 2 + (codepoint - _segStart[lo]) - (_segEnd.Length - lo);
        // A stored 0 means no glyph and must be caught before the delta is added. With 3 segments,
        // segment 1 and offset 4, the first codepoint gets index 4 / 2 + 0 - (3 - 1) = 0.
        if (index < 0 || index >= _glyphIds.Length || _glyphIds[index] == 0)
        {
            return 0;
        }
        return (_glyphIds[index] + _segDelta[lo]) & 0xFFFF;
    }
}
