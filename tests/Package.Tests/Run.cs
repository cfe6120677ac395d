/*
 * Starts a program without a shell, gathers its two output streams as they arrive and returns them
 * with the exit code. A non-zero code is returned, not thrown, so callers must check it; only a
 * time-out raises TimeoutException here.
 */
using System.Diagnostics;
using System.Text;

namespace Wobble.Package.Tests;

/// <summary>A program run to its end with a time-out, its output collected.</summary>
public sealed record Run(int Code, string Output, string Error)
{
    /// <summary>
    /// Runs <paramref name="program"/>; with <paramref name="environment"/> the child gets only those
    /// variables, otherwise this process's.
    /// </summary>
    public static Run Of(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        string? folder = null, int timeoutSeconds = 300)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder ?? Path.GetTempPath(),
        };
        foreach (var arg in args)
        {
            // Each argument is passed whole, so spaces and ampersands need no quoting.
            start.ArgumentList.Add(arg);
        }
        if (environment is not null)
        {
            start.Environment.Clear();
            foreach (var (key, value) in environment)
            {
                start.Environment[key] = value;
            }
        }
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        // A null Data marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (error) { error.AppendLine(e.Data); } } };
        // Both streams are drained while the child runs; a full pipe would otherwise block it
        // until the time-out.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // Takes the children too, such as a game started by xvfb-run.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        // The timed wait can return before the last output lines are delivered; this one waits for
        // both streams to end.
        process.WaitForExit();
        return new Run(process.ExitCode, output.ToString(), error.ToString());
    }

    public override string ToString() => $"exit {Code}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}
