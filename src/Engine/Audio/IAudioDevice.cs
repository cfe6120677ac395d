namespace Wobble.Engine.Audio;

/// <summary>
/// Where sound goes: a desktop output, or the silent device that stands in for one. A voice is one
/// clip being played; its handle is a positive number. Called on the main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>One line for the log: what the device is.</summary>
    string Description { get; }

    /// <summary>
    /// Starts a voice from the clip's start at <paramref name="volume"/> (0 to 1) and
    /// <paramref name="pitch"/> (1 is the clip's own speed). Answers its handle, or 0 if it could not start.
    /// </summary>
    int Play(SoundClip clip, float volume, float pitch, bool loop);

    /// <summary>Ends the voice; unknown or ended voices are ignored.</summary>
    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>True until the voice ends or is stopped; a paused voice still counts.</summary>
    bool IsPlaying(int voice);

    /// <summary>Silences every voice where it stands (true) or lets them all go on (false).</summary>
    void SetOutputPaused(bool paused);

    /// <summary>Once a frame with the unscaled seconds that passed (not called while the output is paused).</summary>
    void Update(float elapsedSeconds);
}
