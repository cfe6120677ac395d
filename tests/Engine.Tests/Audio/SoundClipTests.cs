/*
 * Checks how SoundClip gets its samples: from an array, from WAV bytes, from an asset, or from a
 * function run on first use. Samples end up as one channel of floats from -1 to 1, whatever the
 * WAV's channels and sample format. The Wav helper builds files by hand in the forms the tests
 * read, so reading is also checked apart from ToWav.
 */
using System.Buffers.Binary;
using System.Text;
using Wobble.Engine.Audio;

namespace Wobble.Engine.Tests.Audio;

public sealed class SoundClipTests
{
    [Fact]
    public void Wav_RoundTrips_WithinOneSixteenBitStep()
    {
        var samples = new float[1000];
        for (var i = 0; i < samples.Length; i++)
        {
            // Kept to 0.9 of full scale so that no sample is clipped and rounding is the only
            // loss.
            samples[i] = MathF.Sin(i * 0.1f) * 0.9f;
        }
        var clip = new SoundClip("tone", samples);

        var back = SoundClip.FromWav("tone", clip.ToWav());

        Assert.Equal(44100, back.SampleRate);
        Assert.Equal(samples.Length, back.SampleCount);
        for (var i = 0; i < samples.Length; i++)
        {
            // Rounding to the nearest 16-bit step is off by at most half of 1/32768; the 1e-7
            // leaves room for float arithmetic.
            Assert.True(MathF.Abs(samples[i] - back.Samples[i]) <= 0.5f / 32768f + 1e-7f, $"sample {i}");
        }
    }

    [Fact]
    public void Wav_StereoIsMixedDown_AndEightBitAndFloatAreRead()
    {
        // Four values in two channels make two samples: 16384 and -16384 average to 0, and 32767
        // twice gives 32767/32768, just short of 1, hence the looser precision below.
        var stereo = Wav(1, 2, 16, 22050, w =>
        {
            w.Write((short)16384);
            w.Write((short)-16384);
            w.Write((short)32767);
            w.Write((short)32767);
        });
        var clip = SoundClip.FromWav("s", stereo);
        Assert.Equal(2, clip.SampleCount);
        Assert.Equal(0f, clip.Samples[0], 4);
        Assert.Equal(1f, clip.Samples[1], 3);
        Assert.Equal(2f / 22050f, clip.Length, 6);

        // Eight-bit WAV samples are unsigned with silence at 128, so 0 is the lowest level, -1.
        var eight = SoundClip.FromWav("e", Wav(1, 1, 8, 8000, w => { w.Write((byte)0); w.Write((byte)128); }));
        Assert.Equal(-1f, eight.Samples[0]);
        Assert.Equal(0f, eight.Samples[1]);

        // Format 3 is floating point, which can exceed full scale: -2 is clamped to -1.
        var floats = SoundClip.FromWav("f", Wav(3, 1, 32, 44100, w => { w.Write(0.25f); w.Write(-2f); }));
        Assert.Equal(0.25f, floats.Samples[0]);
        Assert.Equal(-1f, floats.Samples[1]);
    }

    [Fact]
    public void Load_AnswersNullForAMissingAsset_AndNamesADamagedOne()
    {
        using var t = new TestRuntime();
        var folder = Path.Combine(t.Root, "assets", "sounds");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "good.wav"), new SoundClip("x", new float[441]).ToWav());
        // The opening marks are right but no format or data chunk follows, so this gets past a
        // check of the marks alone.
        File.WriteAllBytes(Path.Combine(folder, "bad.wav"), Encoding.ASCII.GetBytes("RIFF....WAVEjunk"));

        var good = SoundClip.Load(t.Runtime.Assets, "sounds/good.wav");
        Assert.Equal("good", good!.Name);
        Assert.Equal(0.01f, good.Length, 5);
        Assert.Null(SoundClip.Load(t.Runtime.Assets, "sounds/none.wav"));
        // A damaged asset throws where a missing one gives null, and the message carries the path
        // so the file can be found.
        var error = Assert.Throws<InvalidDataException>(() => SoundClip.Load(t.Runtime.Assets, "sounds/bad.wav"));
        Assert.Contains("sounds/bad.wav", error.Message);
    }

    /// <summary>
    /// Builds a WAV file with the plain 44-byte header; writeData must write samples that match the
    /// format, channels and bits given.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, ushort bits, int rate, Action<BinaryWriter> writeData)
    {
        using var data = new MemoryStream();
        using (var w = new BinaryWriter(data, Encoding.ASCII, leaveOpen: true))
        {
            writeData(w);
        }
        // Read after the writer is disposed, so that everything it wrote has reached the stream.
        var body = data.ToArray();
        var bytes = new byte[44 + body.Length];
        Encoding.ASCII.GetBytes("RIFF", bytes);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + body.Length);
        Encoding.ASCII.GetBytes("WAVEfmt ", bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes a second: 22050 × 2 × 16 / 8 = 88200 for the stereo clip. The next field is the
        // bytes of one sample over all channels, 4 there.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), bits);
        Encoding.ASCII.GetBytes("data", bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), body.Length);
        body.CopyTo(bytes, 44);
        return bytes;
    }

    [Fact]
    public void AdoptedSamples_AreClampedInPlace_NotCopied()
    {
        // One value in range, one past each end, and NaN, which must become 0.
        var samples = new[] { 0.5f, 2f, -3f, float.NaN };
        var clip = SoundClip.Adopt("kept", samples, SoundClip.DefaultSampleRate);
        Assert.Equal(new[] { 0.5f, 1f, -1f, 0f }, clip.Samples.ToArray());
        // The clip shares the caller's array, so a later write shows through it.
        samples[0] = 0.25f;
        Assert.Equal(0.25f, clip.Samples[0]);
    }

    [Fact]
    public void ALibraryClip_IsMadeOnlyWhenItsSamplesAreRead()
    {
        var makes = 0;
        var clip = SoundClip.Deferred("late", () =>
        {
            makes++;
            return new SoundClip("late", new float[4410]);
        }, 4410, SoundClip.DefaultSampleRate);
        // Length and count come from the numbers passed to Deferred, 4410 / 44100 = 0.1, so asking
        // for them must not run the function.
        Assert.Equal(0.1f, clip.Length);
        Assert.Equal(4410, clip.SampleCount);
        Assert.Equal(SoundClip.DefaultSampleRate, clip.SampleRate);
        Assert.False(clip.IsMade);
        Assert.Equal(0, makes);
        Assert.Equal(4410, clip.Samples.Length);
        // A second read of the samples must use those already made, leaving the count at 1.
        _ = clip.Peak;
        Assert.True(clip.IsMade);
        Assert.Equal(1, makes);
    }
}
