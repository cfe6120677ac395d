/*
 * Measures how much room each hazard of a level leaves along z, the course direction, and reports
 * layouts that leave too little. CheckHazards drives it: it turns all hazards into z stretches
 * first, then measures each one against the platforms, the checkpoints and the other hazards. The
 * helpers share one ProblemList, to which they add sentences along with the entries at fault,
 * while their return values carry the measures. A broken rule therefore never stops the pass, and
 * each hazard still gets its HazardClearance. The platform reaches must come in course order,
 * since neighbours in that list are taken as neighbours on the course.
 */
using Wobble.Game.LevelObjects;
using Wobble.Game.Templates;

namespace Wobble.Game.Core.Levels.Rules;

public static partial class LevelRules
{
    /// <summary>The stretch of course (z) a hazard can catch the figure in: a hammer's head, a geyser's column.</summary>
    public static (float Near, float Far) Zone(HazardData hazard)
    {
        var half = hazard.Type == HazardType.Hammer ? HazardTemplates.HEAD_DIAMETER / 2 : HazardTemplates.COLUMN_RADIUS;
        return (hazard.Position.Z - half, hazard.Position.Z + half);
    }

    /// <summary>
    /// The longest stretch of a cycle a timed hazard stays clear of the figure, seconds, as the hazard
    /// itself times it; null for one that is no danger on a timer (the swinging obstacle).
    /// </summary>
    public static float? ClearStretch(HazardData hazard)
    {
        if (hazard.Type == HazardType.Geyser)
        {
            // A geyser has a single dangerous window per cycle, so the answer is the longest
            // stretch outside it.
            var (on, off) = HazardClips.EruptionWindow(hazard.Period);
            return HazardRhythm.LongestClearOf([(on, off)], hazard.Period);
        }
        if (hazard.Type == HazardType.Hammer && hazard.Mode == HammerMode.Trigger)
        {
            // A swing can have several dangerous windows: the times when the hammer is within the
            // angle at which a head on an arm of this length comes within BODY_REACH.
            var windows = HazardClips.SwingWindows(hazard.Period, hazard.Amplitude, HazardClips.SwingAngleWithin(hazard.Length, HazardTemplates.BODY_REACH));
            return HazardRhythm.LongestClearOf(windows, hazard.Period);
        }
        // With null the pattern test in CheckHazards fails, so no period rule applies to the
        // hazard.
        return null;
    }

    /// <summary>The clear stretch a crossing needs of a hazard, seconds: <see cref="HAMMER_CLEAR"/> or <see cref="GEYSER_CLEAR"/>.</summary>
    public static float LeastClear(HazardData hazard) => hazard.Type == HazardType.Hammer ? HAMMER_CLEAR : GEYSER_CLEAR;

    private static List<HazardClearance> CheckHazards(LevelData level, List<PlatformReach> reaches, ProblemList problems)
    {
        // Built for all hazards before the loop because RunUp also looks at the others' stretches;
        // zones[i] belongs to level.Hazards[i].
        var zones = level.Hazards.Select(Zone).ToList();
        var result = new List<HazardClearance>();
        for (var i = 0; i < level.Hazards.Count; i++)
        {
            var hazard = level.Hazards[i];
            var (near, far) = zones[i];
            var name = hazard.Type == HazardType.Hammer ? $"hammer ({LevelNames.Of(hazard.Mode)})" : "geyser";
            var at = $"hazards[{i}] ({name} at z {M(hazard.Position.Z)})";
            var entry = $"hazards[{i}]";
            var runUp = RunUp(reaches, zones, i, at, problems);
            // A checkpoint is a point, passed as a stretch of zero length.
            var checkpoint = Nearest(level.Checkpoints.Select(c => (c.Z, c.Z)), near, far);
            for (var j = 0; j < level.Checkpoints.Count; j++)
            {
                var c = level.Checkpoints[j];
                // The least room differs by side. A checkpoint inside the reach takes the second
                // branch with a negative room: for a reach of 5 to 6 and a checkpoint at 5.5, room
                // is -0.5, which fails the rule and is reported as 0 m "after".
                var (room, least) = c.Z < near ? (near - c.Z, CHECKPOINT_CLEARANCE) : (c.Z - far, CHECKPOINT_CLEARANCE_BEHIND);
                if (room < least - TOLERANCE)
                {
                    var side = c.Z < near ? "before" : "after";
                    problems.Add($"{at}: a checkpoint {M(MathF.Max(0, room))} m {side} its reach (at least {M(least)} m {side}, so a figure that comes back there is out of reach)", entry, $"checkpoints[{j}]");
                }
            }
            var moving = Nearest(reaches.Where(r => r.Moves).Select(r => r.Swept), near, far);
            // With no moving platform the value is null and the comparison is false, so Value is
            // read only when there is a distance.
            if (moving < MOVING_CLEARANCE)
            {
                problems.Add($"{at}: {M(moving.Value)} m from where a moving platform sweeps (at least {M(MOVING_CLEARANCE)} m)", entry);
            }
            if (ClearStretch(hazard) is { } clear && clear < LeastClear(hazard) - TOLERANCE)
            {
                problems.Add($"{at}: stays clear at most {M(clear)} s at a time (its period is {M(hazard.Period)} s); crossing it needs {M(LeastClear(hazard))} s clear, so give it a longer period", entry);
            }
            float? vent = null;
            if (hazard.Type == HazardType.Geyser)
            {
                vent = VentGap(reaches, hazard.Position.Z, at, entry, problems);
            }
            result.Add(new HazardClearance(i, name, near, far, runUp, checkpoint, moving, vent));
        }
        return result;
    }

    /// <summary>
    /// The plain, still footing before the hazard, up to its reach and clear of other hazards' reach:
    /// the foothold with the furthest near edge short of the hazard.
    /// </summary>
    private static float RunUp(List<PlatformReach> reaches, List<(float Near, float Far)> zones, int index, string at, ProblemList problems)
    {
        var (near, _) = zones[index];
        PlatformReach? before = null;
        foreach (var reach in reaches)
        {
            // Compares near edges at their furthest, so the platform picked is the last one that
            // starts short of the hazard; on a tie the earlier entry stays.
            if (reach.Footing && reach.FurthestNear < near && (before is null || reach.FurthestNear > before.Value.FurthestNear))
            {
                before = reach;
            }
        }
        if (before is not { } p)
        {
            problems.Add($"{at}: no platform before it to wait on", $"hazards[{index}]");
            return 0f;
        }
        if (p.Kind != PlatformKind.Plain || p.Moves)
        {
            var what = p.Moves ? "moving" : p.Kind.ToString().ToLowerInvariant();
            problems.Add($"{at}: the platform before it, platforms[{p.Index}], is {what}; leave a plain, still platform at least {M(RUN_UP)} m long before a hazard", $"hazards[{index}]", $"platforms[{p.Index}]");
            return 0f;
        }
        var from = p.Near;
        // A platform that runs on under the hazard counts only up to the hazard's reach.
        var to = MathF.Min(p.Far, near);
        for (var j = 0; j < zones.Count; j++)
        {
            // Another hazard ending on this stretch moves the waiting room's start to its far
            // edge. With a platform from 10 to 16, this reach starting at 15 and another covering
            // 11 to 12, the run-up is 15 - 12 = 3 m.
            if (j != index && zones[j].Far > from && zones[j].Far <= near)
            {
                from = MathF.Max(from, zones[j].Far);
            }
        }
        // The difference goes negative when another hazard's reach ends past the platform's far
        // edge but still before this one; no room is left then.
        var runUp = MathF.Max(0f, to - from);
        var position = reaches.IndexOf(p);
        // The longer run-up is asked only when the room still starts at the platform's near edge;
        // once another hazard has pushed the start further on, the step off the crumbling platform
        // no longer counts.
        var afterCrumbling = position > 0 && reaches[position - 1].Kind == PlatformKind.Crumbling && from <= p.Near;
        var least = afterCrumbling ? RUN_UP + STEP_OFF : RUN_UP;
        if (runUp < least - TOLERANCE)
        {
            var why = afterCrumbling ? $"; a crumbling platform comes just before it, so the figure arrives with a full step" : string.Empty;
            problems.Add($"{at}: {M(runUp)} m of plain, still platform before it (platforms[{p.Index}]), clear of other hazards (at least {M(least)} m to stop and wait on{why})", $"hazards[{index}]", $"platforms[{p.Index}]");
        }
        return runUp;
    }

    /// <summary>The width of the gap (lava counts as gap) the vent stands in; the column may not reach far over footing.</summary>
    private static float? VentGap(List<PlatformReach> reaches, float z, string at, string entry, ProblemList problems)
    {
        PlatformReach? last = null;
        foreach (var reach in reaches)
        {
            // Skipped without becoming last, so a gap is measured from footing to footing across
            // whatever lies between.
            if (!reach.Footing)
            {
                continue;
            }
            // A vent over footing, edges included, ends the search and gets the "not in a gap"
            // problem below, as does a vent before the first foothold or past the last.
            if (reach.Near <= z && z <= reach.Far)
            {
                break;
            }
            if (last is { } a && a.Far <= z && z <= reach.Near)
            {
                var width = reach.Near - a.Far;
                var r = HazardTemplates.COLUMN_RADIUS;
                // The overhang is tested only in a gap that is wide enough, so a vent gets one of
                // the two problems at most. With footing ending at 10 and starting again at 10.4,
                // a vent at 10.1 overhangs by the radius less 0.1 behind and the radius less 0.3
                // ahead.
                if (width < MIN_VENT_GAP - TOLERANCE)
                {
                    problems.Add($"{at}: its vent stands in a gap {M(width)} m wide (at least {M(MIN_VENT_GAP)} m, so its column stays off the footing)", entry, $"platforms[{a.Index}]", $"platforms[{reach.Index}]");
                }
                else if (a.Far - (z - r) > VENT_OVERHANG + TOLERANCE || z + r - reach.Near > VENT_OVERHANG + TOLERANCE)
                {
                    problems.Add($"{at}: its column reaches more than {M(VENT_OVERHANG)} m over platforms[{a.Index}] or platforms[{reach.Index}]; set the vent in the middle of its gap", entry, $"platforms[{a.Index}]", $"platforms[{reach.Index}]");
                }
                // The width is returned even when a problem was added.
                return width;
            }
            last = reach;
        }
        problems.Add($"{at}: its vent is not in a gap between platforms; set it in a gap about 0.4 m wide", entry);
        return null;
    }

    /// <summary>The least distance along z from the stretch (near, far) to any of <paramref name="others"/>; null when there are none.</summary>
    private static float? Nearest(IEnumerable<(float From, float To)> others, float near, float far)
    {
        float? best = null;
        foreach (var (from, to) in others)
        {
            // At most one of the two differences is positive, the one on the side where the other
            // stretch lies; when they touch or overlap the distance is 0. From a reach of 5 to 6,
            // a stretch of 8 to 9 gives max(2, -4) = 2.
            var d = MathF.Max(0f, MathF.Max(from - far, near - to));
            best = best is null ? d : MathF.Min(best.Value, d);
        }
        return best;
    }
}
