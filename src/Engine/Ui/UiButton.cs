using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// A control that runs <see cref="Clicked"/> when pressed and released over it. It shows its state by
/// tinting <see cref="TargetGraphic"/> (the graphic on its own object unless set): normal, pressed
/// while held, disabled when not interactable. A non-interactable button swallows the pointer but
/// never clicks.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private UiGraphic? _target;

    /// <summary>Whether the button responds; true by default. A <see cref="UiGroup"/> above may still turn it off.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether keys and the pad can move the focus onto it (see <see cref="UiKeyScope"/>); true by default. Off for tap areas that cover a screen.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>When set, Left and Right on the focused button step its value (−1, +1) instead of moving the focus: a slider.</summary>
    public Action<int>? Stepped { get; set; }

    /// <summary>The listeners run on every click.</summary>
    public UiEvent Clicked { get; } = new();

    /// <summary>The graphic tinted to show the state; the first graphic on the button's object when not set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _target.IsAlive() ? _target : _target = GetComponent<UiGraphic>();
        set => _target = value;
    }

    public Color NormalTint { get; set; } = Color.White;

    /// <summary>The tint while held; a light grey by default.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>The tint when not interactable; grey at half opacity by default.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer at the moment.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, live, and no <see cref="UiGroup"/> above turns interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }
            for (var node = Node; node is not null; node = node.Parent)
            {
                var group = node.Owner.GetComponent<UiGroup>();
                if (group is not null && group.IsActiveAndEnabled && !group.Interactable)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Runs the click listeners as a click would (the bot and tests); nothing when not interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            Clicked.Invoke(Runtime.Logger.Exception);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent pointer) => IsPressed = IsInteractable;

    void IPointerUpHandler.OnPointerUp(PointerEvent pointer) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer) => Click();

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        RefreshTint(false);
    }

    /// <summary>Sets the look for the state; the layout pass calls it every frame.</summary>
    internal void RefreshTint(bool groupsInteractable)
    {
        var target = TargetGraphic;
        if (target is null)
        {
            return;
        }
        target.Tint = !(Interactable && groupsInteractable) ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}
