using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Logging;

namespace Wobble.Backend;

/// <summary>
/// What the native libraries would print to the terminal goes to the game's log instead. Raylib's
/// messages (its notes on the GL driver, fonts and sound device) are queued from whichever thread
/// they come on and written to the log on the main thread, errors as errors, the rest as plain lines;
/// the sound library's own complaints while it looks for a device are dropped, since the game says in
/// one line when there is none.
/// </summary>
public static unsafe class NativeMessages
{
    private static readonly ConcurrentQueue<(TraceLogLevel Level, string Text)> Pending = new();
    private static int _installed;

    /// <summary>Routes Raylib's messages into the queue and quiets the sound library; once per process.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) &&
            NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&OnAlsaMessage);
        }
    }

    /// <summary>Writes the queued messages to <paramref name="logger"/>; call it on the main thread.</summary>
    public static void Drain(Logger logger)
    {
        while (Pending.TryDequeue(out var message))
        {
            if (message.Level >= TraceLogLevel.Error)
            {
                logger.Error("Raylib: " + message.Text);
            }
            else
            {
                logger.Info("Raylib: " + message.Text);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* format, sbyte* arguments)
    {
        // Its info lines are many and say nothing a player needs; before the window sets the level,
        // the sound device's opening would pass them.
        if (level < (int)TraceLogLevel.Warning)
        {
            return;
        }
        const int Size = 512;
        var buffer = stackalloc byte[Size];
        var length = vsnprintf(buffer, Size, format, arguments);
        if (length < 0)
        {
            return;
        }
        Pending.Enqueue(((TraceLogLevel)level, Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, Size - 1))));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaMessage(nint file, int line, nint function, int error, nint format)
    {
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
