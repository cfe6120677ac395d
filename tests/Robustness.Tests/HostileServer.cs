/*
 * Listens on a loopback port and answers HTTP requests by hand over raw sockets, so that it can
 * break the protocol as well as the content. The constructor starts AcceptLoop, which hands each
 * connection to its own Answer task; that reads the request's path, records it and lets Misbehave
 * reply according to the mode. Modes about the connection are played out there, while modes about
 * content get a proper response whose body comes from List, Lines or Picture. The request count
 * and the paths are shared between those tasks and the test's thread. Dispose cancels the token
 * that ends the endless answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wobble.Robustness.Tests;

/// <summary>
/// A content server of the test's own on loopback that answers every request in one bad way: it
/// stalls, fails, resets, trickles, never ends, sends too much, or sends pictures and lists that lie.
/// </summary>
public sealed class HostileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side; the real number is
    /// known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _mode;
    private readonly byte[] _picture;
    /// <summary>
    /// Answers run at the same time, so this set is touched only under a lock on itself.
    /// </summary>
    private readonly SortedSet<string> _paths = new(StringComparer.Ordinal);
    private int _requests;

    /// <summary>
    /// These strings are matched literally in Misbehave, List, Lines and Picture. A name that
    /// matches nowhere falls through to the defaults and gives a well-behaved server, so a
    /// misspelled mode would test nothing.
    /// </summary>
    public static readonly string[] Modes =
    [
        "stall", "500", "reset", "trickle", "drip then hold", "endless body", "50 MiB body", "garbage bytes",
        "picture of 60000x60000", "picture behind a CgBI chunk", "truncated picture", "list with wrong fields", "list with duplicate ids", "list of 10 MiB",
    ];

    /// <summary>
    /// The picture must be a PNG of at least 24 bytes, because some modes overwrite bytes 16 to 23.
    /// </summary>
    public HostileServer(string mode, byte[] picture)
    {
        _mode = mode;
        _picture = picture;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>The paths asked for, each once.</summary>
    public IReadOnlyCollection<string> Paths
    {
        get
        {
            lock (_paths)
            {
                // A copy, so that the caller can go through it while further requests add paths.
                return _paths.ToArray();
            }
        }
    }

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
            // Not awaited: a connection that is stalled must not keep the next one from being
            // accepted.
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
                var path = await ReadPath(stream);
                // Counted before the bad answer begins, so a request that is never answered still
                // shows up. A connection closed before it sent anything counts too, as a request
                // for "/".
                Interlocked.Increment(ref _requests);
                lock (_paths)
                {
                    // The query is cut off, so "/x.php?a=1" and "/x.php?a=2" are one path.
                    _paths.Add(path.Split('?')[0]);
                }
                await Misbehave(socket, stream, path, _stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The game hung up: that is its right.
            }
        }
    }

    /// <summary>
    /// Reads until the blank line that ends the request head, which may arrive in several pieces,
    /// or until the other side closes. From "GET /ads/a.png HTTP/1.1" it answers "/ads/a.png".
    /// </summary>
    private static async Task<string> ReadPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var text = new StringBuilder();
        while (!text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0)
            {
                break;
            }
            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var first = text.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "/";
    }

    /// <summary>
    /// With a null length no Content-Length is sent, and the body then lasts until the connection
    /// closes.
    /// </summary>
    private static byte[] Head(int status, string type, long? length) => Encoding.ASCII.GetBytes(
        $"HTTP/1.1 {status} X\r\nContent-Type: {type}\r\n{(length is long l ? $"Content-Length: {l}\r\n" : "")}Connection: close\r\n\r\n");

    private async Task Misbehave(Socket socket, NetworkStream stream, string path, CancellationToken token)
    {
        var list = path.EndsWith(".json", StringComparison.Ordinal);
        switch (_mode)
        {
            case "stall":
                // Ends only when Dispose cancels the token; the exception is caught in Answer.
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "500":
                await stream.WriteAsync(Head(500, "text/plain", 0), token);
                break;
            case "reset":
                // A linger time of 0 makes the close in Answer drop the connection with a reset
                // instead of an orderly end.
                socket.LingerState = new LingerOption(true, 0);
                break;
            case "trickle":
                await stream.WriteAsync(Head(200, "application/json", 100_000), token);
                // One byte a second against a promised 100,000 would take almost 28 hours. Data
                // keeps coming, so a time limit on silence alone does not end it.
                for (var i = 0; i < 100_000; i++)
                {
                    await stream.WriteAsync("{"u8.ToArray(), token);
                    await Task.Delay(1000, token);
                }
                break;
            // Differs from "stall" in that bytes do arrive at first, and from "trickle" in that
            // the head is what comes slowly.
            case "drip then hold":
                // The head a byte every half second, then nothing more on an open connection.
                foreach (var b in Head(200, "application/json", 1000))
                {
                    await stream.WriteAsync(new[] { b }, token);
                    await Task.Delay(500, token);
                }
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "endless body":
                await stream.WriteAsync(Head(200, "application/json", null), token);
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)'[');
                // Left only by an exception: the write fails once the game hangs up, or the token
                // is cancelled.
                while (true)
                {
                    await stream.WriteAsync(chunk, token);
                }
            case "50 MiB body":
                // The promised 50 << 20 bytes are exactly the 50 blocks of 1 << 20 sent below, so
                // the size is the only thing wrong with the framing.
                await stream.WriteAsync(Head(200, list ? "application/json" : "image/png", 50L << 20), token);
                var block = new byte[1 << 20];
                for (var i = 0; i < 50; i++)
                {
                    await stream.WriteAsync(block, token);
                }
                break;
            case "garbage bytes":
                // There is no HTTP head at all here. The fixed seed gives the same bytes for every
                // request.
                var garbage = new byte[4096];
                new Random(3).NextBytes(garbage);
                await stream.WriteAsync(garbage, token);
                break;
            default:
                // The kind of body follows from the path: .json gets the ad list, .php and .txt
                // get lines of text, and the rest gets the picture.
                var text = path.Contains(".php", StringComparison.Ordinal) || path.EndsWith(".txt", StringComparison.Ordinal);
                var body = list ? Encoding.UTF8.GetBytes(List()) : text ? Encoding.UTF8.GetBytes(Lines(path)) : Picture();
                // The length is that of the body really sent, even for a cut picture, so the
                // client sees a complete download and has to find the fault in the content.
                await stream.WriteAsync(Head(200, list || text ? "text/plain" : "image/png", body.Length), token);
                await stream.WriteAsync(body, token);
                break;
        }
    }

    private string List()
    {
        const string units = "\"units\": { \"wobble-rewarded\": \"rewarded\", \"wobble-interstitial\": \"interstitial\", \"wobble-banner\": \"banner\" }";
        static string Ad(string id, string extra) =>
            $"{{ \"id\": \"{id}\", \"formats\": [\"rewarded\", \"interstitial\", \"banner\"], \"image\": \"/ads/a.png\", \"title\": \"t\", \"link\": \"https://example.com/\", \"seconds\": 2{extra} }}";
        // The wrong fields are valid JSON of the wrong type: a number as id, a text as formats, an
        // array as image or seconds. The 10 MiB are a single title of 10,485,760 characters.
        return _mode switch
        {
            "list with wrong fields" => "{ " + units + ", \"creatives\": [ { \"id\": 5, \"formats\": \"rewarded\" }, { \"image\": [1, 2] }, " + Ad("b", ", \"extra\": {}").Replace("\"seconds\": 2", "\"seconds\": []", StringComparison.Ordinal) + " ] }",
            "list with duplicate ids" => "{ " + units + ", \"creatives\": [ " + Ad("a", "") + ", " + Ad("a", "") + ", " + Ad("a", "") + " ] }",
            "list of 10 MiB" => "{ " + units + ", \"creatives\": [ " + Ad("a", "").Replace("\"title\": \"t\"", "\"title\": \"" + new string('x', 10 << 20) + "\"", StringComparison.Ordinal) + " ] }",
            _ => "{ " + units + ", \"creatives\": [ " + Ad("a", "") + " ] }",
        };
    }

    /// <summary>The promotion and banner lists (lines of fields) and the consent text, told wrong.</summary>
    private string Lines(string path)
    {
        if (path.EndsWith("/content/test_file.txt", StringComparison.Ordinal))
        {
            // The connection check passes, so that what follows it is asked for too.
            return File.ReadAllText(Path.Combine(FileChecks.Assets, "content", "content", "test_file.txt"));
        }
        // The consent text is plain prose, so among the list modes only the size can spoil it.
        if (path.Contains("gdpr", StringComparison.OrdinalIgnoreCase))
        {
            return _mode == "list of 10 MiB" ? new string('x', 10 << 20) : "Consent.";
        }
        var promo = path.Contains(".php", StringComparison.Ordinal);
        // A promotion line has five fields parted by semicolons, a banner line three parted by
        // commas.
        var good = promo ? "pic;NEW!;A Game;/promo/img/a.png;com.example.a" : "/promo/banner/a.png,com.example.a,1";
        // The wrong lines have too few fields, too many or empty ones, and both kinds of list get
        // the same mixture. The long list is one line, its last field stretched by 10 MiB.
        return _mode switch
        {
            "list with wrong fields" => string.Join('\n', "pic", "pic;;", "pic;a;b;c;d;e;f;g", ";;;;", ",", "/x.png", "vid;T;N;;", good + ";extra"),
            "list with duplicate ids" => string.Join('\n', good, good, good, good),
            "list of 10 MiB" => good + new string('x', 10 << 20),
            _ => good,
        };
    }

    private byte[] Picture()
    {
        // Worked on as a copy, because answers running at the same time share the one array.
        var png = (byte[])_picture.Clone();
        switch (_mode)
        {
            case "picture of 60000x60000":
                // The header's width and height, big-endian, right after the signature and the chunk head.
                var size = new byte[] { 0, 0, 0xEA, 0x60 };
                // The signature takes 8 bytes, the chunk's length and type 4 each, so the width
                // starts at 16 and the height at 20. 0xEA60 is 60000.
                size.CopyTo(png, 16);
                size.CopyTo(png, 20);
                return png;
            case "picture behind a CgBI chunk":
                // 16000 × 16000 in the real header, and 1 × 1 in a chunk before it, where a check of
                // fixed offsets looks.
                var huge = new byte[] { 0, 0, 0x3E, 0x80 };
                huge.CopyTo(png, 16);
                huge.CopyTo(png, 20);
                // The chunk is 20 bytes: length 8, type, two numbers of value 1, and four checksum
                // bytes. Put in after the signature, it has its ones at offsets 16 and 20 and
                // moves the real width and height to 36 and 40.
                byte[] chunk = [0, 0, 0, 8, (byte)'C', (byte)'g', (byte)'B', (byte)'I', 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0];
                return [.. png.AsSpan(0, 8), .. chunk, .. png.AsSpan(8)];
            case "truncated picture":
                // A picture of 3000 bytes keeps its first 1000, so the header can still be read
                // but the data breaks off.
                return png[..(png.Length / 3)];
            default:
                return png;
        }
    }

    public void Dispose()
    {
        // Cancelling releases the answers that wait without end and stops the accept loop; nothing
        // here waits for them to finish.
        _stop.Cancel();
        _listener.Stop();
    }
}
