using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Game.Ui;

/// <summary>
/// The game's one look for text over the scene: a dark outline and a drop shadow, both sized from the
/// label's font so they read against bright sky, a yellow gate or snow alike. The shadow follows the
/// label's colour, opacity, scale and activity, since it is drawn as part of the label.
/// </summary>
public static class TextShadow
{
    /// <summary>The shadow's colour: near-black, well short of opaque.</summary>
    public static readonly Color Shade = new(0.05f, 0.06f, 0.1f, 0.7f);

    /// <summary>Outline width as a share of the font size.</summary>
    public const float OUTLINE_SHARE = 0.035f;

    /// <summary>Shadow drop as a share of the font size.</summary>
    public const float DROP_SHARE = 0.06f;

    /// <summary>Gives <paramref name="label"/> the outline and shadow; answers it for chaining.</summary>
    public static UiText Apply(UiText label)
    {
        label.ShadowColor = Shade;
        label.OutlineWidth = MathF.Max(1.5f, label.FontSize * OUTLINE_SHARE);
        var drop = MathF.Max(2f, label.FontSize * DROP_SHARE);
        label.ShadowOffset = new Vector2(drop * 0.6f, -drop);
        return label;
    }
}
