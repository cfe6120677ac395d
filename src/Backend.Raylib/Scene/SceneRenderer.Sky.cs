using Raylib_cs;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

// The sky's gradient, drawn after the opaque meshes at the far plane with the depth test on: only the
// pixels nothing covers are shaded, where a gradient drawn first over the whole window was mostly
// painted over again (on a level's usual view the course and the ground below cover four fifths).
public sealed partial class SceneRenderer
{
    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform vec2 uSize;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            // Window pixels to the far plane: the depth test keeps it behind everything drawn.
            gl_Position = vec4(vertexPosition.x / uSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / uSize.y * 2.0, 1.0, 1.0);
        }
        """;

    private const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // The meshes' depths end a little short of the far plane's, so that the sky's, at the far plane,
    // passes the depth test only where nothing was drawn (a mesh near the far plane would otherwise
    // round to the same depth and be painted over).
    private const double MeshDepthFar = 1.0 - 1.0 / 4096;

    private static readonly unsafe delegate* unmanaged<double, double, void> GlDepthRange =
        (delegate* unmanaged<double, double, void>)GlxCurrent.GetProcAddress("glDepthRange");

    /// <summary>Where the meshes' depths go: short of the far plane while <paramref name="meshes"/>, all of it after.</summary>
    private static unsafe void DepthRange(bool meshes)
    {
        if (GlDepthRange is not null)
        {
            Rlgl.DrawRenderBatchActive();
            GlDepthRange(0.0, meshes ? MeshDepthFar : 1.0);
        }
    }

    private Shader _sky;
    private int _skySize = -1;

    private void LoadSky()
    {
        _sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
        if (_sky.Id == Rlgl.GetShaderIdDefault())
        {
            // The gradient is then drawn first, under everything.
            _sky = default;
            return;
        }
        _skySize = Raylib.GetShaderLocation(_sky, "uSize");
    }

    private void UnloadSky()
    {
        if (_sky.Id != 0)
        {
            Raylib.UnloadShader(_sky);
            _skySize = -1;
            _sky = default;
        }
    }

    /// <summary>The gradient wherever the depth buffer is still clear; inside the 3D mode, after the opaque meshes.</summary>
    private void DrawSky(in LightingDraw light, int width, int height)
    {
        if (!(light.SkyTop.A > 0f || light.SkyBottom.A > 0f) || _sky.Id == 0)
        {
            return;
        }
        DepthRange(meshes: false);
        var size = new System.Numerics.Vector2(width, height);
        Raylib.SetShaderValue(_sky, _skySize, size, ShaderUniformDataType.Vec2);
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Convert.ToRaylib(light.SkyTop), Convert.ToRaylib(light.SkyBottom));
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        DepthRange(meshes: true);
        if (_recording is not null)
        {
            var top = light.SkyTop;
            var bottom = light.SkyBottom;
            _recording.Line("skylate", width, height, top.R, top.G, top.B, top.A, bottom.R, bottom.G, bottom.B, bottom.A);
        }
    }
}
