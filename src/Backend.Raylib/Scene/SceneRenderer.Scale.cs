using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Drawing;

namespace Wobble.Backend.Scene;

// The scene drawn at a share of the window's resolution into a texture of its own, then stretched over
// the window: a software rasteriser shades a fraction of the pixels, and the interface drawn after it
// stays at full size.
public sealed partial class SceneRenderer
{
    private RenderTexture2D _target;

    /// <summary>The scene's resolution against the window's; null or 1 draws straight into the window.</summary>
    public SceneScale? Scale { get; set; }

    /// <summary>A scaled scene is stretched over the whole window, every pixel written as it is.</summary>
    public bool CoversWindow(DrawList list) => Scale?.Current is < 0.999f && list.Camera is not null && _lit is not null;

    private void DrawScaled(DrawList list, int windowWidth, int windowHeight, float scale)
    {
        var width = ScaledSize(windowWidth, scale);
        var height = ScaledSize(windowHeight, scale);
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            UnloadTarget();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Convert.ToRaylib(list.ClearColor));
        PassProfile.Mark("target clear");
        DrawScene(list, width, height);
        Raylib.EndTextureMode();
        PassProfile.Mark("scene end");
        Stretch(width, height, windowWidth, windowHeight);
        PassProfile.Mark("stretch");
        _recording?.Line("blit", windowWidth, windowHeight);
    }

    private static readonly unsafe delegate* unmanaged<int, uint, void> GlBindFramebuffer =
        (delegate* unmanaged<int, uint, void>)GlxCurrent.GetProcAddress("glBindFramebuffer");

    private static readonly unsafe delegate* unmanaged<int, int*, void> GlGetIntegerv =
        (delegate* unmanaged<int, int*, void>)GlxCurrent.GetProcAddress("glGetIntegerv");

    // Whether the window's framebuffer is multisampled (1), not (0), or not known yet (−1): a blit
    // cannot stretch into a multisampled one.
    private int _windowSampled = -1;

    private static readonly unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> GlBlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlxCurrent.GetProcAddress("glBlitFramebuffer");

    /// <summary>
    /// The scene's texture over the whole window, bilinear, copied as it is (what the scene's own
    /// blending left in its alpha is not blended again): a framebuffer blit, which on a software
    /// rasteriser costs less than a textured quad; the quad where there is no blit or the window is multisampled.
    /// </summary>
    private unsafe void Stretch(int width, int height, int windowWidth, int windowHeight)
    {
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBit = 0x4000, Linear = 0x2601;
        const int SampleBuffers = 0x80A8;
        if (_windowSampled < 0 && GlGetIntegerv is not null)
        {
            // Asked with the window's framebuffer bound (the scene's texture is done with).
            var buffers = 0;
            GlGetIntegerv(SampleBuffers, &buffers);
            _windowSampled = buffers > 0 ? 1 : 0;
        }
        if (_windowSampled == 0 && GlBindFramebuffer is not null && GlBlitFramebuffer is not null)
        {
            // Both are bottom-up in GL: no flip, unlike the quad in the library's top-down 2D.
            Rlgl.DrawRenderBatchActive();
            GlBindFramebuffer(ReadFramebuffer, _target.Id);
            GlBindFramebuffer(DrawFramebuffer, 0);
            GlBlitFramebuffer(0, 0, width, height, 0, 0, windowWidth, windowHeight, ColorBit, Linear);
            GlBindFramebuffer(Framebuffer, 0);
            return;
        }
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static int ScaledSize(int size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    private void UnloadTarget()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
