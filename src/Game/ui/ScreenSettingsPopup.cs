using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;
using Wobble.Game.Audio;
using Wobble.Game.Core;
using Wobble.Game.Services;
using Zellhub;

namespace Wobble.Game.Ui;

/// <summary>The settings popup: sound and vibration switches, rate us, privacy and close.</summary>
public sealed class ScreenSettingsPopup : GUIScreen
{
    public UiButton? closeButton;
    public UiButton? vibrateButton;
    public UiButton? soundButton;
    public UiButton? privacyButton;
    public UiButton? rateUsButton;
    public SceneObject? vibrateOnImage;
    public SceneObject? vibrateOffImage;
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public SceneObject? backPanel;
    public UiButton? ghostButton;
    public SceneObject? ghostOn;
    public SceneObject? ghostOff;

    protected override void OnFirstFrame()
    {
        // M switches sound here as it does anywhere, unless it is the step key.
        GetComponent<UiKeyScope>()?.AddShortcut(Key.M, null, () =>
        {
            if (Prefs.StepKey != Key.M)
            {
                ToggleSound();
            }
        });
        closeButton!.Clicked.AddListener(CloseButtonClick);
        vibrateButton!.Clicked.AddListener(ToggleVibrate);
        soundButton!.Clicked.AddListener(ToggleSound);
        ghostButton?.Clicked.AddListener(ToggleGhost);
        rateUsButton!.Clicked.AddListener(RateUsBtn);
        backPanel!.Node.LocalScale = Vector3.Zero;
    }

    public override void OnShow()
    {
        SetVibrateState(Prefs.IsVibrate);
        SetSoundState(Prefs.IsSound);
        SetGhostState(Prefs.IsGhost);
        Runtime.Tweens.Scale(backPanel!.Node, Vector3.One, 0.6f).SetEase(Ease.Spring).SetUnscaledTime(unscaledEffects);
    }

    /// <summary>
    /// Collapses the panel at once, so a fade-out effect of the base has no panel left to show.
    /// </summary>
    public override void OnHide() => backPanel!.Node.LocalScale = Vector3.Zero;

    /// <summary>
    /// Names no screen, so it counts on this popup being the one to pop.
    /// </summary>
    public void CloseButtonClick() => GUIController.Instance.PopScreen();

    /// <summary>The best run's ghost on or off; it shows or hides at once.</summary>
    public void ToggleGhost()
    {
        Prefs.IsGhost = !Prefs.IsGhost;
        SetGhostState(Prefs.IsGhost);
    }

    public void SetGhostState(bool state)
    {
        ghostOn?.SetActive(state);
        ghostOff?.SetActive(!state);
    }

    /// <summary>Escape or the pad's B: back a page (from the display page to the second, from the second to the first), from the first closed.</summary>
    public void Back()
    {
        if (GetComponent<SettingsDisplayPage>() is { page.ActiveSelf: true } display)
        {
            display.ShowPreviousPage();
            return;
        }
        if (GetComponent<SettingsMorePage>() is { page.ActiveSelf: true } more)
        {
            more.ShowFirstPage();
            return;
        }
        CloseButtonClick();
    }

    public void ToggleVibrate()
    {
        Prefs.IsVibrate = !Prefs.IsVibrate;
        SetVibrateState(Prefs.IsVibrate);
    }

    public void ToggleSound()
    {
        Prefs.IsSound = !Prefs.IsSound;
        SetSoundState(Prefs.IsSound);
    }

    public void SetVibrateState(bool state)
    {
        // The icons may be unassigned; the state is kept in Prefs either way.
        vibrateOnImage?.SetActive(state);
        vibrateOffImage?.SetActive(!state);
    }

    public void SetSoundState(bool state)
    {
        // The switch mutes everything; on, the second page's volumes apply (full unless the player lowered them).
        GameVolumes.Apply(state);
        soundOn?.SetActive(state);
        soundOff?.SetActive(!state);
    }

    /// <summary>
    /// Applies the stored switches without the opening animation that OnShow adds.
    /// </summary>
    public void SetStartStates()
    {
        SetVibrateState(Prefs.IsVibrate);
        SetSoundState(Prefs.IsSound);
    }

    public void RateUsBtn() => RateUsManager.OpenRateUsURL();

    /// <summary>The privacy button is not wired by this screen.</summary>
    public void PrivacyButton() { }
}
