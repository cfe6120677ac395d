using Raylib_cs;

namespace Wobble.Backend;

/// <summary>
/// Opens the window on a thread of its own while the caller sets the game up: creating the window and
/// its GL context is most of a bare window's start-up (some 150 ms on software GL). Until the host that
/// runs the window takes the GL context over onto its own thread, the opening thread does the GL work
/// the host hands it (<see cref="TryRunBeforeHandOver"/>); then it waits, and closes the window at the
/// end, where the window library expects its context to be.
/// </summary>
public sealed class WindowOpening : IDisposable
{
    private readonly Func<WindowSettings> _makeSettings;
    private readonly ManualResetEventSlim _settingsMade = new();
    private WindowSettings? _settings;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _opened = new();
    private readonly ManualResetEventSlim _close = new();
    private GlxCurrent.Handle? _context;
    private Exception? _error;
    // Guards the hand-over: work queued for the opening thread, and the steps of handing over.
    private readonly object _gate = new();
    private Action? _work;
    private Exception? _workError;
    private bool _handOverAsked;
    private bool _released;
    private bool _releasedWell;
    private bool _closing;
    private bool _takenOver;
    private bool _closed;
    private bool _disposed;

    private WindowOpening(Func<WindowSettings> settings)
    {
        _makeSettings = settings;
        // Large enough for the GL driver's start-up, which compiles the default shader.
        _thread = new Thread(Open, 16 * 1024 * 1024) { IsBackground = true, Name = "window" };
    }

    /// <summary>
    /// Starts opening a window for the settings that <paramref name="settings"/> makes on the opening
    /// thread (reading them can take a while too); hand it to <see cref="RaylibHost"/> before it runs.
    /// </summary>
    public static WindowOpening Start(Func<WindowSettings> settings)
    {
        var opening = new WindowOpening(settings);
        opening._thread.Start();
        return opening;
    }

    /// <summary>The settings the window opens with (waits until they are made).</summary>
    public WindowSettings Settings
    {
        get
        {
            _settingsMade.Wait();
            return _settings ?? throw new InvalidOperationException("the window's settings could not be made", _error);
        }
    }

    private void Open()
    {
        try
        {
            _settings = _makeSettings();
        }
        catch (Exception ex)
        {
            _error = ex;
        }
        _settingsMade.Set();
        if (_settings is not { } settings)
        {
            _closed = true;
            _opened.Set();
            return;
        }
        try
        {
            RaylibHost.OpenWindow(settings);
            _context = GlxCurrent.Current();
            if (_context is null)
            {
                // A context that cannot move: the host opens the window itself.
                Raylib.CloseWindow();
                _closed = true;
            }
        }
        catch (Exception ex)
        {
            _error = ex;
            _closed = true;
        }
        _opened.Set();
        if (_closed || _context is not { } context)
        {
            return;
        }
        Serve();
        bool handOver;
        lock (_gate)
        {
            handOver = _handOverAsked && !_closing;
        }
        if (!handOver)
        {
            // Closed before anyone took it.
            Raylib.CloseWindow();
            return;
        }
        var released = GlxCurrent.Release(context);
        lock (_gate)
        {
            _released = true;
            _releasedWell = released;
            Monitor.PulseAll(_gate);
        }
        if (!released)
        {
            // The host opens the window itself.
            Raylib.CloseWindow();
            return;
        }
        _close.Wait();
        if (GlxCurrent.MakeCurrent(context))
        {
            Raylib.CloseWindow();
        }
    }

    // The queued work, with the window's context current here, until the host asks for the context.
    private void Serve()
    {
        while (true)
        {
            Action? work;
            lock (_gate)
            {
                while (_work is null && !_handOverAsked && !_closing)
                {
                    Monitor.Wait(_gate);
                }
                work = _work;
                _work = null;
            }
            if (work is null)
            {
                return;
            }
            try
            {
                work();
            }
            catch (Exception ex)
            {
                _workError = ex;
            }
        }
    }

    /// <summary>
    /// Has <paramref name="work"/> (GL work that needs nothing of the game, such as compiling shaders)
    /// done on the opening thread once the window is open and before its context is handed over, so
    /// that it overlaps the game's own set-up. False once the hand-over was asked for (or the window
    /// closed): the caller then does the work itself. What the work throws, <see cref="TakeOver"/> throws.
    /// </summary>
    internal bool TryRunBeforeHandOver(Action work)
    {
        lock (_gate)
        {
            if (_handOverAsked || _closing || _work is not null)
            {
                return false;
            }
            _work = work;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>
    /// Waits for the window and makes its GL context current on the calling thread; false when the
    /// window could not be handed over (it is then closed, and the caller opens one itself).
    /// </summary>
    internal bool TakeOver()
    {
        _opened.Wait();
        if (_error is { } error)
        {
            throw new InvalidOperationException("the window could not be opened", error);
        }
        if (_closed || _context is not { } context)
        {
            Dispose();
            return false;
        }
        bool releasedWell;
        lock (_gate)
        {
            _handOverAsked = true;
            Monitor.PulseAll(_gate);
            while (!_released)
            {
                Monitor.Wait(_gate);
            }
            releasedWell = _releasedWell;
        }
        if (!releasedWell || !GlxCurrent.MakeCurrent(context))
        {
            Dispose();
            return false;
        }
        _takenOver = true;
        if (_workError is { } failed)
        {
            throw new InvalidOperationException("the window's loading failed", failed);
        }
        return true;
    }

    /// <summary>Closes the window on the thread that opened it (after <see cref="TakeOver"/>, from the thread that took it).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _opened.Wait();
        lock (_gate)
        {
            // A window never taken over stops waiting for work and closes.
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        if (!_closed)
        {
            if (_takenOver && _context is { } context)
            {
                GlxCurrent.Release(context);
            }
            _closed = true;
            _close.Set();
            _thread.Join();
        }
        _opened.Dispose();
        _close.Dispose();
        _settingsMade.Dispose();
    }
}
