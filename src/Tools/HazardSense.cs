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
        List<FracturedPlatform> fractured, List<HazardRhythm> hazards)
    {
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
