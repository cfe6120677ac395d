using System.ComponentModel;
using System.Diagnostics;

namespace Wobble.Engine.Platform;

/// <summary>Starts helper programs without a shell, each argument passed as it is, and never waits longer than a time-out.</summary>
public static class ProcessRunner
{
    /// <summary>
    /// Runs <paramref name="program"/> with <paramref name="arguments"/>; answers its exit code, or null
    /// when it could not start or did not end within <paramref name="timeout"/> (it is then killed).
    /// </summary>
    public static int? Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            process.StandardInput.Close();
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            return process.ExitCode;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Finds a program on the PATH (or as given when it has a folder); null when there is none.</summary>
    public static string? Find(string name) => VideoDecoder.FindProgram(name);
}
