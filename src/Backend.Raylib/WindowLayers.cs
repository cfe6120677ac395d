using Wobble.Backend.Scene;

namespace Wobble.Backend;

/// <summary>The window's passes as the game draws them.</summary>
public static class WindowLayers
{
    /// <summary>The 3D world, then the interface over all of it, then the immediate-mode labels.</summary>
    public static IDrawLayer[] InDrawingOrder() => [new SceneRenderer(), new UiRenderer(), new GuiLabelLayer()];
}
