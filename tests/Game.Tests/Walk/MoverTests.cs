/*
 * Checks the moving platforms: when they travel, how far, and whether a foot standing on one is
 * carried. WithMover puts a mover on the middle platform of a three-platform course, and the real
 * level builder turns it into components. The riding tests place the right foot by hand, step so
 * the physics takes it in, then call CheckFootPlatform and read the walk controller's flags.
 */
using System.Numerics;
using Wobble.Engine.Tweening;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;

namespace Wobble.Game.Tests.Walk;

public sealed class MoverTests
{
    /// <summary>
    /// Replaces only index 1, the platform from 1.3 to 2.8. The list is copied and the records are
    /// cloned by with, so the course data passed in stays as it was.
    /// </summary>
    private static LevelData WithMover(MoveData move)
    {
        var level = LevelFixture.Course((-1, 1), (1.3f, 2.8f), (3.1f, 6));
        var platforms = level.Platforms.ToList();
        platforms[1] = platforms[1] with { Move = move };
        return level with { Platforms = platforms };
    }

    [Fact]
    public void MoveOnLine_WithNoLegToA_StartsItsTravelAfterTheDelay_AndCarriesARidingFoot()
    {
        using var f = new LevelFixture(WithMover(new MoveData { Kind = MoverKind.MoveOnLine, DeltaB = new Vector3(0, 0, 0.5f), Speed = 0.5f, Delay = 1f, Ease = Ease.Linear }));
        var platform = f.Level.sortedPlatforms[1];
        var mover = platform.Owner.GetComponent<MoveOnLine>()!;
        var start = platform.Position.Z;
        // No DeltaA is given, so point A is the starting place itself.
        Assert.Equal(start, mover.pointA.Z, 3);
        // The fixture has already run 42 steps, 0.7 s at 60 a second; with this 0.1 s the 1 s
        // delay is still not over.
        f.Runtime.StepSeconds(0.1f);
        Assert.Equal(start, platform.Position.Z, 3);

        // Put the right foot on the platform and let the tracking find it riding.
        var walk = f.Walk;
        walk.rightFoot!.Position = new Vector3(0.11f, 0, WalkController.NearEdge(walk.GetNextPlatform()) + 0.3f);
        f.Runtime.Step(2);
        walk.CheckFootPlatform();
        Assert.True(walk.isRightMove);
        Assert.Equal(PlatformState.MOVING, walk.curPlatform);
        // Measured from the near edge, so the value stays the same while foot and platform move
        // together.
        var offset = walk.rightFoot.Position.Z - WalkController.NearEdge(walk.GetPlatform());
        f.Runtime.StepSeconds(0.5f);
        Assert.True(platform.Position.Z > start + 0.05f, "the travel began after its delay");
        // It follows within a physics step or two of the platform's motion.
        Assert.InRange(walk.rightFoot.Position.Z - WalkController.NearEdge(walk.GetPlatform()) - offset, -0.05f, 0.05f);
    }

    [Fact]
    public void MoveOnLine2_SlidesAlongZ_ButIsNotRidden()
    {
        using var f = new LevelFixture(WithMover(new MoveData { Kind = MoverKind.MoveOnLine2, DeltaA = new Vector3(0, 0, 0.4f), Speed = 1f }));
        var platform = f.Level.sortedPlatforms[1];
        var start = platform.Position;
        var walk = f.Walk;
        walk.rightFoot!.Position = new Vector3(0.11f, 0, WalkController.NearEdge(walk.GetNextPlatform()) + 0.3f);
        f.Runtime.Step(2);
        walk.CheckFootPlatform();
        // The foot stands just as in the test above, yet this kind of mover must not mark it as
        // riding.
        Assert.False(walk.isRightMove);
        float low = float.MaxValue, high = float.MinValue;
        // 150 steps are 2.5 s, which lets the platform show both ends of its leg.
        for (var i = 0; i < 150; i++)
        {
            f.Runtime.Step();
            low = MathF.Min(low, platform.Position.Z);
            high = MathF.Max(high, platform.Position.Z);
        }
        // Back and forth over its 0.4 m leg, along z only.
        Assert.InRange(high - low, 0.35f, 0.41f);
        Assert.Equal(start.X, platform.Position.X);
        Assert.Equal(start.Y, platform.Position.Y);
    }

    [Fact]
    public void MoveOnLine_WithoutItsGuide_SwitchesItselfOff()
    {
        using var f = new LevelFixture(WithMover(new MoveData { Kind = MoverKind.MoveOnLine, DeltaB = new Vector3(0, 0, 0.5f) }));
        var platform = f.Level.sortedPlatforms[1];
        var mover = platform.Owner.GetComponent<MoveOnLine>()!;
        // The guide's tween is cancelled while the reference to it still exists; after the next
        // line it could not be reached through the mover.
        f.Runtime.Tweens.Cancel(mover.temp!);
        mover.temp = null;
        // Enabled is set here so that finding it false later proves the mover switched itself off.
        mover.Enabled = true;
        f.Runtime.Step(2);
        Assert.False(mover.Enabled);
        Assert.False(f.Runtime.Tweens.IsTweening(platform.Owner));
        Assert.Equal(LoopKind.PingPong, mover.loopType);
    }
}
