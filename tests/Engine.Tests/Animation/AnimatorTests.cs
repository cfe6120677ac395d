/*
 * Checks that an Animator moves nodes, fires named events and feeds float curves into members of a
 * component on the same object. Make builds a fresh runtime with a "Hammer", its "Arm" child, a
 * Hazard that records what is called on it, and the Animator; Swing supplies a clip that uses
 * them. A test adds a clip, plays it, then steps the runtime by fixed frames and compares clip
 * time, poses and the recorded calls. The clip has to be added before it is played, and the
 * runtime is disposed by the test that asked for it.
 */
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;

namespace Wobble.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames land exactly on 0.25, 0.5 and
    /// 0.625 and event times can be compared without a tolerance.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>Stands for a hazard whose animation calls its operations.</summary>
    private sealed class Hazard : Component
    {
        /// <summary>
        /// Kept in call order with the runtime's clock at the moment of the call, so a test can
        /// check both the order of events and the frame that fired them.
        /// </summary>
        public readonly List<(string What, double Time)> Calls = new();
        /// <summary>
        /// Has to be set before a clip reaches a "SwitchClip" event; the other tests leave it null.
        /// </summary>
        public Animator? SwitchTo;

        public float Alpha { get; set; } = 1f;

        public float Transparency;

        public void ActivateCollider() => Calls.Add(("on", Runtime.Time.Time));

        public void DisableCollider() => Calls.Add(("off", Runtime.Time.Time));

        public void PlaySound() => Calls.Add(("sound", Runtime.Time.Time));

        /// <summary>
        /// Throws without recording anything, so a failed event leaves no entry in Calls.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("boom");

        /// <summary>
        /// Calls Play while the animator is still handing out the events of the current frame,
        /// which is the re-entrant case.
        /// </summary>
        public void SwitchClip()
        {
            Calls.Add(("switch", Runtime.Time.Time));
            SwitchTo!.Play("other");
        }

        public void OnSetTransparent(float f) => Transparency = f;
    }

    /// <summary>
    /// The child has to exist before a clip naming "Arm" is added, because paths are checked at
    /// that point. The caller takes ownership of the runtime, hence the using block around each
    /// test's body.
    /// </summary>
    private static (TestRuntime T, SceneObject Hammer, Hazard H, Animator A) Make()
    {
        var t = new TestRuntime().WithEmptyScene();
        var hammer = t.Runtime.CreateObject("Hammer");
        t.Runtime.CreateObject("Arm", hammer.Node);
        var hazard = hammer.AddComponent<Hazard>();
        var animator = hammer.AddComponent<Animator>();
        return (t, hammer, hazard, animator);
    }

    /// <summary>
    /// The events are added out of time order (0.5, 0, 0.625), so seeing on, sound, off shows that
    /// they are ordered by time and not by insertion. The empty path addresses the animator's own
    /// node.
    /// </summary>
    private static AnimationClip Swing(bool loop) => new AnimationClip("swing", 1f, loop)
        .AnimateRotation("Arm", KeyInterpolation.Linear, (0f, new Vector3(0, 0, -60)), (0.5f, new Vector3(0, 0, 60)), (1f, new Vector3(0, 0, -60)))
        .AnimatePosition("", KeyInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 0, 4)))
        .AddEvent(0.5f, "PlaySound")
        .AddEvent(0f, "ActivateCollider")
        .AddEvent(0.625f, "DisableCollider");

    [Fact]
    public void Clip_DrivesTheObjectAndItsChildByPath()
    {
        var (t, hammer, _, animator) = Make();
        using (t)
        {
            animator.AddClip(Swing(loop: false));
            animator.Play("swing");
            var arm = hammer.Node.Find("Arm")!;
            // No frame has run yet: Play itself applies the pose at time 0, where -60 degrees
            // reads back as 300.
            Assert.Equal(300f, arm.LocalEulerAngles.Z, 3);

            t.Runtime.StepSeconds(0.25f, Frame);
            Assert.Equal(0.25f, animator.Time, 5);
            // A quarter second is halfway from -60 to 60, so the angle is 0; rounding may leave it
            // just under 360, so both sides are accepted.
            Assert.True(arm.LocalEulerAngles.Z < 0.01f || arm.LocalEulerAngles.Z > 359.99f);
            // The root moves 4 units in 1 s, which makes 1 unit after 0.25 s.
            Assert.Equal(new Vector3(0, 0, 1), hammer.Node.LocalPosition);
        }
    }

    [Fact]
    public void Events_FireOnceAtTheirTimes_InTimeOrder()
    {
        var (t, _, hazard, animator) = Make();
        using (t)
        {
            animator.AddClip(Swing(loop: false));
            animator.Play("swing");
            // Runs two seconds beyond the clip's end, so an event that fired again after the end
            // would show up as an extra call.
            t.Runtime.StepSeconds(3f, Frame);

            Assert.False(animator.IsPlaying);
            var what = hazard.Calls.ConvertAll(c => c.What);
            Assert.Equal(new[] { "on", "sound", "off" }, what);
            // Started between frames at t = 0, the clip's time is the runtime's time; an event fires in
            // the frame that reaches it (the one at 0 in the first frame).
            Assert.Equal(new[] { 0.125, 0.5, 0.625 }, hazard.Calls.ConvertAll(c => c.Time));
        }
    }

    [Fact]
    public void LoopingClip_WrapsAndFiresItsEventsEveryPass_EvenAcrossALongFrame()
    {
        var (t, _, hazard, animator) = Make();
        using (t)
        {
            animator.AddClip(Swing(loop: true));
            animator.Play("swing");
            t.Runtime.StepSeconds(3f, Frame);
            Assert.True(animator.IsPlaying);
            Assert.Equal(3, hazard.Calls.FindAll(c => c.What == "sound").Count);
            Assert.Equal(3, hazard.Calls.FindAll(c => c.What == "off").Count);
            // The start-of-pass event fires at the wrap into each new pass: passes 1, 2, 3 and the start of 4.
            Assert.Equal(4, hazard.Calls.FindAll(c => c.What == "on").Count);

            // After 3 s the clip stands at the start of pass 4 with that pass's "on" already
            // fired, so the next frame is counted from a clean list.
            hazard.Calls.Clear();
            animator.Speed = 4f;
            t.Runtime.Step(1, 0.25f);
            // One frame of 0.25 s at speed 4 is a whole pass, into the start of the next.
            Assert.Equal(new[] { "sound", "off", "on" }, hazard.Calls.ConvertAll(c => c.What));
            Assert.Equal(0f, animator.Time, 4);
        }
    }

    [Fact]
    public void TimeScaleZero_HoldsTheClip()
    {
        var (t, _, hazard, animator) = Make();
        using (t)
        {
            animator.AddClip(Swing(loop: false));
            animator.Play("swing");
            t.Runtime.StepSeconds(0.25f, Frame);
            t.Runtime.Time.TimeScale = 0f;
            // Frames still run here, but the clip's time must stay at the 0.25 s reached before
            // the scale went to zero.
            t.Runtime.StepSeconds(2f, Frame);
            Assert.Equal(0.25f, animator.Time, 5);
            // The one call is the "on" event at time 0; "sound" at 0.5 is not reached.
            Assert.Single(hazard.Calls);
        }
    }

    [Fact]
    public void MisspeltNames_AreErrorsWhenTheClipIsAdded()
    {
        var (t, _, _, animator) = Make();
        using (t)
        {
            // The message has to carry the misspelt name, since that is what leads a reader to the
            // wrong event, path or member.
            var eventError = Assert.Throws<ArgumentException>(() => animator.AddClip(new AnimationClip("a", 1f).AddEvent(0.5f, "PlaySuond")));
            Assert.Contains("PlaySuond", eventError.Message);
            var pathError = Assert.Throws<ArgumentException>(() => animator.AddClip(
                new AnimationClip("b", 1f).AnimateScale("Amr", KeyInterpolation.Linear, (0f, Vector3.One))));
            Assert.Contains("Amr", pathError.Message);
            var memberError = Assert.Throws<ArgumentException>(() => animator.AddClip(
                new AnimationClip("c", 1f).AnimateFloat("", "OnSetTransparnet", new Keyframe(0f, 1f))));
            Assert.Contains("OnSetTransparnet", memberError.Message);
            // A refused clip is not registered, so playing it afterwards is an error too.
            Assert.False(animator.HasClip("a"));
            Assert.Throws<ArgumentException>(() => animator.Play("a"));
            Assert.Throws<ArgumentException>(() => animator.GetClipLength("nope"));
        }
    }

    [Fact]
    public void FloatCurves_ReachAnOperationAPropertyAndACallback()
    {
        var (t, _, hazard, animator) = Make();
        using (t)
        {
            var seen = float.NaN;
            // Covers three kinds of target: a method taking a float, a property, and a delegate
            // that needs no path or member name.
            animator.AddClip(new AnimationClip("fade", 1f)
                .AnimateFloat("", "OnSetTransparent", new Keyframe(0f, 0f), new Keyframe(1f, 1f))
                .AnimateFloat("", "Alpha", new Keyframe(0f, 1f), new Keyframe(1f, 0f))
                .AnimateFloat(v => seen = v, new Keyframe(0f, 10f), new Keyframe(1f, 20f)));
            Assert.Equal(1f, animator.GetClipLength("fade"));
            animator.Play("fade");
            t.Runtime.StepSeconds(0.625f, Frame);

            // At 0.625 of the way the rising curve gives 0.625, the falling one 1 - 0.625 = 0.375,
            // and the callback 10 + 10 * 0.625 = 16.25.
            Assert.Equal(0.625f, hazard.Transparency, 5);
            Assert.Equal(0.375f, hazard.Alpha, 5);
            Assert.Equal(16.25f, seen, 4);
        }
    }

    [Fact]
    public void EventThatPlaysAnotherClip_EndsTheOldClipsEventsForThatFrame()
    {
        var (t, _, hazard, animator) = Make();
        using (t)
        {
            hazard.SwitchTo = animator;
            // Both events share the time 0.25 and SwitchClip is added first, so PlaySound is still
            // pending when the clip changes and must be dropped.
            animator.AddClip(new AnimationClip("first", 1f).AddEvent(0.25f, "SwitchClip").AddEvent(0.25f, "PlaySound"));
            animator.AddClip(new AnimationClip("other", 0.5f).AddEvent(0.25f, "DisableCollider"));
            animator.Play("first");
            t.Runtime.StepSeconds(1f, Frame);

            // "other" starts at 0.25 s, so its own event comes at 0.5 s and it ends at 0.75 s;
            // CurrentClip still names it after that.
            Assert.Equal(new[] { "switch", "off" }, hazard.Calls.ConvertAll(c => c.What));
            Assert.Equal("other", animator.CurrentClip!.Name);
        }
    }

    [Fact]
    public void ThrowingEvent_IsLogged_AndTheClipGoesOn()
    {
        var (t, _, hazard, animator) = Make();
        using (t)
        {
            animator.AddClip(new AnimationClip("a", 1f).AddEvent(0.25f, "Boom").AddEvent(0.5f, "PlaySound"));
            animator.Play("a");
            t.Runtime.StepSeconds(1f, Frame);
            Assert.Contains(t.Messages(LogKind.Exception), m => m.Contains("boom"));
            // The event at 0.5 s still arrives after the one at 0.25 s threw.
            Assert.Equal("sound", Assert.Single(hazard.Calls).What);
        }
    }

    [Fact]
    public void PlayOnEnable_StartsTheFirstClipWhenTheAnimatorIsSwitchedOn()
    {
        var (t, hammer, _, animator) = Make();
        using (t)
        {
            // Switched off before the clip is added, so that the later switch to enabled is what
            // starts playback.
            animator.Enabled = false;
            animator.PlayOnEnable = true;
            animator.AddClip(Swing(loop: true));
            t.Runtime.Step(2, Frame);
            Assert.False(animator.IsPlaying);

            animator.Enabled = true;
            // Playback starts within the Enabled setter, before another frame has run.
            Assert.True(animator.IsPlaying);
            t.Runtime.StepSeconds(0.5f, Frame);
            Assert.Equal(0.5f, animator.Time, 5);

            animator.Stop();
            // Read after Stop, so the check is that later frames leave the pose alone, whatever
            // pose Stop leaves behind.
            var pose = hammer.Node.LocalPosition;
            t.Runtime.StepSeconds(0.5f, Frame);
            Assert.Equal(pose, hammer.Node.LocalPosition);
        }
    }
}
