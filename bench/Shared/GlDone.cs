using System.Runtime.InteropServices;

namespace Wobble.Bench;

/// <summary>
/// Waits for the GL work issued so far to be done: a software rasteriser draws on threads of its own
/// after the calls return, so a frame's whole cost is read only once its pixels are done.
/// </summary>
internal static unsafe class GlDone
{
    private static readonly delegate* unmanaged<void> Finish = Load();

    public static bool Available => Finish is not null;

    public static void Wait()
    {
        if (Finish is not null)
        {
            Finish();
        }
    }

    private static delegate* unmanaged<void> Load()
    {
        if ((NativeLibrary.TryLoad("libGL.so.1", out var library) || NativeLibrary.TryLoad("libGLX.so.0", out library)) &&
            NativeLibrary.TryGetExport(library, "glFinish", out var finish))
        {
            return (delegate* unmanaged<void>)finish;
        }
        return null;
    }
}
