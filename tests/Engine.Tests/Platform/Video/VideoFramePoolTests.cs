/*
 * Takes one pool through renting, returning and a change of frame size; the steps share that pool,
 * so each count depends on those before it.
 */
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform;

public sealed class VideoFramePoolTests
{
    [Fact]
    public void AReturnedBuffer_IsRentedAgain_OnlyAtItsOwnSize_AndThePoolStaysSmall()
    {
        var pool = new VideoFramePool();
        var first = pool.Rent(16);
        var second = pool.Rent(16);
        Assert.NotSame(first, second);
        pool.Return(first);
        // Returning a buffer twice must keep it once, or two later renters would be given the same
        // memory.
        pool.Return(first);
        Assert.Equal(1, pool.Count);
        Assert.Same(first, pool.Rent(16));

        for (var i = 0; i < VideoFramePool.Capacity + 2; i++)
        {
            pool.Return(new byte[16]);
        }
        Assert.Equal(VideoFramePool.Capacity, pool.Count);
        // Another video's size: the kept buffers are of no use to it, and give way to its own.
        var other = pool.Rent(32);
        Assert.Equal(32, other.Length);
        pool.Return(other);
        Assert.Equal(1, pool.Count);
        // Asking for 16 must not hand out the kept 32-byte buffer, nor drop it: the next line
        // still gets it.
        Assert.Equal(16, pool.Rent(16).Length);
        Assert.Same(other, pool.Rent(32));
    }
}
