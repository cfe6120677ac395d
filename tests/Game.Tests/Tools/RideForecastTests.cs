/*
 * Compares RideForecast.Offset with a platform that really moves. The test swaps the middle
 * platform of a short course for one on a MoveOnLine tween, lets it run into its loop, then takes
 * a position and heading at several moments. From each it forecasts the travel 0.3, 0.8 and 1.7 s
 * ahead and steps the level to see where the platform went.
 */
using System.Numerics;
using Wobble.Engine.Tweening;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Tools;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Tools;

/// <summary>Where the bot expects a ridden platform to be must match where its tween takes it.</summary>
public sealed class RideForecastTests
{
    [Theory]
    [InlineData(Ease.InOutSine, LoopKind.PingPong, -0.15f, 0.15f, 0.4f)]
    [InlineData(Ease.Linear, LoopKind.PingPong, 0f, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, LoopKind.PingPong, 0.2f, 0f, 0.45f)]
    [InlineData(Ease.OutQuad, LoopKind.PingPong, 0f, 0.3f, 0.6f)]
    [InlineData(Ease.InOutSine, LoopKind.Restart, 0f, 0.4f, 0.5f)]
    public void Offset_MatchesTheMoversTravel_AcrossItsTurns(Ease ease, LoopKind loop, float deltaA, float deltaB, float speed)
    {
        var course = LevelFixture.Course((-1, 1), (1.3f, 2.8f), (3.1f, 6));
        var platforms = course.Platforms.ToList();
        platforms[1] = platforms[1] with
        {
            Move = new MoveData { Kind = MoverKind.MoveOnLine, DeltaA = new Vector3(0, 0, deltaA), DeltaB = new Vector3(0, 0, deltaB), Speed = speed, Ease = ease, Loop = loop },
        };
        using var f = new LevelFixture(course with { Platforms = platforms });
        var platform = f.Level.sortedPlatforms[1];
        var line = platform.Owner.GetComponent<MoveOnLine>()!;
        // Past the first leg to deltaA, into the loop.
        f.Runtime.StepSeconds(1.5f);
        var checkedTurns = 0;
        for (var sample = 0; sample < 9; sample++)
        {
            f.Runtime.StepSeconds(0.23f * sample);
            var before = platform.Position.Z;
            f.Runtime.Step();
            var z = platform.Position.Z;
            // A platform that did not move in this step has no heading to forecast from, so the
            // sample is dropped.
            if (MathF.Abs(z - before) < 1e-6f)
            {
                continue;
            }
            var heading = MathF.Sign(z - before);
            var start = f.Runtime.Time.Time;
            foreach (var ahead in new[] { 0.3f, 0.8f, 1.7f })
            {
                // The three waits share one start, so they are not added up: the last ends about
                // 1.7 s after it.
                f.Runtime.WaitUntil(() => f.Runtime.Time.Time - start >= ahead, $"{ahead} s of game time", maxFrames: 600);
                // The wait ends on the first step at or past the target, so the forecast is asked
                // for the time that really passed.
                var seconds = (float)(f.Runtime.Time.Time - start);
                var foretold = RideForecast.Offset(line, z, heading, seconds);
                var actual = platform.Position.Z - z;
                // The body follows its guide a physics step behind.
                Assert.True(MathF.Abs(foretold - actual) < 0.02f, $"{ease} {loop}: from z {z:0.000} heading {heading}, {seconds:0.00} s on: foretold {foretold:0.000}, moved {actual:0.000}");
                // Counts forecasts whose net travel no longer points along the starting heading,
                // which takes a turn or a restart in between. Without one the test would pass on
                // straight travel alone, hence the check at the end.
                checkedTurns += MathF.Sign(actual) != heading ? 1 : 0;
            }
        }
        Assert.True(checkedTurns > 0, "no forecast reached past a turn");
    }
}
