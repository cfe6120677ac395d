namespace Wobble.Engine.Audio;

/// <summary>
/// A mono buffer that the synthesiser adds tones and noise into. With <see cref="Wraps"/> on, whatever
/// runs past the end continues at the start, so a music loop's tails carry across its seam.
/// </summary>
public sealed class SynthBuffer
{
    public const int Rate = SoundClip.DefaultSampleRate;

    public SynthBuffer(float seconds, bool wraps = false)
    {
        Data = new float[SamplesFor(seconds)];
        Wraps = wraps;
    }

    /// <summary>The samples a buffer of <paramref name="seconds"/> holds.</summary>
    public static int SamplesFor(float seconds) => (int)MathF.Round(seconds * Rate);

    public float[] Data { get; }

    public bool Wraps { get; }

    public float Seconds => Data.Length / (float)Rate;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds, its frequency
    /// gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, rising over
    /// <paramref name="attack"/>, decaying with time constant <paramref name="decay"/> (0: held) and
    /// released over the last <paramref name="release"/> seconds.
    /// </summary>
    public void Tone(float start, float duration, float fromHz, float toHz, SynthWave wave, float amp,
        float attack = 0.003f, float decay = 0f, float release = 0.01f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        var phase = 0.0;
        var ratio = toHz / fromHz;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var hz = fromHz * MathF.Pow(ratio, t / duration);
            if (vibratoDepth > 0f)
            {
                hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            }
            phase += hz / Rate;
            phase -= Math.Floor(phase);
            var sample = Oscillator(wave, (float)phase, hz) * amp * Envelope(t, duration, attack, decay, release);
            Add(first + i, sample);
        }
    }

    /// <summary>
    /// Adds filtered noise: a low-pass whose corner glides from <paramref name="lowFromHz"/> to
    /// <paramref name="lowToHz"/>, then a high-pass at <paramref name="highHz"/> (0: none).
    /// </summary>
    public void Noise(ref SynthRandom random, float start, float duration, float amp, float lowFromHz, float lowToHz,
        float highHz = 0f, float attack = 0.002f, float decay = 0f, float release = 0.01f)
    {
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        var low = 0f;
        var lowForHigh = 0f;
        var highCoefficient = highHz > 0f ? Coefficient(highHz) : 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var corner = lowFromHz + (lowToHz - lowFromHz) * (t / duration);
            low += Coefficient(corner) * (random.NextSigned() - low);
            var sample = low;
            if (highHz > 0f)
            {
                lowForHigh += highCoefficient * (sample - lowForHigh);
                sample -= lowForHigh;
            }
            Add(first + i, sample * amp * Envelope(t, duration, attack, decay, release));
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalise(float peak)
    {
        var max = 0f;
        foreach (var s in Data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 0f)
        {
            return;
        }
        var gain = peak / max;
        for (var i = 0; i < Data.Length; i++)
        {
            Data[i] *= gain;
        }
    }

    /// <summary>A gentle limiter: keeps the shape of quiet parts and rounds off the loudest peaks.</summary>
    public void SoftClip(float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < Data.Length; i++)
        {
            Data[i] = MathF.Tanh(Data[i] * drive) / norm;
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so a one-shot ends without a click.</summary>
    public void FadeOutEnd(float seconds)
    {
        var count = Math.Min(Data.Length, (int)(seconds * Rate));
        for (var i = 0; i < count; i++)
        {
            Data[Data.Length - 1 - i] *= i / (float)count;
        }
    }

    /// <summary>The clip over this buffer's samples; the buffer is not used after.</summary>
    public SoundClip ToClip(string name) => SoundClip.Adopt(name, Data, Rate);

    private void Add(int index, float sample)
    {
        if (index >= Data.Length)
        {
            if (!Wraps)
            {
                return;
            }
            index %= Data.Length;
        }
        if (index >= 0)
        {
            Data[index] += sample;
        }
    }

    private static float Envelope(float t, float duration, float attack, float decay, float release)
    {
        var level = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f)
        {
            level *= MathF.Exp(-t / decay);
        }
        var left = duration - t;
        if (release > 0f && left < release)
        {
            level *= MathF.Max(0f, left / release);
        }
        return level;
    }

    private static float Coefficient(float cornerHz) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cornerHz, Rate * 0.45f) / Rate);

    private static float Oscillator(SynthWave wave, float phase, float hz)
    {
        var angle = 2f * MathF.PI * phase;
        switch (wave)
        {
            case SynthWave.Sine:
                return MathF.Sin(angle);
            case SynthWave.Triangle:
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            case SynthWave.Square:
                {
                    var sum = 0f;
                    for (var k = 1; k <= 9 && k * hz < Rate * 0.4f; k += 2)
                    {
                        sum += MathF.Sin(angle * k) / k;
                    }
                    return sum * (4f / MathF.PI) * 0.8f;
                }
            default:
                {
                    var sum = 0f;
                    for (var k = 1; k <= 8 && k * hz < Rate * 0.4f; k++)
                    {
                        sum += MathF.Sin(angle * k) / k;
                    }
                    return sum * 0.55f;
                }
        }
    }
}
