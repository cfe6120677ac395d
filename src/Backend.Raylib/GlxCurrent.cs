using System.Runtime.InteropServices;

namespace Wobble.Backend;

/// <summary>
/// The calling thread's GLX context, to hand a window's GL context from the thread that opened it to
/// the thread that draws. Raylib's window library makes its contexts with GLX on X11.
/// </summary>
internal static unsafe class GlxCurrent
{
    private static readonly delegate* unmanaged<nint> GetContext;
    private static readonly delegate* unmanaged<nint> GetDisplay;
    private static readonly delegate* unmanaged<nuint> GetDrawable;
    private static readonly delegate* unmanaged<nint, nuint, nint, int> Make;
    private static readonly delegate* unmanaged<byte*, nint> GetProc;

    static GlxCurrent()
    {
        // The same library the window library loads; the GLX entry points of its GL vendor.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var library) && !NativeLibrary.TryLoad("libGL.so.1", out library))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(library, "glXGetCurrentContext", out var context) &&
            NativeLibrary.TryGetExport(library, "glXGetCurrentDisplay", out var display) &&
            NativeLibrary.TryGetExport(library, "glXGetCurrentDrawable", out var drawable) &&
            NativeLibrary.TryGetExport(library, "glXMakeCurrent", out var make))
        {
            GetContext = (delegate* unmanaged<nint>)context;
            GetDisplay = (delegate* unmanaged<nint>)display;
            GetDrawable = (delegate* unmanaged<nuint>)drawable;
            Make = (delegate* unmanaged<nint, nuint, nint, int>)make;
        }
        if (NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var proc))
        {
            GetProc = (delegate* unmanaged<byte*, nint>)proc;
        }
    }

    /// <summary>A GL entry point of the current context's vendor; 0 when there is none.</summary>
    public static nint GetProcAddress(string name)
    {
        if (GetProc is null)
        {
            return 0;
        }
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            return GetProc(text);
        }
    }

    /// <summary>The context current on this thread; null without GLX or without a current context.</summary>
    public static Handle? Current()
    {
        if (Make is null)
        {
            return null;
        }
        var context = GetContext();
        return context == 0 ? null : new Handle(GetDisplay(), GetDrawable(), context);
    }

    /// <summary>Makes <paramref name="handle"/> current on this thread; false when GLX refused.</summary>
    public static bool MakeCurrent(Handle handle) => Make(handle.Display, handle.Drawable, handle.Context) != 0;

    /// <summary>Leaves this thread without a current context, so that another thread can take it.</summary>
    public static bool Release(Handle handle) => Make(handle.Display, 0, 0) != 0;

    public readonly record struct Handle(nint Display, nuint Drawable, nint Context);
}
