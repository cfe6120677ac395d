/*
 * Answers HTTP on a loopback port from a background accept loop, which hands accepted sockets to
 * tasks of their own so that slow answers overlap. The test thread sets Delay and Failing while
 * those tasks read them, so a change takes effect for later requests without a restart. Requests
 * counts complete request heads, whatever the answer, which lets a test show that a run asked
 * nothing. Dispose cancels the shared token, which ends the loop and the waiting answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wobble.Robustness.Tests;

/// <summary>
/// A content server of the test's own on loopback that serves the packaged content, each answer after
/// <see cref="Delay"/>, or fails every request with a 500 while <see cref="Failing"/>.
/// </summary>
public sealed class LateServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _root = Path.GetFullPath(Path.Combine(FileChecks.Assets, "content"));
    private int _requests;

    public LateServer()
    {
        // Port 0 lets the system pick a free port, so the address can be read only once the
        // listener has started.
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptLoop);
    }

    public Uri Address { get; }

    public TimeSpan Delay { get; set; }

    public bool Failing { get; set; }

    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Answer(socket));
        }
    }

    private async Task Answer(Socket socket)
    {
        using (socket)
        {
            try
            {
                using var stream = new NetworkStream(socket);
                var head = new StringBuilder();
                var buffer = new byte[4096];
                // A head may arrive in pieces; it is complete at the blank line. A client that
                // closes before that is neither counted nor answered.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0)
                    {
                        return;
                    }
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // Counted before the delay, so a request whose client gives up waiting still
                // counts.
                Interlocked.Increment(ref _requests);
                await Task.Delay(Delay, _stop.Token);
                // "GET /a/b.txt?x=1 HTTP/1.1" gives "/a/b.txt"; a first line without two parts
                // gives "/", which ends as a 404.
                var target = head.ToString().Split("\r\n")[0].Split(' ') is [_, var path, ..] ? path.Split('?')[0] : "/";
                // The leading slash must go, or Path.Combine would drop the root. The full path
                // resolves any "..", and the prefix test below turns a path that leaves the root
                // into a 404.
                var file = Path.GetFullPath(Path.Combine(_root, target.TrimStart('/')));
                var found = !Failing && file.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file);
                var body = found ? await File.ReadAllBytesAsync(file, _stop.Token) : "no"u8.ToArray();
                var status = Failing ? "500 Failing" : found ? "200 OK" : "404 Not Found";
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The game hung up, or the test is over.
            }
        }
    }

    public void Dispose()
    {
        // Calling this twice is harmless, as happens when a test stops the server early and its
        // using block ends later: the token source is cancelled but not disposed.
        _stop.Cancel();
        _listener.Stop();
    }
}
