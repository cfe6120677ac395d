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

    // With each maker, the samples it makes: a clip's length is known without making it.
    private static readonly (string Name, Func<SoundClip> Make, int Samples)[] Makers =
    {
        (Step, SoundSynth.Step, Effect(SoundSynth.StepSeconds)),
        (Score, SoundSynth.ScoreBlip, Effect(SoundSynth.ScoreSeconds)),
        (FallWhistle, SoundSynth.FallWhistle, Effect(SoundSynth.FallWhistleSeconds)),
        (FallBonk, SoundSynth.FallBonk, Effect(SoundSynth.FallBonkSeconds)),
        (Checkpoint, SoundSynth.CheckpointChime, Effect(SoundSynth.CheckpointSeconds)),
        (Finish, SoundSynth.FinishFanfare, Effect(SoundSynth.FinishSeconds)),
        (Click, SoundSynth.Click, Effect(SoundSynth.ClickSeconds)),
        (HammerHit, SoundSynth.HammerHit, Effect(SoundSynth.HammerHitSeconds)),
        (GeyserBurst, SoundSynth.GeyserBurst, Effect(SoundSynth.GeyserBurstSeconds)),
        (GeyserHiss, SoundSynth.GeyserHiss, Effect(SoundSynth.GeyserHissSeconds)),
        (PlatformCrumble, SoundSynth.PlatformCrumble, Effect(SoundSynth.PlatformCrumbleSeconds)),
        (PlatformBreak, SoundSynth.PlatformBreak, Effect(SoundSynth.PlatformBreakSeconds)),
        (LavaSizzle, SoundSynth.LavaSizzle, Effect(SoundSynth.LavaSizzleSeconds)),
        (MusicSunny, SoundSynth.MusicSunny, SynthSong.SampleCount(SynthMusic.SunnyBeatsPerMinute, SynthMusic.SunnyBars)),
        (MusicBounce, SoundSynth.MusicBounce, SynthSong.SampleCount(SynthMusic.BounceBeatsPerMinute, SynthMusic.BounceBars)),
        (MusicMeadow, () => SynthThemes.Meadow().ToClip(MusicMeadow), SynthThemes.MeadowSamples),
        (MusicSunset, () => SynthThemes.Sunset().ToClip(MusicSunset), SynthThemes.SunsetSamples),
        (MusicIce, () => SynthThemes.Ice().ToClip(MusicIce), SynthThemes.IceSamples),
    };

    private static int Effect(float seconds) => SynthBuffer.SamplesFor(seconds);

    private static readonly ConcurrentDictionary<string, Lazy<SoundClip>> Cache = new();
    private static readonly ConcurrentDictionary<string, SoundClip> Files = new();

    /// <summary>Every name the library answers, effects first, then the music loops.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Makers, m => m.Name);

    /// <summary>The music, for a playlist: the two short loops, then the three theme tracks.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = new[] { MusicSunny, MusicBounce, MusicMeadow, MusicSunset, MusicIce };

    /// <summary>The named clip; an unknown name throws <see cref="ArgumentException"/>.</summary>
    public static SoundClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new ArgumentException($"the sound library has no sound named '{name}'", nameof(name));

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
                    made = Cache.GetOrAdd(name, new Lazy<SoundClip>(() => SoundClip.Deferred(name, make, samples, SynthBuffer.Rate)));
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
