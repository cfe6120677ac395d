using Raylib_cs;

namespace Wobble.Backend;

/// <summary>
/// Software GL compiles a variant of its pipeline for each new mix of blending, texture format and
/// filtering at the first draw that uses it: 20 ms and more on the interface's first frame. This draws
/// one transparent pixel with each mix the interface uses (plain fill, a font atlas's coverage, a
/// picture), with and without a clip, into the back buffer that the first frame clears anyway.
/// </summary>
internal static unsafe class UiDrawWarmup
{
    /// <summary>Runs with the window's context current, before anything is drawn or shown.</summary>
    public static void Run()
    {
        var coverage = stackalloc byte[] { 255, 255 };
        var atlas = AlphaTexture.FromWhiteGrayAlpha(new Image
        {
            Data = coverage,
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        });
        var texel = stackalloc byte[] { 255, 255, 255, 255 };
        var picture = Raylib.LoadTextureFromImage(new Image
        {
            Data = texel,
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        });
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        var none = new Color(255, 255, 255, 0);
        var pixel = new Rectangle(0, 0, 1, 1);
        for (var clipped = 0; clipped < 2; clipped++)
        {
            if (clipped == 1)
            {
                Raylib.BeginScissorMode(0, 0, 1, 1);
            }
            Raylib.DrawRectangleRec(pixel, none);
            Rlgl.DrawRenderBatchActive();
            Raylib.DrawTexturePro(atlas, pixel, pixel, default, 0, none);
            Rlgl.DrawRenderBatchActive();
            Raylib.DrawTexturePro(picture, pixel, pixel, default, 0, none);
            Rlgl.DrawRenderBatchActive();
            if (clipped == 1)
            {
                Raylib.EndScissorMode();
            }
        }
        Raylib.UnloadTexture(atlas);
        Raylib.UnloadTexture(picture);
    }
}
