/*
 * Forwards each message to the logger of whichever runtime is current at the time of the call, so
 * history, echo settings and subscribers apply only while there is one.
 */
using Wobble.Engine.Core;

namespace Wobble.Engine.Logging;

/// <summary>Writes to the log of the current runtime; without one, to standard error.</summary>
public static class Log
{
    public static void Info(string message) => Write(message, LogKind.Log);

    public static void Warning(string message) => Write(message, LogKind.Warning);

    public static void Error(string message) => Write(message, LogKind.Error);

    /// <summary>
    /// Kept apart from Write because the logger takes the stack trace separately; the fallback
    /// prints the exception's whole text instead.
    /// </summary>
    public static void Exception(Exception exception)
    {
        var runtime = Runtime.Current;
        if (runtime is null)
        {
            Console.Error.WriteLine($"[Exception] {exception}");
            return;
        }
        runtime.Logger.Exception(exception);
    }

    private static void Write(string message, LogKind kind)
    {
        var runtime = Runtime.Current;
        if (runtime is null)
        {
            // Every kind is prefixed here, so Info prints "[Log] text", which the logger would
            // echo bare.
            Console.Error.WriteLine($"[{kind}] {message}");
            return;
        }
        runtime.Logger.Write(message, string.Empty, kind);
    }
}
