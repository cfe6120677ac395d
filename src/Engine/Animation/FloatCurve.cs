using System.Numerics;

namespace Wobble.Engine.Animation;

/// <summary>A float over time through keyframes; before the first key it holds the first value, after the last the last.</summary>
public sealed class FloatCurve
{
    // The same keys and interpolation as a vector curve, carried in x.
    private readonly Vector3Curve _curve;

    public FloatCurve(ReadOnlySpan<Keyframe> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one keyframe", nameof(keys));
        }
        var sorted = keys.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Keys = sorted;
        var vectors = new Vector3Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            vectors[i] = new Vector3Keyframe(sorted[i].Time, new Vector3(sorted[i].Value, 0, 0), sorted[i].Interpolation);
        }
        _curve = new Vector3Curve(vectors);
    }

    /// <summary>The keyframes in time order.</summary>
    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>The time of the last key, in seconds.</summary>
    public float EndTime => _curve.EndTime;

    public float Evaluate(float time) => _curve.Evaluate(time).X;
}
