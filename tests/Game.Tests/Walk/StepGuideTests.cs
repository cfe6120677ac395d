/*
 * Plays steps in a small fixture level and compares what the guide's mark says during a hold with
 * what the foot then does. The preference, or its default, must be in place before the press, and
 * the prediction is read before the release, since the mark goes away once the step is over.
 */
using Wobble.Game.Core;
using Wobble.Game.Movement;

namespace Wobble.Game.Tests.Walk;

/// <summary>The step guide shows where the lifted foot lands if released now, and whether it stands there.</summary>
public sealed class StepGuideTests
{
    private static StepGuide Guide(LevelFixture f) => f.Runtime.FindAll<StepGuide>().Single();

    /// <summary>
    /// The holds run from a tap to a long step, all landing on the first platform, which reaches to
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.45f)]
    public void ReleasedWhenShown_TheFootLandsWhereTheGuideSaid(float hold)
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 6f), (6.3f, 9f)));
        Prefs.IsStepGuide = true;
        var guide = Guide(f);
        PlayerInput.Press();
        f.Runtime.StepSeconds(hold);
        Assert.True(guide.mark!.Visible);
        Assert.True(guide.LandsSafely);
        Assert.Equal(StepGuide.Safe, guide.mark.Material.Color);
        var said = guide.LandingZ;
        PlayerInput.Release();
        f.Runtime.StepUntil(() => f.Walk.curStepState == StepState.None, 300);
        Assert.Equal(said, f.Walk.rightFoot!.Position.Z, 0.03f);
        f.Runtime.Step(2);
        Assert.False(guide.mark.Visible);
    }

    [Fact]
    public void OverAGap_TheGuideTurnsRed_AndTheLandingFails()
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 0.55f), (1.3f, 5f)));
        Prefs.IsStepGuide = true;
        var guide = Guide(f);
        PlayerInput.Press();
        // The first platform ends at 0.55 and the next begins at 1.3, so the held foot soon hangs
        // over a gap of 0.75 and the mark must change while the press still lasts.
        f.Runtime.StepUntil(() => guide.mark!.Visible && !guide.LandsSafely, 60);
        Assert.Equal(StepGuide.Unsafe, guide.mark!.Material.Color);
        Assert.InRange(guide.LandingZ, 0.3f, 1.3f);
        PlayerInput.Release();
        f.Runtime.StepSeconds(1f);
        Assert.True(f.Level.isLose);
    }

    [Fact]
    public void SwitchedOff_ByDefault_NothingShows()
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 6f), (6.3f, 9f)));
        Assert.False(Prefs.IsStepGuide);
        PlayerInput.Press();
        f.Runtime.StepSeconds(0.3f);
        Assert.False(Guide(f).mark!.Visible);
        PlayerInput.Release();
    }
}
