using System.Runtime.InteropServices;
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform;

public sealed class NativeHeapTests
{
    [Fact]
    public unsafe void FreedBlocks_CountAsFreeInTheHeap_AndATrimGivesTheirPagesBack()
    {
        // The desktop game runs on glibc, where the figures are always there.
        Assert.NotNull(NativeHeap.Read());
        const int blocks = 4096;
        const int size = 16 * 1024;
        var held = new byte*[blocks];
        for (var i = 0; i < blocks; i++)
        {
            held[i] = (byte*)NativeMemory.Alloc(size);
            new Span<byte>(held[i], size).Fill(1);
        }
        var freeBefore = NativeHeap.Read()!.Value.Free;
        // The last block stays, so the freed ones sit below the heap's top and free() cannot give them back itself.
        for (var i = 0; i < blocks - 1; i++)
        {
            NativeMemory.Free(held[i]);
        }
        try
        {
            var figures = NativeHeap.Read()!.Value;
            Assert.True(figures.Free - freeBefore > blocks / 2 * size, $"free in the heap {figures.Free - freeBefore} bytes more");
            var resident = Environment.WorkingSet;
            Assert.True(NativeHeap.Trim());
            var given = resident - Environment.WorkingSet;
            Assert.True(given > blocks / 2 * size, $"the trim gave back {given} bytes");
        }
        finally
        {
            NativeMemory.Free(held[blocks - 1]);
        }
    }
}
