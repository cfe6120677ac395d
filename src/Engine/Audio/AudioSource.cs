using Wobble.Engine.Core;

namespace Wobble.Engine.Audio;

/// <summary>
/// Plays one clip on its object through the runtime's <see cref="SoundManager"/>, heard at its own
/// volume times the listener volume. Switching the component or its object off, or destroying it, stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _paused;

    /// <summary>The clip <see cref="Play"/> starts; none by default.</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>0 to 1; 1 by default. Applies at once to a clip that is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (Owner is not null && Voice != 0)
            {
                Runtime.Sound.ApplySourceVolume(this);
            }
        }
    }

    /// <summary>Playback speed and pitch together, 1 by default (0.05 to 4). Applies at once.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (Owner is not null && Voice != 0)
            {
                Runtime.Sound.ApplySourcePitch(this);
            }
        }
    }

    /// <summary>Starts again from the clip's start when it ends; off by default. Read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>True while the clip sounds: after <see cref="Play"/>, not paused, not ended or stopped.</summary>
    public bool IsPlaying => Voice != 0 && !_paused && Runtime.Sound.IsSourceSounding(this);

    /// <summary>True while paused where it stood.</summary>
    public bool IsPaused => _paused && Voice != 0 && Runtime.Sound.IsSourceSounding(this);

    internal int Voice { get; set; }

    internal float AppliedVolume { get; set; }

    /// <summary>Plays <see cref="Clip"/> from its start (a clip already playing starts over). Nothing without a clip or while inactive.</summary>
    public void Play()
    {
        if (Clip is null || IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        _paused = false;
        Runtime.Sound.StartSource(this, Clip);
    }

    /// <summary>Holds the clip where it stands; <see cref="Resume"/> goes on from there, <see cref="Play"/> starts over.</summary>
    public void Pause()
    {
        if (Voice == 0 || _paused)
        {
            return;
        }
        _paused = true;
        Runtime.Sound.PauseSource(this, paused: true);
    }

    public void Resume()
    {
        if (Voice == 0 || !_paused)
        {
            return;
        }
        _paused = false;
        Runtime.Sound.PauseSource(this, paused: false);
    }

    public void Stop()
    {
        _paused = false;
        if (Voice != 0)
        {
            Runtime.Sound.StopSource(this);
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
