/*
 * Plays a short course and checks the pause menu from outside, through key presses, pad buttons
 * and loss of window focus. Each test builds its own level with Play, brings it into some
 * situation, and sends input with KeyInput.Send or through Open. Whether the game is held is read
 * from the time scale, which is 0 under the menu and 1 in play, and from things that would move or
 * count on if it were not. The screens are looked up once and then asked whether they are showing.
 */
using Wobble.Engine.Input;
using Wobble.Game.Core;
using Wobble.Game.Movement;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

/// <summary>The pause menu over play: how it opens, that the game stands still under it, and its three answers.</summary>
public sealed class PauseMenuTests
{
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    private static LevelFixture Play() => new(LevelFixture.Course(Course));

    /// <summary>
    /// Adds both feet into one value, so a single comparison tells whether a step is moving either
    /// of them.
    /// </summary>
    private static System.Numerics.Vector3 Feet(LevelFixture f) => f.Walk.leftFoot!.Node.Position + f.Walk.rightFoot!.Node.Position;

    private static void Open(LevelFixture f, string how)
    {
        if (how == "focus lost")
        {
            // Focus is gone for one frame and back for the next, so the menu has to stay open
            // after the window is active again. It also leaves the window focused for the key that
            // resumes.
            f.Runtime.Input.WindowFocused = false;
            f.Runtime.Step();
            f.Runtime.Input.WindowFocused = true;
            f.Runtime.Step();
            return;
        }
        KeyInput.Send(f.Runtime, how);
    }

    [Theory]
    [InlineData("Escape", "Enter")]
    [InlineData("P", "Escape")]
    [InlineData("Pad:Start", "Pad:A")]
    [InlineData("Pad:Start", "Pad:B")]
    [InlineData("focus lost", "Space")]
    [InlineData("Escape", "Down Up Enter")]
    [InlineData("P", "P")]
    [InlineData("Escape", "Pad:Start")]
    public void OpensDuringPlay_HoldsTheGameStill_AndResumes(string how, string resume)
    {
        using var f = Play();
        var pause = f.Gui.FoundScreen<ScreenPause>()!;
        // Mid-step, so that a game still running would move the foot.
        PlayerInput.Press();
        f.Runtime.StepSeconds(0.1f);

        // "Down Up Enter" among the cases moves the selection away and back, so Enter must land on
        // the same answer as it does without moving.
        Open(f, how);

        Assert.True(pause.IsShowed);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        var feet = Feet(f);
        // Frames still run here; with a time scale of 0 they must add no game time, so the feet
        // have to match exactly.
        f.Runtime.StepSeconds(1f);
        Assert.Equal(feet, Feet(f));

        KeyInput.Send(f.Runtime, resume);

        Assert.False(pause.IsShowed);
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        Assert.True(f.Gui.FoundScreen<ScreenGameplay>()!.IsShowed);
        f.Runtime.StepSeconds(0.2f);
        // The press from the start is still held, so the step that was interrupted carries on and
        // 0.2 seconds are enough to see it.
        Assert.NotEqual(feet, Feet(f));
        PlayerInput.Release();
    }

    [Fact]
    public void Settings_OpenOverTheMenu_AndGoBackToIt_ThenQuit()
    {
        using var f = Play();
        var pause = f.Gui.FoundScreen<ScreenPause>()!;
        var settings = f.Gui.FoundScreen<ScreenSettingsPopup>()!;
        KeyInput.Send(f.Runtime, "Escape");
        KeyInput.Send(f.Runtime, "Down Enter");
        Assert.True(settings.IsShowed);
        // The popup springs open while the game stands still.
        f.Runtime.StepSeconds(0.8f);
        Assert.Equal(System.Numerics.Vector3.One, settings.backPanel!.Node.LocalScale);
        // Compared with the value read just before, so the test does not depend on the sound's
        // default.
        var sound = Prefs.IsSound;
        KeyInput.Send(f.Runtime, "Enter");
        Assert.NotEqual(sound, Prefs.IsSound);

        // The same key that would resume from the menu must close only the popup here. The game
        // stays paused, and nothing quits.
        KeyInput.Send(f.Runtime, "Escape");
        Assert.False(settings.IsShowed);
        Assert.True(pause.IsShowed);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        Assert.False(f.Runtime.QuitRequested);

        KeyInput.Send(f.Runtime, "Down Down Enter");
        Assert.True(f.Runtime.QuitRequested);
    }

    [Fact]
    public void FocusLostOverTheLoseScreen_PausesItsCountdown_AndResumeGoesBackToIt()
    {
        using var f = Play();
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        var pause = f.Gui.FoundScreen<ScreenPause>()!;
        f.Level.LevelFailed();
        Assert.True(f.Runtime.StepUntil(() => lose.HasAppeared, 600));
        var loads = f.Runtime.Scenes.LoadCount;
        // Keys do not pause the lose screen: Escape and Start are its own to ignore.
        KeyInput.Send(f.Runtime, "P Pad:Start Escape");
        Assert.False(pause.IsShowed);

        f.Runtime.Input.WindowFocused = false;
        f.Runtime.Step();
        f.Runtime.Input.WindowFocused = true;
        // Read before a frame has run with the focus back, so it was the loss that opened the
        // menu. The keys sent above could not, which makes focus the only way in tried here that
        // works over the lose screen.
        Assert.True(pause.IsShowed);
        var countdown = lose.continueTime;
        f.Runtime.StepSeconds(8f);
        Assert.Equal(countdown, lose.continueTime);
        // Longer than the whole countdown: without the pause the level would have restarted.
        Assert.Equal(loads, f.Runtime.Scenes.LoadCount);

        KeyInput.Send(f.Runtime, "Enter");
        Assert.False(pause.IsShowed);
        Assert.True(lose.IsShowed);
        f.Runtime.Step(3);
        // continueTime counts upwards, so a larger value after three frames shows that the
        // countdown went on from where it stood.
        Assert.True(lose.continueTime > countdown);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("settings")]
    public void DoesNotOpen_OutsidePlay(string situation)
    {
        using var f = Play();
        switch (situation)
        {
            case "start":
                f.Gui.ShowScreen<ScreenGameStart>(true);
                break;
            case "settings":
                // The popup is pushed over the start screen, so this covers settings opened before
                // play, unlike the settings reached from the pause menu.
                f.Gui.ShowScreen<ScreenGameStart>(true);
                f.Gui.PushScreen<ScreenSettingsPopup>(true);
                break;
        }
        // A few frames let the new screen take over before both ways of pausing are tried, first
        // the keys and then the lost focus. The time scale must still be 1, since a game held
        // without a visible menu would offer no way to resume.
        f.Runtime.Step(3);
        KeyInput.Send(f.Runtime, "P Pad:Start");
        f.Runtime.Input.WindowFocused = false;
        f.Runtime.Step(2);
        f.Runtime.Input.WindowFocused = true;
        Assert.False(f.Gui.FoundScreen<ScreenPause>()!.IsShowed);
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
    }

    [Fact]
    public void P_AsTheStepKey_StepsAndDoesNotPause()
    {
        using var f = Play();
        Prefs.StepKey = Key.P;
        var foot = f.Walk.leftFootStep;
        f.Runtime.Input.QueueKey(Key.P, true);
        f.Runtime.Step(3);
        Assert.False(f.Gui.FoundScreen<ScreenPause>()!.IsShowed);
        // leftFootStep changes when a step begins, so a different value proves that P reached the
        // walk. The key is still down at this point and is released only afterwards.
        Assert.NotEqual(foot, f.Walk.leftFootStep);
        f.Runtime.Input.QueueKey(Key.P, false);
        f.Runtime.Step(2);
    }
}
