using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// Something an interface element draws: an image, a raw image, a text. It needs a <see cref="UiRect"/>
/// on its object (one is added when missing). A graphic with <see cref="RaycastTarget"/> set takes the
/// pointer where it is drawn, unless a <see cref="IPointerFilter"/> on its object turns the point down.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? _rect;

    /// <summary>The colour (with alpha) the graphic is drawn in; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes pointer events; true by default.</summary>
    public bool RaycastTarget { get; set { field = value; UiSystem.Edited(this); } } = true;

    /// <summary>A second colour multiplied in by controls (a button's pressed and disabled looks); white normally.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public UiRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = GetComponent<UiRect>() ?? AddComponent<UiRect>();
            }
            return _rect;
        }
    }

    /// <summary>The colour to draw with: colour, tint and the opacity of the element and its ancestors.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }

    protected internal override void OnCreated()
    {
        _ = Rect;
    }

    /// <summary>Whether a window point hits the graphic (its rectangle by default).</summary>
    protected internal virtual bool HitTest(Vector2 windowPoint) => Rect.ContainsWindowPoint(windowPoint);

    /// <summary>Adds this graphic's draw commands; the rectangle has been laid out this pass.</summary>
    internal abstract void Emit(UiDrawContext context);
}
