/*
 * Loses a level on purpose and checks when the lose screen accepts a press on its continue button,
 * and that its countdown still runs on time. Fallen does the shared setup: it finds the button's
 * place, fails the level and steps until the screen shows, with a press already held down if
 * asked. The tests count their frames from that moment, then send input and read isShowed to learn
 * whether the press was taken. Each test owns the fixture Fallen returns and must dispose of it.
 */
using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

/// <summary>The lose screen takes no press until it has faded in, nor one that began before it showed.</summary>
public sealed class LosePressGuardTests
{
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    private static Vector2 CentreOf(UiButton button)
    {
        var r = button.GetComponent<UiRect>()!.WindowRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>A development build: the continue button can be pressed and continues at once.</summary>
    private static (LevelFixture Fixture, ScreenLose Lose) Fallen(bool pressHeldBefore = false)
    {
        var f = new LevelFixture(LevelFixture.Course(Course), development: true);
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        // Lay the screen out once, so the continue button's place is known.
        lose.Owner.SetActive(true);
        f.Runtime.Step();
        var centre = CentreOf(lose.continueButton!);
        // Hidden again, so that the wait for IsShowed below ends because the failed level showed
        // the screen, not because of this layout pass.
        lose.Owner.SetActive(false);
        f.Runtime.Input.MovePointer(centre);
        f.Level.LevelFailed();
        if (pressHeldBefore)
        {
            // Queued after the failure but before the first step, so the button is already down
            // when the screen appears. No release is queued; that is left to the test.
            f.Runtime.Input.QueuePointer(centre, true);
        }
        Assert.True(f.Runtime.StepUntil(() => lose.IsShowed, 600));
        return (f, lose);
    }

    [Theory]
    [InlineData("pointer", 0, false)]
    [InlineData("pointer", 3, false)]
    [InlineData("pointer", 30, true)]
    [InlineData("Space", 0, false)]
    [InlineData("Space", 30, true)]
    [InlineData("Pad:A", 0, false)]
    [InlineData("step key F", 0, false)]
    [InlineData("step key F", 30, true)]
    public void PressOnContinue_CountsOnlyOnceTheScreenHasFadedIn(string press, int framesAfterShowing, bool continues)
    {
        var (f, lose) = Fallen();
        // A tuple cannot be declared with using, so the fixture is bound a second time to be
        // disposed of at the end of the test.
        using var _ = f;
        // With F as the step key, the "step key F" cases show that whatever key is chosen for
        // stepping is held back by the same guard as the pointer.
        Prefs.StepKey = Key.F;
        f.Runtime.Step(framesAfterShowing);
        var centre = CentreOf(lose.continueButton!);
        var input = f.Runtime.Input;
        switch (press)
        {
            case "pointer":
                // Press and release go into separate frames, so the screen sees a full click and
                // not two changes within one frame.
                input.QueuePointer(centre, true);
                f.Runtime.Step();
                input.QueuePointer(centre, false);
                f.Runtime.Step();
                break;
            case "step key F":
                input.QueueKey(Key.F, true);
                f.Runtime.Step();
                input.QueueKey(Key.F, false);
                f.Runtime.Step();
                break;
            default:
                KeyInput.Send(f.Runtime, press);
                break;
        }
        // isShowed is not IsShowed: the latter has been true since Fallen returned, while this
        // field turns true only once a continue has been accepted.
        Assert.Equal(continues, lose.isShowed);
        if (!continues)
        {
            // Ignored, not lost: the same press once the screen is in continues.
            f.Runtime.StepSeconds(0.5f);
            Assert.True(lose.HasAppeared);
            input.QueuePointer(centre, true);
            f.Runtime.Step();
            input.QueuePointer(centre, false);
            f.Runtime.Step();
            Assert.True(lose.isShowed);
        }
    }

    [Fact]
    public void PressThatBeganBeforeTheScreenShowed_IsNoPress_WhenReleasedOverContinue()
    {
        var (f, lose) = Fallen(pressHeldBefore: true);
        using var _ = f;
        // Time passes with the button still held, so the fade is over and cannot be what rejects
        // the release; only the early start of the press can.
        f.Runtime.StepSeconds(0.5f);
        Assert.True(lose.HasAppeared);
        f.Runtime.Input.QueuePointer(CentreOf(lose.continueButton!), false);
        f.Runtime.Step(2);
        Assert.False(lose.isShowed);
    }

    [Fact]
    public void CountdownsKeepTheirTimes()
    {
        var (f, lose) = Fallen();
        using var _ = f;
        f.Runtime.Step(2);
        Assert.False(lose.restartButton!.Owner.ActiveSelf);
        // Stops on the frame the restart button appears, so continueTime then holds its delay. The
        // range leaves a few frames around 2 seconds.
        Assert.True(f.Runtime.StepUntil(() => lose.restartButton.Owner.ActiveSelf, 600));
        // Shown 2 s after the screen, as before the guard.
        Assert.InRange(lose.continueTime, 1.95f, 2.1f);
    }
}
