using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Ui;
using Wobble.Game.Audio;
using Wobble.Game.Core;
using Wobble.Game.Movement;
using Wobble.Game.Services;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// The settings popup's second page: sound and music volumes apart, reduced motion and the step key.
/// The popup opens on its first page; "more" turns to this one and "back" returns.
/// </summary>
public sealed class SettingsMorePage : Component
{
    /// <summary>
    /// Read once, as OnFrame goes through the list in every frame of a wait.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public SceneObject? firstPage;
    public SceneObject? page;
    public UiButton? moreButton;
    public UiButton? backButton;
    public UiButton? closeButton;
    public VolumeSlider? soundSlider;
    public VolumeSlider? musicSlider;
    public UiButton? motionButton;
    public SceneObject? motionOn;
    public SceneObject? motionOff;
    public UiButton? keyButton;
    public UiText? keyText;

    /// <summary>
    /// Frame in which a key ended the wait. If Escape ends it in frame 500, OwnsKeys stays true
    /// through frame 500, so ScreenKeys does not also close the popup on that press; from frame 501
    /// it is false.
    /// </summary>
    private long _answeredFrame = -1;

    /// <summary>The next key pressed becomes the step key (Escape keeps the old one).</summary>
    public bool IsWaitingForKey { get; private set; }

    /// <summary>Waiting, or the key that ended the wait went down this frame: other key handlers leave it alone.</summary>
    public bool OwnsKeys => IsWaitingForKey || _answeredFrame == Runtime.Time.FrameCount;

    protected override void OnFirstFrame()
    {
        moreButton!.Clicked.AddListener(ShowPage);
        backButton!.Clicked.AddListener(ShowFirstPage);
        // Needs the popup on this same object; without it the click does nothing.
        closeButton!.Clicked.AddListener(() => GetComponent<ScreenSettingsPopup>()?.CloseButtonClick());
        motionButton!.Clicked.AddListener(ToggleReducedMotion);
        keyButton!.Clicked.AddListener(WaitForKey);
        soundSlider!.changed = SetSoundVolume;
        musicSlider!.changed = SetMusicVolume;
        ShowFirstPage();
    }

    protected override void OnEnabled()
    {
        // Nothing is done while firstPage is unassigned; OnFirstFrame shows the first page itself.
        if (firstPage is not null)
        {
            ShowFirstPage();
        }
    }

    public void ShowPage()
    {
        firstPage!.SetActive(false);
        page!.SetActive(true);
        soundSlider!.Show(Prefs.SoundVolume);
        musicSlider!.Show(Prefs.MusicVolume);
        SetMotionState(Prefs.IsReducedMotion);
        ShowKey();
        FocusOn(soundSlider!.GetComponent<UiButton>());
    }

    public void ShowFirstPage()
    {
        var wasOnPage = page is { ActiveSelf: true };
        StopWaiting();
        page?.SetActive(false);
        firstPage?.SetActive(true);
        if (wasOnPage)
        {
            FocusOn(moreButton);
        }
    }

    /// <summary>Keys and the pad land where the player's eyes go when a page turns.</summary>
    private void FocusOn(UiButton? button)
    {
        if (GetComponent<UiKeyScope>() is { } keys && button is not null)
        {
            keys.Focused = button;
        }
    }

    private void StopWaiting()
    {
        IsWaitingForKey = false;
        if (GetComponent<UiKeyScope>() is { } keys)
        {
            keys.TakesKeys = true;
        }
    }

    public void SetSoundVolume(int percent)
    {
        Prefs.SoundVolume = percent;
        ApplyVolumes();
    }

    public void SetMusicVolume(int percent)
    {
        Prefs.MusicVolume = percent;
        ApplyVolumes();
    }

    public void ToggleReducedMotion()
    {
        Prefs.IsReducedMotion = !Prefs.IsReducedMotion;
        SetMotionState(Prefs.IsReducedMotion);
    }

    public void WaitForKey()
    {
        IsWaitingForKey = true;
        // Every key is the answer now, Escape and Enter included: the popup's keys stand aside.
        if (GetComponent<UiKeyScope>() is { } keys)
        {
            keys.TakesKeys = false;
        }
        keyText!.Text = LocalizationService.Instance.GetTextByKey("ui.presskey");
    }

    protected override void OnFrame()
    {
        if (!IsWaitingForKey)
        {
            return;
        }
        var input = Runtime.Input;
        foreach (var key in AllKeys)
        {
            if (!input.WentDown(key))
            {
                continue;
            }
            if (key == Key.Escape)
            {
                StopWaiting();
                _answeredFrame = Runtime.Time.FrameCount;
                ShowKey();
                return;
            }
            if (StepKeys.CanStep(key))
            {
                StopWaiting();
                _answeredFrame = Runtime.Time.FrameCount;
                Prefs.StepKey = key;
                Runtime.Logger.Info($"Settings: step key {key}");
                ShowKey();
                return;
            }
        }
    }

    /// <summary>
    /// Passing the switch keeps a mute in force: a slider moved while sound is off is stored but
    /// not heard.
    /// </summary>
    private static void ApplyVolumes() => GameVolumes.Apply(Prefs.IsSound);

    private void SetMotionState(bool reduced)
    {
        motionOn?.SetActive(reduced);
        motionOff?.SetActive(!reduced);
    }

    private void ShowKey() => keyText!.Text = KeyNames.For(Prefs.StepKey);
}
