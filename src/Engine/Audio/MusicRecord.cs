namespace Wobble.Engine.Audio;

/// <summary>One music clip started by <see cref="SoundManager.PlayMusic"/>, as the manager keeps it.</summary>
public sealed class MusicRecord
{
    internal MusicRecord(int id, SoundClip clip, float volume, bool loop, bool persist, float fadeIn, float fadeOut)
    {
        Id = id;
        Clip = clip;
        Volume = volume;
        Loop = loop;
        Persist = persist;
        FadeInSeconds = fadeIn;
        FadeOutSeconds = fadeOut;
    }

    public int Id { get; }

    public SoundClip Clip { get; }

    /// <summary>The music's own volume, 0 to 1, before fades and the global volumes.</summary>
    public float Volume { get; }

    public bool Loop { get; }

    /// <summary>Goes on playing when another scene is loaded; otherwise it stops then.</summary>
    public bool Persist { get; }

    /// <summary>Unscaled seconds over which it rises from silence when it starts.</summary>
    public float FadeInSeconds { get; }

    /// <summary>Unscaled seconds over which it falls silent before its end or when it is stopped.</summary>
    public float FadeOutSeconds { get; }

    /// <summary>True from the start until it ends, is stopped, or its fade-out after a stop is over.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Unscaled seconds into the clip (wrapping when it loops).</summary>
    public float Position { get; internal set; }

    /// <summary>The fade factor now, 0 to 1.</summary>
    public float Fade { get; internal set; } = 1f;

    internal int Voice { get; set; }

    internal float PlayedSeconds { get; set; }

    /// <summary>Seconds left of the fade-out after a stop; negative while no stop is under way.</summary>
    internal float StopLeft { get; set; } = -1f;

    internal float AppliedVolume { get; set; } = -1f;
}
