using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wobble.Engine.Platform;

/// <summary>
/// A small HTTP server on the loopback address that serves one folder (the packaged content) by GET,
/// so that every download works on a machine without internet. Paths are kept inside the folder, the
/// query is ignored ("/promo/new/android.php?publisher=x" is the file promo/new/android.php), and each
/// connection answers one request and closes.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private const int MaxRequestHeadBytes = 8 * 1024;
    private static readonly TimeSpan RequestReadTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan ResponseWriteTimeout = TimeSpan.FromSeconds(30);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly string _root;

    private ContentServer(string root, TcpListener listener)
    {
        _root = root;
        _listener = listener;
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        BaseAddress = new Uri($"http://127.0.0.1:{port}/");
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The server's address, such as "http://127.0.0.1:40123/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Requests answered so far (any status).</summary>
    public int RequestCount => _requestCount;

    private int _requestCount;

    /// <summary>Starts serving <paramref name="folder"/> on 127.0.0.1 at a free port.</summary>
    public static ContentServer Start(string folder)
    {
        var root = Path.GetFullPath(folder);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return new ContentServer(root, listener);
    }

    /// <summary>The folder of the packaged assets that holds the publisher's content: "content".</summary>
    public const string PackagedFolder = "content";

    /// <summary>
    /// Starts serving the packaged content (<see cref="PackagedFolder"/> in the app's assets folder) and
    /// points <paramref name="runtime"/>'s web requests at it, as the game does for a player who is online.
    /// Dispose the server after the runtime. Throws <see cref="SocketException"/> when no port can be had.
    /// </summary>
    public static ContentServer ServePackaged(Core.Runtime runtime)
    {
        var server = Start(Path.Combine(runtime.App.AssetsDirectory, PackagedFolder));
        server.Serve(runtime);
        return server;
    }

    /// <summary>Points <paramref name="runtime"/>'s web requests at this server (a new web client in place of its old one).</summary>
    public void Serve(Core.Runtime runtime) => runtime.Web = new WebClient(BaseAddress, userAgent: runtime.App.UserAgent);

    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>The file a request path names, or null when it names none inside the folder.</summary>
    public string? MapPath(string target)
    {
        var query = target.IndexOfAny(['?', '#']);
        var path = query < 0 ? target : target[..query];
        if (!path.StartsWith('/'))
        {
            return null;
        }
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(path);
        }
        catch (UriFormatException)
        {
            return null;
        }
        if (decoded.Contains('\0') || decoded.Contains('\\'))
        {
            return null;
        }
        foreach (var segment in decoded.Split('/'))
        {
            // Also keeps hidden files (".git", ".env") out of reach.
            if (segment.StartsWith('.'))
            {
                return null;
            }
        }
        var full = Path.GetFullPath(Path.Combine(_root, decoded.TrimStart('/')));
        if (!IsInside(full) || !File.Exists(full))
        {
            return null;
        }
        // A link inside the folder, to the file or to a folder on the way, must not lead out of it.
        for (var at = full; at.Length > _root.Length; at = Path.GetDirectoryName(at)!)
        {
            FileSystemInfo entry = at == full ? new FileInfo(at) : new DirectoryInfo(at);
            if (entry.LinkTarget is not null)
            {
                var final = entry.ResolveLinkTarget(returnFinalTarget: true);
                if (final is null || !IsInside(Path.GetFullPath(final.FullName)))
                {
                    return null;
                }
            }
        }
        return full;
    }

    private bool IsInside(string full) =>
        full.StartsWith(_root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var readTimeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                readTimeout.CancelAfter(RequestReadTimeout);
                var head = await ReadHead(stream, readTimeout.Token).ConfigureAwait(false);
                Interlocked.Increment(ref _requestCount);
                using var writeTimeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                writeTimeout.CancelAfter(ResponseWriteTimeout);
                await Answer(stream, head, writeTimeout.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // A client that goes away, stalls or sends garbage only loses its own connection.
            }
        }
    }

    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxRequestHeadBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }
            length += read;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                return text[..end];
            }
        }
        return null;
    }

    private async Task Answer(NetworkStream stream, string? head, CancellationToken token)
    {
        var requestLine = head?.Split("\r\n", 2)[0].Split(' ');
        if (requestLine is not { Length: 3 } || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            await WriteStatus(stream, 400, "Bad Request", token).ConfigureAwait(false);
            return;
        }
        if (requestLine[0] != "GET")
        {
            await WriteStatus(stream, 405, "Method Not Allowed", token, "Allow: GET\r\n").ConfigureAwait(false);
            return;
        }
        var file = MapPath(requestLine[1]);
        if (file is null)
        {
            await WriteStatus(stream, 404, "Not Found", token).ConfigureAwait(false);
            return;
        }
        await using var content = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        var header = $"HTTP/1.1 200 OK\r\nContent-Type: {ContentType(file)}\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), token).ConfigureAwait(false);
        await content.CopyToAsync(stream, token).ConfigureAwait(false);
    }

    private static Task WriteStatus(NetworkStream stream, int code, string reason, CancellationToken token, string extra = "")
    {
        var body = $"{code} {reason}\n";
        var text = $"HTTP/1.1 {code} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\n{extra}Connection: close\r\n\r\n{body}";
        return stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();
    }

    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".mp4" => "video/mp4",
        ".webm" => "video/webm",
        ".json" => "application/json",
        _ => "text/plain; charset=utf-8",
    };
}
