using System.Buffers.Binary;
using Wobble.Engine.Content;

namespace Wobble.Engine.Ui;

/// <summary>
/// A picture for images and raw images: a packaged image file, downloaded file bytes (PNG or JPEG), or
/// pixels in memory (which may be replaced, as a video frame or render target is). The size is known
/// headless: image headers are read in the engine, and the window backend decodes and uploads.
/// </summary>
public sealed class UiTexture
{
    private UiTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels; 0 when an image file's header could not be read.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels; 0 when an image file's header could not be read.</summary>
    public int Height { get; private set; }

    /// <summary>The packaged image file, for textures made from assets.</summary>
    public string? AssetPath { get; private init; }

    /// <summary>Encoded file bytes (PNG or JPEG), for downloaded pictures.</summary>
    public byte[]? Encoded { get; private init; }

    /// <summary>Raw pixels, for textures made in memory; see <see cref="Format"/>.</summary>
    public byte[]? Pixels { get; private set; }

    public UiPixelFormat Format { get; private set; }

    /// <summary>Raised on every change of the pixels, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>A packaged image by its assets path; its size comes from the file's header.</summary>
    public static UiTexture FromAsset(AssetStore assets, string assetPath)
    {
        var bytes = assets.LoadBytes(assetPath);
        var (w, h) = bytes is null ? (0, 0) : ReadSize(bytes);
        return new UiTexture(w, h) { AssetPath = assetPath };
    }

    /// <summary>A picture from encoded file bytes (PNG or JPEG); the texture takes the image's size.</summary>
    public static UiTexture FromEncoded(byte[] fileBytes)
    {
        var (w, h) = ReadSize(fileBytes);
        return new UiTexture(w, h) { Encoded = fileBytes };
    }

    /// <summary>A texture from pixels, rows from the top (the array is used as given, not copied).</summary>
    public static UiTexture FromPixels(int width, int height, byte[] pixels, UiPixelFormat format = UiPixelFormat.Rgba32)
    {
        var texture = new UiTexture(width, height);
        texture.SetPixels(pixels, format);
        return texture;
    }

    /// <summary>A transparent texture of a size whose pixels are written later (a video frame, a render target).</summary>
    public static UiTexture CreateTarget(int width, int height) =>
        FromPixels(width, height, new byte[Math.Max(0, width * height * 4)]);

    /// <summary>Replaces the pixels (same size); the backend uploads them before the next draw.</summary>
    public void SetPixels(byte[] pixels, UiPixelFormat format = UiPixelFormat.Rgba32)
    {
        var expected = Width * Height * (format == UiPixelFormat.Rgba32 ? 4 : 3);
        if (pixels.Length != expected)
        {
            throw new ArgumentException($"a {Width}x{Height} {format} texture needs {expected} bytes, not {pixels.Length}", nameof(pixels));
        }
        Pixels = pixels;
        Format = format;
        Version++;
    }

    /// <summary>
    /// The width and height in the header that a decoder uses: a PNG's IHDR chunk (after any CgBI
    /// chunks, which the decoder also passes over; any other chunk first makes it refuse the file), or
    /// the frame header of a baseline, extended or progressive JPEG, found by walking the segments the
    /// way the decoder does. (0, 0) when there is no such header.
    /// </summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 8 && file[..8].SequenceEqual(PngSignature))
        {
            return ReadPngSize(file);
        }
        if (file.Length >= 4 && file[0] == 0xFF && file[1] == 0xD8)
        {
            return ReadJpegSize(file);
        }
        return (0, 0);
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static (int Width, int Height) ReadPngSize(ReadOnlySpan<byte> file)
    {
        long at = 8;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.Slice((int)at, 4));
            var type = file.Slice((int)at + 4, 4);
            if (type.SequenceEqual("CgBI"u8))
            {
                // Its data and its check sum.
                at += 12L + length;
                continue;
            }
            if (!type.SequenceEqual("IHDR"u8) || length != 13 || at + 8 + 13 > file.Length)
            {
                return (0, 0);
            }
            return (Side(BinaryPrimitives.ReadUInt32BigEndian(file.Slice((int)at + 8, 4))),
                Side(BinaryPrimitives.ReadUInt32BigEndian(file.Slice((int)at + 12, 4))));
        }
        return (0, 0);
    }

    private static (int Width, int Height) ReadJpegSize(ReadOnlySpan<byte> file)
    {
        var at = 2;
        while (at + 9 < file.Length)
        {
            if (file[at] != 0xFF)
            {
                at++;
                continue;
            }
            var marker = file[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            // Frames the decoder reads: baseline, extended and progressive; any other frame it refuses.
            if (marker is 0xC0 or 0xC1 or 0xC2)
            {
                return (BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 7, 2)), BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 5, 2)));
            }
            // Tables, restarts' interval, comments and application data are passed over; the decoder
            // refuses any other marker before the frame.
            if (marker is not (0xC4 or 0xDB or 0xDD or 0xFE or (>= 0xE0 and <= 0xEF)))
            {
                return (0, 0);
            }
            at += 2 + BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 2, 2));
        }
        return (0, 0);
    }

    private static int Side(uint value) => value > int.MaxValue ? int.MaxValue : (int)value;
}
