using System.Buffers;

namespace Wobble.Engine.Animation;

/// <summary>
/// A compact form of a <see cref="PoseTrack"/>: positions to the millimetre and rotations to 1/16384
/// of a unit quaternion's component, each written as the difference from the sample before it in a
/// variable-length integer. A figure walking smoothly costs a byte or two per value before any
/// compression. <see cref="Read"/> refuses anything out of its stated limits with <see cref="InvalidDataException"/>.
/// </summary>
public static class PoseTrackCodec
{
    private const float PositionScale = 1000f;
    private const float RotationScale = 16384f;

    /// <summary>The most samples a track read back may hold: an hour at 240 a second.</summary>
    public const int MaxSamples = 240 * 3600;

    /// <summary>The most parts a track read back may hold.</summary>
    public const int MaxParts = 256;

    /// <summary>Positions further than this from the origin (metres) are refused.</summary>
    public const float MaxCoordinate = 1_000_000f;

    public static void Write(IBufferWriter<byte> output, PoseTrack track)
    {
        WriteVarint(output, (ulong)track.PartCount);
        WriteVarint(output, (ulong)track.SampleRate);
        WriteVarint(output, (ulong)track.SampleCount);
        var width = track.PartCount * PoseTrack.FloatsPerPart;
        var previous = new long[width];
        var data = track.Data;
        for (var s = 0; s < track.SampleCount; s++)
        {
            var sample = data.Slice(s * width, width);
            for (var part = 0; part < track.PartCount; part++)
            {
                var at = part * PoseTrack.FloatsPerPart;
                // q and -q are the same turn: keep the sign that is nearer the last sample, so the differences stay small.
                var flip = s > 0 && Dot(sample.Slice(at + 3, 4), previous.AsSpan(at + 3, 4)) < 0;
                for (var i = 0; i < PoseTrack.FloatsPerPart; i++)
                {
                    var value = sample[at + i];
                    var isRotation = i >= 3;
                    if (isRotation && flip)
                    {
                        value = -value;
                    }
                    var quantised = Quantise(value, isRotation ? RotationScale : PositionScale);
                    WriteVarint(output, ZigZag(quantised - previous[at + i]));
                    previous[at + i] = quantised;
                }
            }
        }
    }

    /// <summary>Reads a track from <paramref name="input"/>; <paramref name="read"/> is how many bytes it took.</summary>
    public static PoseTrack Read(ReadOnlySpan<byte> input, out int read)
    {
        var at = 0;
        var parts = ReadCount(input, ref at, 1, MaxParts, "part count");
        var rate = ReadCount(input, ref at, 1, 240, "sample rate");
        var samples = ReadCount(input, ref at, 0, MaxSamples, "sample count");
        // Each value takes at least one byte: a count larger than what is left is a lie.
        var width = parts * PoseTrack.FloatsPerPart;
        if ((long)samples * width > input.Length - at)
        {
            throw new InvalidDataException($"{samples} samples of {parts} parts do not fit in what is left of the data");
        }
        var track = new PoseTrack(parts, rate, samples);
        var current = new long[width];
        for (var s = 0; s < samples; s++)
        {
            var sample = track.AddSample();
            for (var i = 0; i < width; i++)
            {
                current[i] += UnZigZag(ReadVarint(input, ref at));
                var isRotation = i % PoseTrack.FloatsPerPart >= 3;
                var value = current[i] / (isRotation ? RotationScale : PositionScale);
                if (!float.IsFinite(value) || Math.Abs(value) > (isRotation ? 1.01f : MaxCoordinate))
                {
                    throw new InvalidDataException($"sample {s} holds a value out of range");
                }
                sample[i] = value;
            }
            for (var part = 0; part < parts; part++)
            {
                var q = sample.Slice(part * PoseTrack.FloatsPerPart + 3, 4);
                var length = MathF.Sqrt(q[0] * q[0] + q[1] * q[1] + q[2] * q[2] + q[3] * q[3]);
                if (length < 0.5f)
                {
                    throw new InvalidDataException($"sample {s} holds no rotation for part {part}");
                }
                for (var i = 0; i < 4; i++)
                {
                    q[i] /= length;
                }
            }
        }
        read = at;
        return track;
    }

    private static float Dot(ReadOnlySpan<float> q, ReadOnlySpan<long> quantised)
    {
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            sum += q[i] * quantised[i];
        }
        return sum;
    }

    private static long Quantise(float value, float scale)
    {
        var scaled = Math.Clamp(value * scale, -MaxCoordinate * PositionScale, MaxCoordinate * PositionScale);
        return (long)MathF.Round(float.IsFinite(scaled) ? scaled : 0f);
    }

    private static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    private static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    /// <summary>Writes <paramref name="value"/> seven bits a byte, low bits first.</summary>
    public static void WriteVarint(IBufferWriter<byte> output, ulong value)
    {
        var span = output.GetSpan(10);
        var n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        output.Advance(n);
    }

    /// <summary>Reads what <see cref="WriteVarint"/> wrote; refuses a number of more than ten bytes or one cut short.</summary>
    public static ulong ReadVarint(ReadOnlySpan<byte> input, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            if (at >= input.Length)
            {
                throw new InvalidDataException("the data ends inside a number");
            }
            var b = input[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
        throw new InvalidDataException("a number runs on for more than ten bytes");
    }

    /// <summary>Reads a count and checks it lies within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static int ReadCount(ReadOnlySpan<byte> input, ref int at, int min, int max, string what)
    {
        var value = ReadVarint(input, ref at);
        if (value < (ulong)min || value > (ulong)max)
        {
            throw new InvalidDataException($"{what} {value} is outside {min}–{max}");
        }
        return (int)value;
    }
}
