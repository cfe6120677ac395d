using Wobble.Engine.Content;
using Wobble.Engine.Drawing;

namespace Wobble.Backend;

/// <summary>One pass of the window's drawing (the 3D world, the canvases, the immediate-mode labels).</summary>
public interface IDrawLayer
{
    /// <summary>After the window exists: load shaders, fonts and textures.</summary>
    void Load(AssetStore assets);

    void Draw(DrawList list, int windowWidth, int windowHeight);

    /// <summary>
    /// Releases the layer's GL objects while the context lives on. The host does not call it at quit:
    /// closing the window ends the context and frees them with it.
    /// </summary>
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
    /// On the thread that opens the window, with its context current, before the first frame is drawn:
    /// the GL driver's one-off work of this layer's first draw that needs no asset (see
    /// <see cref="WindowOpening"/>). It may draw into the back buffer, which the first frame clears; nothing by default.
    /// </summary>
    void WarmBeforeHandOver()
    {
    }

    /// <summary>
    /// Whether this layer's <see cref="Draw"/> of <paramref name="list"/> will write every pixel of the
    /// window without reading them (a scaled scene stretched over it), so that the host need not clear
    /// the window first; false by default.
    /// </summary>
    bool CoversWindow(DrawList list) => false;

    /// <summary>
    /// The slow work of the next <see cref="Draw"/> of <paramref name="list"/> that needs no GL, done
    /// ahead while the window opens (called only when <see cref="LoadsWithoutWindow"/>); nothing by default.
    /// </summary>
    void Prepare(DrawList list, int windowWidth, int windowHeight)
    {
    }
}
