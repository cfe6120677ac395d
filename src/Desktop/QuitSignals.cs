using System.Runtime.InteropServices;
using Wobble.Engine.Core;

namespace Wobble.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM (logging out, a service manager) and SIGHUP (the terminal closed) end the game
/// through its normal quit path at the end of the current frame, so the best score, the store and
/// the window placement are kept. A second signal of the same kind ends the process at once, for a
/// game that no longer gets to the end of a frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Runtime _runtime;
    private volatile string? _received;

    private QuitSignals(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The name of the signal that asked the game to quit, or null.</summary>
    public string? Received => _received;

    public static QuitSignals Register(Runtime runtime)
    {
        var signals = new QuitSignals(runtime);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others still count.
            }
        }
        return signals;
    }

    // Runs on a thread of its own: it only sets flags that the frame loop reads.
    private void Handle(PosixSignalContext context)
    {
        var name = context.Signal.ToString();
        if (_received == name)
        {
            return;
        }
        _received ??= name;
        context.Cancel = true;
        _runtime.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
