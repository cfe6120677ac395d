using Wobble.Engine.Audio;

namespace Wobble.Game.Audio;

/// <summary>One playlist entry: a track and its volume (0 to 1).</summary>
public struct MusicClip
{
    public SoundClip? musicClip;
    public float musicVolume;

    /// <summary>The sound library's name of a track made when the playlist comes near it (null for a WAV asset).</summary>
    internal string? libraryName;

    /// <summary>A library track being made on a worker thread; <see cref="musicClip"/> is set from it when done.</summary>
    internal Task<SoundClip>? making;

    public MusicClip(SoundClip? clip, float volume)
    {
        musicClip = clip;
        musicVolume = volume;
    }
}
