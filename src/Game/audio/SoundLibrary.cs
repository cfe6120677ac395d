using Wobble.Engine.Audio;
using Wobble.Engine.Content;

namespace Wobble.Game.Audio;

/// <summary>
/// The game's synthesised sounds and music by name, made on first use and kept for the life of the
/// process (every runtime shares them).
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

    private static readonly SynthLibrary Library = new(Makers);

    private static int Effect(float seconds) => SynthBuffer.SamplesFor(seconds);

    /// <summary>Every name the library answers, effects first, then the music loops.</summary>
    public static IReadOnlyList<string> Names => Library.Names;

    /// <summary>The music, for a playlist: the two short loops, then the three theme tracks.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = new[] { MusicSunny, MusicBounce, MusicMeadow, MusicSunset, MusicIce };

    /// <inheritdoc cref="SynthLibrary.Get"/>
    public static SoundClip Get(string name) => Library.Get(name);

    /// <inheritdoc cref="SynthLibrary.GetInBackground"/>
    public static Task<SoundClip>? GetInBackground(string name) => Library.GetInBackground(name);

    /// <inheritdoc cref="SynthLibrary.TryGet"/>
    public static bool TryGet(string name, out SoundClip clip) => Library.TryGet(name, out clip);

    /// <summary>
    /// The clip a level or template names: a library name such as "step", or else the path of a packaged
    /// WAV asset such as "sounds/door.wav". Null when neither exists; a damaged file throws
    /// <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static SoundClip? Resolve(AssetStore assets, string nameOrPath) => Library.Resolve(assets, nameOrPath);

    /// <inheritdoc cref="SynthLibrary.WriteAll"/>
    public static List<string> WriteAll(string folder) => Library.WriteAll(folder);
}
