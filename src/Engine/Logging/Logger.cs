namespace Wobble.Engine.Logging;

/// <summary>Receives a log message: its text, a stack trace (often empty) and its kind.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, LogKind kind);

/// <summary>
/// The log of one runtime. Every line goes to standard error (unless muted) and to the
/// <see cref="MessageLogged"/> subscribers, on the thread that wrote it.
/// </summary>
public sealed class Logger
{
    private bool _dispatching;

    /// <summary>Raised for every message after it is echoed.</summary>
    public event LogMessageHandler? MessageLogged;

    /// <summary>When false, nothing is echoed to standard error (tests keep their output short).</summary>
    public bool EchoToStandardError { get; set; } = true;

    /// <summary>
    /// When false, plain lines (<see cref="LogKind.Log"/>) are not echoed, only warnings, errors and
    /// exceptions; the subscribers (the log file) still get every line. True by default.
    /// </summary>
    public bool EchoPlainLines { get; set; } = true;

    /// <summary>Every message of this runtime, kept for tests when <see cref="KeepHistory"/> is on.</summary>
    public List<(string Message, string StackTrace, LogKind Kind)> History { get; } = new();

    /// <summary>Keep every message in <see cref="History"/>; off by default so long runs do not grow.</summary>
    public bool KeepHistory { get; set; }

    public void Info(string message) => Write(message, string.Empty, LogKind.Log);

    public void Warning(string message) => Write(message, string.Empty, LogKind.Warning);

    public void Error(string message) => Write(message, string.Empty, LogKind.Error);

    public void Assert(string message) => Write(message, string.Empty, LogKind.Assert);

    public void Exception(Exception exception) =>
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogKind.Exception);

    public void Write(string message, string stackTrace, LogKind kind)
    {
        if (KeepHistory)
        {
            History.Add((message, stackTrace, kind));
        }
        if (EchoToStandardError && (EchoPlainLines || kind != LogKind.Log))
        {
            Console.Error.WriteLine(kind == LogKind.Log ? message : $"[{kind}] {message}");
            if (stackTrace.Length > 0)
            {
                Console.Error.WriteLine(stackTrace);
            }
        }
        // A subscriber that logs must not recurse forever.
        if (_dispatching)
        {
            return;
        }
        _dispatching = true;
        try
        {
            MessageLogged?.Invoke(message, stackTrace, kind);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"[Exception] log subscriber failed: {ex}");
        }
        finally
        {
            _dispatching = false;
        }
    }
}
