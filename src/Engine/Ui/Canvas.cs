using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

/// <summary>
/// The root of a screen-space interface. Everything under it is laid out in canvas units, which are
/// scaled to the window from <see cref="ReferenceResolution"/>, so the layout holds at any window
/// size and pixel density. Canvases draw in <see cref="SortOrder"/> order (then hierarchy order);
/// turning the component off hides its whole tree. A canvas under another canvas acts as a plain
/// container whose switch still hides its part.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution the layout is designed for, in canvas units; 1080 × 1920 (portrait) by default.</summary>
    public Vector2 ReferenceResolution { get; set { field = value; UiSystem.Edited(this); } } = new(1080, 1920);

    /// <summary>How the reference resolution maps onto the window; <see cref="CanvasScaleMode.Expand"/> by default.</summary>
    public CanvasScaleMode ScaleMode { get; set { field = value; UiSystem.Edited(this); } } = CanvasScaleMode.Expand;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 fits the width, 1 the height; 0.5 by default.</summary>
    public float Match { get; set { field = value; UiSystem.Edited(this); } } = 0.5f;

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: window pixels per canvas unit; 1 by default.</summary>
    public float PixelsPerUnit { get; set { field = value; UiSystem.Edited(this); } } = 1f;

    /// <summary>For <see cref="CanvasScaleMode.ShorterSide"/>: the fewest canvas units the window's height may hold; 1500 by default.</summary>
    public float MinimumHeight { get; set { field = value; UiSystem.Edited(this); } } = 1500f;

    /// <summary>For <see cref="CanvasScaleMode.ShorterSide"/>: the smallest scale (window pixels per unit), so text stays readable in a small window; 0.45 by default.</summary>
    public float MinimumScale { get; set { field = value; UiSystem.Edited(this); } } = 0.45f;

    /// <summary>
    /// When above 0, the canvas's own rectangle is a column at most this many units wide, centred in
    /// the window (a portrait layout in a landscape window); rectangles marked
    /// <see cref="UiRect.FillsWindow"/> still cover the whole window. 0 (the whole width) by default.
    /// </summary>
    public float ColumnWidth { get; set { field = value; UiSystem.Edited(this); } }

    /// <summary>Higher draws in front and gets the pointer first; 0 by default.</summary>
    public int SortOrder { get; set { field = value; UiSystem.Edited(this); } }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas rectangle's size in canvas units, as of the last layout (the window size divided by <see cref="Scale"/>, narrowed to <see cref="ColumnWidth"/>).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The whole window in canvas units, as of the last layout.</summary>
    public Vector2 WindowUnits { get; internal set; }

    /// <summary>The window size in pixels the last layout used.</summary>
    public Vector2 WindowSize { get; internal set; }

    /// <summary>The canvas rectangle's size for a window, in canvas units.</summary>
    public Vector2 SizeFor(Vector2 window)
    {
        var units = window / ScaleFor(window);
        return ColumnWidth > 0 ? new Vector2(MathF.Min(units.X, ColumnWidth), units.Y) : units;
    }

    /// <summary>The canvas's own rectangle (added with the canvas when missing).</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>
    /// The scale for a window size: window pixels per canvas unit, by <see cref="ScaleMode"/> and then
    /// times the interface scale (<see cref="UiSystem.InterfaceScale"/>). Under
    /// <see cref="CanvasScaleMode.ShorterSide"/> a scale above 1 grows the layout only as far as the
    /// window still holds the column's width and <see cref="MinimumHeight"/>: a larger interface never
    /// pushes a screen's buttons out of the window.
    /// </summary>
    public float ScaleFor(Vector2 window)
    {
        var scale = ModeScaleFor(window);
        var factor = Owner is null ? 1f : Runtime.Ui.InterfaceScale;
        if (factor <= 1f || ScaleMode != CanvasScaleMode.ShorterSide)
        {
            return scale * factor;
        }
        var width = ColumnWidth > 0 ? ColumnWidth : MathF.Max(1, ReferenceResolution.X);
        var room = MathF.Min(MathF.Max(1, window.X) / width, MathF.Max(1, window.Y) / MathF.Max(1, MinimumHeight));
        return MathF.Max(scale, MathF.Min(scale * factor, room));
    }

    private float ModeScaleFor(Vector2 window)
    {
        var reference = new Vector2(MathF.Max(1, ReferenceResolution.X), MathF.Max(1, ReferenceResolution.Y));
        var w = MathF.Max(1, window.X) / reference.X;
        var h = MathF.Max(1, window.Y) / reference.Y;
        return ScaleMode switch
        {
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(Match, 0, 1))),
            CanvasScaleMode.Expand => MathF.Min(w, h),
            CanvasScaleMode.Shrink => MathF.Max(w, h),
            CanvasScaleMode.ShorterSide => MathF.Max(MinimumScale, MathF.Min(
                MathF.Min(window.X, window.Y) / MathF.Min(reference.X, reference.Y),
                MathF.Max(1, window.Y) / MathF.Max(1, MinimumHeight))),
            _ => MathF.Max(0.0001f, PixelsPerUnit),
        };
    }

    protected internal override void OnCreated()
    {
        if (GetComponent<UiRect>() is null)
        {
            AddComponent<UiRect>();
        }
    }

    protected internal override void OnEnabled() => Runtime.Ui.Register(this);

    protected internal override void OnDisabled() => Runtime.Ui.Unregister(this);
}
