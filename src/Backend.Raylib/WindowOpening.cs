using Raylib_cs;

namespace Wobble.Backend;

/// <summary>
/// Opens the window on a thread of its own while the caller sets the game up: creating the window and
/// its GL context is most of a bare window's start-up (some 150 ms on software GL). The host that runs
/// the window takes the GL context over onto its own thread; the opening thread waits, and closes the
/// window at the end, where the window library expects its context to be.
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
    private readonly object _gate = new();
    private Action? _beforeHandOver;
    private bool _handingOver;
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
        if (_settings is { } settings)
        {
            try
            {
                RaylibHost.OpenWindow(settings);
                RunBeforeHandOver();
                _context = GlxCurrent.Current();
                if (_context is { } context && !GlxCurrent.Release(context))
                {
                    _context = null;
                }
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
        }
        else
        {
            _closed = true;
        }
        _opened.Set();
        if (_closed)
        {
            return;
        }
        _close.Wait();
        if (_context is { } handle && GlxCurrent.MakeCurrent(handle))
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Has <paramref name="work"/> (GL work that needs nothing of the game, such as compiling shaders)
    /// done on the opening thread as soon as the window is open, before its context is handed over, so
    /// that it overlaps the game's own set-up. False when the window is already open: the caller does
    /// the work itself after <see cref="TakeOver"/>. What the work throws, <see cref="TakeOver"/> throws.
    /// </summary>
    internal bool TryRunBeforeHandOver(Action work)
    {
        lock (_gate)
        {
            if (_handingOver || _beforeHandOver is not null)
            {
                return false;
            }
            _beforeHandOver = work;
            return true;
        }
    }

    private void RunBeforeHandOver()
    {
        Action? work;
        lock (_gate)
        {
            _handingOver = true;
            work = _beforeHandOver;
        }
        try
        {
            work?.Invoke();
        }
        catch (Exception ex)
        {
            _workError = ex;
        }
    }

    private Exception? _workError;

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
        if (_context is not { } context || !GlxCurrent.MakeCurrent(context))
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
