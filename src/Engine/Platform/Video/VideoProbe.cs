/*
 * Run starts the probe program, collects what it prints under one time limit and hands that text
 * to Parse, which checks it and builds the Result. Handled failures come back as a Result with
 * zero size and a non-empty Error, so callers test Error before they use the numbers. VideoPlayer
 * runs this on a pool thread and picks the finished task up in OnFrame.
 */
using System.Diagnostics;
using System.Globalization;

namespace Wobble.Engine.Platform;

/// <summary>Reads a video's size, frame rate and length with ffprobe, started without a shell and ended within a time-out.</summary>
internal static class VideoProbe
{
    /// <summary>
    /// Shorter than VideoPlayer's 15 s headless wait, so a slow probe ends with its own error
    /// before that wait gives up.
    /// </summary>
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>The probe's answer; <paramref name="Duration"/> is in seconds, 0 when the video does not say.</summary>
    public readonly record struct Result(int Width, int Height, double FrameRate, string Error, double Duration = 0);

    public static async Task<Result> Run(string program, Uri address)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        // Each entry is passed as one argument, so the address needs no quoting. The csv form
        // without section names gives the lines Parse reads, such as "1280,720,30000/1001" and
        // then "12.5".
        foreach (var arg in (string[])["-v", "error", "-protocol_whitelist", "http,https,tcp,tls", "-rw_timeout", "10000000",
                     "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate:format=duration", "-of", "csv=p=0", "-i", address.AbsoluteUri])
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start);
        if (process is null)
        {
            return new Result(0, 0, 0, $"{program} did not start");
        }
        process.StandardInput.Close();
        using var limit = new CancellationTokenSource(TimeLimit);
        try
        {
            // Both reads start before the wait for exit: a probe blocked on a full pipe would not
            // exit.
            var output = process.StandardOutput.ReadToEndAsync(limit.Token);
            var errors = process.StandardError.ReadToEndAsync(limit.Token);
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            var text = (await output.ConfigureAwait(false)).Trim();
            if (process.ExitCode != 0 || text.Length == 0)
            {
                var message = (await errors.ConfigureAwait(false)).Trim();
                return new Result(0, 0, 0, $"the video could not be read: {(message.Length > 200 ? message[..200] : message)}");
            }
            return Parse(text);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end the program, so it is killed here.
            process.Kill(entireProcessTree: true);
            return new Result(0, 0, 0, $"reading the video took longer than {TimeLimit.TotalSeconds:0} s");
        }
    }

    /// <summary>"W,H,NUM/DEN" (the first line) into a size and a rate, and the length in seconds from the second line.</summary>
    public static Result Parse(string text)
    {
        var lines = text.Split('\n');
        var fields = lines[0].Trim().Split(',');
        // NumberStyles.None takes digits only, so a sign or a space inside a field is refused;
        // fields after the third are ignored.
        if (fields.Length < 3 ||
            !int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) ||
            !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) ||
            width <= 0 || height <= 0)
        {
            return new Result(0, 0, 0, $"the video's size could not be read ('{text}')");
        }
        if (width > WebLimits.ImageMaxSide || height > WebLimits.ImageMaxSide)
        {
            return new Result(0, 0, 0, $"video of {width}x{height} pixels is larger than {WebLimits.ImageMaxSide}x{WebLimits.ImageMaxSide}");
        }
        // Kept when the fraction is unusable, as in "0/0"; "30000/1001" gives about 29.97 and
        // "240/1" is held to 120.
        var rate = 25.0;
        var parts = fields[2].Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num) &&
            double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) && den > 0 && num > 0)
        {
            rate = Math.Clamp(num / den, 1, 120);
        }
        // Stays 0 for a missing second line or text such as "N/A".
        var duration = 0.0;
        if (lines.Length > 1 && double.TryParse(lines[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) &&
            double.IsFinite(seconds) && seconds > 0)
        {
            duration = seconds;
        }
        return new Result(width, height, rate, string.Empty, duration);
    }
}
