/*
 * Follows a crumbling platform from the first touch to its replacement by an intact copy. Most
 * tests move Probe objects on and off the platform, which drives its trigger volumes without a
 * walking figure; one test walks the real figure. The first entry sets isActive and starts the
 * animation and its sound, the break comes BreakTime later, and the old object is destroyed after
 * DESTROY_DELAY. The copy takes the old platform's slot in sortedPlatforms and stays inactive
 * until LevelResume.
 */
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Physics;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;
using Wobble.Game.Templates;
using Wobble.Game.Tests.Walk;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.LevelObjects;

public sealed class CrumblingPlatformTests
{
    /// <summary>
    /// Two places side by side on the platform, one for each foot, and a third two metres up, clear
    /// of its volumes.
    /// </summary>
    private static readonly Vector3 OnTopA = new(-0.5f, 0.08f, 3.5f);
    private static readonly Vector3 OnTopB = new(0.5f, 0.08f, 3.5f);
    private static readonly Vector3 Above = new(0f, 2f, 3.5f);

    /// <summary>
    /// The break comes BREAK_LEAD before the crumbling time is over, so timings are measured
    /// against this and not against CRUMBLE_SECONDS.
    /// </summary>
    private static float BreakTime => HazardPlatforms.CRUMBLE_SECONDS - FracturedPlatform.BREAK_LEAD;

    [Fact]
    public void TwoFiguresParts_AreCounted_TheOtherTagsAreNot()
    {
        using var f = new LevelFixture(HazardLevels.WithPlatform(PlatformKind.Crumbling));
        var platform = f.Runtime.FindFirst<FracturedPlatform>()!;
        var a = new Probe(f.Runtime, "Player");
        var b = new Probe(f.Runtime, "Player");
        var ragdoll = new Probe(f.Runtime, "Ragdoll");

        // The ragdoll probe stays here to the end, so the last assertion, which finds the platform
        // empty, also shows that it is not counted.
        ragdoll.MoveTo(OnTopA);
        Assert.False(platform.IsOccupied);
        Assert.False(platform.isActive);

        a.MoveTo(OnTopA);
        b.MoveTo(OnTopB);
        // Each of the two parts holds a flag of its own, and IsOccupied stays true until both are
        // cleared.
        Assert.True(platform.isStay && platform.isStay2);
        a.MoveTo(Above);
        Assert.True(platform.IsOccupied, "one foot still on it");
        b.MoveTo(Above);
        Assert.False(platform.IsOccupied);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Crumble_StartsOnce_BreaksBeforeItsEnd_FailingAFigureStillOnIt_AndLeavesAnIntactCopyInTheList(bool stayOn, bool fails)
    {
        using var f = new LevelFixture(HazardLevels.WithPlatform(PlatformKind.Crumbling));
        var platform = f.Runtime.FindFirst<FracturedPlatform>()!;
        var level = f.Level;
        // Index and placement are noted now, because after the break the list holds another node
        // in this slot.
        var index = level.sortedPlatforms.IndexOf(platform.Node);
        var place = (platform.Node.Position, platform.Node.LocalScale);
        f.Sounds.ClearPlayed();

        var foot = new Probe(f.Runtime, "Player");
        foot.MoveTo(OnTopA);
        var started = f.Runtime.Time.Time;
        Assert.True(platform.isActive);
        Assert.Equal(1, f.Sounds.CountPlayed("platform_crumble"));

        // A second step on it does not start it again.
        f.Runtime.StepSeconds(1f);
        var second = new Probe(f.Runtime, "Player");
        second.MoveTo(OnTopB);
        // The second probe leaves again, so that the first alone decides whether the platform is
        // occupied when it breaks.
        second.MoveTo(Above);
        Assert.Equal(1, f.Sounds.CountPlayed("platform_crumble"));
        // A restart would have put the animation back to zero; after a second of crumbling it has
        // simply run on.
        Assert.True(platform.anim!.Time > 0.9f);
        if (!stayOn)
        {
            foot.MoveTo(Above);
        }

        f.Runtime.WaitUntil(() => f.Sounds.CountPlayed("platform_break") > 0, "the platform to break", 400);
        // The tolerance of 0.06 s is between three and four frames at 60 a second, room for the
        // frames around the start and the break.
        Assert.Equal(BreakTime, f.Runtime.Time.Time - started, 0.06);
        Assert.Equal(fails, level.isLose);
        Assert.Equal(fails, !f.Walk.Enabled);
        // With its volumes off, the broken platform can no longer register anybody during the
        // delay before it is destroyed.
        foreach (var volume in platform.Owner.GetComponentsInChildren<Volume>())
        {
            Assert.False(volume.Enabled);
        }

        // The copy has to sit at the same index, since the list is kept in the order of the
        // course.
        var copy = level.sortedPlatforms[index];
        Assert.NotSame(platform.Node, copy);
        Assert.False(copy.Owner.ActiveSelf);
        Assert.Same(level.platformParent, copy.Parent);
        Assert.Equal(place.Position, copy.Position);
        Assert.Equal(place.LocalScale, copy.LocalScale);
        Assert.NotNull(copy.Owner.GetComponent<FracturedPlatform>());

        // The delay runs from the break; the extra 0.1 s makes sure it is over. The copy has to
        // outlive the old object.
        f.Runtime.StepSeconds(FracturedPlatform.DESTROY_DELAY + 0.1f);
        Assert.True(platform.Owner.IsDestroyed);
        level.LevelResume();
        Assert.True(copy.Owner.ActiveInHierarchy, "a continue brings it back, whole");
        Assert.False(copy.Owner.GetComponent<FracturedPlatform>()!.isActive);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    public void AFootLiftedJustBeforeTheBreak_LeavesTheOtherStanding_AndTheAttemptFails(float liftBefore)
    {
        // A lifted foot takes its box and its shin out of the platform: two exits, while the other foot
        // still stands there.
        var level = LevelFixture.Course((-1, 1), (1, 3.4f), (3.4f, 8));
        // The middle stretch of the course, from z = 1 to 3.4, is made to crumble. The change is
        // made on a new list, which then goes into a changed copy of the level.
        var platforms = level.Platforms.ToList();
        platforms[1] = platforms[1] with { Kind = PlatformKind.Crumbling };
        using var f = new LevelFixture(level with { Platforms = platforms });
        var platform = f.Runtime.FindFirst<FracturedPlatform>()!;

        // A short first step, so that the second can carry the other foot wholly onto it.
        f.Step(0.15f);
        Assert.False(platform.isActive);
        f.Step(0.65f);
        Assert.True(platform.isActive, $"a foot is on the crumbling platform: {f.Walk.leftFoot!.Position.Z:0.00}, {f.Walk.rightFoot!.Position.Z:0.00}");
        var started = f.Runtime.Time.Time;
        f.Step(0.8f);
        var left = f.Walk.leftFoot!.Position.Z;
        var right = f.Walk.rightFoot!.Position.Z;
        // The platform begins at z = 1, so 1.05 puts both feet past its near edge.
        Assert.True(left > 1.05f && right > 1.05f, $"both feet on it: {left:0.00}, {right:0.00}");
        Assert.False(f.Level.isLose);

        f.Runtime.WaitUntil(() => f.Runtime.Time.Time - started >= BreakTime - liftBefore, "the moment before the break", 400);
        // No release follows, so the foot is still in the air when the platform breaks. With
        // liftBefore at 0.3 the press comes 0.3 s before the break.
        PlayerInput.Press();
        f.Runtime.WaitUntil(() => f.Sounds.CountPlayed("platform_break") > 0, "the platform to break", 200);
        // The lifted foot causes two exits, and counting those as both feet leaving would have
        // emptied the platform.
        Assert.True(platform.IsOccupied, "the standing foot is still on it");
        Assert.True(f.Level.isLose, "the platform broke under a standing foot");
    }

    [Fact]
    public void Failure_ClearsTheOccupancyOfCrumblingPlatforms_ButNotTheirCrumbling()
    {
        using var f = new LevelFixture(HazardLevels.WithPlatform(PlatformKind.Crumbling));
        var platform = f.Runtime.FindFirst<FracturedPlatform>()!;
        // The animation is halted here and the pending EndDestroy call cancelled below, so the
        // platform neither breaks nor disappears while the failure runs its course.
        platform.GetComponent<Animator>()!.Speed = 0;
        new Probe(f.Runtime, "Player").MoveTo(OnTopA);
        platform.CancelCall(nameof(FracturedPlatform.EndDestroy));
        Assert.True(platform.isStay);

        f.Level.LoseHammer();
        f.Runtime.StepSeconds(2.2f);
        Assert.False(platform.IsOccupied);
        // A failure forgets who stood on the platform, but one that has begun to crumble stays
        // begun.
        Assert.True(platform.isActive);
    }

    [Fact]
    public void BrokenPlatforms_GiveBackTheirPhysics_CrumbleAfterCrumble()
    {
        // A broken platform is switched off, then destroyed: its physics went with it only when the
        // object was on, so every crumble kept a dead platform in the physics world for good.
        using var f = new LevelFixture(HazardLevels.WithPlatform(PlatformKind.Crumbling));
        var foot = new Probe(f.Runtime, "Player");
        // Taken with the probe already made and the platform whole, the state that each round has
        // to come back to.
        var before = f.Runtime.Physics.LibraryBodyCount;
        for (var round = 0; round < 4; round++)
        {
            // Looked up anew in each round: the last platform is destroyed and its copy has taken
            // over.
            var platform = f.Runtime.FindFirst<FracturedPlatform>()!;
            foot.MoveTo(OnTopA);
            // The probe steps off before the break, so that no round ends in a failed attempt.
            foot.MoveTo(Above);
            Assert.True(f.Runtime.StepUntil(() => platform.Owner.IsDestroyed, 600), "the platform did not break");
            f.Level.LevelResume();
            f.Runtime.Step(2);
            // Compared with the count from before the first round, so a single body left behind
            // shows at once and cannot build up unnoticed.
            Assert.Equal(before, f.Runtime.Physics.LibraryBodyCount);
        }
    }
}
