/*
 * Tests WebClient against a real loopback server that misbehaves: errors, time-outs, size limits,
 * refused addresses, waiting, shutdown and use from routines. Most tests start a request, let
 * Finish poll it until it is done, and then check its Result and Error, since failures arrive as
 * error text on the request and not as exceptions. Tests that need another time-out, budget or
 * handler build their own client on the same server. The server's connection count shows when a
 * request must not have reached the network.
 */
using System.Collections;
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Platform;

/// <summary>
/// xUnit builds a new instance for each test case, so no case inherits connection counts or
/// remembered failures from another.
/// </summary>
public sealed class WebClientTests : IDisposable
{
    private readonly MisbehavingServer _server = new();
    private readonly WebClient _client;

    public WebClientTests()
    {
        // One second keeps the stalling cases short while leaving a loopback reply ample time.
        _client = new WebClient(_server.Address, timeoutSeconds: 1);
    }

    public void Dispose()
    {
        // The client goes first, so requests still under way are ended by its shutdown and not by
        // the server closing on them.
        _client.Dispose();
        _server.Dispose();
    }

    /// <summary>Waits off the frame loop; the limit only keeps a broken request from hanging the test run.</summary>
    private static WebRequest<T> Finish<T>(WebRequest<T> request) where T : class
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < limit)
        {
            Thread.Sleep(5);
        }
        Assert.True(request.IsDone, $"{request.Url} did not end");
        return request;
    }

    /// <summary>
    /// An empty errorPart is contained in every text, so for those cases the test asks just for
    /// some error, whatever its wording. The /trickle case shows that the time-out covers the whole
    /// request: bytes arrive every 50 ms, yet it must end after one second.
    /// </summary>
    [Theory]
    [InlineData("/500", "HTTP 500")]
    [InlineData("/404", "HTTP 404")]
    [InlineData("/stall", "timed out")]
    [InlineData("/stall-body", "timed out")]
    [InlineData("/trickle", "timed out")]
    [InlineData("/endless", "more than")]
    [InlineData("/truncated", "")]
    [InlineData("/chunk-cut", "")]
    [InlineData("/declared-50mib", "more than")]
    [InlineData("/stream-50mib", "more than")]
    [InlineData("/reset", "")]
    [InlineData("/garbage-response", "")]
    [InlineData("/no-such-route", "HTTP 404")]
    public void GetText_EndsWithAnErrorAndNoText_WhenTheServerMisbehaves(string path, string errorPart)
    {
        var request = Finish(_client.GetText(path));
        Assert.False(request.Succeeded);
        Assert.Null(request.Result);
        Assert.NotEmpty(request.Error);
        Assert.Contains(errorPart, request.Error);
    }

    /// <summary>
    /// Spaces are dropped from the product name, so "Wobble Walk" becomes "WobbleWalk". "Bad("
    /// cannot be a product name in a User-Agent header, so no header is sent, but the request must
    /// still succeed.
    /// </summary>
    [Theory]
    [InlineData("Wobble Walk", "2.3.4", "WobbleWalk/2.3.4")]
    [InlineData("Some Game", "1.0.0-beta", "SomeGame/1.0.0-beta")]
    [InlineData("Bad(", "1", null)]
    [InlineData(null, null, null)]
    public void Requests_NameTheAppsProductAndVersion_OrNothing(string? product, string? version, string? expected)
    {
        var handler = new HeaderCatcher();
        var agent = product is null ? null : new AppInfo
        {
            ProductName = product,
            Identifier = "com.example.test",
            Version = version!,
            DataDirectory = "data",
            CacheDirectory = "cache",
            AssetsDirectory = "assets",
        }.UserAgent;
        // The handler takes the place of the network, so the reply comes from HeaderCatcher and
        // not from the server's /ok route.
        using var client = new WebClient(_server.Address, timeoutSeconds: 5, handler: handler, userAgent: agent);
        var request = Finish(client.GetText("/ok"));
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(expected, handler.UserAgent);
    }

    /// <summary>Answers every request with "ok" and keeps the user agent it was sent.</summary>
    private sealed class HeaderCatcher : HttpMessageHandler
    {
        public string? UserAgent { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var agent = request.Headers.UserAgent.ToString();
            // A missing header reads as an empty text; turning it into null lets it match the null
            // in the test data.
            UserAgent = agent.Length == 0 ? null : agent;
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("ok") });
        }
    }

    [Fact]
    public void GetText_DecodesUtf8AndDropsTheByteOrderMark()
    {
        var request = Finish(_client.GetText("/bom"));
        Assert.True(request.Succeeded, request.Error);
        // The route sends the bytes EF BB BF before the text. A mark left in the result would be
        // an extra first character and fail this comparison.
        Assert.Equal("héllo\nwörld", request.Result);
        Assert.Equal(string.Empty, request.Error);
    }

    [Fact]
    public void GetText_ShowsNothingBeforeItIsDone()
    {
        // The path never answers, and the checks run at once, well before the one-second time-out
        // could end the request.
        var request = _client.GetText("/stall");
        Assert.False(request.IsDone);
        Assert.Null(request.Result);
        Assert.Equal(string.Empty, request.Error);
        Assert.False(request.Succeeded);
    }

    [Theory]
    [InlineData("/png-small", 64, 32)]
    [InlineData("/jpeg-small", 40, 30)]
    public void GetImage_GivesATextureOfTheHeadersSize(string path, int width, int height)
    {
        var request = Finish(_client.GetImage(path));
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal((width, height), (request.Result!.Width, request.Result.Height));
        Assert.NotNull(request.Result.Encoded);
    }

    /// <summary>
    /// The cases separate the limits. 2049x16 has few pixels but one side over 2048; 2048x2048
    /// keeps to the side limit but has 4,194,304 pixels, twice the 2,097,152 allowed; /png-5mib is
    /// a 64x64 picture whose body is too long. The /ok case is a good reply that holds text instead
    /// of a picture.
    /// </summary>
    [Theory]
    [InlineData("/png-60000", "larger than 2048x2048")]
    [InlineData("/png-2049", "larger than 2048x2048")]
    [InlineData("/png-behind-cgbi", "16000x16000")]
    [InlineData("/png-2048x2048", "more than 2097152 pixels")]
    [InlineData("/garbage-body", "not a PNG or JPEG")]
    [InlineData("/png-5mib", "more than")]
    [InlineData("/ok", "not a PNG or JPEG")]
    [InlineData("/500", "HTTP 500")]
    public void GetImage_RefusesWhatItCannotShowSafely(string path, string errorPart)
    {
        var request = Finish(_client.GetImage(path));
        Assert.Null(request.Result);
        Assert.Contains(errorPart, request.Error);
    }

    [Fact]
    public void GetBytes_HonoursItsOwnCap()
    {
        // "hello" is 5 bytes, so a cap of 5 lets it through and a cap of 4 does not: the cap
        // itself is still allowed.
        Assert.Equal("hello"u8.ToArray(), Finish(_client.GetBytes("/ok", maxBytes: 5)).Result);
        Assert.Contains("more than the 4 bytes", Finish(_client.GetBytes("/ok", maxBytes: 4)).Error);
    }

    [Fact]
    public void Offline_EveryRequestFailsAtOnceWithoutTouchingTheNetwork()
    {
        using var offline = new WebClient(_server.Address, offline: true);
        var text = offline.GetText("/ok");
        // An absolute address is tried beside the plain path, because being offline must stop
        // both.
        var image = offline.GetImage(_server.Url("/png-small"));
        Assert.True(text.IsDone);
        Assert.Equal(WebClient.OfflineError, text.Error);
        Assert.Equal(WebClient.OfflineError, image.Error);
        Assert.False(offline.IsReachable);
        // Gives a stray connection time to reach the server before the count is read.
        Thread.Sleep(50);
        Assert.Equal(0, _server.Requests);
    }

    [Theory]
    [InlineData("http://h:1/base/", "/gdpr.txt", "http://h:1/base/gdpr.txt")]
    [InlineData("http://h:1/", "/promo/new/android.php?publisher=x", "http://h:1/promo/new/android.php?publisher=x")]
    [InlineData("http://h:1/", "https://other.example/a.png", "https://other.example/a.png")]
    [InlineData("http://h:1/", "file:///etc/passwd", null)]
    [InlineData("http://h:1/", "//other.example/a", null)]
    // What a video address could ask the decoder for besides a web request: never an address.
    [InlineData("http://h:1/", "concat:http://h:1/a.mp4|file:///etc/passwd", null)]
    [InlineData("http://h:1/", "subfile,,start,0,end,0,,:/etc/passwd", null)]
    [InlineData("http://h:1/", "pipe:0", null)]
    [InlineData("http://h:1/", "data:video/mp4;base64,AAAA", null)]
    [InlineData("http://h:1/", "crypto+http://h:1/a.mp4", null)]
    [InlineData("http://h:1/", "hls+http://h:1/a.m3u8", null)]
    [InlineData("http://h:1/", "tcp://h:1", null)]
    [InlineData("http://h:1/", "rtmp://h/live", null)]
    [InlineData("http://h:1/", "relative.txt", null)]
    [InlineData("http://h:1/", "", null)]
    [InlineData(null, "/gdpr.txt", null)]
    public void Resolve_PutsTheContentServerBeforeAPathAndKeepsOnlyWebAddresses(string? server, string address, string? expected)
    {
        using var client = new WebClient(server is null ? null : new Uri(server));
        Assert.Equal(expected, client.Resolve(address)?.ToString());
        // A refused address must still give a request object that carries an error. It is read
        // without waiting, so the error has to be there as soon as GetText returns.
        if (expected is null)
        {
            Assert.NotEmpty(client.GetText(address).Error);
        }
    }

    [Fact]
    public void WaitForRequests_ReturnsOnceEveryRequestHasEnded_AStalledOneByItsTimeOut()
    {
        var fine = _client.GetText("/ok");
        var stalled = _client.GetText("/stall-body");
        // Blocks for about the client's one-second time-out, because the stalled request sends
        // part of its body and then nothing.
        _client.WaitForRequests();
        Assert.True(fine.IsDone);
        Assert.True(stalled.IsDone);
        Assert.Equal("hello", fine.Result);
        Assert.Contains("timed out", stalled.Error);
    }

    [Fact]
    public void WaitForRequests_WithAGrace_LeavesAStalledRequestUnderWay_AndWaitsNoMoreForIt()
    {
        // With a time-out of 30 seconds, an early return can come only from the grace.
        using var client = new WebClient(_server.Address, timeoutSeconds: 30);
        var fine = client.GetText("/ok");
        var stalled = client.GetText("/stall");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // A long grace, so that waiting again (2 s) stands well apart from a busy machine's slowness.
        client.WaitForRequests(TimeSpan.FromSeconds(2));
        var first = watch.Elapsed;
        watch.Restart();
        client.WaitForRequests(TimeSpan.FromSeconds(2));
        var second = watch.Elapsed;

        Assert.Equal("hello", fine.Result);
        Assert.False(stalled.IsDone);
        // Far below the request's own 30 s: the grace, not the time-out, ended the wait.
        Assert.InRange(first.TotalSeconds, 0.0, 10.0);
        // Past its grace the stalled request is not waited for again.
        Assert.InRange(second.TotalSeconds, 0.0, 1.0);
    }

    [Fact]
    public void Dispose_EndsRequestsUnderWayWithAnError()
    {
        var client = new WebClient(_server.Address, timeoutSeconds: 30);
        var request = client.GetText("/stall");
        client.Dispose();
        // A request caught by the shutdown must end and not stay pending, or Finish would run into
        // its limit. The next line asks a client that is already disposed, which must answer with
        // the same error and not throw.
        Assert.Contains("shut down", Finish(request).Error);
        Assert.Contains("shut down", client.GetText("/ok").Error);
    }

    private sealed class Downloader : Component
    {
        /// <summary>
        /// Both routines add to this list in whatever order their requests end, which is why the
        /// test sorts it before comparing.
        /// </summary>
        public readonly List<string> Steps = new();
        public int CallbackThread;

        public IEnumerator Fetch(string path)
        {
            var request = Runtime.Web.GetText(path);
            yield return request;
            Steps.Add($"{request.Result}|{request.Error}");
        }
    }

    [Fact]
    public void ARoutineWaitsForTheRequestAndTheCallbackRunsOnTheMainThread()
    {
        using var t = new TestRuntime().WithEmptyScene();
        t.Runtime.Web = new WebClient(_server.Address, timeoutSeconds: 1);
        var worker = t.Runtime.CreateObject("w").AddComponent<Downloader>();
        // Two routines run on one component at the same time, one of them towards a failure, to
        // show that an error resumes a routine just as a result does.
        worker.StartRoutine(worker.Fetch("/ok"));
        worker.StartRoutine(worker.Fetch("/500"));
        var called = new List<string>();
        t.Runtime.Web.GetText("/ok").OnDone(r =>
        {
            worker.CallbackThread = Environment.CurrentManagedThreadId;
            called.Add(r.Result!);
        });
        var limit = DateTime.UtcNow.AddSeconds(20);
        // Stepping goes on until both routines and the callback have reported, or the limit passes
        // and the checks below fail.
        while ((worker.Steps.Count < 2 || called.Count == 0) && DateTime.UtcNow < limit)
        {
            t.Runtime.Step();
            Thread.Sleep(2);
        }
        // In ordinal order "h" comes before "|", so the successful entry is first whichever
        // request ended first.
        Assert.Equal(["hello|", "|HTTP 500 from " + _server.Url("/500")], worker.Steps.Order(StringComparer.Ordinal));
        Assert.Equal(["hello"], called);
        // The test method calls Step itself and never awaits, so its own thread is the main thread
        // that the callback must have run on.
        Assert.Equal(Environment.CurrentManagedThreadId, worker.CallbackThread);
        Assert.Equal(0, t.Runtime.Web.PendingCount);
    }

    [Fact]
    public void AFailedAddress_IsNotAskedForAgainAtOnce()
    {
        Assert.Contains("HTTP 500", Finish(_client.GetText("/500")).Error);
        // Taken after the first failure, so an unchanged count later proves that the second
        // request opened no connection.
        var asked = _server.Requests;
        var again = Finish(_client.GetText("/500"));
        // The second error says that the address is not retried and also repeats the first cause,
        // so the reason is not lost.
        Assert.Contains("is not asked for again", again.Error);
        Assert.Contains("HTTP 500", again.Error);
        Assert.Equal(asked, _server.Requests);
        // Another address is asked for as usual.
        Assert.True(Finish(_client.GetText("/ok")).Succeeded);
    }

    [Fact]
    public void WaitsForDownloads_EndWithTheirBudget_HoweverManyRequestsStall()
    {
        // The budget is shared by all waits of this client, and the 10-second time-out is long
        // enough that no request ends by itself during the test.
        using var client = new WebClient(_server.Address, timeoutSeconds: 10) { WaitBudget = TimeSpan.FromSeconds(1.5) };
        var stalled = new List<WebRequest<string>>();
        for (var frame = 0; frame < 6; frame++)
        {
            // Each a new address: a stalled one is asked for once, and waited for until the budget is spent.
            _server.Route($"/stall-{frame}", async (_, _, token) => await Task.Delay(Timeout.Infinite, token));
            stalled.Add(client.GetText($"/stall-{frame}"));
            client.WaitForRequests();
        }
        // Six waits of 1.5 seconds each would add up to 9. A total near 1.5 shows that once the
        // budget is spent, later waits return almost at once.
        Assert.InRange(client.Waited.TotalSeconds, 1.4, 3);
        Assert.All(stalled, r => Assert.False(r.IsDone));
    }
}

