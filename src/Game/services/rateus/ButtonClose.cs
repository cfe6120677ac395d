using Wobble.Engine.Core;

namespace Zellhub;

/// <summary>The dialog's close button.</summary>
public sealed class ButtonClose : Component
{
    public void OnClickedClose() => RateUsManager.ShowRateUs(false);
}
