/*
 * Tests a level's spawn, checkpoints and finish, then measures the walks between them, using only
 * their z along the course. Check runs both methods, passing CheckMarkers the platform reaches,
 * while Stretches works from the level alone. Neither stops at a broken rule: each adds to the
 * shared ProblemList and carries on.
 */
namespace Wobble.Game.Core.Levels.Rules;

public static partial class LevelRules
{
    /// <summary>The spawn, every checkpoint and the finish stand on still, plain ground, in course order.</summary>
    private static void CheckMarkers(LevelData level, List<PlatformReach> reaches, ProblemList problems)
    {
        if (SolidGroundAt(reaches, level.Spawn.Z) is null)
        {
            problems.Add($"spawn: z {M(level.Spawn.Z)} is not on a still, plain platform with room for the feet", "spawn");
        }
        for (var i = 0; i < level.Checkpoints.Count; i++)
        {
            var z = level.Checkpoints[i].Z;
            if (SolidGroundAt(reaches, z) is null)
            {
                problems.Add($"checkpoints[{i}]: z {M(z)} is not on a still, plain platform with room for the feet (the figure comes back there)", $"checkpoints[{i}]");
            }
            // Tested apart from the footing, so one checkpoint can be reported twice; standing
            // exactly at the spawn's or finish's z also fails.
            if (z <= level.Spawn.Z || z >= level.Finish.Z)
            {
                problems.Add($"checkpoints[{i}]: z {M(z)} is not between the spawn point and the finish", $"checkpoints[{i}]");
            }
        }
        if (SolidGroundAt(reaches, level.Finish.Z) is null)
        {
            problems.Add($"finish: z {M(level.Finish.Z)} is not on a still, plain platform with room for the feet", "finish");
        }
    }

    /// <summary>The walks from the spawn through the checkpoints to the finish; each must stay short enough.</summary>
    private static List<CourseStretch> Stretches(LevelData level, ProblemList problems)
    {
        var markers = new List<(string Name, float Z)> { ("spawn", level.Spawn.Z) };
        for (var i = 0; i < level.Checkpoints.Count; i++)
        {
            markers.Add(($"checkpoints[{i}]", level.Checkpoints[i].Z));
        }
        // Checkpoints may be listed in any order, so sorting makes neighbours in the list
        // neighbours on the course. The finish is added afterwards to stay last, even when a
        // misplaced checkpoint lies beyond it.
        markers.Sort((a, b) => a.Z.CompareTo(b.Z));
        markers.Add(("finish", level.Finish.Z));
        var stretches = new List<CourseStretch>();
        for (var i = 1; i < markers.Count; i++)
        {
            var metres = markers[i].Z - markers[i - 1].Z;
            var stretch = new CourseStretch(markers[i - 1].Name, markers[i].Name, metres, metres / PACE);
            stretches.Add(stretch);
            // At 0.7 m/s the limit is 21 m: a 24.5 m walk takes 35 s and is reported, yet stays in
            // the returned list.
            if (stretch.Seconds > MAX_STRETCH_SECONDS)
            {
                problems.Add($"{stretch.From} to {stretch.To}: {M(metres)} m, about {stretch.Seconds:0} s of walking (a checkpoint at least every {MAX_STRETCH_SECONDS:0} s, {M(MAX_STRETCH_SECONDS * PACE)} m)", stretch.From, stretch.To);
            }
        }
        return stretches;
    }
}
