using Wobble.Engine.Core;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;

namespace Wobble.Game.Tools;

/// <summary>
/// What the bot knows of hazards: lava and crumbling platforms are no footing, and a timed hazard
/// ahead is crossed only when it stays clear long enough for the steps that take the figure past it;
/// until then the figure stops short of it.
/// </summary>
public static class HazardSense
{
    /// <summary>
    /// Seconds a step takes the bot beyond the foot's travel: the landing check, the pause after
    /// landing and the frames between release, landing and the next press.
    /// </summary>
    public const float STEP_OVERHEAD = 0.2f;

    /// <summary>How much longer than its estimate a step is allowed to take.</summary>
    public const float STEP_SLACK = 1.1f;

    /// <summary>Clear time kept beyond the steps, seconds.</summary>
    public const float SPARE_SECONDS = 0.35f;

    /// <summary>How far the feet reach along z behind the rear heel and before the front heel (the toes), metres.</summary>
    public const float HEEL_BACK = 0.05f;
    public const float TOE_AHEAD = 0.28f;

    /// <summary>How far the upper body (hips, chest, swinging arms) reaches behind and before the heels' middle, metres.</summary>
    public const float BODY_BACK = 0.25f;
    public const float BODY_AHEAD = 0.7f;

    /// <summary>Clear time kept before the figure's reach meets a hazard it times closely, seconds.</summary>
    public const float LEAD_SECONDS = 0.1f;

    /// <summary>Room kept between a figure waiting for a hazard and its reach, metres.</summary>
    public const float SAFETY = 0.15f;

    /// <summary>The stride assumed for the steps after the planned one, metres.</summary>
    public const float STRIDE = 0.9f;

    private const int MAX_STEPS = 6;

    /// <summary>A foot may be set on the platform: not lava, and not a platform already crumbling.</summary>
    public static bool HoldsAFoot(SceneObject platform) =>
        platform.GetComponent<LosePlatform>() is null && platform.GetComponent<FracturedPlatform>() is not { isActive: true };

    /// <summary>
    /// The furthest heel position the rear foot may step to, now that it would go to
    /// <paramref name="target"/>: the target itself, or a place short of a timed hazard that will not
    /// stay clear until the figure is past it. No limit while a foot is on a crumbling platform
    /// (staying is sure to fail) or while the figure already stands within a hazard's reach.
    /// <paramref name="fractured"/> and <paramref name="hazards"/> are the live crumbling platforms and
    /// timed hazards (<see cref="Runtime.FindAll{T}()"/>), in creation order.
    /// </summary>
    public static float Cap(WalkController walk, IReadOnlyList<StepPlanner.Span> spans, float rear, float front, float target,
        List<FracturedPlatform> fractured, List<HazardRhythm> hazards) =>
        Cap(walk, spans, rear, front, target, fractured, hazards, default, out _);

    /// <summary>
    /// As <see cref="Cap(WalkController, IReadOnlyList{StepPlanner.Span}, float, float, float, List{FracturedPlatform}, List{HazardRhythm})"/>,
    /// told how long the figure has stood waiting for which hazard, and telling which hazard held the
    /// step back, if one did. A figure that has waited a whole cycle of a hazard without a stretch
    /// clear for its whole walk past times only the part of the walk within the hazard's reach
    /// (<see cref="Crossing"/>), and may then set off while the hazard is still dangerous.
    /// </summary>
    public static float Cap(WalkController walk, IReadOnlyList<StepPlanner.Span> spans, float rear, float front, float target,
        List<FracturedPlatform> fractured, List<HazardRhythm> hazards, (HazardRhythm? Hazard, float Seconds) waited, out Wait? wait)
    {
        wait = null;
        foreach (var platform in fractured)
        {
            if (platform.isActive && platform.IsOccupied)
            {
                return target;
            }
        }
        var cap = target;
        foreach (var hazard in hazards)
        {
            // A figure already within reach goes on: waiting there is worse. The smaller margin here
            // lets a figure that stopped short, and slid a little further, still wait.
            if (Overlaps(hazard, rear, front, SAFETY / 2) || !Overlaps(hazard, front, target, SAFETY))
            {
                continue;
            }
            // The rear foot goes to the target; then each step carries the foot behind as far past the
            // other as the platforms ahead let it.
            var (a, b) = (front, target);
            var seconds = StepSeconds(walk, target - rear);
            var steps = 1;
            while (!Past(hazard, a, b) && steps < MAX_STEPS)
            {
                var next = StepPlanner.Plan(a, b, walk.footWidth, walk.maxFootDistance, spans) ?? b + STRIDE;
                seconds += StepSeconds(walk, next - a);
                (a, b) = (b, next);
                steps++;
            }
            if (hazard.ClearFor() >= seconds + SPARE_SECONDS)
            {
                continue;
            }
            var needs = float.PositiveInfinity;
            if (waited.Hazard == hazard && waited.Seconds >= hazard.Cycle && Crossing(walk, spans, hazard, rear, front, target) is { } crossing)
            {
                if (!hazard.DangerousBetween(crossing.Enter - LEAD_SECONDS, crossing.Leave + SPARE_SECONDS))
                {
                    continue;
                }
                needs = crossing.Leave - crossing.Enter + LEAD_SECONDS + SPARE_SECONDS;
            }
            wait ??= new Wait(hazard, MathF.Min(needs, seconds + SPARE_SECONDS));
            // Stop short so that the body, swinging arms and all, stays clear; a geyser's column also
            // reaches the toes.
            var limit = 2 * (hazard.zoneNear - SAFETY - BODY_AHEAD) - front;
            if (hazard.reachesFeet)
            {
                limit = MathF.Min(limit, hazard.zoneNear - SAFETY - TOE_AHEAD);
            }
            cap = MathF.Min(cap, limit);
        }
        return cap;
    }

    /// <summary>A hazard the figure waits for, and the clear seconds it needs of it to cross.</summary>
    public readonly record struct Wait(HazardRhythm Hazard, float Needs);

    /// <summary>How finely a step's travel is followed when timing a crossing, seconds.</summary>
    private const float SAMPLE_SECONDS = 0.02f;

    /// <summary>
    /// Seconds from the press until the figure's reach (with half of <see cref="SAFETY"/>) first overlaps the
    /// hazard's zone, and until it is wholly past it, over the planned steps; each step's foot followed
    /// as it travels, its time <see cref="STEP_SLACK"/> longer than the estimate. Null when the steps
    /// do not take it past.
    /// </summary>
    public static (float Enter, float Leave)? Crossing(WalkController walk, IReadOnlyList<StepPlanner.Span> spans, HazardRhythm hazard, float rear, float front, float target)
    {
        float? enter = null;
        var clock = 0f;
        var (moving, other, to) = (rear, front, target);
        var down = walk.upMaxDistance / walk.downSpeed;
        for (var step = 0; step < MAX_STEPS; step++)
        {
            var held = MathF.Max(0f, to - moving - down * walk.moveSpeedDown) / walk.moveSpeed;
            var travel = held + down;
            for (var s = 0f; ; s = MathF.Min(s + SAMPLE_SECONDS, travel))
            {
                var x = MathF.Min(to, moving + (s <= held ? s * walk.moveSpeed : held * walk.moveSpeed + (s - held) * walk.moveSpeedDown));
                var when = clock + s * STEP_SLACK;
                if (enter is null && Overlaps(hazard, x, other, SAFETY / 2))
                {
                    enter = when;
                }
                if (Past(hazard, x, other))
                {
                    return (enter ?? when, when);
                }
                if (s >= travel)
                {
                    break;
                }
            }
            clock += (travel + STEP_OVERHEAD) * STEP_SLACK;
            var next = StepPlanner.Plan(other, to, walk.footWidth, walk.maxFootDistance, spans) ?? to + STRIDE;
            (moving, other, to) = (other, to, next);
        }
        return null;
    }

    /// <summary>
    /// Seconds from the press to the next press for a step that carries the foot <paramref name="travel"/>
    /// metres: it moves at the walk's speed while held and a little further while it comes down.
    /// </summary>
    public static float StepSeconds(WalkController walk, float travel)
    {
        var down = walk.upMaxDistance / walk.downSpeed;
        var held = MathF.Max(0f, travel - down * walk.moveSpeedDown) / walk.moveSpeed;
        return (held + down + STEP_OVERHEAD) * STEP_SLACK;
    }

    private static (float Near, float Far) Reach(HazardRhythm hazard, float rear, float front)
    {
        var (low, high) = rear < front ? (rear, front) : (front, rear);
        var middle = (low + high) / 2;
        var (near, far) = (middle - BODY_BACK, middle + BODY_AHEAD);
        // A geyser's column stands from the ground up: it catches the feet as well as the body.
        return hazard.reachesFeet ? (MathF.Min(near, low - HEEL_BACK), MathF.Max(far, high + TOE_AHEAD)) : (near, far);
    }

    private static bool Overlaps(HazardRhythm hazard, float rear, float front, float margin)
    {
        var (near, far) = Reach(hazard, rear, front);
        return near <= hazard.zoneFar + margin && far >= hazard.zoneNear - margin;
    }

    private static bool Past(HazardRhythm hazard, float rear, float front) => Reach(hazard, rear, front).Near > hazard.zoneFar;
}
