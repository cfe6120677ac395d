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
        using var f = new GameFixture();
        GameScenes.Register(f.Runtime);
        f.Runtime.Store.SetInt(Prefs.CURRENT_LEVEL, level - 1);
        f.Runtime.Scenes.LoadFirst();
        // Warm-up: the level loads, hazards run through their first cycles, pools and lists reach their size.
        f.Runtime.Step(600);
        Assert.Equal(GameManager.LevelSceneName(level - 1), f.Runtime.Scenes.ActiveScene);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Runtime.Step(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }
}
