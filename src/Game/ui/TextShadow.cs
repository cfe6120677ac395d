using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Wobble.Game.Ui;

/// <summary>Keeps a label's drop shadow saying what the label says.</summary>
public sealed class TextShadow : Component
{
    public UiText? label;
    public UiText? shadow;

    protected override void OnAfterFrame()
    {
        if (label is not null && shadow is not null && !ReferenceEquals(shadow.Text, label.Text))
        {
            shadow.Text = label.Text;
        }
    }
}
