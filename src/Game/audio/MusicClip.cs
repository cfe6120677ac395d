using Wobble.Engine.Audio;

namespace Wobble.Game.Audio;

/// <summary>One playlist entry: a track and its volume (0 to 1).</summary>
public struct MusicClip
{
    public SoundClip? musicClip;
    public float musicVolume;

    /// <summary>A library track still being made on a worker thread; <see cref="musicClip"/> is set from it when done.</summary>
    internal Task<SoundClip>? making;

    public MusicClip(SoundClip? clip, float volume)
    {
        musicClip = clip;
        musicVolume = volume;
    }
}
