using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.Core;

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
        // While the settings wait for a new step key, every key is the player's answer to that.
        if (popup.GetComponent<SettingsMorePage>() is { OwnsKeys: true })
        {
            return;
        }
        if (input.WentDown(Key.M) && Prefs.StepKey != Key.M)
        {
            popup.ToggleSound();
        }
        if (input.WentDown(Key.Escape) && popup.IsShowed)
        {
            popup.CloseButtonClick();
        }
    }
}
