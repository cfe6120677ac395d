/*
 * Builds best runs from formulas, so equal arguments give equal poses and tests can compare or
 * store them without playing a level.
 */
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Game.Core.Runs;

namespace Wobble.Game.Tests.Runs;

/// <summary>Runs made up for tests.</summary>
internal static class BestRunTestRuns
{
    /// <summary>A run of a figure swinging its parts along the course, as a walk would.</summary>
    public static BestRun Swinging(string level = "WK_level_01", int samples = 300)
    {
        var track = new PoseTrack(RunParts.Count, RunKeeper.SAMPLE_RATE);
        for (var s = 0; s < samples; s++)
        {
            var sample = track.AddSample();
            var t = s / (float)RunKeeper.SAMPLE_RATE;
            for (var part = 0; part < RunParts.Count; part++)
            {
                // Sines and a steady 0.7 m/s along Z keep neighbouring samples close, which the
                // test of the encoded size relies on.
                var position = new Vector3(0.1f * part - 0.6f, 0.1f * part + 0.05f * MathF.Sin(3f * t + part), 0.7f * t);
                var rotation = Quaternion.CreateFromYawPitchRoll(0.3f * MathF.Sin(t + part), 0.8f * MathF.Sin(2f * t), 0.1f * part);
                PoseTrack.Write(sample, part, position, rotation);
            }
        }
        // The finish time follows the sample count, 300 samples at 30 a second giving 10 s, but
        // the checkpoint times stay as written whatever the count.
        return new BestRun(level, track, samples / (float)RunKeeper.SAMPLE_RATE, [2.5f, 6.25f]);
    }
}
