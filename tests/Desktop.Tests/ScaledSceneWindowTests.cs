using System.Diagnostics;

namespace Wobble.Desktop.Tests;

/// <summary>
/// The scene drawn at a share of the window's resolution and stretched over it, in the game's real
/// window with and without multisampling (a stretch into a multisampled window has to go another way
/// than into a plain one): the tour's gameplay picture is the one taken at full size, only softer.
/// </summary>
public sealed class ScaledSceneWindowTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wobble-scaled-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [EncoderTheory]
    [InlineData("on")]
    [InlineData("off")]
    public void ScaledScene_ShowsTheSamePictureAsFullSize(string msaa)
    {
        var full = Gameplay("1", msaa);
        var scaled = Gameplay("0.5", msaa);
        long total = 0;
        var far = 0;
        for (var i = 0; i < full.Length; i++)
        {
            var d = Math.Abs(full[i] - scaled[i]);
            total += d;
            far += d > 40 ? 1 : 0;
        }
        // Shrunk to a tenth, a softer scene is within a few levels; a missing or stale one is not.
        var mean = (double)total / full.Length;
        Assert.True(mean < 6 && far < full.Length / 50, $"mean difference {mean:0.0} levels, {far} channels off by more than 40");
    }

    /// <summary>The tour's gameplay picture at the scene scale given, shrunk to 54 × 96 and read as RGB bytes.</summary>
    private byte[] Gameplay(string scale, string msaa)
    {
        var dir = Path.Combine(_root, $"{scale}-{msaa}");
        using (var game = GameProcess.InWindow("--capture", Path.Combine(dir, "shots"), "--seed", "1", "--offline", "--level", "1",
            "--render-scale", scale, "--msaa", msaa, "--data-dir", Path.Combine(dir, "d"), "--cache-dir", Path.Combine(dir, "c")))
        {
            Assert.Equal(0, game.WaitForExit(180_000));
        }
        var raw = Path.Combine(dir, "gameplay.rgb");
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-i", Path.Combine(dir, "shots", "gameplay.png"), "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", "54x96", raw])
        {
            start.ArgumentList.Add(a);
        }
        using (var ffmpeg = Process.Start(start)!)
        {
            var error = ffmpeg.StandardError.ReadToEndAsync();
            Assert.True(ffmpeg.WaitForExit(60_000) && ffmpeg.ExitCode == 0, $"ffmpeg: {error.Result}");
        }
        return File.ReadAllBytes(raw);
    }
}
