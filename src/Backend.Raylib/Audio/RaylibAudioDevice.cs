using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;

namespace Wobble.Backend.Audio;

/// <summary>
/// The desktop sound output. One-shot voices are aliases of one sound per clip, so a clip can overlap
/// itself; looping voices and long clips (the music) are streams over the clip's 16-bit WAV bytes,
/// which loop without a gap and need <see cref="Update"/> every frame. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Four thousand frames per stream buffer (about 90 ms) ride out a slow frame or two.
    private const int StreamBufferFrames = 4096;

    // Clips longer than this (the music) play as streams over their 16-bit WAV bytes: loaded as a
    // sound, a 36 s track would be kept whole in the output's format, 32-bit float stereo (14 MB).
    private const float StreamLongerThanSeconds = 5f;

    private readonly Dictionary<SoundClip, ClipData> _clips = new();
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _pool = new();
    private int _nextHandle = 1;
    private bool _outputPaused;
    private bool _disposed;

    private RaylibAudioDevice(double openMilliseconds)
    {
        Description = $"system sound output (opened in {openMilliseconds:0} ms)";
    }

    public string Description { get; }

    /// <summary>What the terminal shows, once, when there is no sound output.</summary>
    public const string NoDeviceLine = "no sound device: playing silently";

    /// <summary>
    /// Opens the system's sound output; null when there is none (no sound card or no sound server),
    /// in which case the caller keeps the silent device.
    /// </summary>
    public static RaylibAudioDevice? TryOpen()
    {
        var watch = Stopwatch.StartNew();
        NativeMessages.Install();
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            // In place of the sound library's own lines, which the log keeps.
            Console.Error.WriteLine(NoDeviceLine);
            return null;
        }
        return new RaylibAudioDevice(watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// Gives the runtime's sound manager the system output when there is one; otherwise the manager
    /// keeps its silent device and says so in the log. Call it before the first frame. Answers
    /// whether a real output is in use.
    /// </summary>
    public static bool AttachTo(Runtime runtime) => AttachTo(runtime, TryOpen());

    /// <summary>
    /// Starts opening the system's sound output on a worker (it takes tens of milliseconds, which the
    /// game's start-up spends meanwhile); hand the result to <see cref="AttachTo(Runtime, Task{RaylibAudioDevice})"/>.
    /// The sound library keeps its state apart from the window's, so the two can open side by side.
    /// </summary>
    public static Task<RaylibAudioDevice?> OpenInBackground() => Task.Run(TryOpen);

    /// <summary>As <see cref="AttachTo(Runtime)"/>, with the output <paramref name="opening"/> opens (waited for here).</summary>
    public static bool AttachTo(Runtime runtime, Task<RaylibAudioDevice?> opening) => AttachTo(runtime, opening.GetAwaiter().GetResult());

    private static bool AttachTo(Runtime runtime, RaylibAudioDevice? device)
    {
        if (device is null)
        {
            return false;
        }
        runtime.Sound.UseDevice(device);
        return true;
    }

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var data = DataFor(clip);
        var voice = _pool.Count > 0 ? _pool.Pop() : new Voice();
        voice.Handle = _nextHandle++;
        voice.Clip = data;
        voice.Streamed = loop || data.Long;
        voice.Paused = false;
        if (voice.Streamed)
        {
            if (data.WavBytes == null)
            {
                var wav = clip.ToWav();
                data.WavBytes = (byte*)NativeMemory.Alloc((nuint)wav.Length);
                data.WavLength = wav.Length;
                wav.CopyTo(new Span<byte>(data.WavBytes, wav.Length));
            }
            var music = LoadMusic(data);
            music.Looping = loop;
            voice.Music = music;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            if (_outputPaused)
            {
                Raylib.PauseMusicStream(music);
            }
        }
        else
        {
            var sound = data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : Raylib.LoadSoundAlias(data.Sound);
            voice.Sound = sound;
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
            if (_outputPaused)
            {
                Raylib.PauseSound(sound);
            }
        }
        _voices.Add(voice);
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
        if (Find(voice) is not { Paused: false } v)
        {
            return;
        }
        v.Paused = true;
        if (!_outputPaused)
        {
            Hold(v);
        }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is not { Paused: true } v)
        {
            return;
        }
        v.Paused = false;
        if (!_outputPaused)
        {
            Go(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is not { } v)
        {
            return;
        }
        if (v.Streamed)
        {
            Raylib.SetMusicVolume(v.Music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice) is not { } v)
        {
            return;
        }
        if (v.Streamed)
        {
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public bool IsPlaying(int voice)
    {
        var index = IndexOf(voice);
        if (index < 0)
        {
            return false;
        }
        if (Sounding(_voices[index]))
        {
            return true;
        }
        Release(index);
        return false;
    }

    public void SetOutputPaused(bool paused)
    {
        if (paused == _outputPaused)
        {
            return;
        }
        _outputPaused = paused;
        foreach (var voice in _voices)
        {
            if (voice.Paused)
            {
                continue;
            }
            if (paused)
            {
                Hold(voice);
            }
            else
            {
                Go(voice);
            }
        }
    }

    public void Update(float elapsedSeconds)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Streamed && !voice.Paused && !_outputPaused)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
            if (!Sounding(voice))
            {
                Release(i);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
        foreach (var data in _clips.Values)
        {
            while (data.FreeAliases.Count > 0)
            {
                Raylib.UnloadSoundAlias(data.FreeAliases.Pop());
            }
            if (!data.Long)
            {
                Raylib.UnloadSound(data.Sound);
            }
            if (data.WavBytes != null)
            {
                NativeMemory.Free(data.WavBytes);
                data.WavBytes = null;
            }
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private ClipData DataFor(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var data))
        {
            return data;
        }
        if (clip.Length > StreamLongerThanSeconds)
        {
            data = new ClipData(default, isLong: true);
            _clips.Add(clip, data);
            return data;
        }
        var samples = clip.Samples;
        Sound sound;
        fixed (float* pointer = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = pointer,
            };
            // The sound takes a converted copy, so the clip's samples need not stay pinned.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        data = new ClipData(sound, isLong: false);
        _clips.Add(clip, data);
        return data;
    }

    private static Music LoadMusic(ClipData data)
    {
        // The stream decodes straight from these bytes, which live as long as the device.
        var fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        return Raylib.LoadMusicStreamFromMemory(fileType, data.WavBytes, data.WavLength);
    }

    private bool Sounding(Voice voice)
    {
        if (voice.Paused || _outputPaused)
        {
            return true;
        }
        return voice.Streamed ? Raylib.IsMusicStreamPlaying(voice.Music) : Raylib.IsSoundPlaying(voice.Sound);
    }

    private static void Hold(Voice voice)
    {
        if (voice.Streamed)
        {
            Raylib.PauseMusicStream(voice.Music);
        }
        else
        {
            Raylib.PauseSound(voice.Sound);
        }
    }

    private static void Go(Voice voice)
    {
        if (voice.Streamed)
        {
            Raylib.ResumeMusicStream(voice.Music);
        }
        else
        {
            Raylib.ResumeSound(voice.Sound);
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
        if (voice.Streamed)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            voice.Clip!.FreeAliases.Push(voice.Sound);
        }
        voice.Clip = null;
        _pool.Push(voice);
    }

    private sealed class ClipData(Sound sound, bool isLong)
    {
        public Sound Sound { get; } = sound;

        /// <summary>Always played as a stream over <see cref="WavBytes"/>; no sound is loaded for it.</summary>
        public bool Long { get; } = isLong;

        public Stack<Sound> FreeAliases { get; } = new();

        public byte* WavBytes;

        public int WavLength;
    }

    private sealed class Voice
    {
        public int Handle;
        public ClipData? Clip;
        public bool Streamed;
        public bool Paused;
        public Sound Sound;
        public Music Music;
    }
}
