using Wobble.Engine.Audio;

namespace Wobble.Game.Audio;

/// <summary>
/// Makes the game's sounds from nothing but arithmetic: the same clip, sample for sample, on every call.
/// Effects are normalised below full scale so that none clips; <see cref="SoundLibrary"/> keeps one copy
/// of each.
/// </summary>
public static class SoundSynth
{
    // Each effect's length, so that a clip's length is known before it is made.
    internal const float StepSeconds = 0.2f;
    internal const float ScoreSeconds = 0.18f;
    internal const float FallWhistleSeconds = 0.95f;
    internal const float FallBonkSeconds = 0.85f;
    internal const float CheckpointSeconds = 1.4f;
    internal const float FinishSeconds = 1.9f;
    internal const float ClickSeconds = 0.05f;
    internal const float HammerHitSeconds = 0.6f;
    internal const float GeyserBurstSeconds = 1.1f;
    internal const float PlatformCrumbleSeconds = 1.0f;
    internal const float PlatformBreakSeconds = 1.0f;
    internal const float LavaSizzleSeconds = 1.3f;
    internal const float GeyserHissSeconds = 2f;

    /// <summary>A foot coming down: a short low thump with a soft scuff.</summary>
    public static SoundClip Step()
    {
        var b = new SynthBuffer(StepSeconds);
        var random = new SynthRandom(11);
        b.Tone(0f, 0.2f, 150f, 45f, SynthWave.Sine, 1f, attack: 0.002f, decay: 0.05f);
        b.Noise(ref random, 0f, 0.08f, 0.6f, 1400f, 300f, attack: 0.001f, decay: 0.015f);
        b.Normalise(0.9f);
        b.FadeOutEnd(0.01f);
        return b.ToClip(SoundLibrary.Step);
    }

    /// <summary>The score blip, a bright short ping (the game raises its pitch with every point).</summary>
    public static SoundClip ScoreBlip()
    {
        var b = new SynthBuffer(ScoreSeconds);
        b.Tone(0f, 0.18f, 990f, 1046.5f, SynthWave.Sine, 1f, attack: 0.002f, decay: 0.05f);
        b.Tone(0f, 0.18f, 1980f, 2093f, SynthWave.Sine, 0.3f, attack: 0.002f, decay: 0.03f);
        b.Tone(0f, 0.06f, 1046.5f, 1046.5f, SynthWave.Square, 0.15f, attack: 0.001f, decay: 0.015f);
        b.Normalise(0.8f);
        b.FadeOutEnd(0.01f);
        return b.ToClip(SoundLibrary.Score);
    }

    /// <summary>A fall: a slide whistle dropping away with a wobble.</summary>
    public static SoundClip FallWhistle()
    {
        var b = new SynthBuffer(FallWhistleSeconds);
        b.Tone(0f, 0.95f, 900f, 170f, SynthWave.Sine, 1f, attack: 0.015f, release: 0.2f, vibratoHz: 7f, vibratoDepth: 0.035f);
        b.Tone(0f, 0.95f, 1800f, 340f, SynthWave.Sine, 0.12f, attack: 0.015f, release: 0.25f, vibratoHz: 7f, vibratoDepth: 0.035f);
        // A steady sine sounds louder than a decaying thump at the same peak.
        b.Normalise(0.6f);
        return b.ToClip(SoundLibrary.FallWhistle);
    }

    /// <summary>Another fall: a bonk and a buzzing slide down.</summary>
    public static SoundClip FallBonk()
    {
        var b = new SynthBuffer(FallBonkSeconds);
        var random = new SynthRandom(23);
        b.Tone(0f, 0.3f, 220f, 55f, SynthWave.Sine, 1f, attack: 0.001f, decay: 0.07f);
        b.Noise(ref random, 0f, 0.05f, 0.5f, 2500f, 800f, attack: 0.001f, decay: 0.012f);
        b.Tone(0.06f, 0.78f, 520f, 80f, SynthWave.Square, 0.45f, attack: 0.02f, decay: 0.45f, release: 0.15f, vibratoHz: 11f, vibratoDepth: 0.05f);
        b.Normalise(0.85f);
        return b.ToClip(SoundLibrary.FallBonk);
    }

    /// <summary>A checkpoint: two bell strikes a fifth apart.</summary>
    public static SoundClip CheckpointChime()
    {
        var b = new SynthBuffer(CheckpointSeconds);
        Bell(b, 0f, 1318.5f, 1f);
        Bell(b, 0.12f, 1975.5f, 0.85f);
        b.Normalise(0.85f);
        b.FadeOutEnd(0.05f);
        return b.ToClip(SoundLibrary.Checkpoint);
    }

    /// <summary>The finish: a rising brass-like arpeggio that lands on a held chord.</summary>
    public static SoundClip FinishFanfare()
    {
        var b = new SynthBuffer(FinishSeconds);
        float[] run = { 72, 76, 79 };
        for (var i = 0; i < run.Length; i++)
        {
            Brass(b, i * 0.13f, 0.16f, run[i], 0.7f);
        }
        const float held = 0.39f;
        Brass(b, held, 1.4f, 84f, 0.8f, vibrato: true);
        Brass(b, held, 1.4f, 76f, 0.4f);
        Brass(b, held, 1.4f, 79f, 0.4f);
        Brass(b, held, 1.4f, 60f, 0.45f);
        var random = new SynthRandom(5);
        b.Noise(ref random, held, 0.6f, 0.2f, 9000f, 6000f, highHz: 5000f, attack: 0.002f, decay: 0.2f);
        b.Normalise(0.9f);
        b.FadeOutEnd(0.08f);
        return b.ToClip(SoundLibrary.Finish);
    }

    /// <summary>A button click: a tiny tick.</summary>
    public static SoundClip Click()
    {
        var b = new SynthBuffer(ClickSeconds);
        var random = new SynthRandom(3);
        b.Noise(ref random, 0f, 0.01f, 0.6f, 9000f, 4000f, highHz: 1500f, attack: 0.0005f, decay: 0.002f);
        b.Tone(0f, 0.05f, 1900f, 1500f, SynthWave.Sine, 0.8f, attack: 0.0005f, decay: 0.008f);
        b.Normalise(0.7f);
        b.FadeOutEnd(0.005f);
        return b.ToClip(SoundLibrary.Click);
    }

    /// <summary>A hammer's hit: a heavy thud with a metallic ring.</summary>
    public static SoundClip HammerHit()
    {
        var b = new SynthBuffer(HammerHitSeconds);
        var random = new SynthRandom(41);
        b.Tone(0f, 0.35f, 120f, 48f, SynthWave.Sine, 1f, attack: 0.001f, decay: 0.07f);
        b.Noise(ref random, 0f, 0.06f, 0.7f, 5000f, 1200f, attack: 0.0005f, decay: 0.012f);
        float[] partials = { 523f, 1187f, 1893f, 2723f };
        float[] decays = { 0.16f, 0.11f, 0.08f, 0.05f };
        for (var i = 0; i < partials.Length; i++)
        {
            b.Tone(0f, 0.6f, partials[i], partials[i] * 0.995f, SynthWave.Sine, 0.35f / (i + 1), attack: 0.001f, decay: decays[i]);
        }
        b.Normalise(0.9f);
        b.FadeOutEnd(0.02f);
        return b.ToClip(SoundLibrary.HammerHit);
    }

    /// <summary>A geyser bursting: a rushing whoosh over a rumble.</summary>
    public static SoundClip GeyserBurst()
    {
        var b = new SynthBuffer(GeyserBurstSeconds);
        var random = new SynthRandom(59);
        b.Noise(ref random, 0f, 0.35f, 1f, 400f, 3200f, attack: 0.06f, release: 0.05f);
        b.Noise(ref random, 0.3f, 0.8f, 1f, 3200f, 500f, attack: 0.05f, decay: 0.3f, release: 0.2f);
        b.Tone(0f, 1.1f, 70f, 45f, SynthWave.Sine, 0.5f, attack: 0.05f, decay: 0.35f, release: 0.2f);
        for (var i = 0; i < 14; i++)
        {
            var at = random.Range(0.1f, 0.8f);
            var hz = random.Range(300f, 900f);
            b.Tone(at, 0.05f, hz, hz * 1.6f, SynthWave.Sine, 0.12f, attack: 0.003f, decay: 0.015f);
        }
        b.Normalise(0.85f);
        return b.ToClip(SoundLibrary.GeyserBurst);
    }

    /// <summary>A geyser's steady hiss, 2 s that loop without a seam.</summary>
    public static SoundClip GeyserHiss()
    {
        const float length = GeyserHissSeconds;
        const float overlap = 0.2f;
        var b = new SynthBuffer(length + overlap);
        var random = new SynthRandom(67);
        b.Noise(ref random, 0f, length + overlap, 1f, 7000f, 7000f, highHz: 1800f, attack: 0f, release: 0f);
        var hiss = b.Data;
        var total = (int)(length * SynthBuffer.Rate);
        var fade = hiss.Length - total;
        var loop = new float[total];
        for (var i = 0; i < total; i++)
        {
            // Slow swells whose period divides the loop, so the seam matches.
            var swell = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 2f * i / total);
            var s = hiss[i];
            if (i < fade)
            {
                // The start takes over from the tail that ran past the end, which continues the last sample.
                var w = i / (float)fade;
                s = hiss[total + i] * (1f - w) + hiss[i] * w;
            }
            loop[i] = s * swell;
        }
        var clip = new SynthBuffer(length);
        loop.CopyTo(clip.Data, 0);
        clip.Normalise(0.5f);
        return clip.ToClip(SoundLibrary.GeyserHiss);
    }

    /// <summary>A platform starting to crumble: a patter of cracks and grit over a low grind.</summary>
    public static SoundClip PlatformCrumble()
    {
        var b = new SynthBuffer(PlatformCrumbleSeconds);
        var random = new SynthRandom(71);
        b.Noise(ref random, 0f, 1f, 0.35f, 250f, 150f, attack: 0.1f, release: 0.3f);
        for (var i = 0; i < 40; i++)
        {
            // Cracks come thicker as it goes.
            var at = MathF.Sqrt(random.Next()) * 0.92f;
            var size = random.Range(0.3f, 1f);
            b.Noise(ref random, at, random.Range(0.006f, 0.03f), size, random.Range(1500f, 5000f), 800f, highHz: 300f, attack: 0.0005f, decay: 0.006f);
        }
        b.Normalise(0.8f);
        b.FadeOutEnd(0.05f);
        return b.ToClip(SoundLibrary.PlatformCrumble);
    }

    /// <summary>A platform breaking: a crash and falling debris.</summary>
    public static SoundClip PlatformBreak()
    {
        var b = new SynthBuffer(PlatformBreakSeconds);
        var random = new SynthRandom(83);
        b.Tone(0f, 0.4f, 95f, 35f, SynthWave.Sine, 1f, attack: 0.001f, decay: 0.1f);
        b.Noise(ref random, 0f, 0.5f, 1f, 4000f, 600f, attack: 0.001f, decay: 0.1f);
        for (var i = 0; i < 30; i++)
        {
            var at = 0.08f + random.Next() * random.Next() * 0.85f;
            b.Noise(ref random, at, random.Range(0.01f, 0.04f), random.Range(0.2f, 0.7f) * (1f - at), random.Range(1200f, 4500f), 600f,
                highHz: 200f, attack: 0.0005f, decay: 0.01f);
        }
        b.Normalise(0.9f);
        b.FadeOutEnd(0.05f);
        return b.ToClip(SoundLibrary.PlatformBreak);
    }

    /// <summary>Lava sizzling: bright hiss with popping crackles, dying away.</summary>
    public static SoundClip LavaSizzle()
    {
        var b = new SynthBuffer(LavaSizzleSeconds);
        var random = new SynthRandom(97);
        b.Noise(ref random, 0f, 1.3f, 0.7f, 9000f, 6000f, highHz: 3000f, attack: 0.02f, decay: 0.45f, release: 0.1f);
        for (var i = 0; i < 60; i++)
        {
            var at = random.Next() * random.Next() * 1.2f;
            b.Noise(ref random, at, 0.004f, random.Range(0.5f, 1.2f) * (1.2f - at), 12000f, 8000f, highHz: 2000f, attack: 0.0002f, decay: 0.0015f);
        }
        b.Normalise(0.75f);
        b.FadeOutEnd(0.05f);
        return b.ToClip(SoundLibrary.LavaSizzle);
    }

    /// <summary>Music: eight bright bars in C major at 120 beats a minute, looping without a seam.</summary>
    public static SoundClip MusicSunny() => SynthMusic.Sunny().ToClip(SoundLibrary.MusicSunny);

    /// <summary>Music: eight bouncy bars in F major at 132 beats a minute, looping without a seam.</summary>
    public static SoundClip MusicBounce() => SynthMusic.Bounce().ToClip(SoundLibrary.MusicBounce);

    private static void Bell(SynthBuffer b, float at, float hz, float amp)
    {
        // Bell partials are not whole multiples; higher ones die sooner.
        float[] ratios = { 1f, 2.76f, 5.4f, 8.93f };
        float[] levels = { 1f, 0.45f, 0.22f, 0.1f };
        float[] decays = { 0.55f, 0.25f, 0.12f, 0.06f };
        for (var i = 0; i < ratios.Length; i++)
        {
            var f = hz * ratios[i];
            if (f < SynthBuffer.Rate * 0.45f)
            {
                b.Tone(at, b.Seconds - at, f, f, SynthWave.Sine, amp * levels[i], attack: 0.001f, decay: decays[i]);
            }
        }
    }

    private static void Brass(SynthBuffer b, float at, float length, float midi, float amp, bool vibrato = false)
    {
        var hz = SynthSong.Hz(midi);
        b.Tone(at, length, hz, hz, SynthWave.Saw, amp, attack: 0.02f, decay: length * 1.5f, release: 0.08f,
            vibratoHz: vibrato ? 5.5f : 0f, vibratoDepth: vibrato ? 0.006f : 0f);
        b.Tone(at, length, hz, hz, SynthWave.Sine, amp * 0.5f, attack: 0.01f, decay: length * 1.5f, release: 0.08f);
    }
}
