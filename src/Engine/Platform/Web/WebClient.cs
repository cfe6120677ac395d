using System.Net.Http.Headers;
using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Platform;

/// <summary>
/// The game's web requests: plain HTTP GETs with a time-out and a size cap, run off the main thread
/// and awaited by routines (<see cref="WebRequest{T}"/> is awaitable). Addresses starting with "/" go to
/// the content server. Offline, every request fails at once as if there were no connection. An address
/// that failed is not asked for again for a while, and the headless host's waits for downloads have a
/// budget for the whole run.
/// </summary>
public sealed class WebClient : EngineSystem, IDisposable
{
    /// <summary>The error text of every request while offline.</summary>
    public const string OfflineError = "no connection (offline)";

    private readonly HttpClient _http;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly List<IWebDelivery> _pending = new();
    private readonly List<IWebDelivery> _pendingScratch = new();
    private readonly Dictionary<string, Failure> _failures = new(StringComparer.Ordinal);
    private int _started;

    /// <summary>
    /// A client for <paramref name="contentServer"/> (null: only absolute addresses work); offline when
    /// <paramref name="offline"/>; <paramref name="timeoutSeconds"/> for a whole request (default 10 s);
    /// <paramref name="handler"/> replaces the network for tests; <paramref name="userAgent"/> names the
    /// product in every request, such as "Game/1.0.0" (<see cref="AppInfo.UserAgent"/>; none when null or
    /// not a valid product token).
    /// </summary>
    public WebClient(Uri? contentServer, bool offline = false, double timeoutSeconds = WebLimits.DefaultTimeoutSeconds, HttpMessageHandler? handler = null,
        string? userAgent = null)
    {
        ContentServer = contentServer;
        IsOffline = offline;
        Timeout = TimeSpan.FromSeconds(timeoutSeconds);
        _http = handler is null
            ? new HttpClient(new SocketsHttpHandler { ConnectTimeout = Timeout, AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
            : new HttpClient(handler);
        // Our own token ends each request; the client's own limit would throw a different exception.
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        if (userAgent is not null && ProductInfoHeaderValue.TryParse(userAgent, out var product))
        {
            _http.DefaultRequestHeaders.UserAgent.Add(product);
        }
    }

    /// <summary>The content server's base address; null when none is set.</summary>
    public Uri? ContentServer { get; }

    /// <summary>True when every request fails as if there were no connection.</summary>
    public bool IsOffline { get; }

    /// <summary>The longest a request may take, headers and body together.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>Whether the network can be reached at all (false while offline).</summary>
    public bool IsReachable => !IsOffline;

    /// <summary>
    /// The full address for <paramref name="address"/>: one starting with "/" is put after the content
    /// server's address; an absolute http or https address is kept. Null when neither applies.
    /// </summary>
    public Uri? Resolve(string address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return null;
        }
        if (address[0] == '/' && !address.StartsWith("//", StringComparison.Ordinal))
        {
            if (ContentServer is null)
            {
                return null;
            }
            return Uri.TryCreate(ContentServer.GetLeftPart(UriPartial.Authority) + ContentServer.AbsolutePath.TrimEnd('/') + address, UriKind.Absolute, out var onServer) ? onServer : null;
        }
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;
    }

    /// <summary>A text (UTF-8, at most <see cref="WebLimits.TextMaxBytes"/>).</summary>
    public WebRequest<string> GetText(string address) =>
        Start(address, WebLimits.TextMaxBytes, static bytes => (DecodeText(bytes), string.Empty));

    /// <summary>Raw bytes, at most <paramref name="maxBytes"/> (default <see cref="WebLimits.TextMaxBytes"/>).</summary>
    public WebRequest<byte[]> GetBytes(string address, int maxBytes = WebLimits.TextMaxBytes) =>
        Start(address, maxBytes, static bytes => (bytes, string.Empty));

    /// <summary>
    /// A PNG or JPEG picture (at most <see cref="WebLimits.ImageMaxBytes"/>, <see cref="WebLimits.ImageMaxSide"/>
    /// pixels a side and <see cref="WebLimits.ImageMaxPixels"/> in all, read from the header the decoder
    /// uses). The texture keeps the file's bytes; the window backend decodes them off its thread when it
    /// first draws it.
    /// </summary>
    public WebRequest<UiTexture> GetImage(string address) =>
        Start(address, WebLimits.ImageMaxBytes, static bytes => CheckImage(bytes));

    /// <summary>
    /// Where the run's answers go (a recording) or come from (a replay); null to ask the network and
    /// keep nothing. Set before the first request: requests are numbered from the first one on.
    /// </summary>
    public IWebAnswers? Answers { get; set; }

    /// <summary>Requests not yet seen done (for tests and diagnostics).</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// The most wall time <see cref="WaitForRequests()"/> may block in all, over the client's life
    /// (<see cref="WebLimits.DefaultWaitBudgetSeconds"/> by default): past it frames no longer wait for
    /// downloads, so a server that answers slowly or never holds a headless run up by this much at most,
    /// however many requests it lets run out their time.
    /// </summary>
    public TimeSpan WaitBudget { get; set; } = TimeSpan.FromSeconds(WebLimits.DefaultWaitBudgetSeconds);

    /// <summary>The wall time <see cref="WaitForRequests()"/> has blocked so far.</summary>
    public TimeSpan Waited { get; private set; }

    /// <summary>
    /// Blocks until every request under way has ended (each ends within <see cref="Timeout"/>). The
    /// headless host calls it before each frame, so that a download started in one frame is done in the
    /// next and a headless run repeats exactly, whatever the network's speed.
    /// </summary>
    public void WaitForRequests()
    {
        var left = WaitBudget - Waited;
        if (_pending.Count == 0 || left <= TimeSpan.Zero)
        {
            return;
        }
        var work = new Task[_pending.Count];
        var open = false;
        for (var i = 0; i < work.Length; i++)
        {
            work[i] = _pending[i].Completion;
            open |= !work[i].IsCompleted;
        }
        if (!open)
        {
            return;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Task.WaitAll(work, left < Timeout + TimeSpan.FromSeconds(1) ? left : Timeout + TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
            // A failed download is an error result of its own request.
        }
        Waited += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        if (Waited >= WaitBudget)
        {
            Runtime?.Logger.Warning($"Web: frames waited {Waited.TotalSeconds:0.#} s in all for downloads; from now on they go on without them");
        }
    }

    /// <summary>
    /// Blocks until every request under way has ended or has been under way for <paramref name="grace"/>
    /// (wall time since it started), whichever comes first; a request past its grace is not waited for
    /// again. Against a server that answers within the grace a run repeats as a headless one does, and
    /// no frame waits longer than the grace for a slow one.
    /// </summary>
    public void WaitForRequests(TimeSpan grace)
    {
        foreach (var request in _pending)
        {
            if (request.Completion.IsCompleted)
            {
                continue;
            }
            var left = grace - System.Diagnostics.Stopwatch.GetElapsedTime(request.StartedAt);
            if (left <= TimeSpan.Zero)
            {
                continue;
            }
            try
            {
                request.Completion.Wait(left);
            }
            catch (AggregateException)
            {
                // A failed download is an error result of its own request.
            }
        }
    }

    /// <summary>Cancels every request under way; they end with an error.</summary>
    public void Dispose()
    {
        if (!_shutdown.IsCancellationRequested)
        {
            _shutdown.Cancel();
        }
        _http.Dispose();
    }

    protected internal override void OnDeferred(float scaledDelta, float unscaledDelta)
    {
        if (_pending.Count == 0)
        {
            return;
        }
        _pendingScratch.Clear();
        _pendingScratch.AddRange(_pending);
        foreach (var request in _pendingScratch)
        {
            bool finished;
            try
            {
                finished = request.Deliver();
            }
            catch (Exception ex)
            {
                Runtime.Logger.Exception(ex);
                finished = true;
            }
            if (finished)
            {
                _pending.Remove(request);
            }
        }
        _pendingScratch.Clear();
    }

    protected internal override void OnShutdown() => Dispose();

    internal static (UiTexture? Texture, string Error) CheckImage(byte[] bytes)
    {
        var (width, height) = UiTexture.ReadSize(bytes);
        if (width <= 0 || height <= 0)
        {
            return (null, "not a PNG or JPEG picture");
        }
        if (width > WebLimits.ImageMaxSide || height > WebLimits.ImageMaxSide)
        {
            return (null, $"picture of {width}x{height} pixels is larger than {WebLimits.ImageMaxSide}x{WebLimits.ImageMaxSide}");
        }
        if ((long)width * height > WebLimits.ImageMaxPixels)
        {
            return (null, $"picture of {width}x{height} pixels has more than {WebLimits.ImageMaxPixels} pixels");
        }
        return (UiTexture.FromEncoded(bytes), string.Empty);
    }

    private static string DecodeText(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private WebRequest<T> Start<T>(string address, int maxBytes, Func<byte[], (T?, string)> convert) where T : class
    {
        var index = _started++;
        var uri = Resolve(address);
        if (Answers?.Answer(index, address) is { } recorded)
        {
            // Neither the network nor the clock: the answer the recorded run got, seen at the same look.
            (T?, string, byte[]?) answer = recorded.Body is { } bytes ? WithBody(convert(bytes), bytes) : (null, recorded.Error, null);
            var replayed = new WebRequest<T>(uri?.ToString() ?? address, Task.FromResult(answer), index, address, Answers, recorded.Looks);
            _pending.Add(replayed);
            return replayed;
        }
        Task<(T?, string, byte[]?)> work;
        if (IsOffline)
        {
            work = Failed<T>(OfflineError);
        }
        else if (uri is null)
        {
            work = Failed<T>(ContentServer is null && address.StartsWith('/') ? "no content server is set" : $"not an http or https address: '{Shorten(address)}'");
        }
        else if (_shutdown.IsCancellationRequested)
        {
            work = Failed<T>("the web client was shut down");
        }
        else if (BackingOff(uri) is { } backingOff)
        {
            work = Failed<T>(backingOff);
        }
        else
        {
            work = Task.Run(async () =>
            {
                var result = await Fetch(uri, maxBytes, convert).ConfigureAwait(false);
                Note(uri, result.Item1 is null ? result.Item2 : null);
                return result;
            });
        }
        var request = new WebRequest<T>(uri?.ToString() ?? address, work, index, address, Answers);
        _pending.Add(request);
        return request;
    }

    private static Task<(T?, string, byte[]?)> Failed<T>(string error) where T : class => Task.FromResult<(T?, string, byte[]?)>((null, error, null));

    private static (T?, string, byte[]?) WithBody<T>((T?, string) converted, byte[] body) where T : class => (converted.Item1, converted.Item2, body);

    /// <summary>Why <paramref name="uri"/> is not asked for now (it failed lately), or null.</summary>
    private string? BackingOff(Uri uri)
    {
        lock (_failures)
        {
            if (!_failures.TryGetValue(uri.AbsoluteUri, out var failed))
            {
                return null;
            }
            var wait = failed.RetryAt - System.Diagnostics.Stopwatch.GetTimestamp();
            return wait <= 0 ? null
                : $"{uri} is not asked for again for {wait / (double)System.Diagnostics.Stopwatch.Frequency:0.#} s after {failed.Count} failures (last: {failed.Error})";
        }
    }

    /// <summary>
    /// A failed address is not asked for again for a while, twice as long after each failure in a row
    /// (<see cref="WebLimits.FirstBackOffSeconds"/> up to <see cref="WebLimits.MaxBackOffSeconds"/>):
    /// a game that retries a list every few seconds would otherwise keep a slow server's every request
    /// running out its time. A success forgets the failures.
    /// </summary>
    private void Note(Uri uri, string? error)
    {
        lock (_failures)
        {
            if (error is null)
            {
                _failures.Remove(uri.AbsoluteUri);
                return;
            }
            var count = _failures.TryGetValue(uri.AbsoluteUri, out var failed) ? failed.Count + 1 : 1;
            var seconds = Math.Min(WebLimits.MaxBackOffSeconds, WebLimits.FirstBackOffSeconds * Math.Pow(2, Math.Min(count - 1, 20)));
            _failures[uri.AbsoluteUri] = new Failure(count, System.Diagnostics.Stopwatch.GetTimestamp() + (long)(seconds * System.Diagnostics.Stopwatch.Frequency), error);
        }
    }

    private readonly record struct Failure(int Count, long RetryAt, string Error);

    /// <summary>The download: its result, or its error; and the body whenever one came whole within the limits.</summary>
    private async Task<(T?, string, byte[]?)> Fetch<T>(Uri uri, int maxBytes, Func<byte[], (T?, string)> convert) where T : class
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return (null, $"HTTP {(int)response.StatusCode} from {uri}", null);
            }
            var declared = response.Content.Headers.ContentLength;
            if (declared > maxBytes)
            {
                return (null, $"{uri} declares {declared} bytes, more than the {maxBytes} bytes allowed", null);
            }
            var body = await ReadCapped(response, maxBytes, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                return (null, $"{uri} sent more than the {maxBytes} bytes allowed", null);
            }
            if (declared is long length && body.Length != length)
            {
                return (null, $"{uri} ended after {body.Length} of {length} bytes", null);
            }
            return WithBody(convert(body), body);
        }
        catch (Exception) when (_shutdown.IsCancellationRequested)
        {
            return (null, "the web client was shut down", null);
        }
        catch (OperationCanceledException)
        {
            return (null, $"{uri} timed out after {Timeout.TotalSeconds:0.#} s", null);
        }
        catch (Exception ex)
        {
            // Resets, refused connections, truncated chunks, bad headers: all a failed download.
            return (null, $"{uri} failed: {ex.GetBaseException().Message}", null);
        }
    }

    private static async Task<byte[]?> ReadCapped(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                return body.ToArray();
            }
            if (body.Length + read > maxBytes)
            {
                return null;
            }
            body.Write(buffer, 0, read);
        }
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
