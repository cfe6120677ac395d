using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// The interface's engine system (reached as <see cref="Runtime.Ui"/>). In the input stage it lays
/// the canvases out (unless nothing the layout reads changed since the last layout) and routes this frame's pointer press, release, drag and wheel to the topmost
/// graphic under the pointer (higher canvas sort order first, then later in the hierarchy first),
/// bubbling each event up to the first component that handles it; typed text goes to the focused
/// field; keys and pad buttons go to the topmost <see cref="UiKeyScope"/>. Pointer and key events are routed only while the scene holds a live <see cref="EventSystem"/>.
/// In the draw stage it lays out again (unless nothing the layout reads changed since) and fills <see cref="DrawList.UiCommands"/> in drawing order.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<Entry> _entries = new();
    private readonly List<RectF> _clips = new();
    private readonly List<int> _typed = new();
    private UiFont? _defaultFont;
    private UiDrawContext? _context;
    private UiGraphic? _hit;
    private long _hitPass = -1;
    private Vector2 _hitPoint;

    /// <summary>The font of texts that name none: <see cref="UiFont.DefaultPath"/> from the assets.</summary>
    public UiFont DefaultFont
    {
        get => _defaultFont ??= UiFont.Load(Runtime.Assets, UiFont.DefaultPath, Runtime.Logger);
        set => _defaultFont = value;
    }

    /// <summary>Counts layout passes; an element laid out in the latest pass has this as its <see cref="UiRect.LaidOutPass"/>.</summary>
    public long LayoutPass { get; private set; }

    /// <summary>The root canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _ordered;

    /// <summary>The pointer is over a graphic that takes it, by the latest layout.</summary>
    public bool PointerOverUi => HitAt(Runtime.Input.PointerPosition) is not null;

    /// <summary>This frame's press landed on a graphic that takes the pointer.</summary>
    public bool PressedOverUi { get; private set; }

    /// <summary>This frame's press hit no interface target (the game may treat it as a press on the world).</summary>
    public bool PressedOutsideUi { get; private set; }

    /// <summary>The text field holding the keyboard focus, if any.</summary>
    public UiTextInput? FocusedInput { get; private set; }

    /// <summary>The least and the most <see cref="InterfaceScale"/> can be.</summary>
    public const float MIN_INTERFACE_SCALE = 0.5f, MAX_INTERFACE_SCALE = 3f;

    /// <summary>
    /// The interface scale the player chose (1.25 draws every canvas a quarter larger), or null (the
    /// default) to follow the monitor's (<see cref="Wobble.Engine.Input.InputState.MonitorScale"/>).
    /// </summary>
    public float? ChosenScale { get; set; }

    /// <summary>
    /// What every canvas's scale is multiplied by: <see cref="ChosenScale"/>, else the monitor's scale,
    /// kept within <see cref="MIN_INTERFACE_SCALE"/> and <see cref="MAX_INTERFACE_SCALE"/>.
    /// </summary>
    public float InterfaceScale
    {
        get
        {
            var scale = ChosenScale ?? Runtime.Input.MonitorScale;
            return float.IsFinite(scale) ? Math.Clamp(scale, MIN_INTERFACE_SCALE, MAX_INTERFACE_SCALE) : 1f;
        }
    }

    /// <summary>Window pixels a press must move before it becomes a drag; 10 by default.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether pointer events are routed now (a live <see cref="EventSystem"/> exists).</summary>
    public bool IsRouting => _eventSystems.Count > 0;

    /// <summary>Gives the keyboard focus to a field, or takes it away with null.</summary>
    public void Focus(UiTextInput? input) => FocusedInput = input;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            Runtime.LayoutEdits++;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        Runtime.LayoutEdits++;
    }

    internal void EventSystemEnabled(EventSystem system)
    {
        if (!_eventSystems.Contains(system))
        {
            _eventSystems.Add(system);
        }
    }

    internal void EventSystemDisabled(EventSystem system) => _eventSystems.Remove(system);

    /// <summary>Lays every canvas out for the current window size now (the system does so at input and at drawing time when anything the layout reads changed since the last one).</summary>
    public void LayoutNow()
    {
        LayoutPass++;
        _entries.Clear();
        _clips.Clear();
        BeginLayoutRecord();
        OrderCanvases();
        var window = Runtime.Input.WindowSize;
        foreach (var canvas in _ordered)
        {
            var rect = canvas.Rect;
            rect.LayoutAsCanvas(canvas, window, LayoutPass);
            _laid.Add(rect);
            var group = LiveGroup(canvas.Owner);
            var alpha = rect.Alpha * (group?.Alpha ?? 1);
            rect.EffectiveAlpha = alpha;
            Visit(canvas.Owner, rect, canvas, alpha, group?.Interactable ?? true, group?.BlocksPointer ?? true, -1);
        }
        EndLayoutRecord();
    }

    /// <summary>The topmost graphic that takes the pointer at a window point, as of the last layout; null when none.</summary>
    public UiGraphic? Raycast(Vector2 windowPoint)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            var graphic = entry.Graphic;
            if (graphic is null || !entry.TakesPointer || !graphic.IsActiveAndEnabled)
            {
                continue;
            }
            if (entry.Clip >= 0 && !_clips[entry.Clip].Contains(windowPoint.X, windowPoint.Y))
            {
                continue;
            }
            if (!graphic.HitTest(windowPoint) || !FiltersAccept(graphic.Owner, windowPoint))
            {
                continue;
            }
            return graphic;
        }
        return null;
    }

    private UiGraphic? HitAt(Vector2 point)
    {
        if (_hitPass != LayoutPass || _hitPoint != point)
        {
            _hit = Raycast(point);
            _hitPass = LayoutPass;
            _hitPoint = point;
        }
        return _hit;
    }

    protected internal override void OnInput()
    {
        LayoutUnlessUnchanged();
        var input = Runtime.Input;
        _typed.Clear();
        input.TakeTyped(_typed);
        var wheel = input.TakeWheel();
        var position = input.PointerPosition;
        PressedOverUi = false;
        PressedOutsideUi = false;
        if (!IsRouting)
        {
            CancelPress();
            return;
        }
        var pressed = input.PointerPressedThisFrame;
        var released = input.PointerReleasedThisFrame;
        // Hit tests run only for events, so a filter that logs is not asked every frame.
        var hit = pressed || released || wheel != 0 || (input.PointerHeld && _dragHandler is not null) ? HitAt(position) : null;
        if (pressed && released && input.PointerHeld)
        {
            // The previous press ended and a new one began within the frame.
            Release(position, hit);
            Press(position, hit);
        }
        else
        {
            if (pressed)
            {
                Press(position, hit);
            }
            if (released)
            {
                Release(position, hit);
            }
            else if (!pressed && input.PointerHeld)
            {
                Hold(position, hit);
            }
        }
        if (wheel != 0 && hit is not null)
        {
            var handler = FindHandler<IScrollHandler>(hit.Owner);
            if (handler is not null)
            {
                Prepare(position, hit);
                _pointer.Wheel = wheel;
                Deliver(handler, static (h, e) => h.OnScroll(e));
                _pointer.Wheel = 0;
            }
        }
        DeliverTyping();
        RouteKeys();
    }

    // Layout refreshes button tints and what a hit test sees at the end of the frame: keep it undrawn too.
    protected internal override void OnDrawSkipped() => LayoutUnlessUnchanged();

    protected internal override void OnCollectDraw(DrawList draw)
    {
        LayoutUnlessUnchanged();
        draw.UiLayoutSize = Runtime.Input.WindowSize;
        var context = _context ??= new UiDrawContext(draw.UiCommands, DefaultFont);
        context.Commands = draw.UiCommands;
        context.DefaultFont = DefaultFont;
        foreach (var entry in _entries)
        {
            context.Alpha = entry.Alpha;
            context.HasClip = entry.Clip >= 0;
            context.Clip = entry.Clip >= 0 ? _clips[entry.Clip] : default;
            try
            {
                if (entry.Graphic is { IsActiveAndEnabled: true } graphic)
                {
                    graphic.Emit(context);
                }
                else if (entry.Caret is { IsActiveAndEnabled: true } caret)
                {
                    caret.EmitCaret(context);
                }
            }
            catch (Exception ex)
            {
                Runtime.Logger.Exception(ex);
            }
        }
        EmitFocus(context);
    }

    protected internal override void OnSceneUnloading(string oldScene)
    {
        CancelPress();
        FocusedInput = null;
    }

    private void Visit(SceneObject owner, UiRect rect, Canvas canvas, float alpha, bool interactable, bool blocks, int clip)
    {
        UiScrollView? scroll = null;
        UiTextInput? field = null;
        foreach (var component in owner.ComponentSpan)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            switch (component)
            {
                case UiGraphic graphic:
                    _entries.Add(new Entry(graphic, null, alpha, clip, blocks && graphic.RaycastTarget));
                    break;
                case UiButton button:
                    button.RefreshTint(interactable);
                    _tints.Add((button, interactable));
                    break;
                case UiScrollView view:
                    scroll = view;
                    break;
                case UiTextInput input:
                    field = input;
                    break;
            }
        }
        var childClip = clip;
        if (scroll is { ClipsContent: true })
        {
            var bounds = rect.WindowRect;
            if (clip >= 0)
            {
                bounds = Intersect(bounds, _clips[clip]);
            }
            _clips.Add(bounds);
            childClip = _clips.Count - 1;
        }
        var children = owner.Node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }
            var (childRect, childCanvas, group, text) = LayoutParts(child);
            if (childRect is null || childCanvas is { Enabled: false })
            {
                continue;
            }
            var childAlpha = alpha * childRect.Alpha * (group?.Alpha ?? 1);
            float? height = null;
            if (text is { FitHeight: true, IsActiveAndEnabled: true })
            {
                height = text.PreferredHeight(childRect.WidthInside(rect));
            }
            childRect.Layout(rect, canvas, LayoutPass, height);
            if (scroll is not null && ReferenceEquals(scroll.Content, childRect) && scroll.Clamp(childRect))
            {
                childRect.Layout(rect, canvas, LayoutPass, height);
            }
            childRect.EffectiveAlpha = childAlpha;
            _laid.Add(childRect);
            Visit(child, childRect, canvas, childAlpha, interactable && (group?.Interactable ?? true),
                blocks && (group?.BlocksPointer ?? true), childClip);
        }
        if (field is not null)
        {
            _entries.Add(new Entry(null, field, alpha, childClip, false));
        }
    }

    /// <summary>
    /// The first of each component the layout reads on a node, found in one pass (as GetComponent would
    /// find each); the group only when it is live.
    /// </summary>
    private static (UiRect? Rect, Canvas? Canvas, UiGroup? Group, UiText? Text) LayoutParts(SceneObject owner)
    {
        UiRect? rect = null;
        Canvas? canvas = null;
        UiGroup? group = null;
        UiText? text = null;
        foreach (var component in owner.ComponentSpan)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            switch (component)
            {
                case UiRect r:
                    rect ??= r;
                    break;
                case Canvas c:
                    canvas ??= c;
                    break;
                case UiGroup g:
                    group ??= g;
                    break;
                case UiText t:
                    text ??= t;
                    break;
            }
        }
        return (rect, canvas, group is { IsActiveAndEnabled: true } ? group : null, text);
    }

    private static UiGroup? LiveGroup(SceneObject owner)
    {
        var group = owner.GetComponent<UiGroup>();
        return group is { IsActiveAndEnabled: true } ? group : null;
    }

    private static bool FiltersAccept(SceneObject owner, Vector2 point)
    {
        var components = owner.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is IPointerFilter filter && component.IsActiveAndEnabled && !filter.AcceptsPointer(point))
            {
                return false;
            }
        }
        return true;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    private void OrderCanvases()
    {
        _ordered.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.Rect.IsCanvasRoot)
            {
                _ordered.Add(canvas);
            }
        }
        _ordered.Sort(CompareCanvases);
    }

    private static readonly Comparison<Canvas> CompareCanvases = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : HierarchyOrder.Compare(a.Node, b.Node);

    private readonly record struct Entry(UiGraphic? Graphic, UiTextInput? Caret, float Alpha, int Clip, bool TakesPointer);
}
