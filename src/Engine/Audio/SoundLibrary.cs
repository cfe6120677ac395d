using System.Collections.Concurrent;
using Wobble.Engine.Content;

namespace Wobble.Engine.Audio;

/// <summary>
/// The game's synthesised sounds by name. Each clip is made on first use and kept for the life of the
/// process (clips never change, so every runtime shares them).
/// </summary>
public static class SoundLibrary
{
    public const string Step = "step";
    public const string Score = "score";
    public const string FallWhistle = "fall_whistle";
    public const string FallBonk = "fall_bonk";
    public const string Checkpoint = "checkpoint";
    public const string Finish = "finish";
    public const string Click = "click";
    public const string HammerHit = "hammer_hit";
    public const string GeyserBurst = "geyser_burst";
    public const string GeyserHiss = "geyser_hiss";
    public const string PlatformCrumble = "platform_crumble";
    public const string PlatformBreak = "platform_break";
    public const string LavaSizzle = "lava_sizzle";
    public const string MusicSunny = "music_sunny";
    public const string MusicBounce = "music_bounce";
    public const string MusicMeadow = "music_meadow";
    public const string MusicSunset = "music_sunset";
    public const string MusicIce = "music_ice";

    // The music's lengths are known beforehand: a device that plays nothing never makes its samples.
    private static readonly (string Name, Func<SoundClip> Make, int? Samples)[] Makers =
    {
        (Step, SoundSynth.Step, null),
        (Score, SoundSynth.ScoreBlip, null),
        (FallWhistle, SoundSynth.FallWhistle, null),
        (FallBonk, SoundSynth.FallBonk, null),
        (Checkpoint, SoundSynth.CheckpointChime, null),
        (Finish, SoundSynth.FinishFanfare, null),
        (Click, SoundSynth.Click, null),
        (HammerHit, SoundSynth.HammerHit, null),
        (GeyserBurst, SoundSynth.GeyserBurst, null),
        (GeyserHiss, SoundSynth.GeyserHiss, null),
        (PlatformCrumble, SoundSynth.PlatformCrumble, null),
        (PlatformBreak, SoundSynth.PlatformBreak, null),
        (LavaSizzle, SoundSynth.LavaSizzle, null),
        (MusicSunny, SoundSynth.MusicSunny, SynthMusic.SunnySamples),
        (MusicBounce, SoundSynth.MusicBounce, SynthMusic.BounceSamples),
        (MusicMeadow, () => SynthThemes.Meadow().ToClip(MusicMeadow), SynthThemes.MeadowSamples),
        (MusicSunset, () => SynthThemes.Sunset().ToClip(MusicSunset), SynthThemes.SunsetSamples),
        (MusicIce, () => SynthThemes.Ice().ToClip(MusicIce), SynthThemes.IceSamples),
    };

    private static readonly ConcurrentDictionary<string, Lazy<SoundClip>> Cache = new();
    private static readonly ConcurrentDictionary<string, SoundClip> Files = new();

    /// <summary>Every name the library answers, effects first, then the music loops.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Makers, m => m.Name);

    /// <summary>The music, for a playlist: the two short loops, then the three theme tracks.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = new[] { MusicSunny, MusicBounce, MusicMeadow, MusicSunset, MusicIce };

    /// <summary>The named clip; an unknown name throws <see cref="ArgumentException"/>.</summary>
    public static SoundClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new ArgumentException($"the sound library has no sound named '{name}'", nameof(name));

    /// <summary>The named library clip made anew, apart from the shared ones (for tests); null for an unknown name.</summary>
    internal static SoundClip? MakeApart(string name)
    {
        foreach (var (known, make, _) in Makers)
        {
            if (known == name)
            {
                return make();
            }
        }
        return null;
    }

    /// <summary>
    /// The named clip made on a worker thread (a library clip takes up to a second to make), or null for
    /// a name the library does not have. Asking twice, or with <see cref="Get"/>, makes it once.
    /// </summary>
    public static Task<SoundClip>? GetInBackground(string name)
    {
        foreach (var (known, make, _) in Makers)
        {
            if (known == name)
            {
                var lazy = Cache.GetOrAdd(name, _ => new Lazy<SoundClip>(make));
                return lazy.IsValueCreated ? Task.FromResult(lazy.Value) : Task.Run(() => lazy.Value);
            }
        }
        return null;
    }

    public static bool TryGet(string name, out SoundClip clip)
    {
        foreach (var (known, make, samples) in Makers)
        {
            if (known == name)
            {
                // Looked up first: making the factory for a name already there would allocate at every play.
                if (!Cache.TryGetValue(name, out var made))
                {
                    made = Cache.GetOrAdd(name, new Lazy<SoundClip>(() => SoundClip.Deferred(name, make, samples)));
                }
                clip = made.Value;
                return true;
            }
        }
        clip = null!;
        return false;
    }

    /// <summary>
    /// The clip a level or template names: a library name such as "step", or else the path of a packaged
    /// WAV asset such as "sounds/door.wav" (read once per process). Null when neither exists; a damaged
    /// file throws <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static SoundClip? Resolve(AssetStore assets, string nameOrPath)
    {
        if (TryGet(nameOrPath, out var clip))
        {
            return clip;
        }
        var full = assets.Resolve(nameOrPath);
        if (full is null)
        {
            return null;
        }
        if (Files.TryGetValue(full, out var known))
        {
            return known;
        }
        var loaded = SoundClip.Load(assets, nameOrPath);
        return loaded is null ? null : Files.GetOrAdd(full, loaded);
    }

    /// <summary>Writes every clip as "name.wav" into <paramref name="folder"/>; answers the paths written.</summary>
    public static List<string> WriteAll(string folder)
    {
        var written = new List<string>();
        foreach (var name in Names)
        {
            var path = Path.Combine(folder, name + ".wav");
            SoundSynth.WriteWav(path, Get(name));
            written.Add(path);
        }
        return written;
    }
}
