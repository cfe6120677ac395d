using System.Diagnostics;

namespace Wobble.Engine.Platform;

/// <summary>
/// Decodes a video with ffmpeg on a thread of its own into RGBA frames. Three frame buffers go round
/// (one shown, one ready, one being filled), so playing allocates nothing; ffmpeg waits on its pipe
/// while the ready frame has not been taken. The decoder's buffers come from a pool and go back to it
/// once the decoder is disposed and its thread has ended.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private readonly string _program;
    private readonly Uri _address;
    private readonly int _frameBytes;
    private readonly bool _loop;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _freeCount;
    private readonly SemaphoreSlim _slotFree = new(1);
    private readonly Stack<byte[]> _free = new();
    private readonly object _lock = new();
    private readonly VideoFramePool _pool;
    private byte[]? _ready;
    // The buffer the thread is filling or holds until the ready slot frees: given back too when it stops.
    private byte[]? _filling;
    private bool _runEnded;
    private bool _disposed;
    private Process? _process;
    private volatile string _error = string.Empty;
    private volatile bool _ended;

    public VideoDecoder(string program, Uri address, int width, int height, bool loop, VideoFramePool? pool = null)
    {
        _pool = pool ?? new VideoFramePool();
        _program = program;
        _address = address;
        _frameBytes = width * height * 4;
        _loop = loop;
        for (var i = 0; i < 2; i++)
        {
            _free.Push(_pool.Rent(_frameBytes));
        }
        _freeCount = new SemaphoreSlim(2);
        _ = Task.Factory.StartNew(Run, TaskCreationOptions.LongRunning);
    }

    /// <summary>Empty while decoding goes well.</summary>
    public string Error => _error;

    /// <summary>A video that does not loop has been decoded to its last frame (that frame may still wait to be taken).</summary>
    public bool Ended => _ended;

    /// <summary>Whether a decoded frame waits to be taken.</summary>
    public bool HasFrame
    {
        get
        {
            lock (_lock)
            {
                return _ready is not null;
            }
        }
    }

    /// <summary>The newest decoded frame, or null when none is new; hand the one it replaces back with <see cref="ReturnFrame"/>.</summary>
    public byte[]? TakeFrame()
    {
        byte[]? frame;
        lock (_lock)
        {
            frame = _ready;
            _ready = null;
        }
        if (frame is not null)
        {
            _slotFree.Release();
        }
        return frame;
    }

    /// <summary>Waits up to <paramref name="limit"/> for a frame to take, the end, or an error (headless runs).</summary>
    public void WaitForFrame(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!HasFrame && !_ended && _error.Length == 0 && !_stop.IsCancellationRequested && clock.Elapsed < limit)
        {
            Thread.Sleep(1);
        }
    }

    /// <summary>Gives a buffer back for decoding (ignored unless it is a frame buffer).</summary>
    public void ReturnFrame(byte[]? buffer)
    {
        if (buffer is null || buffer.Length != _frameBytes)
        {
            return;
        }
        lock (_lock)
        {
            _free.Push(buffer);
        }
        _freeCount.Release();
    }

    /// <summary>Finds a program on the PATH (or as given when it has a folder); null when there is none.</summary>
    public static string? FindProgram(string name)
    {
        if (name.Contains(Path.DirectorySeparatorChar))
        {
            return File.Exists(name) ? name : null;
        }
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
            {
                continue;
            }
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public static List<string> Arguments(Uri address) =>
    [
        "-nostdin", "-v", "error", "-protocol_whitelist", "http,https,tcp,tls", "-rw_timeout", "10000000",
        "-i", address.AbsoluteUri, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
    ];

    public void Dispose()
    {
        _stop.Cancel();
        Kill();
        lock (_lock)
        {
            _disposed = true;
            if (_runEnded)
            {
                GiveBuffersBack();
            }
        }
    }

    /// <summary>Once both the player and the thread are done with them (called under the lock).</summary>
    private void GiveBuffersBack()
    {
        while (_free.Count > 0)
        {
            _pool.Return(_free.Pop());
        }
        foreach (var buffer in (ReadOnlySpan<byte[]?>)[_ready, _filling])
        {
            if (buffer is not null)
            {
                _pool.Return(buffer);
            }
        }
        _ready = null;
        _filling = null;
    }

    private void Run()
    {
        try
        {
            do
            {
                if (!DecodeOnce())
                {
                    return;
                }
            }
            while (_loop && !_stop.IsCancellationRequested);
            _ended = !_stop.IsCancellationRequested;
        }
        catch (Exception ex) when (!_stop.IsCancellationRequested)
        {
            _error = "the video decoder failed: " + ex.Message;
        }
        catch (Exception)
        {
            // Stopped on purpose.
        }
        finally
        {
            Kill();
            lock (_lock)
            {
                _runEnded = true;
                if (_disposed)
                {
                    GiveBuffersBack();
                }
            }
        }
    }

    /// <summary>One pass through the video; false when it should not go round again.</summary>
    private bool DecodeOnce()
    {
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var arg in Arguments(_address))
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{_program} did not start");
        _process = process;
        try
        {
            return Decode(process);
        }
        finally
        {
            // Each pass and each showing starts a program of its own: its handle and pipes go with it
            // now, not whenever a finaliser gets round to them.
            _process = null;
            EndProgram(process);
            process.Dispose();
        }
    }

    private bool Decode(Process process)
    {
        process.StandardInput.Close();
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.BaseStream;
        var frames = 0;
        while (!_stop.IsCancellationRequested)
        {
            _freeCount.Wait(_stop.Token);
            byte[] buffer;
            lock (_lock)
            {
                buffer = _free.Pop();
                _filling = buffer;
            }
            var read = 0;
            while (read < _frameBytes)
            {
                var n = output.Read(buffer, read, _frameBytes - read);
                if (n == 0)
                {
                    break;
                }
                read += n;
            }
            if (read < _frameBytes)
            {
                lock (_lock)
                {
                    _filling = null;
                }
                ReturnFrame(buffer);
                break;
            }
            frames++;
            // One frame waits ready at a time, so the player, not the decoder, sets the pace.
            _slotFree.Wait(_stop.Token);
            lock (_lock)
            {
                _ready = buffer;
                _filling = null;
            }
        }
        process.WaitForExit(5000);
        if (frames == 0 && !_stop.IsCancellationRequested)
        {
            var message = errors.IsCompleted ? errors.Result.Trim() : string.Empty;
            _error = "the video could not be decoded" + (message.Length > 0 ? ": " + (message.Length > 200 ? message[..200] : message) : string.Empty);
            return false;
        }
        return true;
    }

    private void Kill()
    {
        if (_process is { } process)
        {
            EndProgram(process);
        }
    }

    private static void EndProgram(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception)
        {
            // Already gone, or already let go of.
        }
    }
}
