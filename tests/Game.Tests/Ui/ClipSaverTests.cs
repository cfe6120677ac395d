using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Engine.Rendering;
using Wobble.Game.Movement;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

/// <summary>The fall kept for a clip, F9 and the lose screen's button, and the toast (the clip itself is made only in a window).</summary>
public sealed class ClipSaverTests
{
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    /// <summary>A level as a window with or without ffmpeg runs it: nothing here makes the clip, so a request waits.</summary>
    private static LevelFixture Level(ClipAvailability availability, bool development = true) =>
        new(LevelFixture.Course(Course), development, beforeLoad: g =>
        {
            g.Runtime.Clips.Availability = availability;
            g.Runtime.Clips.History.Enabled = availability == ClipAvailability.Ready;
        });

    [Fact]
    public void AFall_IsKeptUntilPlayGoesOn_AndF9AsksForItsClip_WithAToastNamingTheFolder()
    {
        using var f = Level(ClipAvailability.Ready);
        var history = f.Runtime.Clips.History;
        f.Runtime.StepSeconds(3f);
        Assert.True(history.Count > 60);
        var fell = f.Runtime.Time.Time;
        f.Level.LosePlatformStep();
        f.Runtime.StepSeconds(3f);
        Assert.True(f.Gui.FoundScreen<ScreenLose>()!.IsShowed);
        Assert.True(history.IsHeld);
        Assert.Equal(fell, history.Marked!.Value, 3);
        var kept = history.NewestTime;
        // The lose screen waits: the fall stays at the end of what is kept.
        f.Runtime.StepSeconds(2f);
        Assert.Equal(kept, history.NewestTime);
        Assert.InRange(kept - fell, 1.9, 2.1);

        // F9 is the clip's key everywhere, and never a step.
        Assert.False(StepKeys.CanStep(ClipSaver.CLIP_KEY));
        KeyInput.Send(f.Runtime, "F9");
        var saver = ClipSaver.Instance;
        var job = saver.Job!;
        Assert.Equal(ClipState.Waiting, job.State);
        Assert.Equal(Path.Combine(f.Runtime.App.DataDirectory, ClipSaver.CLIPS_FOLDER), job.Folder);
        Assert.True(saver.IsToastShowing);
        Assert.Equal("SAVING THE CLIP…", saver.ToastTitle);
        Assert.Equal(job.Folder, saver.ToastLine);

        // Written: the toast says where, as the path is, and goes after a while.
        job.Done(Path.Combine(job.Folder, "wobble-walk-20270103-054730.webm"), null);
        f.Runtime.StepSeconds(0.1f);
        Assert.Equal("CLIP SAVED", saver.ToastTitle);
        Assert.EndsWith("wobble-walk-20270103-054730.webm", saver.ToastLine);
        f.Runtime.StepSeconds(ClipSaver.TOAST_SECONDS + 0.5f);
        Assert.False(saver.IsToastShowing);

        f.Level.LevelResume();
        Assert.False(history.IsHeld);
    }

    [Theory]
    [InlineData("Escape", false)]
    [InlineData("Escape Down Enter", true)]
    public void F9_OverThePauseMenuAndItsSettings_SavesTheSecondsBeforeThePause(string open, bool settingsOpen)
    {
        using var f = Level(ClipAvailability.Ready);
        var history = f.Runtime.Clips.History;
        f.Runtime.StepSeconds(3f);
        KeyInput.Send(f.Runtime, open);
        var pause = f.Gui.FoundScreen<ScreenPause>()!;
        Assert.True(pause.IsShowed);
        Assert.Equal(settingsOpen, f.Gui.FoundScreen<ScreenSettingsPopup>()!.IsShowed);
        var paused = f.Runtime.Time.Time;
        f.Runtime.StepSeconds(2f);

        KeyInput.Send(f.Runtime, "F9");

        var job = ClipSaver.Instance.Job;
        Assert.NotNull(job);
        Assert.Equal(ClipState.Waiting, job.State);
        Assert.True(ClipSaver.Instance.IsToastShowing);
        // The game stood still: what is kept ends at the pause, not two seconds of a still picture later.
        Assert.InRange(history.NewestTime, paused - 0.1, paused + 1e-6);
        Assert.True(history.NewestTime - history.OldestTime > 2.5);
        // The menu is still up, and the key did nothing else there.
        Assert.True(pause.IsShowed);
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(ClipAvailability.NoWindow, false, false, false)]
    [InlineData(ClipAvailability.NoEncoder, true, false, true)]
    [InlineData(ClipAvailability.Ready, true, true, false)]
    public void TheLoseScreensButton_ShowsOnlyWithAWindow_AndSaysWhyWithoutAnEncoder(ClipAvailability availability, bool shown, bool pressable, bool noteShown)
    {
        using var f = Level(availability);
        f.Runtime.StepSeconds(1f);
        f.Level.LevelFailed();
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        Assert.True(f.Runtime.StepUntil(() => lose.IsShowed && lose.TakesPresses, 600));
        Assert.Equal(shown, lose.saveClipButton!.Owner.ActiveInHierarchy);
        Assert.Equal(pressable, lose.saveClipButton.IsInteractable);
        Assert.Equal(noteShown, lose.clipNote!.Owner.ActiveInHierarchy);
        if (pressable)
        {
            lose.saveClipButton.Clicked.Invoke();
            Assert.Equal(ClipState.Waiting, ClipSaver.Instance.Job!.State);
        }
        // Headless no saver is made: F9 there does nothing.
        Assert.Equal(availability != ClipAvailability.NoWindow, ClipSaver.IsAwake);
    }

    [Fact]
    public void WithoutAnAd_TheFocusWaitsOnSaveClip_ThenGoesToRestart_WhichEnterPresses()
    {
        // No content server and no development ads: continue stays grey and save clip is the only button at first.
        using var f = Level(ClipAvailability.Ready, development: false);
        f.Runtime.StepSeconds(1f);
        f.Level.LevelFailed();
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        Assert.True(f.Runtime.StepUntil(() => lose.IsShowed && lose.TakesPresses, 600));
        Assert.False(lose.continueButton!.IsInteractable);
        Assert.Same(lose.saveClipButton, f.Runtime.Ui.FocusedButton);

        Assert.True(f.Runtime.StepUntil(() => lose.restartButton!.IsInteractable, 600), "restart showed");
        Assert.Same(lose.restartButton, f.Runtime.Ui.FocusedButton);
        var restarted = false;
        lose.restartButton!.Clicked.AddListener(() => restarted = true);
        KeyInput.Send(f.Runtime, "Enter");
        Assert.True(restarted, "Enter pressed restart");
        Assert.Null(ClipSaver.Instance.Job);
    }

    [Fact]
    public void APlayerWhoMovedTheFocus_KeepsItWhereTheyPutIt()
    {
        using var f = Level(ClipAvailability.Ready, development: false);
        f.Runtime.StepSeconds(1f);
        f.Level.LevelFailed();
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        Assert.True(f.Runtime.StepUntil(() => lose.restartButton!.IsInteractable && lose.TakesPresses, 600), "restart showed");
        Assert.Same(lose.restartButton, f.Runtime.Ui.FocusedButton);
        KeyInput.Send(f.Runtime, "Down");
        Assert.Same(lose.saveClipButton, f.Runtime.Ui.FocusedButton);
        f.Runtime.Step(10);
        Assert.Same(lose.saveClipButton, f.Runtime.Ui.FocusedButton);
        KeyInput.Send(f.Runtime, "Enter");
        Assert.Equal(ClipState.Waiting, ClipSaver.Instance.Job!.State);
    }

    [Fact]
    public void WithoutAnEncoder_F9_SaysWhy()
    {
        using var f = Level(ClipAvailability.NoEncoder);
        f.Runtime.StepSeconds(1f);
        KeyInput.Send(f.Runtime, "F9");
        Assert.Equal(ClipFailure.NoEncoder, ClipSaver.Instance.Job!.Failure);
        Assert.Equal("CLIPS NEED FFMPEG: INSTALL IT TO SAVE THEM", ClipSaver.Instance.ToastTitle);
    }
}
