using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;

namespace Wobble.Backend;

/// <summary>Draws the immediate-mode GUI labels over everything else.</summary>
public sealed class GuiLabelLayer : IDrawLayer
{
    public void Load(AssetStore assets) { }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        foreach (var label in list.GuiLabels)
        {
            Raylib.DrawText(label.Text, (int)label.Rect.X, (int)label.Rect.Y, label.FontSize, Convert.ToRaylib(label.Color));
        }
    }

    public void Unload() { }
}
