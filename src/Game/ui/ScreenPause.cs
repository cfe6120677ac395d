using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>
/// The pause menu over play: resume, the settings popup, quit. The game stands still (time scale 0)
/// from opening to resuming; the window losing the focus opens it too, so the player comes back to a
/// paused game rather than a frozen one.
/// </summary>
public sealed class ScreenPause : GUIScreen
{
    public UiButton? resumeButton;
    public UiButton? settingsButton;
    public UiButton? quitButton;

    private float _timeScaleBefore = 1f;
    private bool _wired;

    /// <summary>Whether the menu can open now: during play, over nothing but the gameplay screen, the game not held by an ad.</summary>
    public bool CanOpen => CanOpenOver(byFocusLoss: false);

    /// <summary>
    /// As <see cref="CanOpen"/>; a lost focus opens the menu over the lose screen too, whose countdown
    /// would otherwise stand still unexplained (or, with the window's time running, run out unseen).
    /// </summary>
    public bool CanOpenOver(bool byFocusLoss)
    {
        if (showed || Runtime.Time.TimeScale <= 0f || !GUIController.IsAwake)
        {
            return false;
        }
        var gui = GUIController.Instance;
        if (gui.Stack.Count > 0)
        {
            return false;
        }
        if (gui.FoundScreen(typeof(ScreenGameplay)) is ScreenGameplay { IsShowed: true } gameplay && gameplay.Owner.ActiveInHierarchy)
        {
            return true;
        }
        return byFocusLoss && gui.FoundScreen(typeof(ScreenLose)) is ScreenLose { IsShowed: true } lose && lose.Owner.ActiveInHierarchy;
    }

    /// <summary>Opens the menu and stops the game; nothing when it cannot open now.</summary>
    public void Open(bool byFocusLoss = false)
    {
        if (!CanOpenOver(byFocusLoss))
        {
            return;
        }
        Wire();
        _timeScaleBefore = Runtime.Time.TimeScale;
        Runtime.Time.TimeScale = 0f;
        GUIController.Instance.PushScreen(this, true);
        // Resume is where the focus lands each time the menu opens.
        if (GetComponent<UiKeyScope>() is { } keys)
        {
            keys.Focused = resumeButton;
        }
        Runtime.Logger.Info("Paused");
    }

    // Wired here as well as on the first frame: the window may stop the frames right after opening.
    private void Wire()
    {
        if (_wired)
        {
            return;
        }
        _wired = true;
        resumeButton!.Clicked.AddListener(ResumeClick);
        settingsButton!.Clicked.AddListener(SettingsClick);
        quitButton!.Clicked.AddListener(QuitClick);
    }

    protected override void OnFirstFrame() => Wire();

    public void ResumeClick()
    {
        if (!showed)
        {
            return;
        }
        var gui = GUIController.Instance;
        // The settings popup opened from here closes with the menu.
        while (gui.GetTopPopupScreen() is { } top && top != this)
        {
            gui.PopScreen();
        }
        gui.PopScreen();
        Runtime.Time.TimeScale = _timeScaleBefore > 0f ? _timeScaleBefore : 1f;
        Runtime.Logger.Info("Resumed");
    }

    public void SettingsClick() => GUIController.Instance.PushScreen<ScreenSettingsPopup>(true);

    public void QuitClick()
    {
        // What the level reached is stored on the way out, as when the window is closed.
        Runtime.Logger.Info("Quit from the pause menu");
        Runtime.Quit();
    }
}
