using Wobble.Engine.Deferred;

namespace Wobble.Engine.Platform;

/// <summary>
/// A download under way. The work runs off the main thread; what it found becomes visible only on the
/// main thread, on the first read of <see cref="IsDone"/> after it ended, so a routine can yield the
/// request and read <see cref="Result"/> and <see cref="Error"/> when it resumes. A request never
/// throws: every failure (no connection, status, time-out, reset, truncation, oversize, garbage) ends
/// it with a non-empty <see cref="Error"/> and no result.
/// </summary>
/// <typeparam name="T">The text, the bytes, or the picture.</typeparam>
public sealed class WebRequest<T> : IAwaitable, IWebDelivery where T : class
{
    private readonly Task<(T? Result, string Error, byte[]? Body)> _work;
    private readonly int _index;
    private readonly string _address;
    private readonly int _looksUntilDone;
    private readonly IWebAnswers? _answers;
    private Action<WebRequest<T>>? _onDone;
    private bool _done;
    private int _looks;
    private T? _result;
    private string _error = string.Empty;

    /// <param name="url">The full address.</param>
    /// <param name="work">The download: its result, its error and the body that came.</param>
    /// <param name="index">The request's number in the run.</param>
    /// <param name="address">The address as asked for.</param>
    /// <param name="answers">Told the answer when the request is seen done.</param>
    /// <param name="looksUntilDone">A recorded answer's looks: the request is not seen done before that many.</param>
    internal WebRequest(string url, Task<(T? Result, string Error, byte[]? Body)> work, int index = 0, string? address = null,
        IWebAnswers? answers = null, int looksUntilDone = 0)
    {
        Url = url;
        _work = work;
        _index = index;
        _address = address ?? url;
        _answers = answers;
        _looksUntilDone = looksUntilDone;
        _startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private readonly long _startedAt;

    /// <summary>The full address asked for (after the content server's address was put in front).</summary>
    public string Url { get; }

    /// <summary>True once the download ended, well or not. Read it on the main thread.</summary>
    public bool IsDone
    {
        get
        {
            if (_done)
            {
                return true;
            }
            _looks++;
            if (_work.IsCompleted && _looks >= _looksUntilDone)
            {
                byte[]? body;
                (_result, _error, body) = _work.IsCompletedSuccessfully ? _work.Result : (null, "the request failed", null);
                if (_result is null && _error.Length == 0)
                {
                    _error = "no content";
                }
                _done = true;
                _answers?.Seen(new WebAnswer(_index, _address, body, body is null ? _error : string.Empty, _looks));
            }
            return _done;
        }
    }

    /// <summary>What was downloaded; null until done, and after a failure.</summary>
    public T? Result => IsDone ? _result : null;

    /// <summary>Empty while under way and on success; otherwise why the download failed, for the log.</summary>
    public string Error => IsDone ? _error : string.Empty;

    /// <summary>True when done without an error.</summary>
    public bool Succeeded => IsDone && _error.Length == 0;

    /// <summary>
    /// Calls <paramref name="onDone"/> on the main thread once the request is done, in the deferred stage
    /// of the frame that first sees it done. One callback per request; a second replaces the first.
    /// </summary>
    public WebRequest<T> OnDone(Action<WebRequest<T>> onDone)
    {
        _onDone = onDone;
        return this;
    }

    Task IWebDelivery.Completion => _work;

    long IWebDelivery.StartedAt => _startedAt;

    /// <summary>Runs the callback when done; true when the request no longer needs polling.</summary>
    bool IWebDelivery.Deliver()
    {
        if (!IsDone)
        {
            return false;
        }
        var callback = _onDone;
        _onDone = null;
        callback?.Invoke(this);
        return true;
    }
}
