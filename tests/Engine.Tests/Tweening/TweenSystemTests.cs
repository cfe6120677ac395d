/*
 * Runs tweens through a real TestRuntime and checks what they write, when they complete and how
 * they end. A test starts tweens through Runtime.Tweens, steps the runtime by fixed frames and
 * then reads the node or the value its callback captured. Unless a test sets an ease, progress is
 * linear, so expected values are plain fractions of the way. A tween made between frames moves by
 * a whole frame in the next step, while one made inside OnFrame shows its start value first.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Tweening;

namespace Wobble.Engine.Tests.Tweening;

public sealed class TweenSystemTests
{
    // Frame times that are exact in binary keep pass boundaries exact.
    private const float Frame = 0.125f;

    /// <summary>
    /// An empty component that serves as a tween target, so the tests can check that such a tween
    /// counts as belonging to the component's object.
    /// </summary>
    private sealed class Holder : Component
    {
    }

    /// <summary>Starts a tween from inside the every-frame stage, as game code does.</summary>
    private sealed class StartsInFrame : Component
    {
        public Func<Runtime, Tween>? Make;
        public Tween Made;

        protected internal override void OnFrame()
        {
            // Make is cleared after its first call, so the tweens start in one frame and are not
            // started again in the next.
            if (Make is not null)
            {
                Made = Make(Runtime);
                Make = null;
            }
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Scale_ReachesItsTargetAtItsDuration_AndCompletesOnce()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var node = t.Runtime.CreateObject("box").Node;
        var completions = 0;
        var tween = t.Runtime.Tweens.Scale(node, new Vector3(3f), 1f).OnComplete(() => completions++);

        t.Runtime.StepSeconds(0.5f, Frame);
        // Half of the one second duration has passed: 1 + (3 - 1) * 0.5 = 2.
        AssertNear(new Vector3(2f), node.LocalScale);
        Assert.True(tween.IsActive);

        t.Runtime.StepSeconds(0.5f, Frame);
        AssertNear(new Vector3(3f), node.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);

        // Stepping well past the end shows that completion does not fire again and that the
        // finished tween has left the active count.
        t.Runtime.StepSeconds(1f, Frame);
        Assert.Equal(1, completions);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_HoldsTheTween_AndTheStartValueIsReadWhenTheDelayEnds()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var node = t.Runtime.CreateObject("box").Node;
        t.Runtime.Tweens.MoveLocal(node, new Vector3(0, 0, 10f), 1f).SetDelay(0.5f);

        t.Runtime.StepSeconds(0.25f, Frame);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        // Moving the node during the delay tells the two possible start values apart.
        node.LocalPosition = new Vector3(0, 0, 2f);
        t.Runtime.StepSeconds(0.25f, Frame);
        // The delay has just run out here with no progress made yet, so the node must still be
        // where it was put by hand.
        AssertNear(new Vector3(0, 0, 2f), node.LocalPosition);

        t.Runtime.StepSeconds(0.5f, Frame);
        // Halfway from 2 to 10 is 6. A start value captured when the tween was created would give
        // 5 instead.
        AssertNear(new Vector3(0, 0, 6f), node.LocalPosition);
        t.Runtime.StepSeconds(0.5f, Frame);
        AssertNear(new Vector3(0, 0, 10f), node.LocalPosition);
    }

    [Theory]
    [InlineData(LoopKind.Restart, 2, 1.25, 0.25, 2.0)]
    [InlineData(LoopKind.PingPong, 2, 1.25, 0.75, 2.0)]
    [InlineData(LoopKind.PingPong, 3, 2.25, 0.25, 3.0)]
    [InlineData(LoopKind.PingPong, -1, 10.25, 0.25, -1.0)]
    [InlineData(LoopKind.Restart, -1, 7.5, 0.5, -1.0)]
    [InlineData(LoopKind.None, 5, 0.5, 0.5, 1.0)]
    public void Loops_RunTheirPassesAsTheirKindSays(LoopKind kind, int count, double sampleAt, double expected, double completesAt)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var target = new object();
        // NaN and -1 mark "never called", so a missing callback cannot pass for a real value or
        // time. The endless rows expect completion to stay at -1.
        var value = float.NaN;
        var completedAt = -1.0;
        t.Runtime.Tweens.Value(target, 0f, 1f, 1f, v => value = v)
            .SetLoops(count, kind)
            .OnComplete(() => completedAt = t.Runtime.Time.Time);

        t.Runtime.StepSeconds((float)sampleAt, Frame);
        // With one second passes, 1.25 is a quarter into the second pass: Restart gives 0.25 and
        // PingPong, running backwards, gives 1 - 0.25 = 0.75. At 10.25 ten passes are done and the
        // eleventh runs forwards again, hence 0.25. LoopKind.None ignores the count of 5 and
        // completes after a single pass.
        Assert.Equal((float)expected, value, 4);

        // Twelve more seconds outlast the finite rows, the longest of which takes three seconds.
        t.Runtime.StepSeconds(12f, Frame);
        Assert.Equal(completesAt, completedAt, 4);
        if (completesAt > 0)
        {
            // A ping-pong with an even count of passes ends back at the start.
            var end = kind == LoopKind.PingPong && count % 2 == 0 ? 0f : 1f;
            Assert.Equal(end, value, 4);
        }
    }

    [Fact]
    public void Cancel_StopsEveryTweenOfTheObject_WithoutCompletion_AndLeavesOthers()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var label = t.Runtime.CreateObject("label");
        var holder = label.AddComponent<Holder>();
        var other = t.Runtime.CreateObject("other").Node;
        var completed = new List<string>();
        var tweens = t.Runtime.Tweens;
        tweens.Scale(label.Node, Vector3.Zero, 1f).OnComplete(() => completed.Add("scale"));
        tweens.MoveLocal(label.Node, Vector3.One, 1f).OnComplete(() => completed.Add("move"));
        // The target here is a component, while the two tweens above target the node of the same
        // object. Cancelling through the node must reach all three.
        tweens.Value(holder, 0f, 1f, 1f, _ => { }).OnComplete(() => completed.Add("value"));
        tweens.Scale(other, Vector3.Zero, 1f).OnComplete(() => completed.Add("other"));

        t.Runtime.StepSeconds(0.5f, Frame);
        // The query takes the object and the cancel below takes its node, so both have to resolve
        // to the same owner.
        Assert.True(tweens.IsTweening(label));
        tweens.Cancel(label.Node);
        Assert.False(tweens.IsTweening(label));
        var scaleWhenCancelled = label.Node.LocalScale;

        t.Runtime.StepSeconds(1f, Frame);
        Assert.Equal(new[] { "other" }, completed);
        // Cancelling leaves the scale where it had got to; it neither jumps to the target nor
        // returns to the start.
        Assert.Equal(scaleWhenCancelled, label.Node.LocalScale);
    }

    [Fact]
    public void Cancel_FromACallback_OfTheSameTarget_KeepsTheNewTweenItStarts()
    {
        // A second point restarts the "+1" float: cancel the old tweens, start new ones.
        using var t = new TestRuntime().WithEmptyScene();
        var plus = t.Runtime.CreateObject("plus").Node;
        var firstDone = false;
        var tweens = t.Runtime.Tweens;
        tweens.MoveLocal(plus, new Vector3(0, 10, 0), 1f).OnComplete(() => firstDone = true);
        // This timer has a target of its own and completes after 0.25 seconds, while the first
        // move is still under way. Its callback therefore changes the set of tweens in the middle
        // of the system's own update.
        t.Runtime.Tweens.Value(new object(), 0f, 1f, 0.25f, _ => { }).OnComplete(() =>
        {
            tweens.Cancel(plus);
            tweens.MoveLocal(plus, new Vector3(0, 20, 0), 1f);
        });

        t.Runtime.StepSeconds(2f, Frame);
        Assert.False(firstDone);
        // The new move starts at about 0.25 seconds and lasts one, so two seconds are enough.
        // Ending at 20 shows that the cancel did not take the replacement with it.
        AssertNear(new Vector3(0, 20, 0), plus.LocalPosition);
    }

    [Fact]
    public void MoveAtSpeed_LastsTheDistanceOverTheSpeed()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var node = t.Runtime.CreateObject("platform").Node;
        node.Position = new Vector3(1, 0, 0);
        var done = false;
        var tween = t.Runtime.Tweens.MoveAtSpeed(node, new Vector3(1, 0, 3), 2f).OnComplete(() => done = true);

        t.Runtime.StepSeconds(0.75f, Frame);
        // The distance is 3 units and the speed 2 units per second, so the move lasts 3 / 2 = 1.5
        // seconds. After 0.75 seconds it has covered 1.5 units.
        Assert.Equal(1.5f, tween.Duration, 5);
        AssertNear(new Vector3(1, 0, 1.5f), node.Position);
        // This brings the total to 1.375 seconds, one frame short of the end, so the next single
        // frame has to complete the move.
        t.Runtime.StepSeconds(0.625f, Frame);
        Assert.False(done);
        t.Runtime.StepSeconds(0.125f, Frame);
        Assert.True(done);
        AssertNear(new Vector3(1, 0, 3), node.Position);
    }

    [Fact]
    public void MoveAtSpeed_WithPingPong_TravelsBackAndForthAtTheSameSpeed()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var node = t.Runtime.CreateObject("platform").Node;
        t.Runtime.Tweens.MoveAtSpeed(node, new Vector3(0, 0, 4), 4f).SetLoops(-1, LoopKind.PingPong);

        t.Runtime.StepSeconds(1.5f, Frame);
        // Each pass takes 4 / 4 = 1 second, so 1.5 seconds is halfway back, at 2. At 2 seconds the
        // node is at its start again.
        AssertNear(new Vector3(0, 0, 2), node.Position);
        t.Runtime.StepSeconds(0.5f, Frame);
        AssertNear(Vector3.Zero, node.Position);
    }

    [Fact]
    public void DestroyedTarget_EndsItsTweensQuietly()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var box = t.Runtime.CreateObject("box");
        var holder = box.AddComponent<Holder>();
        var calls = 0;
        t.Runtime.Tweens.Scale(box.Node, Vector3.Zero, 1f).OnComplete(() => calls++);
        // Value updates add 100 and completions add 1, so a wrong total would show which kind of
        // call leaked through.
        t.Runtime.Tweens.Value(holder, 0f, 1f, 1f, _ => calls += 100).OnComplete(() => calls++);
        t.Runtime.StepSeconds(0.25f, Frame);

        // The object leaves at the end of the frame in which it was destroyed.
        t.Runtime.Destroy(box);
        t.Runtime.Step(1, Frame);
        Assert.True(box.IsDestroyed);
        // Updates made before the object was gone are legitimate, so counting starts afresh here.
        // The two seconds that follow outlast what was left of both tweens.
        calls = 0;
        t.Runtime.StepSeconds(2f, Frame);

        Assert.Equal(0, calls);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
        Assert.Empty(t.Messages(LogKind.Exception));
    }

    [Fact]
    public void TimeScaleZero_HoldsTweens_ButUnscaledTweensRunOn()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var scaled = float.NaN;
        var unscaled = float.NaN;
        t.Runtime.Tweens.Value(new object(), 0f, 1f, 1f, v => scaled = v);
        t.Runtime.Tweens.Value(new object(), 0f, 1f, 1f, v => unscaled = v).SetUnscaledTime();
        t.Runtime.StepSeconds(0.25f, Frame);

        t.Runtime.Time.TimeScale = 0f;
        t.Runtime.StepSeconds(0.5f, Frame);
        // The scaled tween stays at the 0.25 it reached before the pause, while the unscaled one
        // goes on to 0.25 + 0.5 = 0.75.
        Assert.Equal(0.25f, scaled, 5);
        Assert.Equal(0.75f, unscaled, 5);

        t.Runtime.Time.TimeScale = 1f;
        t.Runtime.StepSeconds(0.25f, Frame);
        // Progress resumes from the held value, 0.25 + 0.25, so the paused time is not caught up.
        Assert.Equal(0.5f, scaled, 5);
    }

    [Fact]
    public void TweenMadeDuringAFrame_StartsFromItsStartValueInThatFrame_AndZeroDurationEndsAtOnce()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var panel = t.Runtime.CreateObject("panel");
        var starter = panel.AddComponent<StartsInFrame>();
        var alpha = 1f;
        var order = new List<string>();
        starter.Make = r =>
        {
            // Hide at once, then fade in: what a screen's appear effect does.
            r.Tweens.Value(panel, alpha, 0f, 0f, v => alpha = v).OnComplete(() => order.Add("hidden"));
            // Both tweens write alpha, so their order matters: the instant hide has to land before
            // the fade writes its first value.
            return r.Tweens.Value(panel, 0f, 1f, 0.5f, v => { alpha = v; order.Add($"fade {v}"); });
        };

        t.Runtime.Step(1, Frame);
        Assert.Equal(0f, alpha);
        // The first frame holds the complete life of the zero-length tween and the fade's start
        // value. The fade has not advanced by the frame's 0.125 seconds, or the entry would read
        // "fade 0.25".
        Assert.Equal(new[] { "hidden", "fade 0" }, order);
        t.Runtime.StepSeconds(0.25f, Frame);
        Assert.Equal(0.5f, alpha, 5);
    }

    [Fact]
    public void RotateLocal_TurnsTheShortWayToItsEulerAngles()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var flag = t.Runtime.CreateObject("flag").Node;
        t.Runtime.Tweens.RotateLocal(flag, new Vector3(-90, 0, 0), 1f);
        t.Runtime.StepSeconds(0.5f, Frame);
        // Half of the turn to -90 is -45 degrees, which the Euler angles report as 315.
        Assert.Equal(315f, flag.LocalEulerAngles.X, 2);
        t.Runtime.StepSeconds(0.5f, Frame);
        var expected = Rotations.FromEulerDegrees(-90, 0, 0);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped before comparing.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, flag.LocalRotation)) > 0.9999f);

        var wheel = t.Runtime.CreateObject("wheel").Node;
        // From 350 to 10 the short way is 20 degrees through 0, and the long way is 340 degrees
        // through 180.
        wheel.LocalEulerAngles = new Vector3(0, 350, 0);
        t.Runtime.Tweens.RotateLocal(wheel, new Vector3(0, 10, 0), 1f);
        t.Runtime.StepSeconds(0.5f, Frame);
        var yaw = wheel.LocalEulerAngles.Y;
        // The halfway point lies on the wrap, so rounding may report it just above 0 or just below
        // 360.
        Assert.True(yaw < 0.01f || yaw > 359.99f, $"went the long way: yaw {yaw}");
    }

    [Fact]
    public void AxisTweens_ChangeOneAxisOnly()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var bar = t.Runtime.CreateObject("bar").Node;
        bar.LocalScale = new Vector3(0, 2, 3);
        bar.Position = new Vector3(5, 6, 7);
        // The start values differ on every axis, so a tween that wrote a whole vector or the wrong
        // axis would show up.
        t.Runtime.Tweens.ScaleAxis(bar, TweenAxis.X, 1f, 0.5f);
        t.Runtime.Tweens.MoveAxis(bar, TweenAxis.Z, 9f, 0.5f);
        t.Runtime.StepSeconds(0.5f, Frame);
        AssertNear(new Vector3(1, 2, 3), bar.LocalScale);
        AssertNear(new Vector3(5, 6, 9), bar.Position);
    }

    [Fact]
    public void StaleHandle_DoesNotReachTheTweenThatReusedItsBody()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var first = t.Runtime.Tweens.Value(new object(), 0f, 1f, 0.125f, _ => { });
        // The first tween lasts one frame, so two frames are enough to finish it before the second
        // is made.
        t.Runtime.Step(2, Frame);
        Assert.False(first.IsActive);

        var value = 0f;
        var second = t.Runtime.Tweens.Value(new object(), 0f, 1f, 0.5f, v => value = v);
        // Calls through a finished tween's handle must do nothing, yet still chain. If they
        // reached the second tween, the delay would hold it at 0, the ease would give 0.03125 at
        // its midpoint, or the cancel would end it.
        first.SetDelay(100f).SetEase(Ease.InExpo).Cancel();
        Assert.True(second.IsActive);
        t.Runtime.StepSeconds(0.25f, Frame);
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndOtherTweensGoOn()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var value = 0f;
        // The throwing tween is created first, so an exception that escaped the update would keep
        // the second tween from reaching 1.
        t.Runtime.Tweens.Value(new object(), 0f, 1f, 0.25f, _ => throw new InvalidOperationException("boom"));
        t.Runtime.Tweens.Value(new object(), 0f, 1f, 0.25f, v => value = v);
        t.Runtime.StepSeconds(0.25f, Frame);
        Assert.Equal(1f, value);
        Assert.Contains(t.Messages(LogKind.Exception), m => m.Contains("boom"));
    }
}
