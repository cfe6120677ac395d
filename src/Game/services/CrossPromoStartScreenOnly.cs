using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;

namespace Zellhub;

/// <summary>
/// Closes the banner canvas once play leaves the start screen, so that the banner never lies over the
/// gameplay screen's step area and progress bar.
/// </summary>
public sealed class CrossPromoStartScreenOnly : Component
{
    public Canvas? canvas;

    private bool _startSeen;

    protected override void OnFrame()
    {
        if (canvas is not { Enabled: true } || !GUIController.IsAwake)
        {
            return;
        }
        var shown = GUIController.Instance.FoundScreen<ScreenGameStart>() is { IsShowed: true };
        if (shown)
        {
            _startSeen = true;
        }
        else if (_startSeen)
        {
            canvas.Enabled = false;
        }
    }
}
