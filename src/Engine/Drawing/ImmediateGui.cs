using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Drawing;

/// <summary>The immediate-mode GUI: labels drawn over everything, in window pixels, origin top left.</summary>
public sealed class ImmediateGui
{
    private readonly DrawList _draw;

    internal ImmediateGui(DrawList draw)
    {
        _draw = draw;
    }

    /// <summary>The colour of the labels that follow; white at the start of every pass.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Font size in pixels of the labels that follow; 14 at the start of every pass.</summary>
    public int FontSize { get; set; } = 14;

    public void Label(RectF rect, string text) => _draw.GuiLabels.Add(new GuiLabel(rect, text, Color, FontSize));

    internal void BeginPass()
    {
        Color = Color.White;
        FontSize = 14;
    }
}
