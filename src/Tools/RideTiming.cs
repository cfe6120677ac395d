using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;

namespace Wobble.Game.Tools;

/// <summary>
/// Times the bot's steps on ridden platforms: a foot standing on one is carried along, so the feet
/// drift apart or together while a step is in the air and until the next step is under way. A
/// step is taken only when the feet stay short of the long-step distance all that time.
/// </summary>
public static class RideTiming
{
    /// <summary>Seconds from a landing until the next step has the rear foot moving: the landing check, the pause and the lift.</summary>
    public const float SETTLE_SECONDS = 0.35f;

    /// <summary>
    /// How far short of the long-step distance the feet must stay, metres: more than the bot's own
    /// early release keeps, or that release would set the foot down short of its target.
    /// </summary>
    public const float MARGIN = StepPlanner.RELEASE_MARGIN + 0.03f;

    /// <summary>Seconds a figure that waits for its ride must be able to stand as it is.</summary>
    public const float WAIT_SECONDS = 0.4f;

    private const float SAMPLE_SECONDS = 1f / 30f;

    /// <summary>A platform a foot rides (or a still one: no line) with its centre's z and the way it goes (+1, -1, 0 at rest).</summary>
    public readonly record struct Ride(MoveOnLine? Line, float Z, int Heading)
    {
        public static readonly Ride Still = new(null, 0f, 0);

        /// <summary>How far it carries a foot along z in the next <paramref name="seconds"/>, metres.</summary>
        public float Offset(float seconds) => Line is null ? 0f : RideForecast.Offset(Line, Z, Heading, seconds);
    }

    /// <summary>The distance along z the feet must stay under, metres.</summary>
    public static float Limit(WalkController walk) => walk.maxFootDistance - MARGIN;

    /// <summary>
    /// The furthest the feet get apart along z from a press now that carries the foot at
    /// <paramref name="moving"/> to <paramref name="target"/>, while the other at <paramref name="still"/>
    /// rides <paramref name="stillRide"/> and the landed foot then rides <paramref name="targetRide"/>,
    /// until the next step is under way.
    /// </summary>
    public static float WorstApart(WalkController walk, float moving, float still, float target, Ride stillRide, Ride targetRide)
    {
        var step = HazardSense.StepSeconds(walk, target - moving);
        var landing = step / HazardSense.STEP_SLACK - HazardSense.STEP_OVERHEAD;
        var landed = targetRide.Offset(landing);
        var worst = 0f;
        for (var t = 0f; t <= step + SETTLE_SECONDS; t += SAMPLE_SECONDS)
        {
            var other = still + stillRide.Offset(t);
            // Until it lands the foot goes where the press carries it, at the fastest it can.
            var foot = t < landing ? MathF.Min(target, moving + walk.moveSpeed * t) : target + targetRide.Offset(t) - landed;
            worst = MathF.Max(worst, MathF.Abs(foot - other));
        }
        return worst;
    }

    /// <summary>The furthest the feet get apart along z while both stand for <paramref name="seconds"/>.</summary>
    public static float WorstStanding(float left, Ride leftRide, float right, Ride rightRide, float seconds)
    {
        var worst = 0f;
        for (var t = 0f; t <= seconds; t += SAMPLE_SECONDS)
        {
            worst = MathF.Max(worst, MathF.Abs(left + leftRide.Offset(t) - right - rightRide.Offset(t)));
        }
        return worst;
    }
}
