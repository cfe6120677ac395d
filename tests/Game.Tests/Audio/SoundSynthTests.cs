/*
 * Checks the synthesised sound library: loudness, length and sample count of the clips, the seams
 * of the loops, the lookup by name and the WAV export. Two theories take their rows from AllNames,
 * so a name added to the library is tested without a change here. SoundLibrary.Get hands out the
 * same clip object for the same name, so tests that need two independent syntheses call SoundSynth
 * directly. The tests that write to disk work in a temporary folder, which they delete in a
 * finally block even when an assertion fails.
 */
using Wobble.Engine.Audio;
using Wobble.Engine.Content;
using Wobble.Game.Audio;

namespace Wobble.Game.Tests.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// One row per library name, so a failing clip is reported by its own name and does not hide
    /// the others.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundLibrary.Names)
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClip_IsAudible_AndStaysBelowFullScale(string name)
    {
        var clip = SoundLibrary.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundClip.DefaultSampleRate, clip.SampleRate);
        // Effects are short; the theme tracks run 30 to 60 s.
        var longest = name.StartsWith("music_", StringComparison.Ordinal) ? 60f : 20f;
        Assert.True(clip.Length > 0.03f && clip.Length < longest, $"{name} lasts {clip.Length} s");
        // The peak looks at the loudest sample alone, the rms below at the whole clip: silence
        // with one loud click in it would pass here and fail there.
        Assert.True(clip.Peak is > 0.3f and <= 0.95f, $"{name} peaks at {clip.Peak}");
        Assert.True(clip.Rms > 0.02f, $"{name} is nearly silent (rms {clip.Rms})");
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s) && MathF.Abs(s) < 0.999f, $"{name} has a clipped sample {s}");
        }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClip_KnowsItsLengthBeforeItIsMade_ExactlyAsMade(string name)
    {
        var clip = SoundLibrary.Get(name);
        // Read before the samples: the count and length come from the recipe, not from the made clip.
        var count = clip.SampleCount;
        var length = clip.Length;
        // Reading Samples is what needs the clip made, so it has to stay below the reads of count
        // and length.
        var made = clip.Samples.Length;
        Assert.Equal(made, count);
        // Compared without a tolerance: the length has to be this very division of count by rate,
        // not a rounded duration.
        Assert.Equal(made / (float)SoundClip.DefaultSampleRate, length);
        // A clip made at once, copied or over the synthesiser's own buffer, counts the same.
        Assert.Equal(length, new SoundClip(name, clip.Samples).Length);
        // Adopt is given a copy made by ToArray, so the new clip does not share a buffer with the
        // library's.
        Assert.Equal(length, SoundClip.Adopt(name, clip.Samples.ToArray(), SoundClip.DefaultSampleRate).Length);
    }

    [Fact]
    public void Synthesis_IsDeterministic_AndTheLibraryMakesEachClipOnce()
    {
        // Called past the library, because two calls of Get would compare one object with itself.
        var a = SoundSynth.PlatformBreak();
        var b = SoundSynth.PlatformBreak();
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.Same(SoundLibrary.Get(SoundLibrary.Step), SoundLibrary.Get(SoundLibrary.Step));
        // Ties the two together: the clip kept by the library equals one synthesised afresh.
        Assert.True(SoundLibrary.Get(SoundLibrary.Step).Samples.SequenceEqual(SoundSynth.Step().Samples));
        Assert.Throws<ArgumentException>(() => SoundLibrary.Get("nope"));
    }

    [Fact]
    public void TheTwoFalls_AndTheTwoMusicLoops_AreDifferentSounds()
    {
        var whistle = SoundLibrary.Get(SoundLibrary.FallWhistle);
        var bonk = SoundLibrary.Get(SoundLibrary.FallBonk);
        // Different sample counts are proof enough that the two names do not share one recipe.
        Assert.NotEqual(whistle.SampleCount, bonk.SampleCount);
        var sunny = SoundLibrary.Get(SoundLibrary.MusicSunny);
        var bounce = SoundLibrary.Get(SoundLibrary.MusicBounce);
        // Eight bars of four beats: 16 s at 120 a minute, 14.55 s at 132.
        Assert.Equal(16f, sunny.Length, 3);
        // Eight bars of four beats are 32 beats, each 60 / 132 s long: 14.545 s.
        Assert.Equal(32f * 60f / 132f, bounce.Length, 3);
    }

    /// <summary>
    /// A loop goes from its last sample straight to its first, and a jump there larger than the
    /// sound's usual steps would be heard as a click.
    /// </summary>
    [Theory]
    [InlineData(SoundLibrary.GeyserHiss)]
    [InlineData(SoundLibrary.MusicSunny)]
    [InlineData(SoundLibrary.MusicBounce)]
    public void Loops_JoinAtTheirSeamLikeAnyOtherTwoSamples(string name)
    {
        var s = SoundLibrary.Get(name).Samples;
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }
        Array.Sort(steps);
        // The steps are sorted, so this index gives the 99th percentile: of 1000 steps it is
        // number 990 counted from zero, with nine above it. Measuring against the maximum instead
        // would let one sharp attack inside the clip excuse an equally large jump at the seam.
        var typicalLargeStep = steps[(int)(steps.Length * 0.99)];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalLargeStep, $"{name}: seam step {seam}, 99th percentile step {typicalLargeStep}");
    }

    [Fact]
    public void Resolve_FindsLibraryNamesFirst_ThenPackagedFiles()
    {
        var root = Directory.CreateTempSubdirectory("wobble-sounds-").FullName;
        try
        {
            var folder = Path.Combine(root, "sounds");
            Directory.CreateDirectory(folder);
            // 4410 silent samples last 0.1 s at the default rate, the length checked below.
            File.WriteAllBytes(Path.Combine(folder, "door.wav"), new SoundClip("door", new float[4410]).ToWav());
            var assets = new AssetStore(root);

            // The folder holds nothing but door.wav, so this clip can come only from the library.
            Assert.Same(SoundLibrary.Get(SoundLibrary.Click), SoundLibrary.Resolve(assets, "click"));
            var door = SoundLibrary.Resolve(assets, "sounds/door.wav");
            Assert.Equal(0.1f, door!.Length, 4);
            // A file is read into a clip once; asking again gives the same object. A missing file,
            // below, gives null and does not throw.
            Assert.Same(door, SoundLibrary.Resolve(assets, "sounds/door.wav"));
            Assert.Null(SoundLibrary.Resolve(assets, "sounds/none.wav"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void WriteAll_DumpsEveryClipAsAWavFileThatReadsBack()
    {
        var folder = Directory.CreateTempSubdirectory("wobble-sounds-").FullName;
        try
        {
            var paths = SoundLibrary.WriteAll(folder);
            // One path for each library name, so no clip was skipped.
            Assert.Equal(SoundLibrary.Names.Count, paths.Count);
            var back = SoundClip.FromWav("click", File.ReadAllBytes(Path.Combine(folder, "click.wav")));
            Assert.Equal(SoundLibrary.Get(SoundLibrary.Click).SampleCount, back.SampleCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
