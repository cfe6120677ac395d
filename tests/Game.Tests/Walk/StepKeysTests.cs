/*
 * Feeds key and pad events through the runtime's input queue, pauses the clock in the middle of a
 * step and watches toFinishStep to see whether the walk controller has taken the release. Frames
 * are still stepped while paused, so an event can arrive then. Queue sends every source other than
 * "key" to the pad.
 */
using Wobble.Engine.Input;
using Wobble.Game.Movement;

namespace Wobble.Game.Tests.Walk;

/// <summary>The step key and the pad's A button while the game stands paused (the window lost focus).</summary>
public sealed class StepKeysTests
{
    private static LevelFixture Open() => new(LevelFixture.Course((-1, 6)));

    private static void Queue(LevelFixture f, string source, bool down)
    {
        if (source == "key")
        {
            f.Runtime.Input.QueueKey(Key.Space, down);
        }
        else
        {
            f.Runtime.Input.QueuePad(PadButton.A, down);
        }
    }

    [Theory]
    [InlineData("key", 1)]
    [InlineData("key", 30)]
    [InlineData("pad", 1)]
    [InlineData("pad", 30)]
    public void AReleaseWhilePaused_EndsTheStepWhenPlayResumes(string source, int pausedFrames)
    {
        using var f = Open();
        Queue(f, source, true);
        f.Runtime.StepSeconds(0.2f);
        Assert.NotEqual(StepState.None, f.Walk.curStepState);

        f.Runtime.Time.Paused = true;
        f.Runtime.Step(2);
        Queue(f, source, false);
        f.Runtime.Step(pausedFrames);
        f.Runtime.Time.Paused = false;
        f.Runtime.Step(2);

        // If the release were lost in the pause, the step would run on as if still held until the
        // figure over-stepped and lost.
        Assert.True(f.Walk.toFinishStep, "the step goes on after the pause");
        f.Runtime.StepSeconds(1.5f);
        Assert.Equal(StepState.None, f.Walk.curStepState);
        Assert.False(f.Level.isLose, "the figure over-stepped");
    }

    [Fact]
    public void AKeyStillHeldWhenPlayResumes_KeepsTheStepGoing()
    {
        using var f = Open();
        Queue(f, "key", true);
        f.Runtime.StepSeconds(0.1f);
        f.Runtime.Time.Paused = true;
        f.Runtime.Step(10);
        f.Runtime.Time.Paused = false;
        f.Runtime.Step(2);
        // Resuming must not count as a release by itself; the real one below must still be heard.
        Assert.False(f.Walk.toFinishStep);
        Queue(f, "key", false);
        f.Runtime.Step(2);
        Assert.True(f.Walk.toFinishStep);
    }
}
