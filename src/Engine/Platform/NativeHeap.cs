using System.Runtime.InteropServices;

namespace Wobble.Engine.Platform;

/// <summary>
/// The C library's heap, as glibc counts it: what the graphics driver, the sound library and the
/// runtime itself allocate outside the managed heap. Long runs log it to tell memory in use from
/// memory freed but still held by the allocator.
/// </summary>
public static class NativeHeap
{
    /// <summary>Heap figures in bytes.</summary>
    /// <param name="Held">Taken from the system for the heap's arenas (not counting large blocks mapped alone).</param>
    /// <param name="InUse">Allocated and not freed.</param>
    /// <param name="Free">Freed but still held in the arenas.</param>
    /// <param name="Mapped">Large blocks, each mapped on its own.</param>
    public readonly record struct Figures(long Held, long InUse, long Free, long Mapped);

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>The figures now; null where the C library does not give them (not glibc 2.33 or later).</summary>
    public static Figures? Read()
    {
        if (_unavailable)
        {
            return null;
        }
        try
        {
            var info = mallinfo2();
            return new Figures((long)info.arena, (long)info.uordblks, (long)info.fordblks, (long)info.hblkhd);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }

    /// <summary>Hands the heap's free pages back to the system; false where it cannot be asked.</summary>
    public static bool Trim()
    {
        if (_unavailable)
        {
            return false;
        }
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// The freed top of the heap this large is kept rather than handed back at once. The graphics
    /// driver allocates and frees its scratch memory every frame; where that memory ends up at the
    /// heap's top, each free handed its pages back and the next frame faulted them in again, which
    /// made every draw call dearer. An explicit <see cref="Trim"/> still hands everything back.
    /// </summary>
    public const int KEPT_TOP_BYTES = 64 * 1024 * 1024;

    /// <summary>Keeps up to <see cref="KEPT_TOP_BYTES"/> of freed heap top; false where it cannot be asked.</summary>
    public static bool KeepFreedTop()
    {
        if (_unavailable)
        {
            return false;
        }
        try
        {
            return mallopt(M_TRIM_THRESHOLD, KEPT_TOP_BYTES) == 1;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    // glibc's parameter number for the trim threshold.
    private const int M_TRIM_THRESHOLD = -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena;
        public nuint ordblks;
        public nuint smblks;
        public nuint hblks;
        public nuint hblkhd;
        public nuint usmblks;
        public nuint fsmblks;
        public nuint uordblks;
        public nuint fordblks;
        public nuint keepcost;
    }

    [DllImport("libc")]
    private static extern MallInfo2 mallinfo2();

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc")]
    private static extern int mallopt(int param, int value);
}
