namespace Wobble.Engine.Rendering;

/// <summary>
/// Which game moments a clip's frames show: the kept seconds at their own pace, and the last
/// <see cref="SlowSeconds"/> at a <see cref="SlowFactor"/>th of it. With a marked moment (a fall) the
/// slow part starts <see cref="SlowBefore"/> before it and the clip ends when the slow part does.
/// </summary>
public static class ClipTimeline
{
    public const int FramesPerSecond = 30;
    public const float SlowSeconds = 1.5f;
    public const float SlowBefore = 0.3f;
    public const int SlowFactor = 4;

    /// <summary>The game time of each frame, in order.</summary>
    public static double[] Moments(double start, double end, double? marked, float keepSeconds = SceneHistory.DefaultKeepSeconds)
    {
        var slowFrom = end - SlowSeconds;
        if (marked is double mark && mark >= start && mark <= end)
        {
            slowFrom = mark - SlowBefore;
            end = Math.Min(end, slowFrom + SlowSeconds);
        }
        start = Math.Max(start, end - keepSeconds);
        slowFrom = Math.Max(slowFrom, start);
        var moments = new List<double>((int)((end - start) * FramesPerSecond * SlowFactor) + 2);
        var step = 1.0 / FramesPerSecond;
        for (var t = start; t <= end + 1e-9; t += t >= slowFrom - 1e-9 ? step / SlowFactor : step)
        {
            moments.Add(t);
        }
        return moments.ToArray();
    }
}
