/*
 * Checks the frame loop: the order of stages, the number of physics steps, time scale, first
 * frames, failing handlers, and what happens when objects are added, switched off, destroyed or
 * shut down. Most tests add small components that record or count their handler calls, run frames,
 * then compare. RunFrame takes a frame time in seconds, while Step runs a number of frames. The
 * recording components share the static Recorder.Trace, so a test must give it a fresh list before
 * it adds one of them.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;
using Wobble.Engine.Drawing;

namespace Wobble.Engine.Tests.Core;

public sealed class FrameLoopTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static because "created" is written inside AddComponent, before a test has an instance
        /// to give a list to. Left null, the first handler would throw.
        /// </summary>
        public static List<string>? Trace;

        protected internal override void OnCreated() => Trace!.Add("created");

        protected internal override void OnEnabled() => Trace!.Add("enabled");

        protected internal override void OnFirstFrame()
        {
            Trace!.Add("first");
            // Started in the first frame, so the routine reaches its wait in time to report the
            // end of that same frame.
            StartRoutine(EndOfFrameRoutine());
        }

        private System.Collections.IEnumerator EndOfFrameRoutine()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Trace!.Add("end-of-frame");
            }
        }

        protected internal override void OnPhysicsStep() => Trace!.Add("physics");

        protected internal override void OnFrame() => Trace!.Add("frame");

        protected internal override void OnAfterFrame() => Trace!.Add("after");

        protected internal override void OnGui(ImmediateGui gui) => Trace!.Add("gui");

        /// <summary>
        /// Called by name through CallLater, so it must keep a signature without parameters.
        /// </summary>
        public void Timed() => Trace!.Add("timed");
    }

    [Fact]
    public void Frame_RunsStagesInDocumentedOrder()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var trace = new List<string>();
        Recorder.Trace = trace;
        var recorder = t.Runtime.CreateObject("r").AddComponent<Recorder>();
        Assert.Equal(["created", "enabled"], trace);
        // Creation and enabling happen at AddComponent, outside any frame; clearing leaves the
        // frame's own stages.
        trace.Clear();

        // 1/50 s frames hold exactly one physics step each.
        t.Runtime.RunFrame(0.02f);
        // The first frame handler comes before the physics step, so a component can set itself up
        // before it is simulated.
        Assert.Equal(["first", "physics", "frame", "after", "gui", "end-of-frame"], trace);

        trace.Clear();
        recorder.CallLater(nameof(Recorder.Timed), 0f);
        t.Runtime.RunFrame(0.02f);
        // A delay of zero does not call at once: the call waits for the next frame and lands
        // between the frame and after-frame handlers. "first" is gone, as it runs once.
        Assert.Equal(["physics", "frame", "timed", "after", "gui", "end-of-frame"], trace);
    }

    /// <summary>
    /// Steps are 0.02 s long and only whole ones are taken: 0.05 s holds 2.5, so 2 run; 0.01 s
    /// holds half a step, so none; 0.25 s would hold 12 but stops at 5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.01f, 0)]
    [InlineData(0.05f, 2)]
    [InlineData(0.25f, 5)] // capped at five steps per frame
    public void Frame_TakesPhysicsStepsFromTheAccumulator(float frameTime, int steps)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var trace = new List<string>();
        Recorder.Trace = trace;
        t.Runtime.CreateObject("r").AddComponent<Recorder>();
        t.Runtime.RunFrame(frameTime);
        Assert.Equal(steps, trace.Count(s => s == "physics"));
    }

    [Fact]
    public void TimeScaleZero_StopsPhysicsStepsAndScaledTime_ButFramesGoOn()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var trace = new List<string>();
        Recorder.Trace = trace;
        t.Runtime.CreateObject("r").AddComponent<Recorder>();
        t.Runtime.Time.TimeScale = 0;
        t.Runtime.Step(30);
        Assert.DoesNotContain("physics", trace);
        Assert.Equal(30, trace.Count(s => s == "frame"));
        // Compared with exactly zero, since no scaled time at all may add up.
        Assert.Equal(0, t.Runtime.Time.Time);
        // Real time goes on: 30 frames must add up to more than 0.49 s, a little over 0.016 s
        // each.
        Assert.True(t.Runtime.Time.UnscaledTime > 0.49);
    }

    /// <summary>
    /// A lower number runs earlier, so this class goes ahead of Late, which has no attribute,
    /// though its object is created last.
    /// </summary>
    [FirstFrameOrder(-10)]
    private sealed class Early : Component
    {
        protected internal override void OnFirstFrame() => Recorder.Trace!.Add("early");
    }

    private sealed class Late : Component
    {
        protected internal override void OnFirstFrame() => Recorder.Trace!.Add("late:" + Name);
    }

    [Fact]
    public void FirstFrames_FollowClassOrderThenCreationOrder()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var trace = new List<string>();
        Recorder.Trace = trace;
        t.Runtime.CreateObject("a").AddComponent<Late>();
        t.Runtime.CreateObject("b").AddComponent<Late>();
        t.Runtime.CreateObject("c").AddComponent<Early>();
        t.Runtime.Step();
        Assert.Equal(["early", "late:a", "late:b"], trace);
        t.Runtime.Step();
        // A second frame adds nothing to the trace.
        Assert.Equal(3, trace.Count);
    }

    private sealed class Thrower : Component
    {
        public int Frames;

        protected internal override void OnFrame()
        {
            // Counted before the throw, so the count shows how often the handler was entered.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Counter : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void ThrowingHandler_IsLoggedAsException_AndTheFrameGoesOn()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var thrower = t.Runtime.CreateObject("t").AddComponent<Thrower>();
        // Created after the thrower, so it would miss its turn if the exception ended the pass.
        var counter = t.Runtime.CreateObject("c").AddComponent<Counter>();
        t.Runtime.Step(3);
        // A component that throws is not switched off; it is called again in each of the three
        // frames.
        Assert.Equal(3, thrower.Frames);
        Assert.Equal(3, counter.Frames);
        var exceptions = t.Runtime.Logger.History.Where(h => h.Kind == Logging.LogKind.Exception).ToList();
        // One entry per throw: repeats are not merged.
        Assert.Equal(3, exceptions.Count);
        Assert.Contains("boom", exceptions[0].Message);
        Assert.Contains(nameof(Thrower), exceptions[0].StackTrace);
    }

    private sealed class Spawner : Component
    {
        public readonly List<Counter> Spawned = new();

        protected internal override void OnFrame()
        {
            // Adding objects during the pass must not disturb the pass.
            Spawned.Add(Runtime.CreateObject("spawned").AddComponent<Counter>());
        }
    }

    [Fact]
    public void ComponentsAddedDuringAPass_JoinFromTheNextFrame()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var spawner = t.Runtime.CreateObject("s").AddComponent<Spawner>();
        t.Runtime.Step(3);
        Assert.Equal(3, spawner.Spawned.Count);
        // The counter spawned in frame 1 runs in frames 2 and 3, the next only in frame 3, and the
        // last not yet.
        Assert.Equal([2, 1, 0], spawner.Spawned.Select(c => c.Frames));
    }

    [Fact]
    public void DestroyedObject_LeavesAtTheEndOfTheFrame_AndCountsAsEmpty()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var parent = t.Runtime.CreateObject("parent");
        var child = t.Runtime.CreateObject("child", parent.Node);
        var counter = child.AddComponent<Counter>();
        t.Runtime.Destroy(parent);
        // Destroy only marks the object; until the frame ends its components still count as alive.
        Assert.True(counter.IsAlive());
        t.Runtime.Step();
        Assert.False(counter.IsAlive());
        // The child was never destroyed by itself: it goes with its parent.
        Assert.False(child.IsAlive());
        Assert.Null(t.Runtime.FindObject("child"));
        Assert.Null(t.Runtime.FindFirst<Counter>());
    }

    [Fact]
    public void Deactivating_RunsDisable_AndRemovesFromQueries()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var parent = t.Runtime.CreateObject("parent");
        var counter = t.Runtime.CreateObject("child", parent.Node).AddComponent<Counter>();
        // Only the parent is switched off, yet the child's component stops running and neither
        // query finds it.
        parent.SetActive(false);
        t.Runtime.Step(2);
        Assert.Equal(0, counter.Frames);
        Assert.Null(t.Runtime.FindFirst<Counter>());
        Assert.Null(t.Runtime.FindObject("child"));
        parent.SetActive(true);
        t.Runtime.Step(2);
        // Two, not four: frames passed while inactive are not made up.
        Assert.Equal(2, counter.Frames);
        Assert.Same(counter, t.Runtime.FindFirst<Counter>());
    }

    [Fact]
    public void Shutdown_RunsQuitThenDestroyHandlers_AndPersistsTheStore()
    {
        // Held without using, because Dispose is the step under test and has to finish before the
        // order is compared.
        var t = new TestRuntime().WithEmptyScene();
        var order = new List<string>();
        var quitter = t.Runtime.CreateObject("q").AddComponent<QuitRecorder>();
        quitter.Order = order;
        t.Runtime.Store.SetInt("k", 7);
        t.Dispose();
        // Quit comes first, while the component is still enabled; disabling then precedes
        // destruction.
        Assert.Equal(["quit", "disabled", "destroyed"], order);
    }

    private sealed class QuitRecorder : Component
    {
        /// <summary>
        /// Starts with a list of its own so that the handlers have somewhere to write before the
        /// test assigns the shared one.
        /// </summary>
        public List<string> Order = new();

        protected internal override void OnQuit() => Order.Add("quit");

        protected internal override void OnDisabled() => Order.Add("disabled");

        protected internal override void OnDestroyed()
        {
            Order.Add("destroyed");
            Assert.Equal(7, Runtime.Store.GetInt("k"));
        }
    }
}
