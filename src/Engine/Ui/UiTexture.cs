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

    /// <summary>The width and height in a PNG or JPEG header; (0, 0) when neither is recognised.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 24 && file[0] == 0x89 && file[1] == (byte)'P' && file[2] == (byte)'N' && file[3] == (byte)'G')
        {
            return ((int)BinaryPrimitives.ReadUInt32BigEndian(file.Slice(16, 4)), (int)BinaryPrimitives.ReadUInt32BigEndian(file.Slice(20, 4)));
        }
        if (file.Length >= 4 && file[0] == 0xFF && file[1] == 0xD8)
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
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7) or 0xFF)
                {
                    at += marker == 0xFF ? 1 : 2;
                    continue;
                }
                var length = BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 2, 2));
                // Start-of-frame markers carry the size; C4, C8 and CC are other tables.
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                {
                    return (BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 7, 2)), BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at + 5, 2)));
                }
                at += 2 + length;
            }
        }
        return (0, 0);
    }
}
