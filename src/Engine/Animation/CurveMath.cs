namespace Wobble.Engine.Animation;

/// <summary>The segment search and the cubic shared by the curve types.</summary>
internal static class CurveMath
{
    /// <summary>The index of the key that starts the segment holding <paramref name="time"/>; -1 before the first key.</summary>
    public static int Segment(ReadOnlySpan<float> times, float time)
    {
        var lo = 0;
        var hi = times.Length - 1;
        if (time < times[0])
        {
            return -1;
        }
        if (time >= times[hi])
        {
            return hi;
        }
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>Cubic Hermite basis at <paramref name="s"/> in [0, 1]: weights of p0, m0, p1, m1.</summary>
    public static (float H00, float H10, float H01, float H11) Hermite(float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f, s3 - 2f * s2 + s, -2f * s3 + 3f * s2, s3 - s2);
    }
}
