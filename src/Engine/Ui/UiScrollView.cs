using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

/// <summary>
/// A viewport on its object's rectangle that shows part of a larger <see cref="Content"/> rectangle (a
/// direct child) and clips what lies outside. Dragging and the mouse wheel move the content, which is
/// kept inside the viewport's edges. For long text, make a <see cref="UiText"/> with
/// <see cref="UiText.FitHeight"/> the content. Put a graphic (even a clear one) on the viewport so the
/// pointer finds it.
/// </summary>
public sealed class UiScrollView : Component, IPointerDragHandler, IScrollHandler
{
    private Vector2 _dragStart;
    private Vector2 _contentSize;
    private Vector2 _viewportSize;

    /// <summary>The moving rectangle, a direct child of the viewport.</summary>
    public UiRect? Content { get; set { field = value; UiSystem.Edited(this); } }

    /// <summary>Moves up and down; true by default.</summary>
    public bool Vertical { get; set { field = value; UiSystem.Edited(this); } } = true;

    /// <summary>Moves left and right; false by default.</summary>
    public bool Horizontal { get; set { field = value; UiSystem.Edited(this); } }

    /// <summary>Canvas units moved per wheel notch; 80 by default.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>Hides the parts of the content outside the viewport; true by default.</summary>
    public bool ClipsContent { get; set { field = value; UiSystem.Edited(this); } } = true;

    /// <summary>How far the content can move vertically, in canvas units, as of the last layout (0 when it fits).</summary>
    public float VerticalRange => MathF.Max(0, _contentSize.Y - _viewportSize.Y);

    /// <summary>
    /// 1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom, as of
    /// the last layout; setting it moves the content.
    /// </summary>
    public float VerticalPosition
    {
        get
        {
            var content = Content;
            if (content is null || VerticalRange <= 0)
            {
                return 1;
            }
            var top = ContentTop(content);
            return Math.Clamp(1 - (top - ViewportTop) / VerticalRange, 0, 1);
        }
        set
        {
            var content = Content;
            if (content is null || VerticalRange <= 0)
            {
                return;
            }
            var wanted = ViewportTop + (1 - Math.Clamp(value, 0, 1)) * VerticalRange;
            content.AnchoredPosition += new Vector2(0, wanted - ContentTop(content));
        }
    }

    private float ViewportTop => (1 - Rect.Pivot.Y) * _viewportSize.Y;

    private UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    private static float ContentTop(UiRect content) =>
        content.Node.LocalPosition.Y + (1 - content.Pivot.Y) * content.Size.Y;

    /// <summary>Shows the top of the content.</summary>
    public void ScrollToTop() => VerticalPosition = 1;

    void IPointerDragHandler.OnBeginDrag(PointerEvent pointer)
    {
        _dragStart = Content?.AnchoredPosition ?? Vector2.Zero;
    }

    void IPointerDragHandler.OnDrag(PointerEvent pointer)
    {
        var content = Content;
        var canvas = Rect.Canvas;
        if (content is null || canvas is null)
        {
            return;
        }
        // Window y grows down, canvas y up.
        var moved = (pointer.Position - pointer.PressPosition) / canvas.Scale;
        content.AnchoredPosition = _dragStart + new Vector2(Horizontal ? moved.X : 0, Vertical ? -moved.Y : 0);
        Clamp(content);
    }

    void IPointerDragHandler.OnEndDrag(PointerEvent pointer) { }

    void IScrollHandler.OnScroll(PointerEvent pointer)
    {
        var content = Content;
        if (content is null)
        {
            return;
        }
        var step = pointer.Wheel * WheelStep;
        content.AnchoredPosition += Vertical ? new Vector2(0, -step) : new Vector2(step, 0);
        Clamp(content);
    }

    /// <summary>Keeps the content's edges outside the viewport's; the layout pass calls it with fresh sizes.</summary>
    internal bool Clamp(UiRect content)
    {
        var viewport = Rect;
        _viewportSize = viewport.Size;
        _contentSize = content.Size;
        var local = content.Node.LocalPosition;
        var min = new Vector2(local.X, local.Y) - content.Pivot * content.Size;
        var max = min + content.Size;
        var viewMin = -viewport.Pivot * viewport.Size;
        var viewMax = viewMin + viewport.Size;
        var shift = new Vector2(
            Horizontal ? Shift(min.X, max.X, viewMin.X, viewMax.X, alignToMax: false) : 0,
            Vertical ? Shift(min.Y, max.Y, viewMin.Y, viewMax.Y, alignToMax: true) : 0);
        if (shift == Vector2.Zero)
        {
            return false;
        }
        content.AnchoredPosition += shift;
        return true;
    }

    private static float Shift(float min, float max, float viewMin, float viewMax, bool alignToMax)
    {
        if (max - min <= viewMax - viewMin)
        {
            // Content that fits sits at the top (vertical) or the left (horizontal).
            return alignToMax ? viewMax - max : viewMin - min;
        }
        if (min > viewMin)
        {
            return viewMin - min;
        }
        if (max < viewMax)
        {
            return viewMax - max;
        }
        return 0;
    }
}
