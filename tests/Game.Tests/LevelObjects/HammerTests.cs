/*
 * Runs hammers inside a real stepped level and checks when a touch loses the attempt, when the
 * head is solid and when the hit is heard. The tests build a one-hammer course with HazardLevels,
 * fetch the hammer from the runtime and stop its animator where the head must stay put. A Probe
 * then carries the touch, so the result comes from physics steps rather than from a direct call.
 * Flags on the level must be set before the probe moves, because MoveTo already steps the frames
 * in which the touch is judged.
 */
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Templates;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.LevelObjects;

public sealed class HammerTests
{
    /// <summary>Holds the hammer still and puts the probe in its head.</summary>
    private static void TouchHead(LevelFixture f, Hammer hammer, Probe probe)
    {
        hammer.GetComponent<Animator>()!.Speed = 0;
        f.Runtime.Step(2);
        // The head hangs 3 below the hammer's node, so the point is taken through the node's
        // transform and follows whatever angle the swing stopped at.
        probe.MoveTo(hammer.Node.TransformPoint(new Vector3(0, -3f, 0)));
    }

    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void DeadlyHammer_FailsOnTouch_OnlyByTheFigure_NotInGodMode_NorWhenAlreadyLost(bool godMode, bool lost, bool figure, bool fails)
    {
        using var f = new LevelFixture(HazardLevels.With(HazardLevels.Hammer(HammerMode.Trigger, 6f)));
        var hammer = f.Runtime.FindFirst<Hammer>()!;
        Assert.True(hammer.isTrigger && hammer.col!.IsTrigger);
        f.Level.isGodMode = godMode;
        f.Level.isLose = lost;
        TouchHead(f, hammer, new Probe(f.Runtime, "Player", figure));
        // A failure turns the figure into a ragdoll: its walk controller stops.
        Assert.Equal(fails, !f.Walk.Enabled);
        // In the already lost row isLose is true from the start, so the walk controller, still
        // enabled, is what shows that no second failure ran.
        Assert.Equal(fails || lost, f.Level.isLose);
    }

    [Fact]
    public void SwingingObstacle_NeverFailsThroughItsTrigger_AndItsSwingMakesTheHeadSolidOnlyOverTheCourse()
    {
        using var f = new LevelFixture(HazardLevels.With(HazardLevels.Hammer(HammerMode.Swing, 6f, period: 2f)));
        var hammer = f.Runtime.FindFirst<Hammer>()!;
        var swing = hammer.GetComponent<HammerSwing>()!;
        var animator = hammer.GetComponent<Animator>()!;
        // It starts itself after a wait of at most three seconds.
        f.Runtime.StepSeconds(Hammer.MAX_START_DELAY + 0.1f);
        Assert.True(animator.IsPlaying);

        var solidAngle = HazardClips.SwingAngleWithin(3f, HazardTemplates.COURSE_REACH);
        int solid = 0, open = 0, wrong = 0;
        for (var i = 0; i < 120; i++)
        {
            f.Runtime.Step();
            var angle = MathF.Abs(swing.angle);
            // A frame's slack either side of the switch points.
            if (MathF.Abs(angle - solidAngle) < 6f)
            {
                continue;
            }
            var shouldBeSolid = angle < solidAngle;
            solid += shouldBeSolid ? 1 : 0;
            open += shouldBeSolid ? 0 : 1;
            // Counts a frame whose collider disagrees with the angle: at angle 0 the head should
            // be solid, so IsTrigger being true there adds one.
            wrong += shouldBeSolid == !hammer.col!.IsTrigger ? 0 : 1;
        }
        // Without enough frames on both sides of the switch angle, zero wrong frames would prove
        // nothing.
        Assert.True(solid > 10 && open > 10, $"solid {solid}, open {open}");
        Assert.Equal(0, wrong);

        hammer.DisableCollider();
        animator.Speed = 0;
        f.Runtime.Step(2);
        new Probe(f.Runtime, "Player").MoveTo(hammer.Node.TransformPoint(new Vector3(0, -3f, 0)));
        Assert.True(f.Walk.Enabled);
        Assert.False(f.Level.isLose);
        // A lost attempt leaves the head a trigger.
        f.Level.isLose = true;
        hammer.ActivateCollider();
        Assert.True(hammer.col!.IsTrigger);
    }

    [Theory]
    [InlineData(5.8f, 1)]
    [InlineData(-5.8f, 1)]
    [InlineData(6.2f, 0)]
    [InlineData(30f, 0)]
    public void HitSound_PlaysAtAQuarterVolume_OnlyWithinSixMetresAlongTheCourse(float ahead, int plays)
    {
        using var f = new LevelFixture(HazardLevels.With(HazardLevels.Hammer(HammerMode.Trigger, 20f, x: 5f)));
        var hammer = f.Runtime.FindFirst<Hammer>()!;
        hammer.GetComponent<Animator>()!.Speed = 0;
        // The distance is set along z from the camera helper, while x stays at 5, to show that the
        // sideways offset does not count.
        hammer.Node.Position = new Vector3(5f, 4f, f.Walk.cameraHelper!.Position.Z + ahead);
        f.Sounds.ClearPlayed();
        hammer.PlaySound();
        Assert.Equal(plays, f.Sounds.CountPlayed("hammer_hit"));
        if (plays > 0)
        {
            Assert.Equal(Hammer.HIT_VOLUME, f.Sounds.Played[^1].Volume, 3);
        }
    }
}
