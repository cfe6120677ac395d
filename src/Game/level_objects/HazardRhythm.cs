using Wobble.Engine.Animation;
using Wobble.Engine.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// When and where a timed hazard can catch the figure, for the bot: the stretches of its animation's
/// clip time that are dangerous, and the stretch of the course (z) it covers. The hazard templates
/// put it beside the animation they build.
/// </summary>
public sealed class HazardRhythm : Component
{
    public Animator? animator;

    /// <summary>Dangerous stretches of clip time as (from, to), seconds; a stretch may run past the clip's end or start before 0.</summary>
    public (float From, float To)[] windows = [];

    /// <summary>The stretch of the course it covers, world z.</summary>
    public float zoneNear;
    public float zoneFar;

    /// <summary>True when it reaches down to the feet (a geyser), false when it sweeps above them (a hammer's head).</summary>
    public bool reachesFeet;

    /// <summary>Seconds from now until it is next dangerous: 0 while it is, infinity when it never will be.</summary>
    public float ClearFor()
    {
        if (animator is not { IsPlaying: true, CurrentClip: { } clip })
        {
            return float.PositiveInfinity;
        }
        var length = clip.Length;
        var t = animator.Time;
        var best = float.PositiveInfinity;
        foreach (var (from, to) in windows)
        {
            // A phase can shift a stretch a whole clip before 0: bring its start into the clip first.
            var start = from % length;
            start = start < 0 ? start + length : start;
            var end = start + (to - from);
            // Look at the pass before, this one and the next, so stretches that wrap round the clip's end count.
            for (var pass = -1; pass <= 1; pass++)
            {
                var a = start + pass * length;
                var b = end + pass * length;
                if (t >= a && t < b)
                {
                    return 0f;
                }
                if (a > t)
                {
                    best = MathF.Min(best, a - t);
                }
            }
        }
        return best;
    }
}
