using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>A tester's toggle for the rating window, its caption saying what a press will do.</summary>
public sealed class ButtonShowRatingWindows : Component
{
    public UiText? text;

    protected override void OnFrame()
    {
        if (text is null)
        {
            return;
        }
        // Literal strings: assigning the same one each frame allocates nothing.
        text.Text = RateUsManager.RateUsIsVisible() ? "Hide Rating Windows" : "Show Rating Windows";
    }

    public void OnClicked() => RateUsManager.ShowRateUs(!RateUsManager.RateUsIsVisible());
}
