using Wobble.Engine.Audio;

namespace Wobble.Game.Audio;

/// <summary>
/// The three theme tracks, one per level theme: a chord progression per phrase, a melody drawn from a
/// motif over each bar's chord tones, bass, pads and drums. Phrases run A A' B A'', the last ending home.
/// </summary>
internal static class SynthThemes
{
    /// <summary>Meadow: C major, 116 beats a minute, 16 bars (about 33 s), a triangle lead.</summary>
    public static SynthBuffer Meadow() => Compose(MeadowTheme);

    /// <summary>The samples <see cref="Meadow"/> holds, without making it.</summary>
    public static int MeadowSamples => SynthSong.SampleCount(MeadowTheme.BeatsPerMinute, MeadowTheme.Bars);

    private static readonly Theme MeadowTheme = new(
        BeatsPerMinute: 116f, Seed: 303, Lead: SynthWave.Triangle, LeadAmp: 0.32f, Sparkle: 0.06f,
        PhraseA: [C(36, 60, 64, 67), C(43, 59, 62, 67), C(45, 60, 64, 69), C(41, 60, 65, 69)],
        PhraseB: [C(41, 60, 65, 69), C(36, 60, 64, 67), C(38, 62, 65, 69), C(43, 59, 62, 67)],
        MotifA: [(0, 2, 2), (2, 1, 3), (3, 1, 4), (4, 2, 5), (6, 2, 3)],
        MotifB: [(0, 1, 5), (1, 1, 4), (2, 2, 3), (4, 1, 2), (5, 1, 3), (6, 2, 1)],
        Kicks: [0, 4], Snares: [2, 6], BassPattern: [0, 0, 12, 7, 0, 0, 12, 7], Bars: 16);

    /// <summary>Sunset: F major, 100 beats a minute, 16 bars (about 38 s), a soft square lead over warm pads.</summary>
    public static SynthBuffer Sunset() => Compose(SunsetTheme);

    /// <summary>The samples <see cref="Sunset"/> holds, without making it.</summary>
    public static int SunsetSamples => SynthSong.SampleCount(SunsetTheme.BeatsPerMinute, SunsetTheme.Bars);

    private static readonly Theme SunsetTheme = new(
        BeatsPerMinute: 100f, Seed: 404, Lead: SynthWave.Square, LeadAmp: 0.16f, Sparkle: 0.05f,
        PhraseA: [C(38, 62, 65, 69), C(34, 62, 65, 70), C(41, 60, 65, 69), C(36, 60, 64, 67)],
        PhraseB: [C(34, 62, 65, 70), C(36, 60, 64, 67), C(38, 62, 65, 69), C(36, 58, 64, 67)],
        MotifA: [(0, 3, 4), (3, 1, 3), (4, 2, 2), (6, 2, 3)],
        MotifB: [(0, 2, 5), (2, 2, 4), (4, 1, 3), (5, 1, 2), (6, 2, 1)],
        Kicks: [0, 5], Snares: [4], BassPattern: [0, 0, 7, 0, 12, 0, 7, 0], Bars: 16);

    /// <summary>Ice: D major, 124 beats a minute, 20 bars (about 39 s), a glassy sine lead an octave up.</summary>
    public static SynthBuffer Ice() => Compose(IceTheme);

    /// <summary>The samples <see cref="Ice"/> holds, without making it.</summary>
    public static int IceSamples => SynthSong.SampleCount(IceTheme.BeatsPerMinute, IceTheme.Bars);

    private static readonly Theme IceTheme = new(
        BeatsPerMinute: 124f, Seed: 505, Lead: SynthWave.Sine, LeadAmp: 0.3f, Sparkle: 0.12f,
        PhraseA: [C(38, 62, 66, 69), C(45, 61, 64, 69), C(47, 62, 66, 71), C(43, 62, 67, 71)],
        PhraseB: [C(43, 62, 67, 71), C(38, 62, 66, 69), C(40, 64, 67, 71), C(45, 61, 64, 69)],
        MotifA: [(0, 1, 3), (1, 1, 4), (2, 1, 5), (3, 1, 4), (4, 2, 3), (6, 1, 2), (7, 1, 4)],
        MotifB: [(0, 2, 5), (2, 1, 4), (3, 1, 5), (4, 3, 3), (7, 1, 2)],
        Kicks: [0, 3, 4], Snares: [2, 6], BassPattern: [0, 12, 0, 12, 0, 12, 7, 12], Bars: 20);

    private static int[] C(params int[] notes) => notes;

    private static SynthBuffer Compose(Theme theme)
    {
        var song = new SynthSong(theme.BeatsPerMinute, theme.Bars, theme.Seed);
        for (var bar = 0; bar < theme.Bars; bar++)
        {
            // Four-bar phrases: A, A', B, A'', then B and A again for longer tracks.
            var phrase = bar / 4;
            var inPhrase = bar % 4;
            var isB = phrase % 4 == 2 || phrase == 4;
            var chord = (isB ? theme.PhraseB : theme.PhraseA)[inPhrase];
            var motif = isB ? theme.MotifB : theme.MotifA;
            var last = bar == theme.Bars - 1;
            // Chord tones over two octaves: the motif's index picks one, a variation lifts it per phrase.
            var tones = new[] { chord[1], chord[2], chord[3], chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[1] + 24 };
            var lift = phrase % 2 == 1 && inPhrase % 2 == 1 ? 1 : 0;
            if (last)
            {
                song.Lead(bar * 8, 6, tones[3], theme.Lead, theme.LeadAmp);
            }
            else
            {
                foreach (var (start, length, index) in motif)
                {
                    var note = tones[Math.Min(tones.Length - 1, index + lift)];
                    song.Lead(bar * 8 + start, length, note, theme.Lead, theme.LeadAmp);
                    if (theme.Sparkle > 0f)
                    {
                        song.Lead(bar * 8 + start, length, note + 12, SynthWave.Sine, theme.Sparkle);
                    }
                }
            }
            for (var e = 0; e < 8; e++)
            {
                song.Bass(bar * 8 + e, 1, chord[0] + theme.BassPattern[e], 0.32f);
            }
            song.Pad(bar * 8, 8, chord, 0.05f);
            song.Beat(bar, kicks: theme.Kicks, snares: theme.Snares);
        }
        return song.Mix();
    }

    private sealed record Theme(
        float BeatsPerMinute, uint Seed, SynthWave Lead, float LeadAmp, float Sparkle,
        int[][] PhraseA, int[][] PhraseB,
        (int Start, int Length, int Index)[] MotifA, (int Start, int Length, int Index)[] MotifB,
        int[] Kicks, int[] Snares, int[] BassPattern, int Bars);
}
