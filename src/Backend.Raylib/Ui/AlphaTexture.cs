using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wobble.Backend;

/// <summary>
/// Textures of coverage alone, one byte a pixel, that sample as white with that coverage as alpha:
/// what a font atlas is. Raylib uploads its atlases as gray and alpha, two bytes a pixel, the gray
/// always white; under software GL a texture lives in the process's memory.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv =
        (delegate* unmanaged<int, int, int*, void>)GlxCurrent.GetProcAddress("glTexParameteriv");

    /// <summary>
    /// The texture of a gray-and-alpha <paramref name="image"/> whose gray is white throughout, kept
    /// as its alpha only; where the GL cannot swizzle, the image as it is.
    /// </summary>
    public static Texture2D FromWhiteGrayAlpha(Image image)
    {
        if (TexParameteriv is null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Data is null)
        {
            return Raylib.LoadTextureFromImage(image);
        }
        var count = (nuint)image.Width * (nuint)image.Height;
        var alpha = (byte*)NativeMemory.Alloc(count);
        try
        {
            var source = (byte*)image.Data;
            for (nuint i = 0; i < count; i++)
            {
                alpha[i] = source[2 * i + 1];
            }
            var texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = alpha,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayscale,
            });
            if (texture.Id == 0)
            {
                return texture;
            }
            // Raylib swizzles a gray texture to (r, r, r, 1); an atlas needs (1, 1, 1, r).
            var swizzle = stackalloc int[] { One, One, One, Red };
            Rlgl.EnableTexture(texture.Id);
            TexParameteriv(Texture2D, SwizzleRgba, swizzle);
            Rlgl.DisableTexture();
            return texture;
        }
        finally
        {
            NativeMemory.Free(alpha);
        }
    }
}
