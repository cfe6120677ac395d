using System.Diagnostics;
using System.Globalization;

namespace Wobble.Desktop.Tests;

/// <summary>A scripted fall in the window, saved as a clip by F9 or the lose screen's button.</summary>
public sealed class ClipWindowTests : IDisposable
{
    // Start, one step held far too long (a long step: the figure falls), then the lose screen waits.
    private const string Fall = "click:StartButton@1.5 press@2.4 release@4.5";

    private readonly string _root = Directory.CreateTempSubdirectory("wobble-clipwin-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), $"{program} did not finish");
        Assert.True(process.ExitCode == 0, $"{program}: {error.Result}");
        return text;
    }

    [EncoderTheory]
    [InlineData("key:F9@8", "40")]
    [InlineData("click:SaveClipButton@8", "40")]
    // Quitting just after asking: the clip is still made before the window closes.
    [InlineData("key:F9@8", "8.2")]
    public void AScriptedFall_SavedAsAClip_IsAWebmOfTheWindowsSize_ThatShowsTheScene(string save, string seconds)
    {
        var data = Path.Combine(_root, "d");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), "{\"version\": 1, \"ints\": {\"UserAcceptGDPR\": 1}, \"strings\": {}}");
        using var game = GameProcess.InWindow("--seed", "1", "--level", "1", "--seconds", seconds, "--msaa", "off",
            "--input", $"{Fall} {save}", "--data-dir", data, "--cache-dir", Path.Combine(_root, "c"));
        Assert.Equal(0, game.WaitForExit(300_000));

        var clips = Path.Combine(data, "clips");
        var video = Assert.Single(Directory.GetFiles(clips, "wobble-walk-*.webm"));
        Assert.Matches(@"^wobble-walk-\d{8}-\d{6}\.webm$", Path.GetFileName(video));
        var facts = Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height:format=duration", "-of", "default=nw=1", video)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1].Trim());
        // Scripted runs open the window at 540 × 960.
        Assert.Equal("540", facts["width"]);
        Assert.Equal("960", facts["height"]);
        Assert.True(double.Parse(facts["duration"], CultureInfo.InvariantCulture) >= 2.0, $"a clip of {facts["duration"]} s");
        // No work folder is left beside the clips.
        Assert.Empty(Directory.GetDirectories(clips));

        // A frame from its middle shows the scene: the sky, the course and the figure, not one flat colour.
        var frame = Path.Combine(_root, "frame.rgb");
        Run("ffmpeg", "-v", "error", "-ss", "2", "-i", video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", "54x96", frame);
        var pixels = File.ReadAllBytes(frame);
        var colours = new HashSet<int>();
        for (var i = 0; i + 2 < pixels.Length; i += 3)
        {
            colours.Add(pixels[i] >> 4 << 8 | pixels[i + 1] >> 4 << 4 | pixels[i + 2] >> 4);
        }
        Assert.True(colours.Count > 20, $"{colours.Count} colours in a frame of the clip");
        var log = File.ReadAllText(Path.Combine(_root, "c", "log.txt"));
        Assert.Contains("Clips: wrote", log);
    }
}
