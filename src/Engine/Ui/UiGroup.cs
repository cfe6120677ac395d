using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

/// <summary>Settings for a whole subtree: its opacity, whether its controls respond, and whether it takes the pointer.</summary>
public sealed class UiGroup : Component
{
    /// <summary>Multiplies the opacity of every graphic below; 1 by default.</summary>
    public float Alpha { get; set { field = value; UiSystem.Edited(this); } } = 1f;

    /// <summary>False turns every control below non-interactable; true by default.</summary>
    public bool Interactable { get; set { field = value; UiSystem.Edited(this); } } = true;

    /// <summary>False lets the pointer through every graphic below; true by default.</summary>
    public bool BlocksPointer { get; set { field = value; UiSystem.Edited(this); } } = true;
}
