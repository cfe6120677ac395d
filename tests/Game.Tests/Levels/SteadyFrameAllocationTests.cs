using Wobble.Engine.Audio;
using Wobble.Engine.Platform;
using Wobble.Game.Audio;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.Levels;

/// <summary>Steady play allocates nothing: no garbage per frame, so no collector pauses while the figure stands.</summary>
[Collection(SoloCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void SteadyHeadlessFrames_AllocateNoManagedBytes_WithTheBotOff(int level)
    {
        // As the executable runs: the packaged content served on this machine, so the ads load once and stay loaded.
        using var f = new GameFixture(serveContent: true);
        GameScenes.Register(f.Runtime);
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1);
        f.Runtime.Scenes.LoadFirst();
        // Warm-up: the level loads, hazards run through their first cycles, pools and lists reach their
        // size, and the music, made on a worker, has started.
        Frames(f, 600);
        Assert.Equal(GameManager.LevelSceneName(level - 1), f.Runtime.Scenes.ActiveScene);
        // The music is made and the downloads are in on other threads, on the clock: wait for both.
        for (var i = 0; i < 60 * 600 && !(MusicPlayer.IsAwake && MusicPlayer.Instance.curMusicId != -1 && f.Runtime.Web.PendingCount == 0); i++)
        {
            Frames(f, 1);
        }
        Assert.True(MusicPlayer.IsAwake && MusicPlayer.Instance.curMusicId != -1, "the music never started");
        Frames(f, 60);

        // Sounds are made once per process, on first use: a long session has made them all.
        foreach (var name in SoundLibrary.Names)
        {
            Assert.True(SoundLibrary.Get(name).SampleCount > 0);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(f, 1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }

    /// <summary>Frames as the headless host runs them: a download started in one frame is in by the next.</summary>
    private static void Frames(GameFixture f, int count)
    {
        for (var i = 0; i < count; i++)
        {
            f.Runtime.Web.WaitForRequests();
            f.Runtime.RunFrame(1f / 60f);
        }
    }
}
