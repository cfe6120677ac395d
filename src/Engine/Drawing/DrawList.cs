using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Drawing;

/// <summary>
/// What to draw in one frame, as plain data: filled in the draw stage by the engine, drawn by the
/// backend. Headless, nobody draws it, and tests read it.
/// </summary>
public sealed partial class DrawList
{
    /// <summary>The colour the frame is cleared to (the sky).</summary>
    public Color ClearColor { get; set; } = Color.FromBytes(135, 206, 235);

    /// <summary>Labels of the immediate-mode GUI pass, in window pixels.</summary>
    public List<GuiLabel> GuiLabels { get; } = new();

    internal void Clear()
    {
        GuiLabels.Clear();
        ClearScene();
        ClearUi();
        ClearParts();
    }

    // Each part of the draw list (the 3D world, the canvases) clears its own data.
    partial void ClearScene();

    partial void ClearUi();

    partial void ClearParts();
}

/// <summary>An immediate-mode text label in window pixels, origin top left.</summary>
public readonly record struct GuiLabel(RectF Rect, string Text, Color Color, int FontSize);
