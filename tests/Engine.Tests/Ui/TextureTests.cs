/*
 * Checks how UiTexture learns a picture's size from the header of an encoded file, and how it
 * guards raw pixels. The header tests feed short hand-made PNG and JPEG beginnings to FromEncoded
 * or ReadSize, with no image data behind them. A file whose header is refused gives a size of 0 by
 * 0 instead of an exception.
 */
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class TextureTests
{
    /// <summary>
    /// Builds a PNG signature and header chunk only. Width and height are big-endian at offsets 16
    /// and 20; the other header fields and the checksum stay zero, and the size must be read all
    /// the same.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return bytes;
    }

    // A JPEG start, an application segment to skip, then a baseline frame header of 320 x 200.
    private static readonly byte[] Jpeg =
    [
        0xFF, 0xD8,
        0xFF, 0xE0, 0x00, 0x06, 0x4A, 0x46, 0x49, 0x46,
        0xFF, 0xC4, 0x00, 0x04, 0x00, 0x00,
        0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0xC8, 0x01, 0x40, 0x01, 0x01, 0x11, 0x00,
    ];

    [Fact]
    public void DownloadedPictures_TakeTheSizeInTheirHeader()
    {
        var png = UiTexture.FromEncoded(PngHeader(640, 360));
        Assert.Equal((640, 360), (png.Width, png.Height));
        var jpeg = UiTexture.FromEncoded(Jpeg);
        Assert.Equal((320, 200), (jpeg.Width, jpeg.Height));
        Assert.Equal((0, 0), UiTexture.ReadSize([1, 2, 3, 4, 5]));
    }

    /// <summary>
    /// Rows expecting 0, 0 are files the reader must refuse. A width too large for an int is capped
    /// at int.MaxValue so that it cannot turn negative.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Headers => new()
    {
        { "CgBI chunks are passed over, as the decoder does", Platform.PngFixture.BehindChunk("CgBI", 16000, 16000), 16000, 16000 },
        { "any other chunk first: the decoder refuses it", Platform.PngFixture.BehindChunk("tEXt", 640, 360), 0, 0 },
        { "a header of the wrong length", WithByte(Platform.PngFixture.Header(64, 64), 11, 12), 0, 0 },
        { "a header cut short", Platform.PngFixture.Header(64, 64)[..22], 0, 0 },
        { "a width past the int range", Platform.PngFixture.Header(-1, 8), int.MaxValue, 8 },
        { "a lossless frame, which the decoder refuses", WithByte(Platform.PngFixture.JpegHeader(40, 30), 3, 0xC3), 0, 0 },
        { "a progressive frame", WithByte(Platform.PngFixture.JpegHeader(40, 30), 3, 0xC2), 40, 30 },
        { "an unknown marker before the frame", [0xFF, 0xD8, 0xFF, 0x02, 0x00, 0x04, 0, 0, .. Platform.PngFixture.JpegHeader(40, 30)[2..]], 0, 0 },
        { "a frame after a comment holding a fake one", [0xFF, 0xD8, 0xFF, 0xFE, 0x00, 0x0D, 0xFF, 0xC0, 0, 0x11, 8, 0, 1, 0, 1, 3, 1, .. Platform.PngFixture.JpegHeader(40, 30)[2..]], 40, 30 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void ReadSize_ReadsTheHeaderTheDecoderUses(string why, byte[] file, int width, int height)
    {
        // The row's description is the failure message, so a failing case names itself.
        Assert.True((width, height) == UiTexture.ReadSize(file), why);
    }

    /// <summary>
    /// Changes the given array in place and returns the same one, so pass only an array nobody else
    /// relies on.
    /// </summary>
    private static byte[] WithByte(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }

    [Fact]
    public void PixelTexture_ChecksTheSize_AndCountsReplacements()
    {
        var texture = UiTexture.FromPixels(1, 1, [10, 20, 30], UiPixelFormat.Rgb24);
        Assert.Equal(1, texture.Version);
        texture.SetPixels([1, 2, 3, 4]);
        Assert.Equal(2, texture.Version);
        // Replacement pixels take four bytes each, even though this texture was created from
        // three-byte ones, so three bytes are too few for its single pixel.
        Assert.Throws<ArgumentException>(() => texture.SetPixels([1, 2, 3]));
        // A new target has its buffer from the start, at four bytes a pixel: 48 bytes for 4 by 3.
        Assert.Equal(4 * 3 * 4, UiTexture.CreateTarget(4, 3).Pixels!.Length);
    }
}
