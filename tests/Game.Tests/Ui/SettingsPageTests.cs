/*
 * Exercises the second page of the settings popup: volume sliders, the choice of step key, reduced
 * motion and the way back to the first page. Most tests start from OpenSecondPage, act on the
 * page's own controls or on queued input, and then check the stored preference together with its
 * effect on sound, walking or the camera. Prefs is static and reads from the running fixture's
 * store, so a fixture must be alive whenever it is used.
 */
using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Game.Core;
using Wobble.Game.Movement;
using Wobble.Game.Services;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

public sealed class SettingsPageTests
{
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    /// <summary>
    /// The popup has to be pushed and stepped before its button is clicked. The fixture is handed
    /// to the caller, who must dispose it; that is why tests put it in a using variable straight
    /// after unpacking.
    /// </summary>
    private static (LevelFixture Fixture, ScreenSettingsPopup Popup, SettingsMorePage Page) OpenSecondPage()
    {
        var f = new LevelFixture(LevelFixture.Course(Course));
        var popup = f.Gui.FoundScreen<ScreenSettingsPopup>()!;
        f.Gui.PushScreen(popup, true);
        f.Runtime.Step(2);
        var page = popup.GetComponent<SettingsMorePage>()!;
        page.moreButton!.Click();
        f.Runtime.Step();
        return (f, popup, page);
    }

    /// <summary>
    /// The release gets its own frame; without it the key would count as held for whatever the test
    /// does next.
    /// </summary>
    private static void Key(LevelFixture f, Key key)
    {
        f.Runtime.Input.QueueKey(key, true);
        f.Runtime.Step();
        f.Runtime.Input.QueueKey(key, false);
        f.Runtime.Step();
    }

    [Fact]
    public void Volumes_ScaleWhatTheSoundSwitchLetsThrough_AndAreStored()
    {
        var (f, popup, page) = OpenSecondPage();
        using var _ = f;
        Assert.True(page.page!.ActiveSelf);
        Assert.False(popup.backPanel!.ActiveSelf);

        page.soundSlider!.Set(40);
        page.musicSlider!.Set(70);
        // 140 is above the range and must be stored as 100. The default of -1 in the reads below
        // tells a value never written from a real one.
        page.musicSlider.Set(140);
        Assert.Equal(40, f.Runtime.Store.GetInt(Prefs.SOUND_VOLUME, -1));
        Assert.Equal(100, f.Runtime.Store.GetInt(Prefs.MUSIC_VOLUME, -1));
        Assert.Equal(0.4f, f.Runtime.Sound.SoundVolume, 4);
        Assert.Equal(1f, f.Runtime.Sound.MusicVolume, 4);

        popup.ToggleSound();
        Assert.Equal(0f, f.Runtime.Sound.SoundVolume);
        Assert.Equal(0f, f.Runtime.Sound.ListenerVolume);
        // Moving a slider while the sound is off stores the new value but must not let anything be
        // heard. The 30 comes through as 0.3 once the sound is on again.
        page.musicSlider.Set(30);
        Assert.Equal(0f, f.Runtime.Sound.MusicVolume);

        // A new level applies the stored settings before anyone opens the popup.
        popup.ToggleSound();
        // Set to a wrong value on purpose, so that the 0.4 below can only come from StartGame
        // applying the stored volume.
        f.Runtime.Sound.SoundVolume = 1;
        f.Level.StartGame();
        Assert.Equal(0.4f, f.Runtime.Sound.SoundVolume, 4);
        Assert.Equal(0.3f, f.Runtime.Sound.MusicVolume, 4);
        Assert.Equal(1f, f.Runtime.Sound.ListenerVolume);
    }

    [Fact]
    public void Slider_TakesTheValueUnderThePointer_AndTheKnobFollows()
    {
        var (f, _, page) = OpenSecondPage();
        using var _f = f;
        var slider = page.soundSlider!;
        var track = slider.GetComponent<Wobble.Engine.Ui.UiRect>()!.WindowRect;
        // A quarter of the way along the track, halfway up its height, so the slider should read
        // 25 and its fill 0.25.
        var at = new Vector2(track.X + track.Width * 0.25f, track.Y + track.Height / 2);
        f.Runtime.Input.QueuePointer(at, true);
        f.Runtime.Step();
        f.Runtime.Input.QueuePointer(at, false);
        f.Runtime.Step(2);

        Assert.Equal(25, slider.Value);
        Assert.Equal(25, Prefs.SoundVolume);
        Assert.Equal("25 %", slider.valueText!.Text);
        var knob = slider.knob!.WindowRect;
        Assert.Equal(at.X, knob.X + knob.Width / 2, 1);
        Assert.Equal(0.25f, slider.fill!.FillAmount, 4);
    }

    /// <summary>
    /// The target is the next multiple of ten in the wheel's direction, not value plus ten: 55 goes
    /// to 60 or 50, while 60 goes to 70 or 50. No wheel movement leaves the value alone.
    /// </summary>
    [Theory]
    [InlineData(55, 1, 60)]
    [InlineData(55, -1, 50)]
    [InlineData(60, 1, 70)]
    [InlineData(60, -1, 50)]
    [InlineData(60, 0, 60)]
    public void WheelNotch_GoesToTheNextWholeStep(int value, float wheel, int expected)
    {
        Assert.Equal(expected, VolumeSlider.Notch(value, wheel));
    }

    [Fact]
    public void StepKey_TheNextKeyPressedSteps_SpaceNoLonger_AndEscapeKeepsTheOldOne()
    {
        var (f, popup, page) = OpenSecondPage();
        using var _ = f;
        Assert.Equal("SPACE", page.keyText!.Text);

        page.keyButton!.Click();
        Assert.True(page.IsWaitingForKey);
        // F11 is refused as a step key, and the page goes on waiting instead of giving up.
        Key(f, Engine.Input.Key.F11);
        Assert.True(page.IsWaitingForKey);
        // M normally switches the sound. While the page waits for a key the press must only be
        // taken as the choice, so the sound stays on.
        Key(f, Engine.Input.Key.M);
        Assert.False(page.IsWaitingForKey);
        Assert.Equal(Engine.Input.Key.M, Prefs.StepKey);
        Assert.Equal((int)Engine.Input.Key.M, f.Runtime.Store.GetInt(Prefs.STEP_KEY, -1));
        Assert.Equal("M", page.keyText.Text);
        Assert.True(Prefs.IsSound);

        page.keyButton.Click();
        // Escape cancels the choice and is used up by that: the popup, which it would otherwise
        // close, stays open.
        Key(f, Engine.Input.Key.Escape);
        Assert.Equal(Engine.Input.Key.M, Prefs.StepKey);
        Assert.True(popup.IsShowed);

        // Now M steps rather than muting, and Space does nothing.
        popup.CloseButtonClick();
        // These frames let the popup finish closing, so that the key presses below reach the walk.
        f.Runtime.Step(20);
        f.Runtime.Input.QueueKey(Engine.Input.Key.Space, true);
        f.Runtime.Step(5);
        Assert.Equal(StepState.None, f.Walk.curStepState);
        f.Runtime.Input.QueueKey(Engine.Input.Key.Space, false);
        f.Runtime.Input.QueueKey(Engine.Input.Key.M, true);
        f.Runtime.Step(5);
        Assert.NotEqual(StepState.None, f.Walk.curStepState);
        Assert.True(Prefs.IsSound);
    }

    /// <summary>
    /// The check happens on reading: the bad number stays in the store, and Prefs.StepKey answers
    /// with Space.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(3)]
    [InlineData(99999)]
    public void StoredStepKey_ThatCannotStep_ReadsAsSpace(int stored)
    {
        using var f = new GameFixture().WithEmptyScene();
        f.Runtime.Store.SetInt(Prefs.STEP_KEY, stored);
        Assert.Equal(Engine.Input.Key.Space, Prefs.StepKey);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ReducedMotion_StopsTheCameraShakeAndTheRecordPulse_ButNotTheRumble(bool reduced, bool shakes)
    {
        var (f, _, page) = OpenSecondPage();
        using var _f = f;
        if (reduced)
        {
            page.motionButton!.Click();
        }
        Assert.Equal(reduced, Prefs.IsReducedMotion);
        Assert.Equal(reduced, page.motionOn!.ActiveSelf);
        var rumbles = 0;
        f.Runtime.Input.RumbleRequested += (_, _) => rumbles++;

        // One call drives both the rumble and the camera shake, and only the shake depends on the
        // reduced motion setting.
        Vibration.Vibrate();

        Assert.Equal(shakes, f.Runtime.FindFirst<CameraFollow>()!.shakeTime > 0);
        Assert.Equal(1, rumbles);

        f.Gui.FoundScreen<ScreenGameplay>()!.UpdScore(isNewRecord: true);
        f.Runtime.StepSeconds(2f);
        // The new record badge sits on the lose screen but is switched on through the gameplay
        // screen. It must appear in both cases; only its tween is left out under reduced motion.
        var badge = f.Gui.FoundScreen<ScreenLose>()!.newRecord!;
        Assert.True(badge.ActiveSelf);
        Assert.Equal(shakes, f.Runtime.Tweens.IsTweening(badge.Node));
    }

    [Fact]
    public void Popup_OpensOnItsFirstPageAgain()
    {
        var (f, popup, page) = OpenSecondPage();
        using var _ = f;
        popup.CloseButtonClick();
        f.Runtime.Step(30);
        // The popup was closed with its second page open, so opening it has to reset both panels.
        f.Gui.PushScreen(popup, true);
        f.Runtime.Step(2);
        Assert.True(popup.backPanel!.ActiveSelf);
        Assert.False(page.page!.ActiveSelf);
        page.moreButton!.Click();
        page.backButton!.Click();
        Assert.True(popup.backPanel.ActiveSelf);
    }
}
