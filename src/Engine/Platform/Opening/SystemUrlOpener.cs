using System.ComponentModel;
using System.Diagnostics;
using Wobble.Engine.Logging;

namespace Wobble.Engine.Platform;

/// <summary>
/// The desktop's opener (xdg-open, or open on macOS), started without a shell with the address as its
/// one argument. The opener is left to finish on its own and reaped within a time-out.
/// </summary>
public sealed class SystemUrlOpener : UrlOpener
{
    private static readonly TimeSpan ReapAfter = TimeSpan.FromSeconds(30);

    public SystemUrlOpener(Logger logger, string storePage = SafeAddress.DefaultStorePage, string? program = null)
        : base(logger, storePage)
    {
        Program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    /// <summary>The program started for each address.</summary>
    public string Program { get; }

    protected override bool Launch(string address)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                Logger.Warning($"Open: {Program} did not start");
                return false;
            }
            Logger.Info($"Open: {address}");
            _ = Task.Run(async () =>
            {
                using (process)
                {
                    // Drained until every holder of the pipes closes them, so a browser that inherits them never blocks on a full pipe.
                    _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                    _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
                    process.StandardInput.Close();
                    using var reap = new CancellationTokenSource(ReapAfter);
                    try
                    {
                        await process.WaitForExitAsync(reap.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        // A browser started in the opener's place may keep running; leave it be.
                    }
                }
            });
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            Logger.Warning($"Open: could not start {Program}: {ex.Message}");
            return false;
        }
    }
}
