using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Engine.Ui;

/// <summary>
/// Makes a panel answer keys and pad buttons: the topmost live scope (by drawing order) holds a
/// focused button among the focusable buttons below it, which arrows, Tab and the pad's directions
/// move, Enter, Space and the pad's A press, and Escape or the pad's B answer with
/// <see cref="CancelButton"/> or <see cref="Cancelled"/>. The keys a scope answers never reach what lies
/// beneath; a <see cref="Modal"/> scope takes every key and pad press it receives.
/// </summary>
public sealed class UiKeyScope : Component
{
    private UiButton? _focused;

    /// <summary>Takes every key and pad press while it is the top scope, not only those it answers; true by default.</summary>
    public bool Modal { get; set; } = true;

    /// <summary>
    /// Whether the scope answers keys now; true when not set. A scope that does not (a screen fading
    /// out, or one that ignores presses while it fades in) is passed over as if it were not there.
    /// </summary>
    public Func<bool>? Accepts { get; set; }

    /// <summary>
    /// While false, the scope stays on top but answers and takes nothing: a control of its own reads
    /// the keys (a setting waiting for a key to bind). True by default.
    /// </summary>
    public bool TakesKeys { get; set; } = true;

    /// <summary>The button focused first, and pressed by Enter when nothing can be focused; none: the first focusable one.</summary>
    public UiButton? DefaultButton { get; set; }

    /// <summary>When set, chooses the default button instead of <see cref="DefaultButton"/> each time one is needed.</summary>
    public Func<UiButton?>? ChooseDefault { get; set; }

    /// <summary>The button Escape and the pad's B press (a close or back button); none: <see cref="Cancelled"/> runs instead.</summary>
    public UiButton? CancelButton { get; set; }

    /// <summary>Runs on Escape or the pad's B when there is no <see cref="CancelButton"/>.</summary>
    public Action? Cancelled { get; set; }

    private readonly List<(Key Key, PadButton? Pad, Action Action)> _shortcuts = new();

    /// <summary>A key (and, optionally, a pad button) with a job of its own on this scope, such as M for sound.</summary>
    public void AddShortcut(Key key, PadButton? pad, Action action) => _shortcuts.Add((key, pad, action));

    internal List<(Key Key, PadButton? Pad, Action Action)> Shortcuts => _shortcuts;

    /// <summary>
    /// The button that has the focus in this scope, if any; it stays focused when the scope is covered
    /// and uncovered. Set here (by the player's keys or the game), it stays where it is put.
    /// </summary>
    public UiButton? Focused
    {
        get => _focused.IsAlive() ? _focused : null;
        set
        {
            _focused = value;
            FocusIsDefault = false;
        }
    }

    /// <summary>
    /// True while the scope put the focus where it is by itself (on its default, or on the first
    /// focusable button while it had none): the focus then follows the default as it changes, such as
    /// a button that shows only after a while, until the player moves it.
    /// </summary>
    public bool FocusIsDefault { get; private set; }

    internal void FocusByDefault(UiButton? button)
    {
        _focused = button;
        FocusIsDefault = true;
    }

    internal bool IsAccepting => IsActiveAndEnabled && (Accepts?.Invoke() ?? true);

    internal UiButton? DefaultNow => ChooseDefault is not null ? ChooseDefault() : DefaultButton;

    protected internal override void OnEnabled() => Runtime.Ui.ScopeEnabled(this);

    protected internal override void OnDisabled() => Runtime.Ui.ScopeDisabled(this);
}
