/*
 * Speaks HTTP by hand over a raw TCP socket, which lets a route send replies that break the
 * protocol or stop halfway. The constructor starts the listener, fills the route table and
 * launches AcceptLoop; an accepted connection gets its own task, where ReadPath takes the path
 * from the request and the matching route writes the reply. A connection serves one request and
 * closes when its route ends. Tests can add or replace routes while the server runs, and compare
 * Requests before and after a step to see whether a client used the network. Dispose cancels the
 * token shared by the accept loop and the routes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wobble.Engine.Tests.Platform;

/// <summary>
/// A loopback HTTP server of the tests' own that answers each path in its own way, many of them wrong
/// on purpose: error statuses, stalls, bodies that never end, short bodies, huge bodies, resets, garbage.
/// </summary>
internal sealed class MisbehavingServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Func<NetworkStream, Socket, CancellationToken, Task>> _routes = new();
    private int _requests;

    public MisbehavingServer()
    {
        // The listener must be started before its endpoint is read, because the system assigns the
        // port only then.
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        Route("/ok", Body(200, "text/plain", Encoding.UTF8.GetBytes("hello")));
        Route("/bom", Body(200, "text/plain", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("héllo\nwörld")]));
        Route("/500", Body(500, "text/plain", Encoding.UTF8.GetBytes("server error")));
        Route("/404", Body(404, "text/plain", Encoding.UTF8.GetBytes("missing")));
        // Sends not even a status line, and the connection stays open until the server is
        // disposed.
        Route("/stall", async (s, _, token) => await Task.Delay(Timeout.Infinite, token));
        Route("/stall-body", async (s, _, token) =>
        {
            // Promises 100 bytes and sends 3, so the client has its headers and then waits for the
            // rest.
            await Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nabc", token);
            await Task.Delay(Timeout.Infinite, token);
        });
        Route("/endless", async (s, _, token) =>
        {
            // Without a Content-Length the body lasts until the connection closes, so the client
            // cannot learn its size beforehand. The loop ends when a write fails after the client
            // hangs up, or when the server stops.
            await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n", token);
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'x');
            while (!token.IsCancellationRequested)
            {
                await s.WriteAsync(chunk, token);
            }
        });
        Route("/trickle", async (s, _, token) =>
        {
            await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n", token);
            while (!token.IsCancellationRequested)
            {
                // One byte every 50 ms keeps data coming, so a limit on silence would not end this
                // request; a limit on its whole time does.
                await Write(s, "x", token);
                await Task.Delay(50, token);
            }
        });
        Route("/truncated", async (s, _, token) => await Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\nonly a little", token));
        // Chunk sizes are hexadecimal: 100 announces 256 bytes, but 5 follow before the connection
        // closes.
        Route("/chunk-cut", async (s, _, token) => await Write(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n100\r\nshort", token));
        // Declares 52,428,800 bytes and sends 5, so a client can refuse it from the header alone.
        Route("/declared-50mib", async (s, _, token) => await Write(s, $"HTTP/1.1 200 OK\r\nContent-Length: {50 * 1024 * 1024}\r\n\r\nstart", token));
        Route("/stream-50mib", async (s, _, token) =>
        {
            await Write(s, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", token);
            var chunk = new byte[1024 * 1024];
            // The same 50 MiB as above but undeclared, so a client has to count the bytes as they
            // arrive.
            for (var i = 0; i < 50 && !token.IsCancellationRequested; i++)
            {
                await s.WriteAsync(chunk, token);
            }
        });
        Route("/reset", (s, socket, _) =>
        {
            // Lingering for zero seconds makes Close abort the connection with a reset instead of
            // an orderly end.
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
            return Task.CompletedTask;
        });
        // The noise stands where the status line belongs, whereas the next route wraps it in a
        // well-formed reply.
        Route("/garbage-response", async (s, _, token) => await s.WriteAsync(Garbage(4096), token));
        Route("/garbage-body", Body(200, "image/png", Garbage(4096)));
        Route("/png-60000", Body(200, "image/png", PngFixture.Header(60000, 60000)));
        Route("/png-2049", Body(200, "image/png", PngFixture.Header(2049, 16)));
        Route("/png-small", Body(200, "image/png", PngFixture.Header(64, 32)));
        Route("/png-behind-cgbi", Body(200, "image/png", PngFixture.BehindChunk("CgBI", 16000, 16000)));
        Route("/png-2048x2048", Body(200, "image/png", PngFixture.Header(2048, 2048)));
        Route("/jpeg-small", Body(200, "image/jpeg", PngFixture.JpegHeader(40, 30)));
        // The picture is small at 64x64; the 5 MiB of zeros after its header make the body too
        // big.
        Route("/png-5mib", Body(200, "image/png", [.. PngFixture.Header(64, 64), .. new byte[5 * 1024 * 1024]]));
        // Started last, so the built-in routes are in place before a connection is answered.
        _ = Task.Run(AcceptLoop);
    }

    public Uri Address { get; }

    /// <summary>Connections accepted so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => new Uri(Address, path).ToString();

    /// <summary>
    /// Registering a path again replaces its answer. ReadPath cuts off the query, so a path given
    /// here must not contain one.
    /// </summary>
    public void Route(string path, Func<NetworkStream, Socket, CancellationToken, Task> answer) => _routes[path] = answer;

    /// <summary>
    /// Content-Length is the exact byte count, so the reply is well formed whatever its status; the
    /// reason phrase is a fixed X.
    /// </summary>
    public static Func<NetworkStream, Socket, CancellationToken, Task> Body(int status, string type, byte[] body) => async (s, _, token) =>
    {
        await Write(s, $"HTTP/1.1 {status} X\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", token);
        await s.WriteAsync(body, token);
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each call, so a failing test can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static Task Write(NetworkStream s, string text, CancellationToken token) => s.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception)
            {
                // A failed accept, including the cancellation by Dispose, ends the loop for good.
                return;
            }
            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                // The stream owns the socket, so leaving this block closes the connection, which
                // is what ends a body sent without a length.
                using var stream = new NetworkStream(socket, ownsSocket: true);
                try
                {
                    var path = await ReadPath(stream, _stop.Token);
                    if (path is not null && _routes.TryGetValue(path, out var answer))
                    {
                        await answer(stream, socket, _stop.Token);
                    }
                    else
                    {
                        await Body(404, "text/plain", Encoding.ASCII.GetBytes("no route"))(stream, socket, _stop.Token);
                    }
                }
                catch (Exception)
                {
                    // The client hung up or the server stopped.
                }
            });
        }
    }

    /// <summary>
    /// Reads until the blank line that ends the headers, then takes the second word of the request
    /// line: "GET /ok?a=1 HTTP/1.1" gives "/ok". Returns null if the client closes before the
    /// headers are complete.
    /// </summary>
    private static async Task<string?> ReadPath(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n"))
        {
            var read = await stream.ReadAsync(buffer, token);
            if (read == 0)
            {
                return null;
            }
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var target = head.ToString().Split(' ')[1];
        var query = target.IndexOf('?');
        return query < 0 ? target : target[..query];
    }
}
