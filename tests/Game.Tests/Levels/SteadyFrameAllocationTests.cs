using Wobble.Engine.Platform;
using Wobble.Game.Audio;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.Levels;

/// <summary>Steady play allocates nothing: no garbage per frame, so no collector pauses while the figure stands.</summary>
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void SteadyHeadlessFrames_AllocateNoManagedBytes_WithTheBotOff(int level)
    {
        // As the executable runs: the packaged content served on this machine, so the ads load once and stay loaded.
        using var content = ContentServer.Start(Path.Combine(AppContext.BaseDirectory, "assets", "content"));
        using var f = new GameFixture();
        f.Runtime.Web = new WebClient(content.BaseAddress);
        GameScenes.Register(f.Runtime);
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1);
        f.Runtime.Scenes.LoadFirst();
        // Warm-up: the level loads, hazards run through their first cycles, pools and lists reach their
        // size, and the music, made on a worker, has started.
        f.Runtime.Step(600);
        Assert.Equal(GameManager.LevelSceneName(level - 1), f.Runtime.Scenes.ActiveScene);
        Assert.True(f.Runtime.StepUntil(() => MusicPlayer.IsAwake && MusicPlayer.Instance.curMusicId != -1, maxFrames: 60 * 600),
            "the music never started");
        f.Runtime.Step(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Runtime.Step(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }
}
