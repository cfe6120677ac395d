using Wobble.Engine.Core;

namespace Zellhub;

/// <summary>The dialog's rate button: the store page.</summary>
public sealed class ButtonRateUs : Component
{
    public void OnClikedRateUs() => RateUsManager.OpenRateUsURL();
}
