/*
 * Checks delayed calls and routines against the runtime's clock. Worker is a component that logs
 * what ran and when; Make puts one in an empty scene, and each test starts work on it, steps the
 * runtime and reads the log. The stepping methods take unscaled time, so tests that change the
 * time scale work out how much scaled time has passed.
 */
using System.Collections;
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;

namespace Wobble.Engine.Tests.Deferred;

public sealed class SchedulerTests
{
    private sealed class Worker : Component
    {
        public readonly List<(string What, double Time)> Events = new();

        public void Ping() => Events.Add(("ping", Runtime.Time.Time));

        /// <summary>
        /// The body runs only once the scheduler advances it, and StartRoutine does so at once:
        /// "start" is logged before any further frame.
        /// </summary>
        public IEnumerator WaitsSeconds(float seconds)
        {
            Events.Add(("start", Runtime.Time.Time));
            yield return Wait.Seconds(seconds);
            Events.Add(("done", Runtime.Time.Time));
        }

        /// <summary>
        /// Logs frame numbers, not seconds, in the Time field. A null and a wait of zero seconds
        /// must both resume one frame later.
        /// </summary>
        public IEnumerator WaitsFrames()
        {
            Events.Add(("f0", Runtime.Time.FrameCount));
            yield return null;
            Events.Add(("f1", Runtime.Time.FrameCount));
            yield return Wait.Seconds(0);
            Events.Add(("f2", Runtime.Time.FrameCount));
        }

        public IEnumerator Nested()
        {
            // Yields the enumerator itself; the scheduler has to run it to its end before this
            // routine goes on.
            yield return WaitsSeconds(0.1f);
            Events.Add(("after-nested", Runtime.Time.Time));
        }
    }

    /// <summary>
    /// The caller owns the returned runtime and disposes it with a using block.
    /// </summary>
    private static (TestRuntime T, Worker W) Make()
    {
        var t = new TestRuntime().WithEmptyScene();
        return (t, t.Runtime.CreateObject("w").AddComponent<Worker>());
    }

    [Fact]
    public void CallLater_WithAMisspeltName_FailsAtOnce()
    {
        var (t, w) = Make();
        using (t)
        {
            // The name is checked when the call is booked, not when the delay of one second ends.
            var error = Assert.Throws<ArgumentException>(() => w.CallLater("Pnig", 1f));
            Assert.Contains("Pnig", error.Message);
        }
    }

    [Fact]
    public void CallLater_FiresAfterItsDelayInScaledTime_AndTimeScaleZeroHoldsIt()
    {
        var (t, w) = Make();
        using (t)
        {
            w.CallLater(nameof(Worker.Ping), 0.5f);
            t.Runtime.StepSeconds(0.25f);
            t.Runtime.Time.TimeScale = 0;
            t.Runtime.StepSeconds(5f);
            Assert.Empty(w.Events);
            Assert.True(w.IsCallPending(nameof(Worker.Ping)));
            t.Runtime.Time.TimeScale = 1;
            // Scaled time stands at 0.25 s after the pause, since the 5 s at scale zero add
            // nothing. These 0.3 s take it to 0.55 s, past the delay of 0.5 s. The range below
            // leaves room for the ping to land on the first frame at or after 0.5 s.
            t.Runtime.StepSeconds(0.3f);
            var ping = Assert.Single(w.Events);
            Assert.InRange(ping.Time, 0.5, 0.52);
        }
    }

    [Fact]
    public void Routine_WaitsSecondsOfScaledTime()
    {
        var (t, w) = Make();
        using (t)
        {
            t.Runtime.Time.TimeScale = 0.5f;
            w.StartRoutine(w.WaitsSeconds(1f));
            // One second of scaled time takes two seconds of frames at half speed.
            t.Runtime.StepSeconds(1.9f);
            // 1.9 s at half speed is 0.95 s of scaled time, so only "start" is logged. The next
            // 0.2 s bring it to 1.05 s.
            Assert.Single(w.Events);
            t.Runtime.StepSeconds(0.2f);
            Assert.Equal("done", w.Events[^1].What);
            Assert.InRange(w.Events[^1].Time, 1.0, 1.02);
        }
    }

    [Fact]
    public void Routine_FrameWaits_ResumeOnTheNextFrame()
    {
        var (t, w) = Make();
        using (t)
        {
            // Takes the frame count to 1, so the part up to the first yield logs 1 and the two
            // waits log 2 and 3.
            t.Runtime.Step();
            w.StartRoutine(w.WaitsFrames());
            t.Runtime.Step(3);
            Assert.Equal([1.0, 2.0, 3.0], w.Events.Select(e => e.Time));
        }
    }

    [Fact]
    public void Routine_RunsNestedRoutinesToTheirEnd()
    {
        var (t, w) = Make();
        using (t)
        {
            w.StartRoutine(w.Nested());
            t.Runtime.StepSeconds(0.2f);
            Assert.Equal(["start", "done", "after-nested"], w.Events.Select(e => e.What));
        }
    }

    [Fact]
    public void Routine_WaitsUntilACondition()
    {
        var (t, w) = Make();
        using (t)
        {
            var open = false;
            var resumed = false;
            w.StartRoutine(Gate());
            // The condition stays false through five frames; once it holds, a single frame must be
            // enough to resume.
            t.Runtime.Step(5);
            Assert.False(resumed);
            open = true;
            t.Runtime.Step();
            Assert.True(resumed);

            IEnumerator Gate()
            {
                yield return Wait.Until(() => open);
                resumed = true;
            }
        }
    }

    [Fact]
    public void DeactivatingTheObject_DropsItsRoutines_DestroyingEndsItsCalls()
    {
        var (t, w) = Make();
        using (t)
        {
            var routine = w.StartRoutine(w.WaitsSeconds(0.1f));
            w.Owner.SetActive(false);
            Assert.False(routine.IsRunning);
            w.Owner.SetActive(true);
            t.Runtime.StepSeconds(0.5f);
            // The one event is "start", logged by StartRoutine. Activating the object again does
            // not bring the dropped routine back.
            Assert.Single(w.Events);

            w.CallLater(nameof(Worker.Ping), 0.1f);
            // The object goes before the 0.1 s are over, so Ping must not add a second event.
            t.Runtime.Destroy(w.Owner);
            t.Runtime.StepSeconds(0.5f);
            Assert.Single(w.Events);
        }
    }

    [Fact]
    public void StartingARoutineOnAnInactiveObject_EndsItAtOnce()
    {
        var (t, w) = Make();
        using (t)
        {
            w.Owner.SetActive(false);
            // The caller still gets a routine object to ask, but it has already ended and the
            // scheduler does not count it.
            var routine = w.StartRoutine(w.WaitsSeconds(0.1f));
            Assert.False(routine.IsRunning);
            Assert.Equal(0, t.Runtime.Scheduler.RunningRoutineCount);
        }
    }
}
