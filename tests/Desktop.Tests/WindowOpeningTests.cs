using Wobble.Desktop;

namespace Wobble.Desktop.Tests;

/// <summary>
/// A player's window opens on a thread of its own while the game sets up and runs its first frame; the
/// window library's context then moves to the main thread, and back to close the window.
/// </summary>
public sealed class WindowOpeningTests
{
    [Theory]
    [InlineData(960, false)] // as asked
    [InlineData(16000, true)] // taller than any screen: fitted, so the first frame is laid out again for it
    public void APlayersWindow_OpensBesideTheSetUp_PlaysAndCloses_AndKeepsThePlacementItCameOutAt(int height, bool fitted)
    {
        var root = Directory.CreateTempSubdirectory("wobble-opening-").FullName;
        try
        {
            var data = Path.Combine(root, "d");
            var cache = Path.Combine(root, "c");
            Directory.CreateDirectory(data);
            new WindowPlacement(0, 0, 540, height, Fullscreen: false).Save(data);

            using var game = GameProcess.InWindow("--frames", "30", "--msaa", "off", "--data-dir", data, "--cache-dir", cache);

            Assert.Equal(0, game.WaitForExit(120_000));
            var kept = WindowPlacement.Load(data);
            Assert.NotNull(kept);
            Assert.Equal(fitted, kept.Height != height);
            Assert.True(kept.Height <= 16384 && kept.Width > 0, $"kept {kept}");
            var log = File.ReadAllText(Path.Combine(cache, "log.txt"));
            Assert.DoesNotContain("(Exception)", log);
            // The level the first frame asked for was built and played on.
            Assert.Contains("GuiController start", log);
            // The shaders and meshes were made on the opening thread, beside the game's set-up.
            Assert.Contains(Wobble.Backend.RaylibHost.LoadedWhileOpeningLine, log);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
