using Wobble.Engine.Content;

namespace Wobble.Engine.Audio;

/// <summary>
/// A sound held in memory: mono samples in [-1, 1] at <see cref="SampleRate"/> (44100 Hz unless a loaded
/// file says otherwise). Clips never change once made, so one clip can be shared by every runtime.
/// </summary>
public sealed class SoundClip
{
    /// <summary>The sample rate of clips made by the engine: 44100 Hz.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly Lazy<SoundClip>? _made;
    private float[]? _filled;
    private readonly int _sampleRate;
    private readonly int _sampleCount;

    // A clip made later by another function: its samples are worked out on first use, so a sound
    // never played (every sound, headless) is never made. Its count and rate are known beforehand,
    // so asking its length (the headless device does at every play) does not make it.
    private SoundClip(string name, Func<SoundClip> make, int sampleCount, int sampleRate)
    {
        Name = name;
        _made = new Lazy<SoundClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        _sampleCount = sampleCount;
        _sampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> works out on first use (from any thread, once); it
    /// must make exactly <paramref name="sampleCount"/> samples at <paramref name="sampleRate"/>.
    /// </summary>
    internal static SoundClip Deferred(string name, Func<SoundClip> make, int sampleCount, int sampleRate) =>
        new(name, make, sampleCount, sampleRate);

    private float[] Data => _filled ??= _made!.Value.Data;

    /// <summary>Makes a clip from float samples (copied); values outside [-1, 1] are clamped.</summary>
    public SoundClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        _sampleRate = sampleRate;
        _sampleCount = samples.Length;
        var filled = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            filled[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        _filled = filled;
    }

    /// <summary>
    /// A clip over <paramref name="samples"/> itself, clamped in place: the synthesiser's buffers are
    /// handed over rather than copied, so a music track is never held twice while it is made.
    /// </summary>
    public static SoundClip Adopt(string name, float[] samples, int sampleRate) => new(name, sampleRate, samples);

    private SoundClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        _sampleRate = sampleRate;
        _sampleCount = samples.Length;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            samples[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        _filled = samples;
    }

    /// <summary>Makes a clip from 16-bit samples.</summary>
    public static SoundClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate = DefaultSampleRate)
    {
        var floats = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            floats[i] = samples[i] / 32768f;
        }
        return new SoundClip(name, floats, sampleRate);
    }

    /// <summary>
    /// Reads a packaged WAV asset (PCM 8, 16, 24 or 32 bit, or 32-bit float; stereo is mixed down).
    /// Null when the file is missing; a damaged file throws <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static SoundClip? Load(AssetStore assets, string relativePath)
    {
        var bytes = assets.LoadBytes(relativePath);
        if (bytes is null)
        {
            return null;
        }
        var name = Path.GetFileNameWithoutExtension(relativePath);
        try
        {
            return WavFile.Read(name, bytes);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"sound asset '{relativePath}': {ex.Message}", ex);
        }
    }

    /// <summary>Reads a WAV file's bytes; see <see cref="Load"/> for the formats.</summary>
    public static SoundClip FromWav(string name, ReadOnlySpan<byte> wav) => WavFile.Read(name, wav);

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate => _sampleRate;

    public int SampleCount => _sampleCount;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => _sampleCount / (float)_sampleRate;

    /// <summary>Whether the samples exist yet (a library clip is made on first use of its samples).</summary>
    public bool IsMade => _made is null || _made.IsValueCreated;

    /// <summary>The samples, in [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => Data;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in Data)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            return peak;
        }
    }

    /// <summary>The root mean square of the samples.</summary>
    public float Rms
    {
        get
        {
            if (Data.Length == 0)
            {
                return 0f;
            }
            double sum = 0;
            foreach (var s in Data)
            {
                sum += s * (double)s;
            }
            return (float)Math.Sqrt(sum / Data.Length);
        }
    }

    /// <summary>The clip as a 16-bit mono WAV file.</summary>
    public byte[] ToWav() => WavFile.Write(this);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
