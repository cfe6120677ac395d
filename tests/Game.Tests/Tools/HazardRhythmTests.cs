using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.LevelObjects;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Tools;

namespace Wobble.Game.Tests.Tools;

/// <summary>What the bot reads of a hazard's timing must match what the hazard does.</summary>
public sealed class HazardRhythmTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(4.2f)]
    [InlineData(5.4f)]
    public void ClearFor_ForetellsWhenTheColumnNextSwitchesOn_WhateverThePhase(float phase)
    {
        var geyser = new HazardData { Type = HazardType.Geyser, Position = new Vector3(0, -0.3f, 20), Period = 5.5f, Phase = phase };
        using var f = new LevelFixture(HazardLevels.With(geyser));
        var column = f.Runtime.FindFirst<GeizerLava>()!;
        var rhythm = column.GetComponent<HazardRhythm>()!;
        // Every moment of a cycle, sampled: the foretold wait must match the column's next switch.
        for (var sample = 0; sample < 12; sample++)
        {
            f.Runtime.StepUntil(() => !column.col!.Enabled, maxFrames: 600);
            f.Runtime.StepSeconds(0.1f + 0.33f * sample);
            if (column.col!.Enabled)
            {
                continue;
            }
            var foretold = rhythm.ClearFor();
            Assert.True(float.IsFinite(foretold), $"phase {phase}: no eruption foreseen at clip time {rhythm.animator!.Time}");
            var start = f.Runtime.Time.Time;
            Assert.True(f.Runtime.StepUntil(() => column.col.Enabled, maxFrames: 600), "the column never switched on");
            Assert.InRange(f.Runtime.Time.Time - start, foretold - 0.05, foretold + 0.05);
        }
    }
}
