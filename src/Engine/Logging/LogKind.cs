namespace Wobble.Engine.Logging;

/// <summary>The kind of a log message; the names are written into log files as they stand.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
