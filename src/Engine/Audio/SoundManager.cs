using Wobble.Engine.Core;

namespace Wobble.Engine.Audio;

/// <summary>
/// The runtime's sound: one-shot effects, music with fades and a persist rule, the audio sources of the
/// scene, and three global volumes. Everything plays through one <see cref="IAudioDevice"/>; until the
/// host gives it another, that is a <see cref="SilentAudioDevice"/>. Fades and playing time count
/// unscaled seconds, so a time scale of 0 does not hold the music.
/// A voice's volume is its own volume times the music or sound volume (sources have neither) times the
/// listener volume.
/// </summary>
public sealed class SoundManager : EngineSystem
{
    /// <summary>At most this many effects sound at once; a new one ends the oldest.</summary>
    public const int MaxEffects = 32;

    private readonly List<Effect> _effects = new();
    private readonly List<MusicRecord> _music = new();
    private readonly List<AudioSource> _sources = new();
    private IAudioDevice? _device;
    private bool _reported;
    private bool _outputPaused;
    private bool _paused;
    private float _listenerVolume = 1f;
    private float _musicVolume = 1f;
    private float _soundVolume = 1f;
    private int _nextId = 1;

    /// <summary>The device sounds play through.</summary>
    public IAudioDevice Device => _device ??= new SilentAudioDevice(() => Runtime.Time.UnscaledTime);

    /// <summary>The device as the silent device, when it is one (headless runs and tests).</summary>
    public SilentAudioDevice? SilentDevice => Device as SilentAudioDevice;

    /// <summary>The global volume of everything heard, 0 to 1; 1 by default (the ads set it to 0).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => SetVolume(ref _listenerVolume, value);
    }

    /// <summary>The global volume of music, 0 to 1; 1 by default.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => SetVolume(ref _musicVolume, value);
    }

    /// <summary>The global volume of one-shot effects, 0 to 1; 1 by default.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set => SetVolume(ref _soundVolume, value);
    }

    /// <summary>
    /// Silences the whole output where it stands and resumes it when cleared (a window that lost focus).
    /// The output is also paused while the runtime's time is paused. Playing time does not advance meanwhile.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            ApplyPause();
        }
    }

    /// <summary>Effects still sounding.</summary>
    public int PlayingSoundCount
    {
        get
        {
            RefreshEffects();
            return _effects.Count;
        }
    }

    /// <summary>
    /// Makes <paramref name="device"/> the output (the manager owns and disposes it from now on). Whatever
    /// plays on the old device stops; hosts set the device at start-up, before anything plays.
    /// </summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device))
        {
            return;
        }
        StopEverything();
        _device?.Dispose();
        _device = device;
        _device.SetOutputPaused(_outputPaused);
        if (_reported)
        {
            Runtime.Logger.Info($"Audio: {device.Description}");
        }
    }

    // ---- effects ---------------------------------------------------------------------------

    /// <summary>Plays the clip once as an effect at volume 1 and pitch 1; answers its id (0 when nothing played).</summary>
    public int PlaySound(SoundClip? clip) => PlaySound(clip, 1f, 1f);

    /// <summary>Plays the clip once as an effect at <paramref name="volume"/> (0 to 1) and <paramref name="pitch"/>.</summary>
    public int PlaySound(SoundClip? clip, float volume, float pitch = 1f)
    {
        if (clip is null)
        {
            Runtime.Logger.Warning("Audio: an effect without a clip was asked to play");
            return 0;
        }
        RefreshEffects();
        if (_effects.Count >= MaxEffects)
        {
            Device.Stop(_effects[0].Voice);
            _effects.RemoveAt(0);
        }
        volume = Math.Clamp(volume, 0f, 1f);
        var applied = volume * _soundVolume * _listenerVolume;
        var voice = Device.Play(clip, applied, ClampPitch(pitch), loop: false);
        if (voice == 0)
        {
            return 0;
        }
        var id = _nextId++;
        _effects.Add(new Effect(id, voice, volume, applied));
        return id;
    }

    /// <summary>True while the effect with the id is sounding.</summary>
    public bool IsSoundPlaying(int id)
    {
        foreach (var effect in _effects)
        {
            if (effect.Id == id)
            {
                return Device.IsPlaying(effect.Voice);
            }
        }
        return false;
    }

    /// <summary>Stops every one-shot effect; music and audio sources go on.</summary>
    public void StopAllSounds()
    {
        foreach (var effect in _effects)
        {
            Device.Stop(effect.Voice);
        }
        _effects.Clear();
    }

    // ---- music -----------------------------------------------------------------------------

    /// <summary>
    /// Starts a music clip at <paramref name="volume"/> (0 to 1). Without <paramref name="persist"/> it
    /// stops when another scene is loaded. <paramref name="fadeIn"/> and <paramref name="fadeOut"/> are
    /// unscaled seconds: the rise at its start, the fall before its end (when it does not loop) and after
    /// a stop. Answers the music's id for <see cref="GetMusic"/>, or -1 when there is no clip.
    /// </summary>
    public int PlayMusic(SoundClip? clip, float volume = 1f, bool loop = true, bool persist = false, float fadeIn = 0f, float fadeOut = 0f)
    {
        if (clip is null)
        {
            Runtime.Logger.Warning("Audio: music without a clip was asked to play");
            return -1;
        }
        // Records of music that has ended are kept until the next music starts, for polling.
        _music.RemoveAll(static m => !m.IsPlaying);
        var record = new MusicRecord(_nextId++, clip, Math.Clamp(volume, 0f, 1f), loop, persist, MathF.Max(0f, fadeIn), MathF.Max(0f, fadeOut));
        record.Fade = record.FadeInSeconds > 0f ? 0f : 1f;
        record.AppliedVolume = MusicLevel(record);
        record.Voice = Device.Play(clip, record.AppliedVolume, 1f, loop);
        if (record.Voice == 0)
        {
            record.IsPlaying = false;
        }
        _music.Add(record);
        return record.Id;
    }

    /// <summary>The record of the music with the id, or null when the manager holds none for it.</summary>
    public MusicRecord? GetMusic(int id)
    {
        foreach (var record in _music)
        {
            if (record.Id == id)
            {
                return record;
            }
        }
        return null;
    }

    /// <summary>Stops the music with the id, fading out over its fade-out time.</summary>
    public void StopMusic(int id)
    {
        if (GetMusic(id) is { IsPlaying: true } record)
        {
            BeginStop(record);
        }
    }

    /// <summary>Stops all music, each fading out over its fade-out time.</summary>
    public void StopAllMusic()
    {
        foreach (var record in _music)
        {
            if (record.IsPlaying)
            {
                BeginStop(record);
            }
        }
    }

    // ---- audio sources ---------------------------------------------------------------------

    internal void StartSource(AudioSource source, SoundClip clip)
    {
        StopSource(source);
        source.AppliedVolume = source.Volume * _listenerVolume;
        source.Voice = Device.Play(clip, source.AppliedVolume, ClampPitch(source.Pitch), source.Loop);
        if (source.Voice != 0)
        {
            _sources.Add(source);
        }
    }

    internal void StopSource(AudioSource source)
    {
        if (source.Voice == 0)
        {
            return;
        }
        Device.Stop(source.Voice);
        source.Voice = 0;
        _sources.Remove(source);
    }

    internal void PauseSource(AudioSource source, bool paused)
    {
        if (source.Voice == 0)
        {
            return;
        }
        if (paused)
        {
            Device.Pause(source.Voice);
        }
        else
        {
            Device.Resume(source.Voice);
        }
    }

    internal bool IsSourceSounding(AudioSource source) => source.Voice != 0 && Device.IsPlaying(source.Voice);

    internal void ApplySourceVolume(AudioSource source)
    {
        var target = source.Volume * _listenerVolume;
        if (source.Voice != 0 && target != source.AppliedVolume)
        {
            source.AppliedVolume = target;
            Device.SetVolume(source.Voice, target);
        }
    }

    internal void ApplySourcePitch(AudioSource source)
    {
        if (source.Voice != 0)
        {
            Device.SetPitch(source.Voice, ClampPitch(source.Pitch));
        }
    }

    // ---- the frame -------------------------------------------------------------------------

    protected internal override void OnInput()
    {
        Report();
        ApplyPause();
    }

    protected internal override void OnDeferred(float scaledDelta, float unscaledDelta)
    {
        Report();
        if (_outputPaused)
        {
            return;
        }
        Device.Update(unscaledDelta);
        RefreshEffects();
        UpdateMusic(unscaledDelta);
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var source = _sources[i];
            if (!Device.IsPlaying(source.Voice))
            {
                source.Voice = 0;
                _sources.RemoveAt(i);
            }
        }
    }

    protected internal override void OnSceneUnloading(string oldScene)
    {
        foreach (var record in _music)
        {
            if (record.IsPlaying && !record.Persist)
            {
                BeginStop(record);
            }
        }
    }

    protected internal override void OnShutdown()
    {
        if (_device is null)
        {
            return;
        }
        StopEverything();
        _device.Dispose();
    }

    private void UpdateMusic(float delta)
    {
        foreach (var record in _music)
        {
            if (!record.IsPlaying)
            {
                continue;
            }
            if (!Device.IsPlaying(record.Voice))
            {
                record.IsPlaying = false;
                continue;
            }
            record.PlayedSeconds += delta;
            var length = record.Clip.Length;
            record.Position += delta;
            if (record.Loop && length > 0f && record.Position >= length)
            {
                record.Position %= length;
            }
            var fade = record.FadeInSeconds > 0f ? MathF.Min(1f, record.PlayedSeconds / record.FadeInSeconds) : 1f;
            if (!record.Loop && record.FadeOutSeconds > 0f)
            {
                fade = MathF.Min(fade, Math.Clamp((length - record.Position) / record.FadeOutSeconds, 0f, 1f));
            }
            if (record.StopLeft >= 0f)
            {
                record.StopLeft -= delta;
                if (record.StopLeft <= 0f)
                {
                    EndMusic(record);
                    continue;
                }
                fade = MathF.Min(fade, record.StopLeft / record.FadeOutSeconds);
            }
            record.Fade = fade;
            ApplyMusicVolume(record);
        }
    }

    private void BeginStop(MusicRecord record)
    {
        if (record.FadeOutSeconds <= 0f)
        {
            EndMusic(record);
        }
        else if (record.StopLeft < 0f)
        {
            record.StopLeft = record.FadeOutSeconds;
        }
    }

    private void EndMusic(MusicRecord record)
    {
        Device.Stop(record.Voice);
        record.IsPlaying = false;
        record.StopLeft = -1f;
    }

    private void StopEverything()
    {
        if (_device is null)
        {
            return;
        }
        StopAllSounds();
        foreach (var record in _music)
        {
            if (record.IsPlaying)
            {
                EndMusic(record);
            }
        }
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            StopSource(_sources[i]);
        }
    }

    private void RefreshEffects()
    {
        for (var i = _effects.Count - 1; i >= 0; i--)
        {
            if (!Device.IsPlaying(_effects[i].Voice))
            {
                _effects.RemoveAt(i);
            }
        }
    }

    private void SetVolume(ref float field, float value)
    {
        field = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (_device is null)
        {
            return;
        }
        for (var i = 0; i < _effects.Count; i++)
        {
            var effect = _effects[i];
            var target = effect.Volume * _soundVolume * _listenerVolume;
            if (target != effect.Applied)
            {
                _device.SetVolume(effect.Voice, target);
                _effects[i] = effect with { Applied = target };
            }
        }
        foreach (var record in _music)
        {
            if (record.IsPlaying)
            {
                ApplyMusicVolume(record);
            }
        }
        foreach (var source in _sources)
        {
            ApplySourceVolume(source);
        }
    }

    private float MusicLevel(MusicRecord record) => record.Volume * record.Fade * _musicVolume * _listenerVolume;

    private void ApplyMusicVolume(MusicRecord record)
    {
        var target = MusicLevel(record);
        if (target != record.AppliedVolume)
        {
            record.AppliedVolume = target;
            Device.SetVolume(record.Voice, target);
        }
    }

    private void ApplyPause()
    {
        var paused = _paused || Runtime.Time.Paused;
        if (paused == _outputPaused)
        {
            return;
        }
        _outputPaused = paused;
        _device?.SetOutputPaused(paused);
    }

    private void Report()
    {
        if (!_reported)
        {
            _reported = true;
            Runtime.Logger.Info($"Audio: {Device.Description}");
        }
    }

    private static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 4f);

    private readonly record struct Effect(int Id, int Voice, float Volume, float Applied);
}
