using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;

namespace Wobble.Backend;

/// <summary>Draws the immediate-mode GUI labels over everything else, each with a dark drop shadow.</summary>
public sealed class GuiLabelLayer : IDrawLayer
{
    public void Load(AssetStore assets) { }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        foreach (var label in list.GuiLabels)
        {
            // A dark drop under each label: these sit over the scene, often over bright sky.
            var x = (int)label.Rect.X;
            var y = (int)label.Rect.Y;
            var drop = Math.Max(1, label.FontSize / 10);
            var shade = new Wobble.Engine.Mathematics.Color(0, 0, 0, 0.75f * label.Color.A);
            Raylib.DrawText(label.Text, x + drop, y + drop, label.FontSize, Convert.ToRaylib(shade));
            Raylib.DrawText(label.Text, x, y, label.FontSize, Convert.ToRaylib(label.Color));
        }
    }

    public void Unload() { }
}
