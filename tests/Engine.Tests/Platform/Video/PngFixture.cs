using System.Buffers.Binary;

namespace Wobble.Engine.Tests.Platform;

/// <summary>Image file headers that claim a size; the web layer judges a picture by its header alone.</summary>
internal static class PngFixture
{
    public static byte[] Header(int width, int height)
    {
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    /// <summary>
    /// A PNG whose first chunk, of type <paramref name="first"/>, holds a small size where a check that
    /// reads fixed offsets looks, with the real header of <paramref name="width"/> × <paramref name="height"/> after it.
    /// </summary>
    public static byte[] BehindChunk(string first, int width, int height)
    {
        var real = Header(width, height);
        var bytes = new byte[8 + 12 + 8 + real.Length - 8];
        real.AsSpan(0, 8).CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 8);
        System.Text.Encoding.ASCII.GetBytes(first).CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), 1);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), 1);
        real.AsSpan(8).CopyTo(bytes.AsSpan(28));
        return bytes;
    }

    /// <summary>A JPEG start with a baseline start-of-frame marker of the size.</summary>
    public static byte[] JpegHeader(int width, int height)
    {
        byte[] bytes = [0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0, 0, 0, 0, 0x03, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9];
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(7), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(9), (ushort)width);
        return bytes;
    }
}
