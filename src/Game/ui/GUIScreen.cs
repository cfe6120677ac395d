using Wobble.Engine.Core;

namespace Wobble.Game.Ui;

/// <summary>Base of every screen: a panel the screen manager shows and hides.</summary>
public abstract class GUIScreen : Component
{
    protected bool showed;

    public bool IsShowed => showed;

    public virtual void Show()
    {
        showed = true;
        Owner.SetActive(true);
        OnShow();
    }

    public virtual void Hide()
    {
        showed = false;
        OnHide();
        Owner.SetActive(false);
    }

    public virtual void OnShow() { }

    public virtual void OnHide() { }
}
