using System.Numerics;

namespace Wobble.Engine.Animation;

/// <summary>
/// The world poses (position and rotation) of a fixed set of parts, sampled at a fixed rate and
/// read back interpolated. Samples are kept in one flat array grown by doubling, so recording into
/// a track whose capacity was reserved allocates nothing.
/// </summary>
public sealed class PoseTrack
{
    /// <summary>Floats per part in one sample: position x, y, z and rotation x, y, z, w.</summary>
    public const int FloatsPerPart = 7;

    private float[] _data;

    /// <param name="partCount">How many parts each sample holds; at least 1.</param>
    /// <param name="sampleRate">Samples per second; from 1 to 240.</param>
    /// <param name="reserveSamples">Samples to make room for now.</param>
    public PoseTrack(int partCount, int sampleRate, int reserveSamples = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(partCount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 240);
        PartCount = partCount;
        SampleRate = sampleRate;
        _data = new float[Math.Max(1, reserveSamples) * partCount * FloatsPerPart];
    }

    public int PartCount { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public int SampleCount { get; private set; }

    /// <summary>Seconds from the first sample to the last.</summary>
    public float Duration => SampleCount <= 1 ? 0f : (SampleCount - 1) / (float)SampleRate;

    /// <summary>Every recorded float, sample after sample, part after part.</summary>
    public ReadOnlySpan<float> Data => _data.AsSpan(0, SampleCount * PartCount * FloatsPerPart);

    /// <summary>Makes room for a new sample and answers its floats, to be filled part by part with <see cref="Write"/>.</summary>
    public Span<float> AddSample()
    {
        var width = PartCount * FloatsPerPart;
        var needed = (SampleCount + 1) * width;
        if (needed > _data.Length)
        {
            Array.Resize(ref _data, Math.Max(needed, _data.Length * 2));
        }
        SampleCount++;
        return _data.AsSpan(needed - width, width);
    }

    /// <summary>Writes part <paramref name="part"/>'s pose into a sample's floats.</summary>
    public static void Write(Span<float> sample, int part, Vector3 position, Quaternion rotation)
    {
        var at = part * FloatsPerPart;
        sample[at] = position.X;
        sample[at + 1] = position.Y;
        sample[at + 2] = position.Z;
        sample[at + 3] = rotation.X;
        sample[at + 4] = rotation.Y;
        sample[at + 5] = rotation.Z;
        sample[at + 6] = rotation.W;
    }

    /// <summary>Appends a whole sample copied from <paramref name="floats"/> (one pose per part).</summary>
    public void AddSample(ReadOnlySpan<float> floats)
    {
        if (floats.Length != PartCount * FloatsPerPart)
        {
            throw new ArgumentException("a sample holds one pose per part", nameof(floats));
        }
        floats.CopyTo(AddSample());
    }

    /// <summary>Part <paramref name="part"/>'s pose in sample <paramref name="sample"/>.</summary>
    public void SampleAt(int sample, int part, out Vector3 position, out Quaternion rotation)
    {
        var at = (sample * PartCount + part) * FloatsPerPart;
        position = new Vector3(_data[at], _data[at + 1], _data[at + 2]);
        rotation = new Quaternion(_data[at + 3], _data[at + 4], _data[at + 5], _data[at + 6]);
    }

    /// <summary>
    /// Part <paramref name="part"/>'s pose at <paramref name="time"/> seconds after the first sample,
    /// interpolated between the samples either side; clamped to the first and last sample. An empty
    /// track answers the origin and no rotation.
    /// </summary>
    public void PoseAt(float time, int part, out Vector3 position, out Quaternion rotation)
    {
        if (SampleCount == 0)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var at = Math.Clamp(time * SampleRate, 0f, SampleCount - 1);
        var low = (int)at;
        if (low >= SampleCount - 1)
        {
            SampleAt(SampleCount - 1, part, out position, out rotation);
            return;
        }
        var t = at - low;
        SampleAt(low, part, out var p0, out var r0);
        SampleAt(low + 1, part, out var p1, out var r1);
        position = Vector3.Lerp(p0, p1, t);
        rotation = Quaternion.Slerp(r0, r1, t);
    }

    /// <summary>Drops every sample and keeps the room they had.</summary>
    public void Clear() => SampleCount = 0;
}
