using System.Globalization;
using Wobble.Game.Templates;

namespace Wobble.Game.Core.Levels.Rules;

/// <summary>
/// The layout rules that keep a level fair, checked on a level as its file describes it: gaps
/// measured where moving platforms take them widest, room before and around hazards, checkpoints
/// on solid ground often enough. A designer sees why a level is unfair before playing it.
/// </summary>
public static partial class LevelRules
{
    /// <summary>The widest gap between two footholds, metres: a careful step reaches about 0.9 m past the other heel.</summary>
    public const float MAX_GAP = 0.45f;

    /// <summary>Platform a foot needs to stand on, metres along the course.</summary>
    public const float FOOT_ROOM = 0.3f;

    /// <summary>The longest lava strip, metres: it is stepped over like a gap.</summary>
    public const float MAX_LAVA = 0.4f;

    /// <summary>Plain, still platform before a hazard, where the figure can stop and wait, metres.</summary>
    public const float RUN_UP = 1.2f;

    /// <summary>
    /// More run-up when a crumbling platform comes just before it: a figure cannot wait there, so it
    /// comes off with a full step before it can stop, metres.
    /// </summary>
    public const float STEP_OFF = 0.9f;

    /// <summary>
    /// Room between a checkpoint and the reach of a hazard ahead of it, and of one behind it, so that a
    /// figure that comes back there stands out of reach (its toes and swinging arms go further forward), metres.
    /// </summary>
    public const float CHECKPOINT_CLEARANCE = 1f;
    public const float CHECKPOINT_CLEARANCE_BEHIND = 0.45f;

    /// <summary>Room between a hazard's reach and where a moving platform sweeps, metres.</summary>
    public const float MOVING_CLEARANCE = 0.3f;

    /// <summary>
    /// The clear stretch of its cycle a deadly hammer must leave, seconds: a careful crossing under it
    /// (three steps, its head's reach and the body's with room to spare, and the margins before and
    /// after) takes about this long.
    /// </summary>
    public const float HAMMER_CLEAR = 3.3f;

    /// <summary>The clear stretch of its cycle a geyser must leave, seconds, as <see cref="HAMMER_CLEAR"/> for its narrower column.</summary>
    public const float GEYSER_CLEAR = 3.2f;

    /// <summary>How far a geyser's column may reach over the footing beside its gap, metres.</summary>
    public const float VENT_OVERHANG = 0.05f;

    /// <summary>
    /// The narrowest gap a geyser's vent stands in, metres (the widest is <see cref="MAX_GAP"/>): the
    /// column's width less the overhang on both sides, so that a vent in the middle of any gap allowed
    /// keeps the overhang rule.
    /// </summary>
    public const float MIN_VENT_GAP = 2 * (HazardTemplates.COLUMN_RADIUS - VENT_OVERHANG);

    /// <summary>A checkpoint's room from its platform's near edge, and beyond the toes to the far edge, metres.</summary>
    public const float MARKER_EDGE = 0.1f;

    /// <summary>Half the width of course a platform must cover about the spawn's x, metres: both feet and a little.</summary>
    public const float HALF_TRACK = 0.3f;

    /// <summary>A good player's pace on plain ground, metres a second.</summary>
    public const float PACE = 0.7f;

    /// <summary>The longest walk between checkpoints, seconds at <see cref="PACE"/>.</summary>
    public const float MAX_STRETCH_SECONDS = 30f;

    private const float TOLERANCE = 0.01f;

    public static LevelCheck Check(LevelData level)
    {
        var problems = new ProblemList();
        var reaches = level.Platforms.Select(PlatformReach.Of).OrderBy(p => level.Platforms[p.Index].Position.Z).ToList();
        CheckPlatforms(level, reaches, problems);
        var gaps = CheckNeighbours(reaches, problems);
        CheckFootholds(reaches, problems);
        CheckMarkers(level, reaches, problems);
        var stretches = Stretches(level, problems);
        var hazards = CheckHazards(level, reaches, problems);
        return new LevelCheck
        {
            FileName = level.FileName,
            Theme = level.AmbientCount,
            CourseLength = level.Finish.Z - level.Spawn.Z,
            Gaps = gaps,
            Hazards = hazards,
            Stretches = stretches,
            Problems = problems.Messages,
            Broken = problems.Items,
        };
    }

    private static void CheckPlatforms(LevelData level, List<PlatformReach> reaches, ProblemList problems)
    {
        foreach (var reach in reaches)
        {
            var p = level.Platforms[reach.Index];
            var name = $"platforms[{reach.Index}]";
            var top = p.Position.Y + p.Size.Y / 2;
            if (MathF.Abs(top - level.Spawn.Y) > TOLERANCE)
            {
                problems.Add($"{name}: its top is at y {M(top)}, not level with the spawn point (y {M(level.Spawn.Y)}): the feet walk at the spawn's height", name);
            }
            if (p.Position.X - p.Size.X / 2 > level.Spawn.X - HALF_TRACK || p.Position.X + p.Size.X / 2 < level.Spawn.X + HALF_TRACK)
            {
                problems.Add($"{name}: does not cover the feet's track (x {M(level.Spawn.X - HALF_TRACK)} to {M(level.Spawn.X + HALF_TRACK)})", name);
            }
            if (p.Move is { Kind: MoverKind.MoveOnLine } move && (move.DeltaA.X != 0 || move.DeltaA.Y != 0 || move.DeltaB.X != 0 || move.DeltaB.Y != 0))
            {
                problems.Add($"{name}: moves across or up and down; a foot rides a platform only along the course (z)", name);
            }
            if (reach.Footing && reach.AlwaysCovered < FOOT_ROOM)
            {
                problems.Add($"{name}: only {M(reach.AlwaysCovered)} m of it stays under a foot wherever it is on its travel (at least {M(FOOT_ROOM)} m)", name);
            }
            if (reach.Kind == PlatformKind.Lava && reach.Length > MAX_LAVA + TOLERANCE)
            {
                problems.Add($"{name}: a lava strip {M(reach.Length)} m long (at most {M(MAX_LAVA)} m: it is stepped over like a gap)", name);
            }
        }
    }

    private static List<GapMeasure> CheckNeighbours(List<PlatformReach> reaches, ProblemList problems)
    {
        var gaps = new List<GapMeasure>();
        for (var i = 1; i < reaches.Count; i++)
        {
            var (a, b) = (reaches[i - 1], reaches[i]);
            var gap = new GapMeasure(a.Index, b.Index, b.FurthestNear - a.NearmostFar, b.Near + b.Low - (a.Far + a.High));
            gaps.Add(gap);
            if (gap.Narrowest < -TOLERANCE)
            {
                problems.Add($"platforms[{a.Index}] and platforms[{b.Index}]: overlap by {M(-gap.Narrowest)} m where their travels bring them closest", $"platforms[{a.Index}]", $"platforms[{b.Index}]");
            }
        }
        return gaps;
    }

    /// <summary>Between one foothold and the next, lava counting as gap, the space must stay within a step.</summary>
    private static void CheckFootholds(List<PlatformReach> reaches, ProblemList problems)
    {
        PlatformReach? last = null;
        var lava = false;
        foreach (var reach in reaches)
        {
            if (!reach.Footing)
            {
                lava = true;
                continue;
            }
            if (last is { } a)
            {
                var gap = reach.FurthestNear - a.NearmostFar;
                if (gap > MAX_GAP + TOLERANCE)
                {
                    var between = lava ? " (lava between them counts as gap)" : string.Empty;
                    problems.Add($"platforms[{a.Index}] to platforms[{reach.Index}]: a gap of {M(gap)} m at their furthest travel{between} (at most {M(MAX_GAP)} m)", $"platforms[{a.Index}]", $"platforms[{reach.Index}]");
                }
            }
            last = reach;
            lava = false;
        }
    }

    private static string M(float metres) => metres.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The still, plain platform under <paramref name="z"/> with the room a standing figure needs, or null.</summary>
    private static PlatformReach? SolidGroundAt(List<PlatformReach> reaches, float z)
    {
        foreach (var reach in reaches)
        {
            if (reach.Kind == PlatformKind.Plain && !reach.Moves && z - reach.Near >= MARKER_EDGE - TOLERANCE && reach.Far - z >= FigureTemplate.FOOT_LENGTH + MARKER_EDGE - TOLERANCE)
            {
                return reach;
            }
        }
        return null;
    }
}
