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
        // Copied as it is: what the scene's own blending left in the texture's alpha is not blended again.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        PassProfile.Mark("stretch");
        _recording?.Line("blit", windowWidth, windowHeight);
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
