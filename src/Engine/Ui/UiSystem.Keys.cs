using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

// Keys and pad buttons on the interface: after the pointer, the topmost live key scope answers this
// frame's presses (focus moves, presses, cancels and its shortcuts) and takes them from the game;
// a modal scope takes every press. The focused button is framed when the interface is drawn.
public sealed partial class UiSystem
{
    private readonly List<UiKeyScope> _scopes = new();
    private readonly List<UiButton> _focusables = new();

    /// <summary>The scope that answered keys in this frame's input stage (the topmost live one), or none.</summary>
    public UiKeyScope? TopScope { get; private set; }

    /// <summary>The focused button of the topmost live scope now (its default when its own focus is gone), or none.</summary>
    public UiButton? FocusedButton
    {
        get
        {
            if (FindTopScope() is not { TakesKeys: true } scope)
            {
                return null;
            }
            EnsureFocus(scope);
            return scope.Focused;
        }
    }

    /// <summary>Frames the focused button when drawing; true by default.</summary>
    public bool ShowsFocus { get; set; } = true;

    /// <summary>The colour of the focus frame; a warm yellow by default.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.86f, 0.2f, 1f);

    /// <summary>The frame's dark rim on both sides, so it shows on light panels and yellow art alike.</summary>
    public Color FocusEdgeColor { get; set; } = new(0.08f, 0.09f, 0.14f, 0.85f);

    internal void ScopeEnabled(UiKeyScope scope)
    {
        if (!_scopes.Contains(scope))
        {
            _scopes.Add(scope);
        }
    }

    internal void ScopeDisabled(UiKeyScope scope)
    {
        _scopes.Remove(scope);
        if (ReferenceEquals(TopScope, scope))
        {
            TopScope = null;
        }
    }

    /// <summary>The topmost scope that answers keys now, by drawing order (canvas order, then hierarchy order).</summary>
    public UiKeyScope? FindTopScope()
    {
        UiKeyScope? best = null;
        for (var i = 0; i < _scopes.Count; i++)
        {
            var scope = _scopes[i];
            if (scope.IsAccepting && (best is null || CompareDrawOrder(scope, best) > 0))
            {
                best = scope;
            }
        }
        return best;
    }

    private void RouteKeys()
    {
        var scope = FindTopScope();
        TopScope = scope;
        // A text field with the focus reads the keys itself.
        if (scope is null || !scope.TakesKeys || FocusedInput is not null)
        {
            return;
        }
        var input = Runtime.Input;
        if (!input.AnyPressThisFrame)
        {
            return;
        }
        EnsureFocus(scope);
        var shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        var shortcuts = scope.Shortcuts;
        for (var i = 0; i < shortcuts.Count; i++)
        {
            var (key, pad, action) = shortcuts[i];
            if (input.WentDown(key) || (pad is { } button && input.WentDown(button)))
            {
                input.Consume(key);
                if (pad is { } taken)
                {
                    input.Consume(taken);
                }
                Run(action);
            }
        }
        if (Took(input, Key.Up, PadButton.Up))
        {
            MoveFocus(scope, new Vector2(0, -1));
        }
        if (Took(input, Key.Down, PadButton.Down))
        {
            MoveFocus(scope, new Vector2(0, 1));
        }
        var stepped = FocusValid(scope, scope.Focused) ? scope.Focused!.Stepped : null;
        if (Took(input, Key.Left, PadButton.Left))
        {
            Sideways(scope, stepped, -1);
        }
        if (Took(input, Key.Right, PadButton.Right))
        {
            Sideways(scope, stepped, 1);
        }
        if (input.WentDown(Key.Tab))
        {
            input.Consume(Key.Tab);
            StepFocus(scope, shift ? -1 : 1);
        }
        // Alt+Enter belongs to the window (fullscreen).
        var enter = input.WentDown(Key.Enter) && !alt;
        var space = input.WentDown(Key.Space);
        var a = input.WentDown(PadButton.A);
        var confirm = enter || space || a;
        if (enter)
        {
            input.Consume(Key.Enter);
        }
        if (space)
        {
            input.Consume(Key.Space);
        }
        if (a)
        {
            input.Consume(PadButton.A);
        }
        var cancel = Took(input, Key.Escape, PadButton.B);
        if (scope.Modal)
        {
            input.ConsumePresses();
        }
        if (confirm)
        {
            var target = FocusValid(scope, scope.Focused) ? scope.Focused : scope.DefaultNow;
            target?.Click();
        }
        if (cancel)
        {
            if (scope.CancelButton is { } close)
            {
                close.Click();
            }
            else if (scope.Cancelled is { } cancelled)
            {
                Run(cancelled);
            }
        }
    }

    private void Sideways(UiKeyScope scope, Action<int>? stepped, int step)
    {
        if (stepped is null)
        {
            MoveFocus(scope, new Vector2(step, 0));
            return;
        }
        try
        {
            stepped(step);
        }
        catch (Exception ex)
        {
            Runtime.Logger.Exception(ex);
        }
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Runtime.Logger.Exception(ex);
        }
    }

    private static bool Took(InputState input, Key key, PadButton pad)
    {
        var took = false;
        if (input.WentDown(key))
        {
            input.Consume(key);
            took = true;
        }
        if (input.WentDown(pad))
        {
            input.Consume(pad);
            took = true;
        }
        return took;
    }

    /// <summary>Gives the scope a focused button when its own is gone, covered or cannot be pressed: the default, else the first focusable one.</summary>
    private void EnsureFocus(UiKeyScope scope)
    {
        if (FocusValid(scope, scope.Focused))
        {
            // Put there by the scope itself: it goes to the default once that can take it.
            if (scope.FocusIsDefault && scope.DefaultNow is { } main && !ReferenceEquals(main, scope.Focused) && FocusValid(scope, main))
            {
                scope.FocusByDefault(main);
            }
            return;
        }
        var chosen = scope.DefaultNow;
        if (!FocusValid(scope, chosen))
        {
            CollectFocusables(scope);
            chosen = _focusables.Count > 0 ? _focusables[0] : null;
        }
        scope.FocusByDefault(chosen);
    }

    private static bool FocusValid(UiKeyScope scope, UiButton? button)
    {
        if (button is null || button.IsDestroyed || !button.Focusable || !button.IsInteractable)
        {
            return false;
        }
        for (var node = button.Node; node is not null; node = node.Parent)
        {
            if (node == scope.Node)
            {
                return true;
            }
        }
        return false;
    }

    private void CollectFocusables(UiKeyScope scope)
    {
        _focusables.Clear();
        Collect(scope.Owner);

        void Collect(SceneObject owner)
        {
            foreach (var component in owner.ComponentSpan)
            {
                if (component is UiButton { Focusable: true } button && button.IsInteractable)
                {
                    _focusables.Add(button);
                }
            }
            var children = owner.Node.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].Owner;
                if (child.ActiveSelf && !child.IsDestroyed)
                {
                    Collect(child);
                }
            }
        }
    }

    private void StepFocus(UiKeyScope scope, int step)
    {
        CollectFocusables(scope);
        if (_focusables.Count == 0)
        {
            return;
        }
        var index = scope.Focused is { } focused ? _focusables.IndexOf(focused) : -1;
        index = index < 0 ? 0 : (index + step + _focusables.Count) % _focusables.Count;
        scope.Focused = _focusables[index];
    }

    /// <summary>Moves the focus to the nearest button whose centre lies that way; one straight in line wins over a nearer one off to the side.</summary>
    private void MoveFocus(UiKeyScope scope, Vector2 direction)
    {
        CollectFocusables(scope);
        if (scope.Focused is not { } focused || !_focusables.Contains(focused))
        {
            scope.Focused = _focusables.Count > 0 ? _focusables[0] : null;
            return;
        }
        var from = Centre(focused);
        UiButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _focusables)
        {
            if (ReferenceEquals(candidate, focused))
            {
                continue;
            }
            var delta = Centre(candidate) - from;
            var along = Vector2.Dot(delta, direction);
            if (along <= 0.5f)
            {
                continue;
            }
            var across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is not null)
        {
            scope.Focused = best;
        }
    }

    private static Vector2 Centre(UiButton button)
    {
        var rect = WindowBox(button.GetComponent<UiRect>());
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    private static int CompareDrawOrder(UiKeyScope a, UiKeyScope b)
    {
        var orderA = RootCanvas(a.Node)?.SortOrder ?? 0;
        var orderB = RootCanvas(b.Node)?.SortOrder ?? 0;
        return orderA != orderB ? orderA.CompareTo(orderB) : HierarchyOrder.Compare(a.Node, b.Node);
    }

    private static Canvas? RootCanvas(Node node)
    {
        Canvas? root = null;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.Owner.GetComponent<Canvas>() is { } canvas)
            {
                root = canvas;
            }
        }
        return root;
    }

    /// <summary>A frame around the focused button of the top scope, over everything else.</summary>
    private void EmitFocus(UiDrawContext context)
    {
        if (!ShowsFocus)
        {
            return;
        }
        var scope = FindTopScope();
        if (scope is null || !scope.TakesKeys)
        {
            return;
        }
        EnsureFocus(scope);
        // The frame counts as the button's graphic's own drawing.
        if (scope.Focused is not { } button || button.GetComponent<UiRect>() is not { } rect || rect.EffectiveAlpha <= 0.01f ||
            button.TargetGraphic is not { } source)
        {
            return;
        }
        var scale = RootCanvas(button.Node)?.Scale ?? 1f;
        var thickness = MathF.Max(3f, 10f * scale);
        var edge = MathF.Max(1f, 3f * scale);
        var gap = 5f * scale;
        var r = WindowBox(rect);
        var alpha = rect.EffectiveAlpha;
        context.HasClip = false;
        Frame(context, source, Grow(r, gap), thickness + 2 * edge, FocusEdgeColor with { A = FocusEdgeColor.A * alpha });
        Frame(context, source, Grow(r, gap + edge), thickness, FocusColor with { A = FocusColor.A * alpha });
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Four bars of a thickness just outside <paramref name="inner"/>.</summary>
    private static void Frame(UiDrawContext context, UiGraphic source, RectF inner, float thickness, Color colour)
    {
        var outer = Grow(inner, thickness);
        Bar(context, source, new RectF(outer.X, outer.Y, outer.Width, thickness), colour);
        Bar(context, source, new RectF(outer.X, inner.Bottom, outer.Width, thickness), colour);
        Bar(context, source, new RectF(outer.X, inner.Y, thickness, inner.Height), colour);
        Bar(context, source, new RectF(inner.Right, inner.Y, thickness, inner.Height), colour);
    }

    private static RectF WindowBox(UiRect? rect) =>
        rect is null ? default : rect.LocalToWindow(new RectF(0, 0, rect.Size.X, rect.Size.Y));

    private static void Bar(UiDrawContext context, UiGraphic source, RectF rect, Color colour) =>
        context.Add(new UiDrawCommand { Kind = UiDrawKind.Rectangle, Rect = rect, FillRect = rect, Color = colour, CornerRadius = rect.Height < rect.Width ? rect.Height / 2 : rect.Width / 2, EndAngle = 360, Uv = new RectF(0, 0, 1, 1), FillUv = new RectF(0, 0, 1, 1), GlyphScaleX = 1, Source = source });
}
