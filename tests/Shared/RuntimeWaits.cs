using Wobble.Engine.Core;

namespace Wobble.Tests.Shared;

/// <summary>Waits on a runtime that fail with what they waited for, so a time-out does not show as a later, unrelated assertion.</summary>
public static class RuntimeWaits
{
    /// <summary>Runs frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public static void WaitUntil(this Runtime runtime, Func<bool> condition, string what, int maxFrames = 6000, float frameTime = 1f / 60f) =>
        Assert.True(runtime.StepUntil(condition, maxFrames, frameTime), $"waited {maxFrames} frames for {what}");
}
