using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>
/// Desktop keys for the screens beyond what each screen's keys answer (focus, Enter, Space, A,
/// Escape, B): M switches sound as the settings popup does; the step key, when it is another key,
/// presses the main button of the start and lose screens; Escape, P and the pad's Start pause play,
/// and the window losing the focus pauses play or the lose screen.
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
        var stepKey = Prefs.StepKey;
        if (popup is not null && input.WentDown(Key.M) && stepKey != Key.M)
        {
            popup.ToggleSound();
        }
        if (popup is { IsShowed: true })
        {
            return;
        }
        if (gui.FoundScreen(typeof(ScreenPause)) is ScreenPause pause)
        {
            if (!input.WindowFocused && pause.CanOpenOver(byFocusLoss: true))
            {
                pause.Open(byFocusLoss: true);
                return;
            }
            if (pause.CanOpen && (input.WentDown(Key.Escape) || (input.WentDown(Key.P) && stepKey != Key.P) || input.WentDown(PadButton.Start)))
            {
                pause.Open();
                return;
            }
        }
        // Alt+Enter is the window's fullscreen switch, not a press. Enter, Space and A reach here
        // only when no screen answered them (the lose screen still fading in, say).
        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        if (input.WentDown(stepKey) || (input.WentDown(Key.Enter) && !alt) || input.WentDown(PadButton.A))
        {
            MainButton(gui)?.Click();
        }
    }

    /// <summary>
    /// The button the main key presses now: play on the start screen; on the lose screen, once it has
    /// faded in, continue while it can be pressed, otherwise restart once it shows, or the tap area
    /// after a continue.
    /// </summary>
    public static UiButton? MainButton(GUIController gui)
    {
        if (gui.FoundScreen(typeof(ScreenLose)) is ScreenLose lose && Live(lose))
        {
            return lose.MainButton();
        }
        if (gui.FoundScreen(typeof(ScreenGameStart)) is ScreenGameStart start && Live(start) && start.startButton is { IsInteractable: true } play)
        {
            return play;
        }
        return null;
    }

    private static bool Live(GUIScreen screen) => screen.IsShowed && screen.Owner.ActiveInHierarchy;
}
