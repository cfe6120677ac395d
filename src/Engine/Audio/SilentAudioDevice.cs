namespace Wobble.Engine.Audio;

/// <summary>
/// The device used headless and when no sound output exists: it plays nothing, keeps a list of what
/// it was asked to play, and ends each voice once its clip's length divided by its pitch has passed on
/// the unscaled seconds handed to <see cref="Update"/>, so playing states behave as on a
/// real output and tests can check which sounds played.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>At most this many entries stay in <see cref="Played"/>; older ones are dropped.</summary>
    public const int MaxKept = 4096;

    private readonly List<PlayedSound> _played = new();
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _pool = new();
    private readonly Func<double>? _clock;
    private double _elapsed;
    private int _nextHandle = 1;

    /// <summary>
    /// Stamps what is played with <paramref name="clock"/> (the sound manager passes the runtime's
    /// unscaled time); without one, with the seconds handed to <see cref="Update"/>.
    /// </summary>
    public SilentAudioDevice(Func<double>? clock = null)
    {
        _clock = clock;
    }

    public string Description => "recording device (no sound output)";

    /// <summary>The time stamp of a voice started now, in unscaled seconds.</summary>
    public double Clock => _clock?.Invoke() ?? _elapsed;

    /// <summary>What was played, oldest first (the last <see cref="MaxKept"/> entries).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices played since the device was made, dropped entries included.</summary>
    public long TotalPlayed { get; private set; }

    /// <summary>Voices that have not ended, paused ones included.</summary>
    public int ActiveVoiceCount => _voices.Count;

    public bool OutputPaused { get; private set; }

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = _pool.Count > 0 ? _pool.Pop() : new Voice();
        voice.Handle = _nextHandle++;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Position = 0;
        voice.Paused = false;
        _voices.Add(voice);
        if (_played.Count >= MaxKept * 2)
        {
            _played.RemoveRange(0, _played.Count - MaxKept);
        }
        _played.Add(new PlayedSound(clip.Name, volume, pitch, loop, Clock, voice.Handle));
        TotalPlayed++;
        return voice.Handle;
    }

    public void Stop(int voice)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            Release(index);
        }
    }

    public void Pause(int voice)
    {
        if (Find(voice) is { } v)
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is { } v)
        {
            v.Paused = false;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            v.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice) is { } v)
        {
            v.Pitch = pitch;
        }
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void SetOutputPaused(bool paused) => OutputPaused = paused;

    public void Update(float elapsedSeconds)
    {
        if (OutputPaused || elapsedSeconds <= 0)
        {
            return;
        }
        _elapsed += elapsedSeconds;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Paused)
            {
                continue;
            }
            voice.Position += elapsedSeconds * MathF.Max(0f, voice.Pitch);
            var length = voice.Clip!.Length;
            if (voice.Position < length)
            {
                continue;
            }
            if (voice.Loop && length > 0)
            {
                voice.Position %= length;
            }
            else
            {
                Release(i);
            }
        }
    }

    /// <summary>The voice's volume as last set, or NaN once it has ended.</summary>
    public float VolumeOf(int voice) => Find(voice)?.Volume ?? float.NaN;

    /// <summary>The voice's pitch as last set, or NaN once it has ended.</summary>
    public float PitchOf(int voice) => Find(voice)?.Pitch ?? float.NaN;

    public bool IsPaused(int voice) => Find(voice)?.Paused ?? false;

    /// <summary>Seconds of clip played by the voice (wrapped for loops), or NaN once it has ended.</summary>
    public float PositionOf(int voice) => Find(voice)?.Position ?? float.NaN;

    /// <summary>How many kept entries played the named clip.</summary>
    public int CountPlayed(string clipName)
    {
        var count = 0;
        foreach (var entry in _played)
        {
            if (entry.ClipName == clipName)
            {
                count++;
            }
        }
        return count;
    }

    public void ClearPlayed() => _played.Clear();

    public void Dispose()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
    }

    private Voice? Find(int handle)
    {
        var index = IndexOf(handle);
        return index >= 0 ? _voices[index] : null;
    }

    private int IndexOf(int handle)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Handle == handle)
            {
                return i;
            }
        }
        return -1;
    }

    private void Release(int index)
    {
        var voice = _voices[index];
        _voices.RemoveAt(index);
        voice.Clip = null;
        _pool.Push(voice);
    }

    private sealed class Voice
    {
        public int Handle;
        public SoundClip? Clip;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public float Position;
    }
}
