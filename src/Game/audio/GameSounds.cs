/*
 * Gives callers a compiler-checked property for each sound effect in place of its string key; no
 * clip is stored here, so every read calls SoundLibrary.Get again.
 */
using Wobble.Engine.Audio;

namespace Wobble.Game.Audio;

/// <summary>The game's sound effects, made by the synthesiser once per process.</summary>
public static class GameSounds
{
    public static SoundClip Step => SoundLibrary.Get("step");

    public static SoundClip Score => SoundLibrary.Get("score");

    /// <summary>
    /// The key alone picks the clip, here "fall_whistle", so renaming the property leaves the sound
    /// unchanged.
    /// </summary>
    public static SoundClip FallA => SoundLibrary.Get("fall_whistle");

    public static SoundClip FallB => SoundLibrary.Get("fall_bonk");

    public static SoundClip Checkpoint => SoundLibrary.Get("checkpoint");

    public static SoundClip Finish => SoundLibrary.Get("finish");

    public static SoundClip Click => SoundLibrary.Get("click");

    public static SoundClip HammerHit => SoundLibrary.Get("hammer_hit");

    public static SoundClip GeyserBurst => SoundLibrary.Get("geyser_burst");

    public static SoundClip GeyserHiss => SoundLibrary.Get("geyser_hiss");

    public static SoundClip PlatformCrumble => SoundLibrary.Get("platform_crumble");

    public static SoundClip PlatformBreak => SoundLibrary.Get("platform_break");

    /// <summary>
    /// The compiler cannot check this key, so it must change together with the library's name for
    /// the sound.
    /// </summary>
    public static SoundClip LavaSizzle => SoundLibrary.Get("lava_sizzle");
}
