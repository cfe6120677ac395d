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
        // Counted from the start rather than added up, so that no error builds over the frames.
        var i = 0;
        for (; start + (double)i / FramesPerSecond < slowFrom - 1e-9; i++)
        {
            moments.Add(start + (double)i / FramesPerSecond);
        }
        var slowStart = start + (double)i / FramesPerSecond;
        for (var j = 0; slowStart + (double)j / (FramesPerSecond * SlowFactor) <= end + 1e-9; j++)
        {
            moments.Add(slowStart + (double)j / (FramesPerSecond * SlowFactor));
        }
        return moments.ToArray();
    }
}
