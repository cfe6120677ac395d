using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Game.Ui;

/// <summary>Desktop keys for the screens: M switches sound as the settings popup does; Esc closes the popup.</summary>
public sealed class ScreenKeys : Component
{
    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!GUIController.IsAwake)
        {
            return;
        }
        var popup = GUIController.Instance.FoundScreen<ScreenSettingsPopup>();
        if (popup is null)
        {
            return;
        }
        if (input.WentDown(Key.M))
        {
            popup.ToggleSound();
        }
        if (input.WentDown(Key.Escape) && popup.IsShowed)
        {
            popup.CloseButtonClick();
        }
    }
}
