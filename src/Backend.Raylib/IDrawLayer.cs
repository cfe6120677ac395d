using Wobble.Engine.Content;
using Wobble.Engine.Drawing;

namespace Wobble.Backend;

/// <summary>One pass of the window's drawing (the 3D world, the canvases, the immediate-mode labels).</summary>
public interface IDrawLayer
{
    /// <summary>After the window exists: load shaders, fonts and textures.</summary>
    void Load(AssetStore assets);

    void Draw(DrawList list, int windowWidth, int windowHeight);

    /// <summary>Before the window closes.</summary>
    void Unload();
}
