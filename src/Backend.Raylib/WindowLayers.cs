using Wobble.Backend.Scene;

namespace Wobble.Backend;

/// <summary>The window's passes as the game draws them.</summary>
public static class WindowLayers
{
    /// <summary>
    /// The 3D world (at <paramref name="scale"/> of the window's resolution, full size when null), then the
    /// interface over all of it, then the immediate-mode labels.
    /// </summary>
    public static IDrawLayer[] InDrawingOrder(SceneScale? scale = null) =>
        [new SceneRenderer { Scale = scale }, new UiRenderer(), new GuiLabelLayer()];
}
