/*
 * Converts between WAVE bytes in memory and SoundClip objects holding one channel of float
 * samples. Read walks the chunks, remembers the sample layout from the format chunk and passes the
 * first data chunk to Decode, which averages the channels of each frame. Write goes the other way
 * and produces 16-bit PCM with one channel, whatever format the clip was read from. Input that
 * cannot be used ends in InvalidDataException, and no state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Wobble.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static SoundClip Read(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var offset = 12;
        while (offset + 8 <= data.Length)
        {
            // The size is read as signed, so a declared size of 2 GiB or more turns negative and
            // is treated like one running past the end.
            var size = BinaryPrimitives.ReadInt32LittleEndian(data[(offset + 4)..]);
            if (size < 0 || offset + 8 + (long)size > data.Length)
            {
                // A truncated last chunk: take what is there.
                size = data.Length - offset - 8;
            }
            var body = data.Slice(offset + 8, size);
            if (Tag(data, offset, "fmt "))
            {
                if (body.Length < 16)
                {
                    throw new InvalidDataException("format chunk too short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format keeps its real format code in the first two bytes of the
                // sub-format field at offset 24. With a shorter chunk the code stays 0xFFFE, which
                // Decode rejects.
                if (format == FormatExtensible && body.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (Tag(data, offset, "data"))
            {
                // Zero channels means that no usable format chunk came first, so the bytes cannot
                // be interpreted yet.
                if (channels == 0)
                {
                    throw new InvalidDataException("data chunk before the format chunk");
                }
                return new SoundClip(name, Decode(body, format, channels, bits), rate);
            }
            // Chunks are padded to even length and the size leaves the pad byte out: a 5-byte body
            // advances 8 + 5 + 1 = 14.
            offset += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> body, ushort format, int channels, int bits)
    {
        var bytesPerSample = bits / 8;
        // This check must precede the frame division, where fewer than 8 bits or zero channels
        // would give a divisor of zero.
        var supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported || channels < 1)
        {
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits and {channels} channels");
        }
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unread.
        var frames = body.Length / (bytesPerSample * channels);
        var result = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                var at = body[((f * channels + c) * bytesPerSample)..];
                // Integer samples are scaled to -1 up to just below 1. Eight-bit samples are
                // unsigned with silence at 128; the 24-bit case shifts left then right by 8 to
                // extend the sign, so FF FF FF becomes -1, not 16777215.
                sum += (format, bits) switch
                {
                    (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(at),
                    (_, 8) => (at[0] - 128) / 128f,
                    (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                    (_, 24) => ((at[0] | (at[1] << 8) | (at[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
                };
            }
            result[f] = sum / channels;
        }
        return result;
    }

    public static byte[] Write(SoundClip clip)
    {
        var samples = clip.Samples;
        var dataSize = samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size excludes its own 8-byte tag and size field, hence 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            // Full scale 1.0 rounds to 32768, one more than a short holds, so clamping must come
            // before the cast.
            var value = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], value);
        }
        return bytes;
    }

    /// <summary>
    /// Compares four characters exactly, including case and the trailing space of "fmt "; too few
    /// bytes left counts as no match.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int offset, string tag) =>
        offset + 4 <= data.Length && data[offset] == tag[0] && data[offset + 1] == tag[1] &&
        data[offset + 2] == tag[2] && data[offset + 3] == tag[3];
}
