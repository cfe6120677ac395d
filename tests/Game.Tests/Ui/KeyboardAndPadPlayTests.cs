using Wobble.Game.Core;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;
using Zellhub;

namespace Wobble.Game.Tests.Ui;

/// <summary>A level played from its start screen to a continue and back, by keyboard alone and by pad alone.</summary>
public sealed class KeyboardAndPadPlayTests
{
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    public sealed record Controls(string Confirm, string Back, string Up, string Down, string Left, string Pause, string Step);

    public static TheoryData<string> Devices => new() { "keyboard", "pad" };

    private static Controls For(string device) => device == "keyboard"
        ? new Controls("Enter", "Escape", "Up", "Down", "Left", "Escape", "Space")
        : new Controls("Pad:A", "Pad:B", "Pad:Up", "Pad:Down", "Pad:Left", "Pad:Start", "Pad:A");

    [Theory]
    [MemberData(nameof(Devices))]
    public void EveryScreen_AnswersOneDeviceAlone(string device)
    {
        var c = For(device);
        using var f = new LevelFixture(LevelFixture.Course(Course), development: true);
        var runtime = f.Runtime;
        var gui = f.Gui;
        // Let the start screen's fade-out from the fixture's start run to its end first.
        runtime.StepSeconds(0.5f);
        gui.ShowScreen<ScreenGameStart>(true);
        runtime.StepSeconds(1f);
        var start = gui.FoundScreen<ScreenGameStart>()!;
        var settings = gui.FoundScreen<ScreenSettingsPopup>()!;
        var pause = gui.FoundScreen<ScreenPause>()!;
        var lose = gui.FoundScreen<ScreenLose>()!;

        // Start screen: the focus rests on play; up reaches the player's levels, and up again the settings button.
        Assert.Same(start.startButton, runtime.Ui.FocusedButton);
        KeyInput.Send(runtime, c.Up);
        Assert.Same(start.userLevelsButton, runtime.Ui.FocusedButton);
        KeyInput.Send(runtime, $"{c.Up} {c.Confirm}");
        Assert.True(settings.IsShowed);
        var sound = Prefs.IsSound;
        KeyInput.Send(runtime, c.Confirm);
        Assert.NotEqual(sound, Prefs.IsSound);
        // The second page (past vibration, the ghost, rate us and privacy) and back by the back key, then closed by it.
        KeyInput.Send(runtime, $"{c.Down} {c.Down} {c.Down} {c.Down} {c.Down} {c.Confirm}");
        Assert.True(settings.GetComponent<SettingsMorePage>()!.page!.ActiveSelf);
        // On to the language and display page: the language steps by its arrows, back comes page by page.
        var display = settings.GetComponent<SettingsDisplayPage>()!;
        KeyInput.Send(runtime, $"{c.Down} {c.Down} {c.Down} {c.Down} {c.Confirm}");
        Assert.True(display.page!.ActiveSelf);
        KeyInput.Send(runtime, c.Confirm);
        Assert.Equal("German", Zell.Localization.LocalizationService.Instance.Localization);
        KeyInput.Send(runtime, $"{c.Left} {c.Confirm}");
        Assert.Equal("English", Zell.Localization.LocalizationService.Instance.Localization);
        KeyInput.Send(runtime, c.Back);
        Assert.False(display.page.ActiveSelf);
        Assert.True(settings.GetComponent<SettingsMorePage>()!.page!.ActiveSelf);
        KeyInput.Send(runtime, c.Back);
        Assert.False(settings.GetComponent<SettingsMorePage>()!.page!.ActiveSelf);
        Assert.True(settings.IsShowed);
        KeyInput.Send(runtime, c.Back);
        Assert.False(settings.IsShowed);
        Assert.Same(start.settingsButton, runtime.Ui.FocusedButton);
        KeyInput.Send(runtime, c.Down);
        Assert.Same(start.userLevelsButton, runtime.Ui.FocusedButton);
        KeyInput.Send(runtime, $"{c.Down} {c.Confirm}");
        Assert.True(gui.FoundScreen<ScreenGameplay>()!.IsShowed);

        // A step, the pause menu and back.
        var foot = f.Walk.leftFootStep;
        KeyInput.Send(runtime, c.Step, framesBetween: 30);
        Assert.NotEqual(foot, f.Walk.leftFootStep);
        KeyInput.Send(runtime, c.Pause);
        Assert.True(pause.IsShowed);
        KeyInput.Send(runtime, c.Confirm);
        Assert.False(pause.IsShowed);

        // A step held far too long falls; the lose screen's continue plays the (development) ad.
        KeyInput.Queue(runtime.Input, c.Step, true);
        Assert.True(runtime.StepUntil(() => f.Level.isLose, 600));
        KeyInput.Queue(runtime.Input, c.Step, false);
        Assert.True(runtime.StepUntil(() => lose.HasAppeared, 600));
        Assert.Same(lose.continueButton, runtime.Ui.FocusedButton);
        KeyInput.Send(runtime, c.Confirm);
        Assert.True(lose.isShowed);
        var fakeAd = ZellAdsManager.Instance.adCanvasGO!;
        Assert.True(fakeAd.ActiveSelf);
        KeyInput.Send(runtime, c.Back);
        Assert.False(fakeAd.ActiveSelf);
        Assert.True(gui.FoundScreen<ScreenGameplay>()!.IsShowed);
    }
}
