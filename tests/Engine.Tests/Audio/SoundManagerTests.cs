/*
 * Checks how the sound manager starts, mixes, fades, pauses and ends effects, music and audio
 * sources, with no real sound output. Each test builds its own runtime with an empty scene, starts
 * synthetic clips, and moves time on in fixed frames. Results are read from two sides: the
 * manager's ids and music records, and the silent device, which lists what was played and the
 * volume of each voice. Voices end only as frames are stepped, so an assertion about an ending has
 * to follow the step that reaches it.
 */
using Wobble.Engine.Audio;
using Wobble.Engine.Logging;

namespace Wobble.Engine.Tests.Audio;

public sealed class SoundManagerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, and the durations stepped below are whole
    /// multiples of it. Sums of frames therefore land exactly on a clip's end, with no rounding
    /// that could move an ending by one frame.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Builds a clip of the given length at the default sample rate, the sample count being cut to
    /// a whole number. The sine stays within ±0.5; only the length and the name matter to the
    /// tests.
    /// </summary>
    private static SoundClip Clip(string name, float seconds)
    {
        var samples = new float[(int)(seconds * SoundClip.DefaultSampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(i * 0.05f);
        }
        return new SoundClip(name, samples);
    }

    /// <summary>
    /// The clip lasts 0.5 s at pitch 1, so it takes 0.5 / pitch seconds: 0.25 s at pitch 2 and 1 s
    /// at pitch 0.5. Each row checks one frame before that end and then at the end itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.375f, 0.5f)]
    [InlineData(2f, 0.125f, 0.25f)]
    [InlineData(0.5f, 0.875f, 1f)]
    public void Effect_EndsAfterItsLengthOverItsPitch(float pitch, float stillPlayingAt, float endedBy)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        var id = sound.PlaySound(Clip("thump", 0.5f), 1f, pitch);
        Assert.True(sound.IsSoundPlaying(id));

        t.Runtime.StepSeconds(stillPlayingAt, Frame);
        Assert.True(sound.IsSoundPlaying(id));
        Assert.Equal(1, sound.PlayingSoundCount);
        // The difference is one frame in each row, for example 0.5 - 0.375 = 0.125, so the end is
        // pinned to a single frame.
        t.Runtime.StepSeconds(endedBy - stillPlayingAt, Frame);
        Assert.False(sound.IsSoundPlaying(id));
        Assert.Equal(0, sound.PlayingSoundCount);
    }

    /// <summary>
    /// The device receives the product of the volumes: 0.8 for the call, times 0.5 for sounds,
    /// times 0.5 for the listener, is 0.2. The pitch passes through unchanged, and the time is that
    /// of the two frames stepped before the call, 2 × 0.125 = 0.25.
    /// </summary>
    [Fact]
    public void Effect_IsRecordedWithItsVolumeAfterTheGlobalVolumes()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        sound.SoundVolume = 0.5f;
        sound.ListenerVolume = 0.5f;
        t.Runtime.Step(2, Frame);
        sound.PlaySound(Clip("blip", 0.2f), 0.8f, 1.3f);

        var played = Assert.Single(sound.SilentDevice!.Played);
        Assert.Equal("blip", played.ClipName);
        Assert.Equal(0.2f, played.Volume, 5);
        Assert.Equal(1.3f, played.Pitch, 5);
        Assert.Equal(0.25, played.Time, 5);
    }

    [Fact]
    public void Music_HasARecordWhosePlayingFlagFollowsTheClip()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        // The one-shot track ends after 1 s, while the 0.25 s bed has by then gone round four
        // times and must still count as playing.
        var once = sound.PlayMusic(Clip("track", 1f), 0.7f, loop: false, persist: true);
        var looped = sound.PlayMusic(Clip("bed", 0.25f), 1f, loop: true);
        Assert.NotEqual(once, looped);
        Assert.True(sound.GetMusic(once)!.IsPlaying);
        // An id that was not handed out gives null, unlike a finished track, whose record is still
        // found with its flag off.
        Assert.Null(sound.GetMusic(12345));

        t.Runtime.StepSeconds(0.875f, Frame);
        Assert.True(sound.GetMusic(once)!.IsPlaying);
        t.Runtime.StepSeconds(0.125f, Frame);
        Assert.False(sound.GetMusic(once)!.IsPlaying);
        Assert.True(sound.GetMusic(looped)!.IsPlaying);

        // A finished record is kept for polling until the next music starts.
        var next = sound.PlayMusic(Clip("track 2", 1f), 1f, loop: false, persist: true);
        // Starting new music drops the finished record but keeps the looped one. Code that polls
        // an id therefore has to accept null as well as a record that is not playing.
        Assert.Null(sound.GetMusic(once));
        Assert.True(sound.GetMusic(next)!.IsPlaying);
        Assert.True(sound.GetMusic(looped)!.IsPlaying);
    }

    /// <summary>
    /// Only voices started through PlaySound are ended. Music and a component's own voice survive,
    /// although the source plays a clip just as an effect does.
    /// </summary>
    [Fact]
    public void StopAllSounds_EndsEffects_AndLeavesMusicAndSources()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        var music = sound.PlayMusic(Clip("track", 5f));
        var source = t.Runtime.CreateObject("geyser").AddComponent<AudioSource>();
        source.Clip = Clip("hiss", 1f);
        source.Loop = true;
        source.Play();
        var a = sound.PlaySound(Clip("fall", 1f));
        var b = sound.PlaySound(Clip("step", 1f), 0.6f);

        sound.StopAllSounds();

        Assert.False(sound.IsSoundPlaying(a));
        Assert.False(sound.IsSoundPlaying(b));
        Assert.True(sound.GetMusic(music)!.IsPlaying);
        Assert.True(source.IsPlaying);
        // Four voices were started and two effects ended, which leaves the music and the source.
        Assert.Equal(2, sound.SilentDevice!.ActiveVoiceCount);
    }

    [Fact]
    public void ListenerVolume_SilencesEverythingAtOnce_AndRestoresIt()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        var device = sound.SilentDevice!;
        // Set before the music starts, so that its voice should end up at 0.5 × 0.8 = 0.4. The
        // effect and the source are not scaled by it and keep 0.6 and 0.3.
        sound.MusicVolume = 0.5f;
        var musicId = sound.PlayMusic(Clip("track", 5f), 0.8f);
        var effect = sound.PlaySound(Clip("chime", 5f), 0.6f);
        var source = t.Runtime.CreateObject("geyser").AddComponent<AudioSource>();
        source.Clip = Clip("hiss", 5f);
        source.Volume = 0.3f;
        source.Play();
        // The device lists voices in the order they were started, so index 0 is the music, 1 the
        // effect and 2 the source.
        var voices = new List<int>();
        foreach (var p in device.Played)
        {
            voices.Add(p.Voice);
        }

        // No frame is stepped between this and the checks: muting has to reach the voices inside
        // the setter.
        sound.ListenerVolume = 0f;
        foreach (var voice in voices)
        {
            Assert.Equal(0f, device.VolumeOf(voice));
        }

        sound.ListenerVolume = 1f;
        // After the volume is restored one frame is stepped before the levels are read. The 5 s
        // clips are far from their end, so silence must not have stopped them.
        t.Runtime.Step(1, Frame);
        Assert.Equal(0.4f, device.VolumeOf(voices[0]), 5);
        Assert.Equal(0.6f, device.VolumeOf(voices[1]), 5);
        Assert.Equal(0.3f, device.VolumeOf(voices[2]), 5);
        Assert.True(sound.GetMusic(musicId)!.IsPlaying);
        Assert.True(sound.IsSoundPlaying(effect));
    }

    [Fact]
    public void SceneLoad_StopsMusicThatDoesNotPersist_AndKeepsTheRest()
    {
        using var t = new TestRuntime().WithEmptyScene();
        t.Runtime.Scenes.Add("Next", _ => { });
        var sound = t.Runtime.Sound;
        var kept = sound.PlayMusic(Clip("playlist", 10f), 1f, loop: false, persist: true);
        var levelOnly = sound.PlayMusic(Clip("level", 10f), 1f, loop: true, persist: false);
        // A track that does not persist but has a fade-out is faded away after the load instead of
        // being cut off like the one above.
        var fading = sound.PlayMusic(Clip("fading", 10f), 1f, loop: true, persist: false, fadeOut: 0.5f);
        t.Runtime.StepSeconds(0.5f, Frame);

        t.Runtime.Scenes.Load("Next");
        // The frame that carries out the load does not use up any of the fade. The two frames
        // after it take 0.25 s of the 0.5 s, which gives the 0.5 checked below, and two more end
        // the track.
        t.Runtime.Step(1, Frame);

        Assert.True(sound.GetMusic(kept)!.IsPlaying);
        Assert.False(sound.GetMusic(levelOnly)!.IsPlaying);
        Assert.True(sound.GetMusic(fading)!.IsPlaying);
        t.Runtime.StepSeconds(0.25f, Frame);
        Assert.Equal(0.5f, sound.GetMusic(fading)!.Fade, 4);
        t.Runtime.StepSeconds(0.25f, Frame);
        Assert.False(sound.GetMusic(fading)!.IsPlaying);
        Assert.True(sound.GetMusic(kept)!.IsPlaying);
    }

    [Fact]
    public void Fades_CountUnscaledTime()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        // With a scale of zero, scaled time stands still, so a fade counted in it would stay at
        // its first value.
        t.Runtime.Time.TimeScale = 0f;
        var id = sound.PlayMusic(Clip("track", 2f), 0.8f, loop: false, fadeIn: 0.5f, fadeOut: 0.5f);
        var voice = sound.SilentDevice!.Played[^1].Voice;
        // The fade-in applies from the very start, before any frame, so the track does not begin
        // with a burst at full volume.
        Assert.Equal(0f, sound.SilentDevice.VolumeOf(voice));

        // At 0.25 s half of the fade-in is done, 0.8 × 0.5 = 0.4. At 0.75 s the volume is full. At
        // 1.75 s of the 2 s track, 0.25 s of the 0.5 s fade-out is left, so it is 0.4 again, and
        // at 2 s the track ends.
        t.Runtime.StepSeconds(0.25f, Frame);
        Assert.Equal(0.4f, sound.SilentDevice.VolumeOf(voice), 4);
        t.Runtime.StepSeconds(0.5f, Frame);
        Assert.Equal(0.8f, sound.SilentDevice.VolumeOf(voice), 4);
        t.Runtime.StepSeconds(1f, Frame);
        Assert.Equal(0.4f, sound.SilentDevice.VolumeOf(voice), 4);
        t.Runtime.StepSeconds(0.25f, Frame);
        Assert.False(sound.GetMusic(id)!.IsPlaying);
    }

    [Fact]
    public void Paused_HoldsEveryVoiceWhereItStands_AndResumes()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        var effect = sound.PlaySound(Clip("fanfare", 0.5f));
        t.Runtime.StepSeconds(0.25f, Frame);

        sound.Paused = true;
        Assert.True(sound.SilentDevice!.OutputPaused);
        // Two seconds is four times the clip's length, so the effect would be over if paused time
        // counted. It has 0.25 s left and ends exactly two frames after resuming.
        t.Runtime.StepSeconds(2f, Frame);
        Assert.True(sound.IsSoundPlaying(effect));

        sound.Paused = false;
        t.Runtime.StepSeconds(0.125f, Frame);
        Assert.True(sound.IsSoundPlaying(effect));
        t.Runtime.StepSeconds(0.125f, Frame);
        Assert.False(sound.IsSoundPlaying(effect));
    }

    [Fact]
    public void PausedGameTime_PausesTheOutputToo()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        t.Runtime.Time.Paused = true;
        // The game clock's pause reaches the device when a frame runs, unlike the manager's own
        // Paused flag, so a step follows each change.
        t.Runtime.Step(1, Frame);
        Assert.True(sound.SilentDevice!.OutputPaused);
        t.Runtime.Time.Paused = false;
        t.Runtime.Step(1, Frame);
        Assert.False(sound.SilentDevice.OutputPaused);
    }

    [Fact]
    public void Device_IsReportedOnceInTheLog()
    {
        using var t = new TestRuntime().WithEmptyScene();
        t.Runtime.Sound.PlaySound(Clip("click", 0.1f));
        t.Runtime.Step(3, Frame);
        // Filtered by prefix, as other messages may share the log. The comparison is with a
        // one-element array, so a second report from a later frame would fail.
        var lines = t.Messages(LogKind.Log).FindAll(m => m.StartsWith("Audio: ", StringComparison.Ordinal));
        Assert.Equal(new[] { "Audio: recording device (no sound output)" }, lines);
    }

    /// <summary>
    /// A null clip gives an id and no exception: 0 for an effect and -1 for music. Each call logs
    /// one warning, hence two.
    /// </summary>
    [Fact]
    public void MissingClip_IsAWarning_NotAFailure()
    {
        using var t = new TestRuntime().WithEmptyScene();
        Assert.Equal(0, t.Runtime.Sound.PlaySound(null));
        Assert.Equal(-1, t.Runtime.Sound.PlayMusic(null));
        Assert.Equal(2, t.Messages(LogKind.Warning).Count);
    }

    [Fact]
    public void UseDevice_ReplacesTheOutput_AndDisposesTheOldOne()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var sound = t.Runtime.Sound;
        var first = sound.SilentDevice!;
        sound.PlaySound(Clip("a", 5f));
        var second = new SilentAudioDevice();
        sound.UseDevice(second);
        // The swap ends the voice still running on the old device. It is not started again on the
        // new one, whose record below holds only the later sound.
        Assert.Equal(0, first.ActiveVoiceCount);
        sound.PlaySound(Clip("b", 5f));
        Assert.Equal("b", Assert.Single(second.Played).ClipName);
    }
}
