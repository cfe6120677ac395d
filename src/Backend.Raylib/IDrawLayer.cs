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

    /// <summary>
    /// Whether <see cref="Load"/> and <see cref="Prepare"/> need no GL, so that they can run while the
    /// window is still opening; false by default.
    /// </summary>
    bool LoadsWithoutWindow => false;

    /// <summary>
    /// Whether <see cref="Load"/> needs the GL context and nothing else (it reads no asset and touches
    /// nothing of the game), so that it can run on the thread that opens the window while the game is
    /// set up (see <see cref="WindowOpening"/>); false by default.
    /// </summary>
    bool LoadsBeforeHandOver => false;

    /// <summary>
    /// The slow work of the next <see cref="Draw"/> of <paramref name="list"/> that needs no GL, done
    /// ahead while the window opens (called only when <see cref="LoadsWithoutWindow"/>); nothing by default.
    /// </summary>
    void Prepare(DrawList list, int windowWidth, int windowHeight)
    {
    }
}
