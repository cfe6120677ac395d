namespace Wobble.Game.Tools;

/// <summary>
/// Chooses where the next step should land: the furthest heel position that keeps the whole foot
/// on a platform and the feet closer than the long-step distance.
/// </summary>
public static class StepPlanner
{
    /// <summary>
    /// The part of a platform along the course that holds a foot wherever the platform is on its
    /// travel; <paramref name="Travel"/> is how far it moves (0 for a still one).
    /// </summary>
    public readonly record struct Span(float Near, float Far, float Travel)
    {
        public bool Moving => Travel > 0;
    }

    /// <summary>Margins from platform edges, metres.</summary>
    public const float EDGE_MARGIN = 0.08f;
    public const float MOVING_MARGIN = 0.08f;

    /// <summary>How much shorter than the long-step distance a planned step stays, metres.</summary>
    public const float REACH_MARGIN = 0.12f;

    /// <summary>How far short of the long-step distance a held foot is let down whatever its target, metres.</summary>
    public const float RELEASE_MARGIN = 0.08f;

    /// <summary>The shortest step worth taking, metres.</summary>
    public const float MIN_STEP = 0.05f;

    /// <summary>
    /// The heel position to aim the moving foot at, or null when no platform within reach holds a foot.
    /// </summary>
    public static float? Plan(float movingZ, float otherZ, float footWidth, float maxFootDistance, IReadOnlyList<Span> platforms)
    {
        var least = movingZ + MIN_STEP;
        float? best = null;
        foreach (var p in platforms)
        {
            var margin = p.Moving ? MOVING_MARGIN : EDGE_MARGIN;
            // A foot that rides may be carried further from the other before the next step.
            var reach = otherZ + maxFootDistance - REACH_MARGIN - p.Travel * 0.25f;
            var from = MathF.Max(p.Near + margin, least);
            var to = MathF.Min(p.Far - footWidth - margin, reach);
            if (to < from)
            {
                continue;
            }
            if (best is null || to > best)
            {
                best = to;
            }
        }
        return best;
    }

    /// <summary>
    /// Where the active foot would land if the press ended now: its position plus the travel while it
    /// comes down from its present lift.
    /// </summary>
    public static float LandingIfReleased(float footZ, float lift, float downSpeed, float moveSpeedDown) =>
        footZ + (lift / downSpeed + 0.02f) * moveSpeedDown;
}
