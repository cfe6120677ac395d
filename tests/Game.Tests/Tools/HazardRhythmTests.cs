/*
 * Checks the forecasts of HazardRhythm against a running geyser level. Two tests build a level
 * around one geyser with a 5.5 s period, ask the rhythm component on its column for a forecast,
 * then step the runtime and compare that with when the column's collider is really enabled. The
 * third feeds plain number windows to LongestClearOf and needs no level.
 */
using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.LevelObjects;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Tools;
using Wobble.Tests.Shared;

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
            // ClearFor is sampled while the column is off, so each round first waits out an
            // eruption. The steps after that run from 0.1 s to 3.73 s, spreading the samples over
            // the quiet stretch.
            f.Runtime.WaitUntil(() => !column.col!.Enabled, "the column to switch off", maxFrames: 600);
            f.Runtime.StepSeconds(0.1f + 0.33f * sample);
            // A long step may land in the next eruption, where there is no wait to measure.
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

    /// <summary>
    /// Bounds are flat start, end pairs on a cycle that repeats every length seconds. Danger from
    /// 0.1 to 1.5 in a 5 s cycle leaves 1.5 to 5.1 clear, so 3.6. The window 4.5 to 5.5 wraps to
    /// cover 0 to 0.5, leaving 4; -7 to -6 is the same danger as 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.1f, 1.5f }, 5f, 3.6f)]
    [InlineData(new[] { -0.3f, 0.3f, 4.7f, 5.3f }, 10f, 4.4f)]
    [InlineData(new[] { 4.5f, 5.5f }, 5f, 4f)]
    [InlineData(new[] { -7f, -6f }, 5f, 4f)]
    [InlineData(new[] { 0f, 2f, 1f, 3f }, 5f, 2f)]
    [InlineData(new[] { 0f, 5f }, 5f, 0f)]
    public void LongestClear_TakesStretchesRoundTheCyclesEndAndOverlaps(float[] bounds, float length, float expected)
    {
        var windows = Enumerable.Range(0, bounds.Length / 2).Select(i => (bounds[2 * i], bounds[2 * i + 1])).ToArray();
        Assert.Equal(expected, HazardRhythm.LongestClearOf(windows, length), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(4.2f)]
    public void DangerousBetween_AgreesWithTheColumn_OverTheNextCycles(float phase)
    {
        var geyser = new HazardData { Type = HazardType.Geyser, Position = new Vector3(0, -0.3f, 20), Period = 5.5f, Phase = phase };
        using var f = new LevelFixture(HazardLevels.With(geyser));
        var column = f.Runtime.FindFirst<GeizerLava>()!;
        var rhythm = column.GetComponent<HazardRhythm>()!;
        // Foretell each half second of the next 12 s, then watch the column through them.
        var foretold = Enumerable.Range(0, 24).Select(i => rhythm.DangerousBetween(i * 0.5f + 0.05f, i * 0.5f + 0.45f)).ToArray();
        // One flag per half-second slot, set if the collider was enabled on any sampled frame
        // inside it.
        var seen = new bool[24];
        var start = f.Runtime.Time.Time;
        while (f.Runtime.Time.Time - start < 12)
        {
            f.Runtime.Step();
            var t = f.Runtime.Time.Time - start;
            var slot = (int)(t / 0.5);
            var within = t - slot * 0.5;
            // Skipping 0.05 s at both slot edges matches the spans asked of DangerousBetween: 3.7
            // s falls 0.2 into slot 7 and counts, 4.02 s is skipped. The last step can pass 12 s
            // and give slot 24, outside the array.
            if (slot < 24 && within > 0.05 && within < 0.45)
            {
                seen[slot] |= column.col!.Enabled;
            }
        }
        Assert.Equal(seen, foretold);
        Assert.Contains(true, seen);
        Assert.Contains(false, seen);
    }
}
