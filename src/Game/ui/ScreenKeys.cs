using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>
/// Desktop keys for the screens: M switches sound as the settings popup does; Esc closes the popup;
/// the step key (Space unless the player chose another), Enter and the gamepad's A press the main
/// button of the start and lose screens, so neither needs the mouse.
/// </summary>
public sealed class ScreenKeys : Component
{
    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!GUIController.IsAwake)
        {
            return;
        }
        var gui = GUIController.Instance;
        // By the class object: the generic form's lookup costs more than the rest of this handler.
        var popup = gui.FoundScreen(typeof(ScreenSettingsPopup)) as ScreenSettingsPopup;
        // While the settings wait for a new step key, every key is the player's answer to that.
        if (popup?.GetComponent<SettingsMorePage>() is { OwnsKeys: true })
        {
            return;
        }
        if (popup is not null && input.WentDown(Key.M) && Prefs.StepKey != Key.M)
        {
            popup.ToggleSound();
        }
        if (popup is { IsShowed: true })
        {
            if (input.WentDown(Key.Escape))
            {
                popup.CloseButtonClick();
            }
            return;
        }
        // Alt+Enter is the window's fullscreen switch, not a press.
        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        if (input.WentDown(Prefs.StepKey) || (input.WentDown(Key.Enter) && !alt) || input.WentDown(PadButton.A))
        {
            MainButton(gui)?.Click();
        }
    }

    /// <summary>
    /// The button the main key presses now: play on the start screen; on the lose screen continue
    /// while it can be pressed, otherwise restart once it shows, or the tap area after a continue.
    /// </summary>
    public static UiButton? MainButton(GUIController gui)
    {
        if (gui.FoundScreen(typeof(ScreenLose)) is ScreenLose lose && Live(lose))
        {
            if (lose.continueButton is { IsInteractable: true } continueButton)
            {
                return continueButton;
            }
            if (lose.restartButton is { IsInteractable: true } restart)
            {
                return restart;
            }
            return lose.tapToContinue is { IsInteractable: true } tap ? tap : null;
        }
        if (gui.FoundScreen(typeof(ScreenGameStart)) is ScreenGameStart start && Live(start) && start.startButton is { IsInteractable: true } play)
        {
            return play;
        }
        return null;
    }

    private static bool Live(GUIScreen screen) => screen.IsShowed && screen.Owner.ActiveInHierarchy;
}
