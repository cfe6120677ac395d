/*
 * Checks what lava does to a fallen ragdoll, to parts of the walking figure, and to a step that
 * lands on it. Probes tagged "Ragdoll" or "Player" enter the lava's trigger for the first two,
 * while the landing test lets the real figure take a step. A ragdoll touch changes the body's look
 * and disarms the lava for two seconds. The last test follows the glow animation through the
 * material's alpha.
 */
using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.LevelObjects;

public sealed class LavaPlatformTests
{
    private static readonly Vector3 OverLava = new(0.5f, 0.08f, 3.5f);

    [Fact]
    public void FallenFigure_GetsTheLavaLookOnce_UntilTheLavaRearmsTwoSecondsLater()
    {
        using var f = new LevelFixture(HazardLevels.WithPlatform(PlatformKind.Lava));
        var lava = f.Runtime.FindFirst<LosePlatform>()!;
        var walk = f.Walk;
        walk.EffectFX();
        var ragdoll = new Probe(f.Runtime, "Ragdoll");
        f.Sounds.ClearPlayed();

        ragdoll.MoveTo(OverLava);
        Assert.Equal(1, f.Sounds.CountPlayed("lava_sizzle"));
        // Here isActive means armed: it drops at the touch and returns when the lava can react
        // again.
        Assert.False(lava.isActive);
        // Compared by name, so the check also holds if the visual carries its own copy of the
        // material.
        Assert.Equal(walk.matLava[0].Name, walk.mat!.Materials[0].Name);
        Assert.False(walk.mat.CastsShadow);
        Assert.True(walk.mat.GetComponent<Wobble.Engine.Animation.Animator>()!.IsPlaying, "the scorched body shivers");
        Assert.True(walk.smokeFX!.ActiveSelf);

        // Touching again within the two seconds does nothing.
        ragdoll.Park();
        f.Runtime.StepSeconds(1f);
        Assert.False(walk.leftFootFX!.ActiveSelf, "the foot sparks go out 0.8 s after the effect");
        // This touch must not extend the wait: if it did, the lava would still be disarmed 1.1 s
        // later, when the test expects it armed.
        ragdoll.MoveTo(OverLava);
        Assert.Equal(1, f.Sounds.CountPlayed("lava_sizzle"));

        ragdoll.Park();
        f.Runtime.StepSeconds(1.1f);
        Assert.True(lava.isActive);
        ragdoll.MoveTo(OverLava);
        Assert.Equal(2, f.Sounds.CountPlayed("lava_sizzle"));
    }

    [Fact]
    public void FigurePartInside_MarksTheWalkController_UntilItLeaves()
    {
        using var f = new LevelFixture(HazardLevels.WithPlatform(PlatformKind.Lava));
        var part = new Probe(f.Runtime, "Player");
        part.MoveTo(OverLava);
        Assert.True(f.Walk.isLosePlatform);
        // One metre up is clear of the trigger, so the exit takes the mark away again.
        part.MoveTo(OverLava + new Vector3(0, 1f, 0));
        Assert.False(f.Walk.isLosePlatform);
    }

    /// <summary>
    /// The plain row is the control: the same step onto an ordinary platform must not fail.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Lava, false, true)]
    [InlineData(PlatformKind.Lava, true, false)]
    [InlineData(PlatformKind.Plain, false, false)]
    public void LandingOnLava_FailsTheAttempt_UnlessInGodMode(PlatformKind kind, bool godMode, bool fails)
    {
        // The platform from z 0.6 to 1.6 right in front of the figure.
        var level = LevelFixture.Course((-1, 0.6f), (0.6f, 1.6f), (1.6f, 5));
        var platforms = level.Platforms.ToList();
        platforms[1] = platforms[1] with { Kind = kind };
        using var f = new LevelFixture(level with { Platforms = platforms });
        f.Level.isGodMode = godMode;
        f.Step(0.3f);
        // Makes sure the foot that stepped really came down on the middle platform; otherwise the
        // results below would say nothing about lava.
        Assert.InRange(f.Walk.leftFootStep ? f.Walk.leftFoot!.Position.Z : f.Walk.rightFoot!.Position.Z, 0.6f, 1.3f);
        Assert.Equal(fails, f.Level.isLose);
        Assert.Equal(fails, !f.Walk.Enabled);
    }

    [Fact]
    public void GlowAnimation_SwellsTheLavasSeeThroughAmount()
    {
        using var f = new LevelFixture(HazardLevels.WithPlatform(PlatformKind.Lava));
        var lava = f.Runtime.FindFirst<LosePlatform>()!;
        // Started at the opposite ends of the alpha range, so the first frame can replace both.
        float least = 1, most = 0;
        for (var i = 0; i < 90; i++)
        {
            f.Runtime.Step();
            var a = lava.mater!.Color.A;
            least = MathF.Min(least, a);
            most = MathF.Max(most, a);
        }
        Assert.True(least < 0.85f && most > 0.97f, $"alpha from {least} to {most}");
        var visual = lava.GetComponent<Wobble.Engine.Rendering.MeshVisual>()!;
        // The animated material must be the one the visual draws with, or the glow would not be
        // seen.
        Assert.Same(visual.Materials[0], lava.mater);
    }
}
