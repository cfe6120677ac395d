/*
 * Checks glyph lookup against a small 'cmap' table built by hand, and the refusal of data that is
 * not a font. Format4Table writes the table in big-endian order, and the theory reads it with
 * CharacterMap.Read and looks up characters inside and outside its segments. Glyph 0 means that
 * the character is missing.
 */
using System.Buffers.Binary;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class CharacterMapTests
{
    /// <summary>A 'cmap' table with one format-4 subtable: a delta segment, an indexed segment, the end segment.</summary>
    private static byte[] Format4Table()
    {
        // Segments: 'A'..'C' -> 10..12 by delta; 'x'..'z' through the glyph array -> 20, 0 (missing), 22; 0xFFFF end.
        ushort[] ends = ['C', 'z', 0xFFFF];
        ushort[] starts = ['A', 'x', 0xFFFF];
        // A delta is added to the character code: 'A' is 65 and its delta -55, which gives glyph
        // 10. The last delta wraps 0xFFFF round to 0.
        short[] deltas = [10 - 'A', 0, 1];
        ushort[] glyphArray = [20, 0, 22];
        var segments = ends.Length;
        // With three segments and three glyphs this is 16 + 24 + 6 = 46 bytes.
        var subLength = 16 + 8 * segments + 2 * glyphArray.Length;
        var table = new byte[4 + 8 + subLength];
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(8), 12);
        var sub = table.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub[2..], (ushort)subLength);
        BinaryPrimitives.WriteUInt16BigEndian(sub[6..], (ushort)(2 * segments));
        var at = 14;
        foreach (var e in ends) { BinaryPrimitives.WriteUInt16BigEndian(sub[at..], e); at += 2; }
        // Leaves the two padding bytes between the end and start codes at zero.
        at += 2;
        foreach (var s in starts) { BinaryPrimitives.WriteUInt16BigEndian(sub[at..], s); at += 2; }
        foreach (var d in deltas) { BinaryPrimitives.WriteInt16BigEndian(sub[at..], d); at += 2; }
        var rangeStart = at;
        // Only the middle segment reads the glyph array, which begins right after the range offsets.
        ushort[] ranges = [0, (ushort)(2 * (segments - 1)), 0];
        foreach (var r in ranges) { BinaryPrimitives.WriteUInt16BigEndian(sub[at..], r); at += 2; }
        Assert.Equal(rangeStart + 2 * segments, at);
        foreach (var g in glyphArray) { BinaryPrimitives.WriteUInt16BigEndian(sub[at..], g); at += 2; }
        return table;
    }

    [Theory]
    [InlineData('A', 10)]
    [InlineData('C', 12)]
    [InlineData('D', 0)]
    [InlineData('x', 20)]
    [InlineData('y', 0)]
    [InlineData('z', 22)]
    [InlineData(0x1F600, 0)]
    public void SegmentMap_FindsGlyphsByDeltaAndByIndex(int codepoint, int glyph)
    {
        var map = CharacterMap.Read(Format4Table(), 0);
        Assert.Equal(glyph, map.Lookup(codepoint));
    }

    [Fact]
    public void DataThatIsNotAFont_IsRefused()
    {
        // Malformed input must surface as InvalidDataException, not as an indexing error from
        // deeper in the parser.
        Assert.Throws<InvalidDataException>(() => FontFace.Parse(new byte[64]));
        Assert.Throws<InvalidDataException>(() => FontFace.Parse([0, 1, 0, 0, 0, 5]));
    }
}
