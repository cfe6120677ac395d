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

    /// <summary>How the level file names it, for messages ("hazards[2] (geyser at z 13.4)").</summary>
    public string label = "a hazard";

    /// <summary>Seconds its rhythm takes to repeat; infinity while it does not move.</summary>
    public float Cycle => animator is { IsPlaying: true, CurrentClip: { } clip } ? clip.Length : float.PositiveInfinity;

    /// <summary>The longest stretch of a cycle it stays clear, seconds (0 when it never does).</summary>
    public float LongestClear
    {
        get
        {
            if (animator?.CurrentClip is not { } clip)
            {
                return float.PositiveInfinity;
            }
            if (_longestFor != clip.Length)
            {
                _longest = LongestClearOf(windows, clip.Length);
                _longestFor = clip.Length;
            }
            return _longest;
        }
    }

    private float _longest;
    private float _longestFor = -1;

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

    /// <summary>
    /// Whether it is dangerous at any moment from <paramref name="from"/> to <paramref name="to"/>
    /// seconds from now (either may be negative: the recent past).
    /// </summary>
    public bool DangerousBetween(float from, float to)
    {
        if (animator is not { IsPlaying: true, CurrentClip: { } clip } || clip.Length <= 0)
        {
            return false;
        }
        var length = clip.Length;
        var t = animator.Time;
        foreach (var (a, b) in windows)
        {
            var span = b - a;
            // The stretch's passes, as seconds from now, from the last one that can still reach 'from'.
            var first = a - t;
            var start = first + MathF.Floor((from - span - first) / length) * length;
            for (; start < to; start += length)
            {
                if (start + span > from)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The longest clear stretch of a cycle <paramref name="length"/> seconds long with the given dangerous stretches.</summary>
    public static float LongestClearOf((float From, float To)[] windows, float length)
    {
        if (windows.Length == 0)
        {
            return float.PositiveInfinity;
        }
        // Each stretch brought into the cycle, in order; the gaps between them, round the cycle's end too.
        var spans = new List<(float From, float To)>();
        foreach (var (from, to) in windows)
        {
            if (to - from >= length)
            {
                return 0f;
            }
            var start = from % length;
            start = start < 0 ? start + length : start;
            spans.Add((start, start + (to - from)));
        }
        spans.Sort((x, y) => x.From.CompareTo(y.From));
        var longest = 0f;
        var reach = spans[0].To;
        for (var i = 1; i < spans.Count; i++)
        {
            longest = MathF.Max(longest, spans[i].From - reach);
            reach = MathF.Max(reach, spans[i].To);
        }
        return MathF.Max(longest, spans[0].From + length - reach);
    }
}
