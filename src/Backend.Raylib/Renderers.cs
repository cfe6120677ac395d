using System.Runtime.InteropServices;

namespace Wobble.Backend;

/// <summary>
/// Which renderer the window's GL context runs on, and the edge smoothing that suits it: 4×
/// multisampling costs a software rasteriser about twice the frame's CPU (it tests depth and
/// coverage per sample on the processor), so a software renderer goes without it.
/// </summary>
public static unsafe class Renderers
{
    private const int GlRenderer = 0x1F01;

    // Names Mesa's and others' software rasterisers give themselves in GL_RENDERER.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe"];

    /// <summary>The current context's GL_RENDERER text; null without a current context or GL.</summary>
    public static string? Current()
    {
        var entry = GlxCurrent.GetProcAddress("glGetString");
        if (entry == 0)
        {
            return null;
        }
        var text = ((delegate* unmanaged<int, byte*>)entry)(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>True when <paramref name="renderer"/> names a rasteriser that runs on the processor.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Whether the window should be multisampled on <paramref name="renderer"/>: yes on a graphics
    /// processor, no on a software rasteriser or when the renderer could not be told.
    /// </summary>
    public static bool MultisamplingFor(string? renderer) => renderer is not null && !IsSoftware(renderer);
}
