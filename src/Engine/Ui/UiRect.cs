using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// The rectangle of an interface element, placed against its parent's rectangle. Canvas units, x to
/// the right and y up; anchors and pivot are fractions of a rectangle with (0, 0) at its bottom left.
/// The anchors mark two points on the parent; <see cref="AnchoredPosition"/> places the pivot relative
/// to the anchor point, and <see cref="SizeDelta"/> is the size beyond the span of the anchors.
/// The node's local position is kept as the pivot's position relative to the parent's pivot (writing
/// either one moves the element); the node's local scale and z rotation scale and turn the element
/// about its pivot. Later siblings draw over earlier ones.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchored;
    private Vector2 _written;
    private Vector2 _size;
    private Matrix3x2 _toWindow;
    private bool _invertible;
    private Matrix3x2 _fromWindow;

    /// <summary>The lower-left anchor as a fraction of the parent; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; UiSystem.Edited(this); } }

    /// <summary>The upper-right anchor as a fraction of the parent; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; UiSystem.Edited(this); } }

    /// <summary>The point the element is placed, scaled and turned by, as a fraction of itself; the centre by default.</summary>
    public Vector2 Pivot { get => _pivot; set { Sync(); _pivot = value; UiSystem.Edited(this); } }

    /// <summary>The size beyond the span of the anchors, in canvas units; 100 × 100 by default.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; UiSystem.Edited(this); } }

    /// <summary>The pivot's position relative to the anchor point, in canvas units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }
        set
        {
            _anchored = value;
            WriteLocal(ComputeOffset());
        }
    }

    /// <summary>Opacity of this element and every descendant, multiplied down the tree; 1 by default.</summary>
    public float Alpha { get; set { field = value; UiSystem.Edited(this); } } = 1f;

    /// <summary>
    /// Covers the whole window whatever the rectangles above it (a backdrop or a press area of a
    /// screen laid out in a canvas column); its anchors, position and the parents' transforms are
    /// not used. False by default.
    /// </summary>
    public bool FillsWindow { get; set { field = value; UiSystem.Edited(this); } }

    /// <summary>The lower-left corner relative to the lower-left anchor, in canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>The upper-right corner relative to the upper-right anchor, in canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set => SetOffsets(OffsetMin, value);
    }

    /// <summary>The width and height in canvas units (before the node's scale), as of the last layout.</summary>
    public Vector2 Size => _size;

    /// <summary>The bounds in canvas units, origin at the canvas's top left and y down, as of the last layout.</summary>
    public RectF CanvasRect { get; private set; }

    /// <summary>The bounds in window pixels, origin at the top left and y down, as of the last layout.</summary>
    public RectF WindowRect { get; private set; }

    /// <summary>The root canvas the element was last laid out under; null when it is under none.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The interface layout pass (<see cref="UiSystem.LayoutPass"/>) that last reached this element; -1 before any.</summary>
    public long LaidOutPass { get; private set; } = -1;

    // Window placement of the pivot and the decomposed scale and turn (y down, clockwise degrees).
    internal Vector2 WindowPivot { get; private set; }

    internal float WindowScaleX { get; private set; }

    internal float WindowScaleY { get; private set; }

    internal float WindowRotation { get; private set; }

    internal float EffectiveAlpha { get; set; }

    internal Matrix3x2 ToWindow => _toWindow;

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public void SetAnchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Anchors, pivot, position and size in one call (a fixed-size element).</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        Sync();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot;
        _sizeDelta = size;
        AnchoredPosition = position;
        UiSystem.Edited(this);
        return this;
    }

    /// <summary>Fills the parent, inset by margins in canvas units.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>Sets the size in canvas units, whatever the anchors span (a stretched axis keeps its anchors).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        SizeDelta = size - (_anchorMax - _anchorMin) * parent;
    }

    /// <summary>Whether a window point (pixels) lies inside the element as last laid out, turns and scale included.</summary>
    public bool ContainsWindowPoint(Vector2 point)
    {
        if (!_invertible || LaidOutPass < 0)
        {
            return false;
        }
        var local = Vector2.Transform(point, _fromWindow);
        var min = -_pivot * _size;
        var max = min + _size;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>
    /// A rectangle given in the element's own box (origin at its top left, y down, canvas units), in
    /// window pixels before the element's turn (which <see cref="WindowRotation"/> applies about
    /// <see cref="WindowPivot"/>).
    /// </summary>
    internal RectF LocalToWindow(RectF local)
    {
        var left = -_pivot.X * _size.X + local.X;
        var top = -(1 - _pivot.Y) * _size.Y + local.Y;
        return new RectF(WindowPivot.X + left * WindowScaleX, WindowPivot.Y + top * WindowScaleY,
            local.Width * WindowScaleX, local.Height * WindowScaleY);
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        UiSystem.Edited(this);
        _sizeDelta = max - min;
        AnchoredPosition = min + _sizeDelta * _pivot;
    }

    /// <summary>Takes over a local position written to the node since the last write by this rectangle.</summary>
    private void Sync()
    {
        var local = Node.LocalPosition;
        if (local.X != _written.X || local.Y != _written.Y)
        {
            _anchored = new Vector2(local.X, local.Y) - ComputeOffset();
            _written = new Vector2(local.X, local.Y);
        }
    }

    private void WriteLocal(Vector2 offset)
    {
        var target = _anchored + offset;
        var local = Node.LocalPosition;
        if (local.X != target.X || local.Y != target.Y)
        {
            Node.LocalPosition = new Vector3(target, local.Z);
        }
        _written = target;
    }

    private UiRect? ParentRect => Node.Parent?.Owner.GetComponent<UiRect>();

    private Vector2 ComputeOffset()
    {
        var parent = ParentRect;
        if (parent is null || IsCanvasRoot)
        {
            return Vector2.Zero;
        }
        return (Vector2.Lerp(_anchorMin, _anchorMax, _pivot) - parent._pivot) * parent.ComputeSize();
    }

    private Vector2 ParentSize() => ParentRect?.ComputeSize() ?? Vector2.Zero;

    /// <summary>The size by the current window and the rectangles above, without a layout pass.</summary>
    internal Vector2 ComputeSize()
    {
        if (IsCanvasRoot)
        {
            var canvas = GetComponent<Canvas>()!;
            return canvas.SizeFor(Runtime.Input.WindowSize);
        }
        if (FillsWindow && Canvas is { } laid)
        {
            return laid.WindowUnits;
        }
        var parent = ParentRect;
        return parent is null ? _sizeDelta : (_anchorMax - _anchorMin) * parent.ComputeSize() + _sizeDelta;
    }

    /// <summary>A canvas whose object has no canvas above it: its rectangle is the whole window.</summary>
    internal bool IsCanvasRoot
    {
        get
        {
            if (GetComponent<Canvas>() is null)
            {
                return false;
            }
            for (var node = Node.Parent; node is not null; node = node.Parent)
            {
                if (node.Owner.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    internal void LayoutAsCanvas(Canvas canvas, Vector2 window, long pass)
    {
        var scale = canvas.ScaleFor(window);
        var units = window / scale;
        var size = canvas.SizeFor(window);
        canvas.Scale = scale;
        canvas.Size = size;
        canvas.WindowUnits = units;
        canvas.WindowSize = window;
        _size = size;
        var left = (units.X - size.X) / 2 * scale;
        var canvasToWindow = new Matrix3x2(scale, 0, 0, -scale, left, size.Y * scale);
        Finish(Matrix3x2.CreateTranslation(_pivot * size) * canvasToWindow, canvas, pass);
    }

    /// <summary>Lays the element out inside a parent laid out this pass; <paramref name="height"/> overrides a driven height.</summary>
    internal void Layout(UiRect parent, Canvas canvas, long pass, float? height)
    {
        if (FillsWindow)
        {
            LayoutOverWindow(canvas, pass);
            return;
        }
        var parentSize = parent._size;
        if (height is float driven)
        {
            _sizeDelta.Y = driven - (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        }
        _size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        var offset = (Vector2.Lerp(_anchorMin, _anchorMax, _pivot) - parent._pivot) * parentSize;
        var local = Node.LocalPosition;
        if (local.X != _written.X || local.Y != _written.Y)
        {
            _anchored = new Vector2(local.X, local.Y) - offset;
        }
        WriteLocal(offset);

        var scale = Node.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        var rotation = Node.LocalRotation;
        if (!rotation.IsIdentity)
        {
            var axis = Vector3.Transform(Vector3.UnitX, rotation);
            m *= Matrix3x2.CreateRotation(MathF.Atan2(axis.Y, axis.X));
        }
        m *= Matrix3x2.CreateTranslation(_anchored + offset);
        Finish(m * parent._toWindow, canvas, pass);
    }

    private void LayoutOverWindow(Canvas canvas, long pass)
    {
        var scale = canvas.Scale;
        var units = canvas.WindowUnits;
        _size = units;
        var canvasToWindow = new Matrix3x2(scale, 0, 0, -scale, 0, units.Y * scale);
        Finish(Matrix3x2.CreateTranslation(_pivot * units) * canvasToWindow, canvas, pass);
    }

    /// <summary>The width this element would get now, before its own layout (for text that drives its height).</summary>
    internal float WidthInside(UiRect parent) => (_anchorMax.X - _anchorMin.X) * parent._size.X + _sizeDelta.X;

    private void Finish(Matrix3x2 toWindow, Canvas canvas, long pass)
    {
        _toWindow = toWindow;
        _invertible = Matrix3x2.Invert(toWindow, out _fromWindow);
        Canvas = canvas;
        LaidOutPass = pass;
        WindowPivot = toWindow.Translation;
        WindowScaleX = MathF.Sqrt(toWindow.M11 * toWindow.M11 + toWindow.M12 * toWindow.M12);
        WindowScaleY = MathF.Sqrt(toWindow.M21 * toWindow.M21 + toWindow.M22 * toWindow.M22);
        WindowRotation = MathF.Atan2(toWindow.M12, toWindow.M11) * Rotations.RadToDeg;
        if (MathF.Abs(WindowRotation) < 1e-4f)
        {
            WindowRotation = 0;
        }

        var min = -_pivot * _size;
        var max = min + _size;
        var a = Vector2.Transform(min, toWindow);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), toWindow);
        var c = Vector2.Transform(max, toWindow);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), toWindow);
        var left = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var right = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var top = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var bottom = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        WindowRect = new RectF(left, top, right - left, bottom - top);
        var s = canvas.Scale;
        CanvasRect = new RectF(left / s, top / s, (right - left) / s, (bottom - top) / s);
    }
}
