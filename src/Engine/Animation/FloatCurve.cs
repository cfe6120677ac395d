namespace Wobble.Engine.Animation;

/// <summary>A float over time through keyframes; before the first key it holds the first value, after the last the last.</summary>
public sealed class FloatCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _slopes;
    private readonly KeyInterpolation[] _kinds;

    public FloatCurve(ReadOnlySpan<Keyframe> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one keyframe", nameof(keys));
        }
        var sorted = keys.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Keys = sorted;
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        _kinds = new KeyInterpolation[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].Time;
            _values[i] = sorted[i].Value;
            _kinds[i] = sorted[i].Interpolation;
        }
        _slopes = new float[sorted.Length];
        for (var i = 1; i < sorted.Length - 1; i++)
        {
            var span = _times[i + 1] - _times[i - 1];
            _slopes[i] = span > 0 ? (_values[i + 1] - _values[i - 1]) / span : 0f;
        }
    }

    /// <summary>The keyframes in time order.</summary>
    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>The time of the last key, in seconds.</summary>
    public float EndTime => _times[^1];

    public float Evaluate(float time)
    {
        var i = CurveMath.Segment(_times, time);
        if (i < 0)
        {
            return _values[0];
        }
        if (i >= _times.Length - 1)
        {
            return _values[^1];
        }
        var dt = _times[i + 1] - _times[i];
        var s = dt > 0 ? (time - _times[i]) / dt : 1f;
        if (_kinds[i] == KeyInterpolation.Linear)
        {
            return _values[i] + (_values[i + 1] - _values[i]) * s;
        }
        var (h00, h10, h01, h11) = CurveMath.Hermite(s);
        return h00 * _values[i] + h10 * dt * _slopes[i] + h01 * _values[i + 1] + h11 * dt * _slopes[i + 1];
    }
}
