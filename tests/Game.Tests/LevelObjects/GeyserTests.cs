/*
 * Checks the geyser in three respects: its column fails a figure that enters it, its hiss follows
 * the distance to the figure, and its animation switches the column on and off. All tests but the
 * last go through Start, which freezes the animator so that the column changes only when the test
 * calls ActivateCollider or DisableCollider. The sound tests then move the geyser relative to the
 * figure, which stands still, and step frames until the distance has been looked at.
 */
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Physics;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.Walk;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.LevelObjects;

public sealed class GeyserTests
{
    /// <summary>
    /// The caller owns the fixture and has to dispose it. By default the geyser lies far down the
    /// course; the sound tests put it at x = 4, beside the path, where its column does not reach
    /// the figure.
    /// </summary>
    private static (LevelFixture Fixture, GeizerLava Geyser) Start(float z = 20f, float x = 0f)
    {
        var f = new LevelFixture(HazardLevels.With(HazardLevels.Geyser(z, x)));
        var geyser = f.Runtime.FindFirst<GeizerLava>()!;
        // Held still, so that only the test switches the column.
        geyser.GetComponent<Animator>()!.Speed = 0;
        return (f, geyser);
    }

    /// <summary>
    /// The camera helper's z stands for the figure's place along the course; the distances below
    /// are laid out from it.
    /// </summary>
    private static float FigureZ(LevelFixture f) => f.Walk.cameraHelper!.Position.Z;

    /// <summary>
    /// Only the first row fails the attempt. The others each change one condition: god mode, an
    /// attempt already lost, and a probe tagged "Player" that is not made as a figure.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void Eruption_FailsTheFigureInTheColumn_NotInGodMode_NorWhenAlreadyLost(bool godMode, bool lost, bool figure, bool fails)
    {
        var (f, geyser) = Start(z: 6f);
        using (f)
        {
            geyser.DisableCollider();
            var probe = new Probe(f.Runtime, "Player", figure);
            probe.MoveTo(geyser.Node.Position + new Vector3(0, 1.2f, 0));
            Assert.True(f.Walk.Enabled, "a column that is off catches nothing");
            // The probe has to leave first, so that its return below is a fresh entry into the
            // column.
            probe.Park();

            f.Level.isGodMode = godMode;
            f.Level.isLose = lost;
            geyser.ActivateCollider();
            // On a lost attempt ActivateCollider leaves the column off.
            Assert.Equal(!lost, geyser.col!.Enabled);
            if (lost)
            {
                // Switched on by hand, to show that the entry itself checks the lost attempt.
                geyser.col.Enabled = true;
            }
            probe.MoveTo(geyser.Node.Position + new Vector3(0, 1.2f, 0));
            // In the lost row the walk is still enabled, because the test sets only the flag and
            // no real failure has run.
            Assert.Equal(fails, !f.Walk.Enabled);
        }
    }

    /// <summary>
    /// Full volume at 0.5 m, 0.625 at 1.6 m, which is 1 / 1.6, and one half at both 3 and 4.8 m.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.6f, 0.625f)]
    [InlineData(3f, 0.5f)]
    [InlineData(4.8f, 0.5f)]
    public void Hiss_FollowsTheDistanceAlongTheCourse_InItsBands(float distance, float volume)
    {
        var (f, geyser) = Start(x: 4f);
        using (f)
        {
            // The geyser is 4 m to the side throughout, yet the first row expects full volume:
            // only the distance along z counts.
            geyser.Node.Position = new Vector3(4f, -0.3f, FigureZ(f) + distance);
            // As many frames as lie between two looks at the distance, so one look is sure to fall
            // among them.
            f.Runtime.Step(GeizerLava.SOUND_FRAMES);
            Assert.True(geyser.isPlaying);
            Assert.True(geyser.source!.IsPlaying);
            Assert.Equal(volume, geyser.source.Volume, 0.01);
        }
    }

    [Fact]
    public void Hiss_IsLookedAtEveryTenthFrame_AndPausesFromFiveMetres()
    {
        var (f, geyser) = Start(x: 4f);
        using (f)
        {
            Assert.False(geyser.isPlaying);
            // Starts from a known place in the cycle of ten, so that the frame on which the hiss
            // begins can be told exactly.
            f.Runtime.WaitUntil(() => f.Runtime.Time.FrameCount % 10 == 3, "frame 3 of ten");
            geyser.Node.Position = new Vector3(4f, -0.3f, FigureZ(f) + 2f);
            // Frames 3 to 9 of the ten change nothing; the tenth starts the hiss.
            f.Runtime.Step(6);
            Assert.False(geyser.isPlaying);
            Assert.False(geyser.source!.IsPlaying);
            f.Runtime.Step(1);
            Assert.True(geyser.isPlaying);
            Assert.True(geyser.source.IsPlaying);

            // Now behind the figure, just beyond five metres: the distance counts the same in both
            // directions.
            geyser.Node.Position = new Vector3(4f, -0.3f, FigureZ(f) - 5.05f);
            f.Runtime.Step(9);
            Assert.True(geyser.isPlaying);
            f.Runtime.Step(1);
            Assert.False(geyser.isPlaying);
            // Paused and not stopped, so the source keeps its place in the clip.
            Assert.True(geyser.source.IsPaused);
        }
    }

    /// <summary>
    /// The limit of six metres holds ahead and behind alike; at 6.2 m the burst is silent.
    /// </summary>
    [Theory]
    [InlineData(5.8f, 1)]
    [InlineData(-5.8f, 1)]
    [InlineData(6.2f, 0)]
    public void BurstSound_PlaysAtOneFifthVolume_OnlyWithinSixMetres(float ahead, int plays)
    {
        var (f, geyser) = Start(x: 4f);
        using (f)
        {
            geyser.Node.Position = new Vector3(4f, -0.3f, FigureZ(f) + ahead);
            f.Sounds.ClearPlayed();
            geyser.ActivateCollider();
            Assert.Equal(plays, f.Sounds.CountPlayed("geyser_burst"));
            // The column comes on in every row: being out of earshot spares the sound, not the
            // danger.
            Assert.True(geyser.col!.Enabled);
            if (plays > 0)
            {
                Assert.Equal(GeizerLava.BURST_VOLUME, f.Sounds.Played[^1].Volume, 3);
            }
        }
    }

    [Fact]
    public void Animation_SwitchesTheColumnOnAndOff_OncePerPeriod()
    {
        // Built without Start, which would freeze the very animation under test.
        using var f = new LevelFixture(HazardLevels.With(HazardLevels.Geyser(20f, period: 4f)));
        var geyser = f.Runtime.FindFirst<GeizerLava>()!;
        var column = geyser.GetComponent<Volume>()!;
        var switches = 0;
        var on = column.Enabled;
        float highest = 0, lowest = float.MaxValue;
        // 480 frames are 8 s, two periods of 4 s. Each period switches the column on once and off
        // once, four switches in all, or three when one falls outside the window.
        for (var i = 0; i < 8 * 60; i++)
        {
            f.Runtime.Step();
            if (column.Enabled != on)
            {
                switches++;
                on = column.Enabled;
            }
            var height = geyser.Node.Find("Column")!.LocalScale.Y;
            highest = MathF.Max(highest, height);
            lowest = MathF.Min(lowest, height);
        }
        Assert.InRange(switches, 3, 4);
        // The column stands its full height at the top and simmers at the vent between.
        Assert.Equal(2.5f / 2, highest, 2);
        // The column shrinks almost to nothing between eruptions but is measured in all frames, so
        // one low frame is enough.
        Assert.True(lowest < 0.1f);
    }
}
