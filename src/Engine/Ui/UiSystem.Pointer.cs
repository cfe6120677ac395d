/*
 * Turns the pointer state that OnInput reads into handler calls for one press at a time. Press
 * looks up the handlers from the graphic hit and keeps them, so later events go to them wherever
 * the pointer moves; Hold may turn the press into a drag; Release ends it as a drag or as a click.
 * Prepare must fill the shared event before Deliver passes it on. Typed text takes a separate path
 * to the focused field.
 */
using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

public sealed partial class UiSystem
{
    /// <summary>
    /// One instance serves every event, so a handler that keeps the reference sees its values
    /// change later.
    /// </summary>
    private readonly PointerEvent _pointer = new();
    private bool _pressActive;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private IPointerUpHandler? _upHandler;
    private IPointerClickHandler? _clickHandler;
    private IPointerDragHandler? _dragHandler;

    /// <summary>The first live component of <typeparamref name="T"/> on the object or its nearest ancestor.</summary>
    public static T? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var node = start?.Node; node is not null; node = node.Parent)
        {
            var components = node.Owner.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                // A disabled handler does not stop the search; the walk goes on to the ancestors.
                if (component is T handler && component.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    private void Press(Vector2 position, UiGraphic? hit)
    {
        PressedOverUi = hit is not null;
        PressedOutsideUi = hit is null;
        _pressActive = true;
        _dragging = false;
        _pressPosition = position;
        _lastPosition = position;
        var target = hit?.Owner;
        var down = FindHandler<IPointerDownHandler>(target);
        _upHandler = FindHandler<IPointerUpHandler>(target);
        _clickHandler = FindHandler<IPointerClickHandler>(target);
        _dragHandler = FindHandler<IPointerDragHandler>(target);
        // Focus is dropped before the down event goes out, so a handler that calls Focus during it
        // keeps what it set.
        if (FocusedInput is not null && !ReferenceEquals(down, FocusedInput))
        {
            FocusedInput = null;
        }
        Prepare(position, hit);
        if (down is not null)
        {
            Deliver(down, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Hold(Vector2 position, UiGraphic? hit)
    {
        if (!_pressActive || _dragHandler is null)
        {
            return;
        }
        if (!_dragging)
        {
            // With a threshold of 10, a move of (6, 8) has distance 10 and starts the drag; (6, 7)
            // does not.
            if (Vector2.Distance(position, _pressPosition) < DragThreshold)
            {
                return;
            }
            // A press that turns into a drag is no longer a click: its up handler is told now.
            _dragging = true;
            Prepare(position, hit);
            if (_upHandler is not null)
            {
                Deliver(_upHandler, static (h, e) => h.OnPointerUp(e));
            }
            _upHandler = null;
            _clickHandler = null;
            Deliver(_dragHandler, static (h, e) => h.OnBeginDrag(e));
        }
        // Earlier frames below the threshold leave _lastPosition at the press point, so the first
        // drag event's Delta covers the whole move so far.
        if (position != _lastPosition)
        {
            Prepare(position, hit);
            _lastPosition = position;
            Deliver(_dragHandler, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(Vector2 position, UiGraphic? hit)
    {
        if (!_pressActive)
        {
            return;
        }
        // Delivers the last movement first; a press that crosses the threshold only in its release
        // frame thus ends as a drag, not a click.
        Hold(position, hit);
        Prepare(position, hit);
        if (_dragging)
        {
            if (_dragHandler is not null)
            {
                Deliver(_dragHandler, static (h, e) => h.OnEndDrag(e));
            }
        }
        else
        {
            if (_upHandler is not null)
            {
                Deliver(_upHandler, static (h, e) => h.OnPointerUp(e));
            }
            // The graphic under the release may differ from the pressed one, as long as both lead
            // up to the same click handler.
            if (_clickHandler is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit?.Owner), _clickHandler))
            {
                Deliver(_clickHandler, static (h, e) => h.OnPointerClick(e));
            }
        }
        CancelPress();
    }

    /// <summary>
    /// Forgets the press without telling its handlers; a later Hold or Release then does nothing
    /// until the next Press.
    /// </summary>
    private void CancelPress()
    {
        _pressActive = false;
        _dragging = false;
        _upHandler = null;
        _clickHandler = null;
        _dragHandler = null;
    }

    private void Prepare(Vector2 position, UiGraphic? hit)
    {
        _pointer.Position = position;
        _pointer.PressPosition = _pressPosition;
        _pointer.Delta = position - _lastPosition;
        _pointer.Target = hit?.Owner;
    }

    private void Deliver<T>(T handler, Action<T, PointerEvent> call) where T : class
    {
        // A handler found at press time may have been disabled since.
        if (handler is Component { IsActiveAndEnabled: false })
        {
            return;
        }
        try
        {
            call(handler, _pointer);
        }
        catch (Exception ex)
        {
            Runtime.Logger.Exception(ex);
        }
    }

    private void DeliverTyping()
    {
        var field = FocusedInput;
        if (field is null)
        {
            return;
        }
        if (!field.IsActiveAndEnabled)
        {
            FocusedInput = null;
            return;
        }
        // An exception drops the rest of this frame's codepoints, but the field keeps the focus.
        try
        {
            field.ReadKeys(Runtime.Input);
            foreach (var codepoint in _typed)
            {
                field.Type(codepoint);
            }
        }
        catch (Exception ex)
        {
            Runtime.Logger.Exception(ex);
        }
    }
}
