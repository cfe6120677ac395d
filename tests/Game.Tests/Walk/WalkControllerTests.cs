/*
 * Drives the walk controller through its step cycle, its falls and its progress along the
 * platforms. Some tests press and release through PlayerInput or the pointer and let the runtime
 * advance, while others call the controller's own methods or move a foot by hand to reach an exact
 * state. A course is a list of near and far edges along Z, and platform indexes count from 0 in
 * that order. Falling tests hold a press without a release until the level reports a loss.
 */
using System.Numerics;
using Wobble.Game.Core;
using Wobble.Game.Movement;
using Wobble.Game.Tools;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Walk;

public sealed class WalkControllerTests
{
    private static readonly (float, float)[] LongCourse = [(-1, 6), (6.3f, 8), (8.3f, 10), (10.3f, 12), (12.3f, 14)];

    [Fact]
    public void Presses_LiftTheRightFootFirst_ThenAlternate_AndAPressDuringAStepChangesNothing()
    {
        using var f = new LevelFixture(LevelFixture.Course(LongCourse));
        var walk = f.Walk;
        var right0 = walk.rightFoot!.Position;
        var left0 = walk.leftFoot!.Position;

        PlayerInput.Press();
        f.Runtime.StepSeconds(0.1f);
        Assert.False(walk.leftFootStep);
        Assert.Equal(StepState.Up, walk.curStepState);
        Assert.True(walk.rightFoot.Position.Y > right0.Y + 0.05f);
        // The second press comes while the right foot is up; if it were taken as a new step,
        // leftFootStep would flip.
        PlayerInput.Press();
        Assert.False(walk.leftFootStep);
        PlayerInput.Release();
        f.Runtime.WaitUntil(() => walk.curStepState == StepState.None, "the step to end", 300);
        Assert.True(walk.rightFoot.Position.Z > right0.Z + 0.1f);
        // The standing foot must not slide while the other one travels.
        Assert.Equal(left0.Z, walk.leftFoot.Position.Z, 3);

        f.Step(0.2f);
        Assert.True(walk.leftFootStep);
        Assert.True(walk.leftFoot.Position.Z > left0.Z + 0.1f);
        Assert.Equal(2, walk.Landings);
    }

    [Fact]
    public void EarlyRelease_LowersFromTheHeightReached_WithTheDownSpeedOfTheStep()
    {
        using var f = new LevelFixture(LevelFixture.Course(LongCourse));
        var walk = f.Walk;
        const float step = 0.02f;
        // The state is advanced by hand in steps of 0.02, without the runtime, so each height can
        // be worked out exactly.
        walk.StartStep();
        walk.UpdateStepState(step);
        var lift = walk.curFootHeight;
        walk.FinishStep();
        walk.UpdateStepState(step);
        // The physics step that sees the release still lifts, and the state turns to Down.
        Assert.Equal(lift + walk.upSpeed * step, walk.curFootHeight, 5);
        Assert.Equal(StepState.Down, walk.curStepState);
        walk.UpdateStepState(step);
        // From a lift h the heights go h, then h + upSpeed * 0.02, then that less downSpeed *
        // 0.02. The descent starts from the height reached, with no jump to a full step's height.
        Assert.Equal(lift + walk.upSpeed * step - walk.downSpeed * step, walk.curFootHeight, 5);
    }

    [Fact]
    public void HeldPress_FallsByALongStep_PlaysAFallSound_AndANewFigureStandsAtTheCheckpointTwoSecondsLater()
    {
        var checkpoint = new Vector3(0, 0, 1f);
        using var f = new LevelFixture(LevelFixture.Course(checkpoint, LongCourse));
        var first = f.Walk;
        // Three finished steps carry a foot beyond the checkpoint at Z 1 before the fall, so the
        // respawn has a place to return to other than the start.
        f.Step(0.35f);
        f.Step(0.5f);
        f.Step(0.5f);
        Assert.True(first.rightFoot!.Position.Z > 1.2f || first.leftFoot!.Position.Z > 1.2f, "the figure walked past the checkpoint");
        Assert.Equal(checkpoint, f.Game.Runtime.FindFirst<Wobble.Game.LevelObjects.RespawnPoint>()!.Node.Position);

        PlayerInput.Press();
        f.Runtime.WaitUntil(() => f.Level.isLose, "the fall", 400);
        var fellAt = f.Runtime.Time.Time;
        Assert.False(first.IsActiveAndEnabled);
        var apart = MathF.Abs(first.leftFoot!.Position.Z - first.rightFoot!.Position.Z);
        // The fall comes when the feet are about maxFootDistance apart; the allowance above it is
        // wider because the foot moves in whole frames and can overshoot.
        Assert.InRange(apart, first.maxFootDistance - 0.05f, first.maxFootDistance + 0.1f);
        var fall = Assert.Single(f.Sounds.Played, p => p.ClipName is "fall_whistle" or "fall_bonk");
        Assert.Equal(0.6f, fall.Volume, 3);
        Assert.True(first.leftFootFX!.ActiveSelf && first.rightFootFX!.ActiveSelf);

        f.Runtime.WaitUntil(() => !f.Level.isLose, "the respawn", 400);
        // The wait is polled frame by frame, so the two seconds may end slightly late, hence the
        // wider margin above than below.
        Assert.InRange(f.Runtime.Time.Time - fellAt, 1.99, 2.05);
        var second = f.Walk;
        Assert.NotSame(first, second);
        Assert.Equal(checkpoint.Z, second.Node.Position.Z, 3);
        // The new figure stands at the checkpoint while the level's start stays at 0, so
        // respawning must not move the start.
        Assert.Equal(0f, f.Level.startPos.Z);
        Assert.True(f.Gui.FoundScreen<Wobble.Game.Ui.ScreenLose>()!.IsShowed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fall_ShakesTheCameraAndAsksForARumble_OnlyWhenVibrationIsOn(bool vibrate)
    {
        using var f = new LevelFixture(LevelFixture.Course(LongCourse));
        Prefs.IsVibrate = vibrate;
        var rumbles = 0;
        f.Runtime.Input.RumbleRequested += (_, _) => rumbles++;
        PlayerInput.Press();
        f.Runtime.WaitUntil(() => f.Level.isLose, "the fall", 400);
        // The expected value is the setting itself, so one assertion demands a shake when
        // vibration is on and forbids it when off.
        Assert.Equal(vibrate, f.Runtime.FindFirst<CameraFollow>()!.shakeTime > 0);
        Assert.Equal(vibrate ? 1 : 0, rumbles);
    }

    [Fact]
    public void GodMode_EndsALongStepWithoutAFall()
    {
        using var f = new LevelFixture(LevelFixture.Course(LongCourse));
        f.Level.isGodMode = true;
        PlayerInput.Press();
        // The press is never released here, so the step has to end by its own limit.
        f.Runtime.StepSeconds(1.2f);
        Assert.Equal(StepState.None, f.Walk.curStepState);
        Assert.False(f.Level.isLose);
        Assert.True(f.Walk.IsActiveAndEnabled);
        Assert.False(f.Walk.rightFootFX!.ActiveSelf);
    }

    [Theory]
    [InlineData(1.74f, 2.0f, 2.0f, false)] // front end exactly at the far edge
    [InlineData(1.75f, 2.0f, 2.0f, true)]  // a little further, short of the next platform
    [InlineData(2.0f, 2.0f, 2.0f, false)]  // heel exactly at the next platform's near edge
    [InlineData(1.9f, 1.9f, 2.0f, false)]  // heel on the next platform already
    public void GapRule_Edges(float heel, float nextNear, float currentFar, bool lost)
    {
        // The front end is heel + 0.26. A heel at 1.74 gives 2.00, which only touches the far edge
        // and holds; 1.75 gives 2.01, past the edge with the heel still short of 2.0, so it is
        // lost. Both comparisons are strict, and a heel that has reached the next platform is
        // never lost.
        Assert.Equal(lost, WalkController.HangsOverGap(heel, 0.26f, nextNear, currentFar));
    }

    [Fact]
    public void LandingTwoPlatformsAhead_AdvancesTheTrackByTwo_AndScoresOnce()
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 1), (1.2f, 1.6f), (1.8f, 3), (3.2f, 5), (5.2f, 7)));
        var walk = f.Walk;
        var before = GameManager.Instance.score;
        // CheckFootPlatform scores only while this flag is set.
        walk.isKostyl = true;
        // Z 2.0 lies on the third platform (1.8 to 3), index 2, so the platform from 1.2 to 1.6 is
        // skipped. The landing still earns one point, not one per platform passed.
        walk.rightFoot!.Position = new Vector3(0.11f, 0, 2.0f);
        f.Runtime.Step(2);
        walk.CheckFootPlatform();
        Assert.Equal(2, f.Level.currentPlatformRight);
        Assert.Equal(0, f.Level.currentPlatformLeft);
        Assert.Equal(before + 1, GameManager.Instance.score);

        // With scoring off (a new figure catching up) the track moves and nothing is scored.
        walk.isKostyl = false;
        // Z 3.5 lies on the fourth platform (3.2 to 5), index 3.
        walk.leftFoot!.Position = new Vector3(-0.11f, 0, 3.5f);
        f.Runtime.Step(2);
        walk.CheckFootPlatform();
        Assert.Equal(3, f.Level.currentPlatformLeft);
        Assert.Equal(before + 1, GameManager.Instance.score);
    }

    [Fact]
    public void FootAtTheNextNearEdgeExactly_DoesNotAdvance()
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 1), (1.5f, 3), (3.3f, 5)));
        // The edge comes from the controller's own NearEdge so that the foot sits on the very
        // value being compared; a foot has to be beyond it to advance.
        var near = WalkController.NearEdge(f.Walk.GetNextPlatform());
        f.Walk.rightFoot!.Position = new Vector3(0.11f, 0, near);
        f.Runtime.Step(2);
        f.Walk.CheckFootPlatform();
        Assert.Equal(0, f.Level.currentPlatformRight);
    }

    [Fact]
    public void Ragdoll_CopiesTheTemplateByName_AndABodyWithoutANamesakeLosesGravity()
    {
        using var f = new LevelFixture(LevelFixture.Course(LongCourse));
        var walk = f.Walk;
        var extra = f.Runtime.CreateObject("Backpack", walk.Node).AddComponent<Wobble.Engine.Physics.Body>();
        // Gravity is switched on first, so finding it off afterwards shows that the setup cleared
        // it.
        extra.UseGravity = true;
        walk.SetupPlayerToRagdoll(f.Level.dollPlayer);
        foreach (var body in walk.Owner.GetComponentsInChildren<Wobble.Engine.Physics.Body>())
        {
            if (body == extra)
            {
                Assert.False(body.UseGravity);
                Assert.False(body.IsKinematic);
                continue;
            }
            Assert.True(body.UseGravity, body.Owner.Name);
            Assert.False(body.IsKinematic, body.Owner.Name);
            Assert.Equal("Ragdoll", body.Owner.Tag);
            Assert.Equal(WalkController.RAGDOLL_LAYER, body.Owner.Layer);
        }
        Assert.False(walk.leftFoot!.Owner.GetComponent<Wobble.Engine.Physics.Volume>()!.Enabled);
    }

    [Fact]
    public void PointerOnTheStepArea_StartsAndEndsASteps_ThroughTheEventSystem()
    {
        using var f = new LevelFixture(LevelFixture.Course(LongCourse));
        // Goes through the pointer instead of calling PlayerInput, so the step area's own event
        // handling is part of what is tested.
        PointerDriver.Press(f.Runtime);
        f.Runtime.Step(3);
        Assert.NotEqual(StepState.None, f.Walk.curStepState);
        PointerDriver.Release(f.Runtime);
        f.Runtime.Step(2);
        Assert.True(f.Walk.toFinishStep);
    }
}
