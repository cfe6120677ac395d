using Wobble.Engine.Platform;

namespace Wobble.Desktop;

/// <summary>
/// The content server inside the game, started on a worker while the main thread sets the game up:
/// its first socket costs some 30 ms of start-up. Disposing it stops a server nobody took.
/// </summary>
public sealed class EarlyContentServer : IDisposable
{
    private readonly Task<ContentServer>? _starting;
    private bool _taken;

    /// <param name="folder">The folder to serve; null starts nothing (offline, or a server was named).</param>
    public EarlyContentServer(string? folder)
    {
        _starting = folder is null ? null : Task.Run(() => ContentServer.Start(folder));
    }

    /// <summary>
    /// The started server, once; null when none was started. A server that could not start throws its
    /// <see cref="System.Net.Sockets.SocketException"/> here, on the caller's thread.
    /// </summary>
    public ContentServer? Take()
    {
        if (_starting is null || _taken)
        {
            return null;
        }
        _taken = true;
        return _starting.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_starting is null || _taken)
        {
            return;
        }
        _taken = true;
        try
        {
            _starting.GetAwaiter().GetResult().Dispose();
        }
        catch (System.Net.Sockets.SocketException)
        {
            // It never started: nothing to stop.
        }
    }
}
