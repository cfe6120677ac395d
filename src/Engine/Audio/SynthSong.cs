/*
 * Turns note and drum calls into tones and noise bursts in one shared buffer, with starts and
 * lengths counted in eighth notes and eight eighths to a bar. The constructor fixes tempo, length
 * and seed; the part methods then write into the buffer, and Mix comes last because it processes
 * what has been written so far.
 */
namespace Wobble.Engine.Audio;

/// <summary>Places notes on an eighth-note grid of a looping buffer.</summary>
public sealed class SynthSong
{
    private readonly SynthBuffer _buffer;
    private readonly float _eighth;
    /// <summary>
    /// Not readonly, because the generator is a struct whose state advances when Beat passes it by
    /// ref. The order of Beat calls therefore decides which noise each drum gets.
    /// </summary>
    private SynthRandom _random;

    public SynthSong(float beatsPerMinute, int bars, uint seed)
    {
        // Seconds per eighth: at 120 beats per minute, 30 / 120 = 0.25 s, so four bars last 32 *
        // 0.25 = 8 s.
        _eighth = 30f / beatsPerMinute;
        _buffer = new SynthBuffer(Seconds(beatsPerMinute, bars), wraps: true);
        _random = new SynthRandom(seed);
    }

    /// <summary>The samples a song of this tempo and length holds, without writing it.</summary>
    public static int SampleCount(float beatsPerMinute, int bars) => SynthBuffer.SamplesFor(Seconds(beatsPerMinute, bars));

    /// <summary>The frequency of a MIDI note number, in hertz (69 is A at 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    private static float Seconds(float beatsPerMinute, int bars) => bars * 8 * (30f / beatsPerMinute);

    public void Lead(int start, int length, int note, SynthWave wave, float amp)
    {
        var hz = Hz(note);
        // The tone stops at 95% of its slot, leaving a gap before the next note. Notes of four
        // eighths or more get vibrato, and decay grows with length: 0.75 s for four eighths.
        _buffer.Tone(start * _eighth, length * _eighth * 0.95f, hz, hz, wave, amp,
            attack: 0.008f, decay: 0.35f + 0.1f * length, release: 0.05f, vibratoHz: 5f, vibratoDepth: length >= 4 ? 0.004f : 0f);
    }

    public void Bass(int start, int length, int note, float amp)
    {
        var hz = Hz(note);
        _buffer.Tone(start * _eighth, length * _eighth * 0.9f, hz, hz, SynthWave.Triangle, amp, attack: 0.004f, decay: 0.25f, release: 0.03f);
        _buffer.Tone(start * _eighth, length * _eighth * 0.9f, hz * 2f, hz * 2f, SynthWave.Sine, amp * 0.2f, attack: 0.004f, decay: 0.1f, release: 0.03f);
    }

    public void Pad(int start, int length, int[] notes, float amp, bool stab = false)
    {
        // The first entry of a bar's chord list may be its bass root; pads skip notes below middle C.
        foreach (var note in notes)
        {
            // Note 55, about 196 Hz, still sounds; only lower numbers are skipped.
            if (note < 55)
            {
                continue;
            }
            var hz = Hz(note);
            _buffer.Tone(start * _eighth, length * _eighth, hz, hz, SynthWave.Triangle, amp,
                attack: stab ? 0.004f : 0.15f, decay: stab ? 0.08f : 0f, release: stab ? 0.03f : 0.2f);
        }
    }

    public void Beat(int bar, int[] kicks, int[] snares)
    {
        // Bars count from 0, and kicks and snares are eighths within the bar: at 120 beats per
        // minute, bar 2 starts at 4 s.
        var barStart = bar * 8 * _eighth;
        foreach (var k in kicks)
        {
            _buffer.Tone(barStart + k * _eighth, 0.3f, 160f, 45f, SynthWave.Sine, 0.7f, attack: 0.001f, decay: 0.09f);
        }
        foreach (var s in snares)
        {
            var at = barStart + s * _eighth;
            _buffer.Noise(ref _random, at, 0.2f, 0.4f, 7000f, 4000f, highHz: 900f, attack: 0.001f, decay: 0.06f);
            _buffer.Tone(at, 0.12f, 200f, 160f, SynthWave.Sine, 0.25f, attack: 0.001f, decay: 0.04f);
        }
        for (var e = 0; e < 8; e++)
        {
            // Odd eighths, the offbeats, get the full 0.16; even ones get 0.096.
            var accent = e % 2 == 1 ? 1f : 0.6f;
            _buffer.Noise(ref _random, barStart + e * _eighth, 0.05f, 0.16f * accent, 12000f, 12000f, highHz: 7000f, attack: 0.0005f, decay: 0.015f);
        }
    }

    public SynthBuffer Mix()
    {
        // Changes the song's own buffer, so a second call would process it again.
        _buffer.Normalise(1f);
        _buffer.SoftClip(1.2f);
        _buffer.Normalise(0.85f);
        return _buffer;
    }
}
