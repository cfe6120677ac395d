/*
 * Checks AudioSource through a runtime with an empty scene, where time moves only as the test
 * steps it. What a source says of itself is compared with the runtime's silent sound device, which
 * records each clip started and counts the voices still active. Together they show that voices end
 * with their clip, their object or their scene, and are not left behind.
 */
using Wobble.Engine.Audio;

namespace Wobble.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frames add up to clip lengths with no rounding
    /// error.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Silence of the wanted length: only the sample count matters here, as it sets when the clip
    /// ends.
    /// </summary>
    private static SoundClip Clip(float seconds) => new("hiss", new float[(int)(seconds * SoundClip.DefaultSampleRate)]);

    [Fact]
    public void Source_PlaysPausesResumesAndStops()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var source = t.Runtime.CreateObject("geyser").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Play();
        t.Runtime.StepSeconds(0.5f, Frame);
        Assert.True(source.IsPlaying);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Longer than the whole clip, so a pause that let the position run on would leave nothing
        // to resume.
        t.Runtime.StepSeconds(2f, Frame);
        source.Resume();
        Assert.True(source.IsPlaying);
        // Played so far: 0.5 + 0.375 = 0.875 of 1 second. The next frame reaches the end exactly.
        t.Runtime.StepSeconds(0.375f, Frame);
        Assert.True(source.IsPlaying);
        t.Runtime.StepSeconds(0.125f, Frame);
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, t.Runtime.Sound.SilentDevice!.ActiveVoiceCount);
    }

    [Fact]
    public void LoopingSource_GoesOnPastItsLength_AndPlayStartsOver()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var source = t.Runtime.CreateObject("geyser").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Loop = true;
        source.Play();
        // Two and a half times the clip's length.
        t.Runtime.StepSeconds(1.25f, Frame);
        Assert.True(source.IsPlaying);

        source.Play();
        var device = t.Runtime.Sound.SilentDevice!;
        // Both starts are recorded, but the first voice must have ended, or the source would sound
        // twice at once.
        Assert.Equal(2, device.Played.Count);
        Assert.Equal(1, device.ActiveVoiceCount);
        Assert.Equal(0f, device.PositionOf(device.Played[^1].Voice));
    }

    [Fact]
    public void VolumeAndPitch_ApplyToTheSoundingClip()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var source = t.Runtime.CreateObject("score").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Play();
        var device = t.Runtime.Sound.SilentDevice!;
        // Taken before the changes below, so they must reach the voice already sounding and not
        // just the next one.
        var voice = device.Played[^1].Voice;

        source.Volume = 0.5f;
        source.Pitch = 1.4f;
        Assert.Equal(0.5f, device.VolumeOf(voice));
        Assert.Equal(1.4f, device.PitchOf(voice));
    }

    [Fact]
    public void DestroyingOrSwitchingOffTheObject_StopsTheSource()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var a = t.Runtime.CreateObject("a");
        var b = t.Runtime.CreateObject("b");
        var sa = a.AddComponent<AudioSource>();
        var sb = b.AddComponent<AudioSource>();
        sa.Clip = sb.Clip = Clip(5f);
        sa.Play();
        sb.Play();

        a.SetActive(false);
        t.Runtime.Destroy(b);
        t.Runtime.Step(1, Frame);

        Assert.False(sa.IsPlaying);
        Assert.Equal(0, t.Runtime.Sound.SilentDevice!.ActiveVoiceCount);
        // The object is still switched off, so Play must start nothing.
        sa.Play();
        Assert.False(sa.IsPlaying);
    }

    [Fact]
    public void SourcesOfObjectsKeptAcrossLoads_PlayOn()
    {
        using var t = new TestRuntime().WithEmptyScene();
        t.Runtime.Scenes.Add("Next", _ => { });
        var kept = t.Runtime.CreateObject("music");
        kept.KeepAcrossSceneLoads();
        var keptSource = kept.AddComponent<AudioSource>();
        var levelSource = t.Runtime.CreateObject("level").AddComponent<AudioSource>();
        keptSource.Clip = levelSource.Clip = Clip(5f);
        keptSource.Play();
        levelSource.Play();

        t.Runtime.Scenes.LoadNow("Next");

        Assert.True(keptSource.IsPlaying);
        // The one voice left is the kept source's; the level's went with its scene.
        Assert.Equal(1, t.Runtime.Sound.SilentDevice!.ActiveVoiceCount);
    }
}
