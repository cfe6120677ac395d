/*
 * Starts a real ContentServer on the loopback address and checks what it serves and what it
 * refuses. The constructor lays out a served folder with a secret file beside it and links that
 * lead out to it. Get builds a request line and Raw sends it exactly as written, because an
 * ordinary web client would tidy a path such as /../ before sending it. xUnit runs the constructor
 * and Dispose around each test case, so each has its own folder and server.
 */
using System.Net.Sockets;
using System.Text;
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform;

public sealed class ContentServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wobble-content-").FullName;
    private readonly ContentServer _server;

    public ContentServerTests()
    {
        // Serving a subfolder leaves room in _root for files that exist but lie outside what is
        // served.
        var served = Path.Combine(_root, "served");
        Directory.CreateDirectory(Path.Combine(served, "promo", "new"));
        Directory.CreateDirectory(Path.Combine(served, "content"));
        File.WriteAllText(Path.Combine(served, "content", "test_file.txt"), "ok");
        File.WriteAllText(Path.Combine(served, "promo", "new", "android.php"), "pic;T;N;/p.png;com.x.y");
        File.WriteAllText(Path.Combine(served, "a b.txt"), "spaced");
        File.WriteAllText(Path.Combine(served, ".hidden"), "hidden");
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "secret");
        // By their paths both links lie inside the served folder; only following them shows that
        // they lead out.
        File.CreateSymbolicLink(Path.Combine(served, "link.txt"), Path.Combine(_root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(served, "outside"), _root);
        _server = ContentServer.Start(served);
    }

    public void Dispose()
    {
        // The server stops before its files go. The link "outside" points back at _root, but a
        // recursive delete removes a link without following it, so it does not loop.
        _server.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private string Raw(string request)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", _server.BaseAddress.Port);
        // Makes a server that never answers fail the test after 10 seconds instead of hanging it.
        client.ReceiveTimeout = 10000;
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Returns only once the server closes the connection, so every answer has to end that way.
        return reader.ReadToEnd();
    }

    private string Get(string target) => Raw($"GET {target} HTTP/1.1\r\nHost: x\r\n\r\n");

    [Theory]
    [InlineData("/content/test_file.txt", "ok")]
    [InlineData("/promo/new/android.php?publisher=zellhb", "pic;T;N;/p.png;com.x.y")]
    [InlineData("/a%20b.txt", "spaced")]
    public void Get_ServesTheFileThePathNames_IgnoringTheQuery(string target, string body)
    {
        var response = Get(target);
        Assert.StartsWith("HTTP/1.1 200 OK", response);
        Assert.Contains($"Content-Length: {Encoding.UTF8.GetByteCount(body)}", response);
        Assert.EndsWith("\r\n\r\n" + body, response);
    }

    /// <summary>
    /// %2e, %2f and %5c stand for a dot, a slash and a backslash, so the rule has to hold for the
    /// decoded path too. Hidden files, links and folders get the same 404 as a missing file, and no
    /// folder is listed.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/content/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/content%2f..%2f..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/.hidden")]
    [InlineData("/link.txt")]
    [InlineData("/outside/secret.txt")]
    [InlineData("/content")]
    [InlineData("/")]
    [InlineData("/missing.txt")]
    [InlineData("/a%00.txt")]
    [InlineData("http://elsewhere/secret.txt")]
    public void Get_AnswersNotFound_ForAnythingOutsideTheFolderOrNotAFile(string target)
    {
        var response = Get(target);
        Assert.StartsWith("HTTP/1.1 404", response);
        // Looks at the body alone, the part after the first blank line.
        Assert.DoesNotContain("secret", response.Split("\r\n\r\n", 2)[1]);
    }

    /// <summary>
    /// A readable request with another method gets 405, HEAD included; a line that is not an HTTP
    /// request gets 400, even if it begins with GET.
    /// </summary>
    [Theory]
    [InlineData("POST /content/test_file.txt HTTP/1.1\r\nContent-Length: 0\r\n\r\n", "405")]
    [InlineData("HEAD /content/test_file.txt HTTP/1.1\r\n\r\n", "405")]
    [InlineData("DELETE /content/test_file.txt HTTP/1.1\r\n\r\n", "405")]
    [InlineData("GARBAGE\r\n\r\n", "400")]
    [InlineData("GET /content/test_file.txt SMTP/1.0\r\n\r\n", "400")]
    public void OnlyWellFormedGetsAreAnswered(string request, string status)
    {
        Assert.StartsWith($"HTTP/1.1 {status}", Raw(request));
    }

    [Fact]
    public void AClientThatSendsNothing_DoesNotStopOthersBeingServed()
    {
        // Connects first and stays open without sending, so a server that handled one client at a
        // time would be stuck on it.
        using var silent = new TcpClient();
        silent.Connect("127.0.0.1", _server.BaseAddress.Port);
        using var web = new WebClient(_server.BaseAddress);
        var request = web.GetText("/content/test_file.txt");
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < limit)
        {
            Thread.Sleep(5);
        }
        Assert.Equal("ok", request.Result);
    }

    [Fact]
    public void Start_TakesAFreeLoopbackPort()
    {
        // Both servers run at the same time, so the second cannot share the first one's port.
        using var second = ContentServer.Start(_root);
        Assert.Equal("127.0.0.1", second.BaseAddress.Host);
        Assert.NotEqual(_server.BaseAddress.Port, second.BaseAddress.Port);
    }
}
