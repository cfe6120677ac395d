using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;

namespace Zellhub;

/// <summary>
/// Closes the banner canvas once play leaves the start screen, so that the banner never lies over the
/// gameplay screen's step area and progress bar; while a popup (the settings) is open over the start
/// screen, the banner draws under the screens, behind the popup's dim backdrop.
/// </summary>
public sealed class CrossPromoStartScreenOnly : Component
{
    /// <summary>The banner's place while a popup is open: under the screens' canvas (10).</summary>
    public const int UNDER_SCREENS_SORT_ORDER = 5;

    public Canvas? canvas;

    private bool _startSeen;
    private int _ownSortOrder = int.MinValue;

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

    // After the frame's clicks and routines, so a popup opened this frame already covers the banner when it is drawn.
    protected override void OnAfterFrame()
    {
        if (canvas is not { Enabled: true } || !GUIController.IsAwake)
        {
            return;
        }
        if (_ownSortOrder == int.MinValue)
        {
            _ownSortOrder = canvas.SortOrder;
        }
        var sortOrder = GUIController.Instance.GetTopPopupScreen() is { IsShowed: true } ? UNDER_SCREENS_SORT_ORDER : _ownSortOrder;
        if (canvas.SortOrder != sortOrder)
        {
            canvas.SortOrder = sortOrder;
        }
    }
}
