/*
 * Builds two fixed tunes as sample buffers. Sunny and Bounce each hold their notes in local
 * tables, place lead, bass, chords and drums on a SynthSong bar by bar, then call Mix last for the
 * finished buffer, which SoundSynth turns into a clip. Positions count eighths from the start of
 * the tune, eight to a bar, so bar index 2 begins at 16. Notes are semitone numbers, where adding
 * 12 goes up an octave.
 */
using Wobble.Engine.Audio;

namespace Wobble.Game.Audio;

/// <summary>The two music loops: a melody, a bass line, soft chords and drums written out note by note.</summary>
internal static class SynthMusic
{
    internal const float SunnyBeatsPerMinute = 120f;
    /// <summary>
    /// Must agree with the chord table in Sunny, because the song is sized from this count while
    /// the loop there runs over the table. The melody also fills it exactly: its last note starts
    /// at 60 and lasts 4, ending at 64, or 8 bars of 8.
    /// </summary>
    internal const int SunnyBars = 8;
    internal const float BounceBeatsPerMinute = 132f;
    internal const int BounceBars = 8;

    public static SynthBuffer Sunny()
    {
        // (start, length, note) in eighths.
        (int, int, int)[] melody =
        {
            (0, 2, 72), (2, 1, 76), (3, 1, 79), (4, 2, 84), (6, 2, 79),
            (8, 2, 83), (10, 1, 79), (11, 1, 74), (12, 4, 79),
            (16, 2, 81), (18, 1, 76), (19, 1, 72), (20, 2, 76), (22, 2, 81),
            (24, 1, 77), (25, 1, 79), (26, 1, 81), (27, 1, 84), (28, 2, 83), (30, 2, 79),
            (32, 2, 72), (34, 1, 76), (35, 1, 79), (36, 2, 84), (38, 2, 79),
            (40, 2, 83), (42, 1, 86), (43, 1, 83), (44, 4, 79),
            (48, 1, 81), (49, 1, 79), (50, 1, 77), (51, 1, 76), (52, 2, 74), (54, 2, 77),
            (56, 2, 76), (58, 2, 74), (60, 4, 72),
        };
        // One chord a bar: bass root, then the chord's notes.
        int[][] chords =
        {
            new[] { 36, 60, 64, 67 }, new[] { 43, 59, 62, 67 }, new[] { 45, 60, 64, 69 }, new[] { 41, 60, 65, 69 },
            new[] { 36, 60, 64, 67 }, new[] { 43, 59, 62, 67 }, new[] { 41, 60, 65, 69 }, new[] { 36, 60, 64, 67 },
        };
        var song = new SynthSong(SunnyBeatsPerMinute, SunnyBars, seed: 101);
        foreach (var (start, length, note) in melody)
        {
            song.Lead(start, length, note, SynthWave.Triangle, 0.34f);
            // A faint sine an octave up brightens the triangle: note 72 also sounds as 84.
            song.Lead(start, length, note + 12, SynthWave.Sine, 0.06f);
        }
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var root = chords[bar][0];
            int[] pattern = { 0, 0, 12, 7, 0, 0, 12, 7 };
            for (var e = 0; e < 8; e++)
            {
                // The pattern is added to the bar's root, so root 36 plays 36, 36, 48, 43 and then
                // repeats.
                song.Bass(bar * 8 + e, 1, root + pattern[e], 0.36f);
            }
            song.Pad(bar * 8, 8, chords[bar], 0.05f);
            song.Beat(bar, kicks: new[] { 0, 4 }, snares: new[] { 2, 6 });
        }
        return song.Mix();
    }

    public static SynthBuffer Bounce()
    {
        (int, int, int)[] melody =
        {
            (0, 1, 77), (1, 1, 81), (2, 1, 84), (3, 1, 81), (4, 2, 86), (6, 2, 84),
            (8, 1, 81), (9, 1, 77), (10, 2, 74), (12, 1, 77), (13, 1, 81), (14, 2, 77),
            (16, 1, 82), (17, 1, 86), (18, 2, 89), (20, 1, 86), (21, 1, 82), (22, 2, 79),
            (24, 2, 79), (26, 1, 81), (27, 1, 82), (28, 4, 84),
            (32, 1, 77), (33, 1, 81), (34, 1, 84), (35, 1, 81), (36, 2, 86), (38, 2, 84),
            (40, 1, 81), (41, 1, 84), (42, 2, 86), (44, 2, 84), (46, 2, 81),
            (48, 2, 82), (50, 2, 86), (52, 2, 84), (54, 2, 79),
            (56, 2, 81), (58, 2, 79), (60, 4, 77),
        };
        // Bar 7 changes chord halfway: two roots per bar.
        int[][] roots = { new[] { 41, 41 }, new[] { 38, 38 }, new[] { 34, 34 }, new[] { 36, 36 }, new[] { 41, 41 }, new[] { 38, 38 }, new[] { 34, 36 }, new[] { 41, 41 } };
        // One chord per bar, without the bass root, so in bar 7 the stabs hold their chord while
        // only the bass moves.
        int[][] chords =
        {
            new[] { 65, 69, 72 }, new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 60, 64, 67 },
            new[] { 65, 69, 72 }, new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 65, 69, 72 },
        };
        var song = new SynthSong(BounceBeatsPerMinute, BounceBars, seed: 202);
        foreach (var (start, length, note) in melody)
        {
            song.Lead(start, length, note, SynthWave.Square, 0.2f);
        }
        for (var bar = 0; bar < roots.Length; bar++)
        {
            for (var e = 0; e < 8; e++)
            {
                // Integer division picks the half of the bar: eighths 0 to 3 give 0, 4 to 7 give
                // 1. In bar 7 the root goes from 34 to 36.
                var root = roots[bar][e / 4];
                // Odd eighths jump an octave, so root 41 alternates 41, 53.
                song.Bass(bar * 8 + e, 1, root + (e % 2 == 1 ? 12 : 0), 0.34f);
            }
            // Off-beat stabs give it its bounce.
            for (var e = 1; e < 8; e += 2)
            {
                song.Pad(bar * 8 + e, 1, chords[bar], 0.07f, stab: true);
            }
            // The kick on eighth 3 leads into the one on 4.
            song.Beat(bar, kicks: new[] { 0, 3, 4 }, snares: new[] { 2, 6 });
        }
        return song.Mix();
    }
}
