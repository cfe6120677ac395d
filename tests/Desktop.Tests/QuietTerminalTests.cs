using Wobble.Backend.Audio;

namespace Wobble.Desktop.Tests;

/// <summary>A player's terminal shows only what a player should see; the log file keeps every line.</summary>
public sealed class QuietTerminalTests
{
    [Fact]
    public void APlayersWindowRun_PrintsAtMostTheNoSoundLine_WhileTheLogKeepsTheGamesAndTheLibrariesLines()
    {
        var root = Directory.CreateTempSubdirectory("wobble-quiet-").FullName;
        try
        {
            var cache = Path.Combine(root, "c");
            using var game = GameProcess.InWindow("--frames", "60", "--msaa", "off", "--data-dir", Path.Combine(root, "d"), "--cache-dir", cache);

            Assert.Equal(0, game.WaitForExit(120_000));
            var lines = game.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // No sound card here says so in one line, in place of the sound library's dozens.
            Assert.All(lines, line => Assert.Equal(RaylibAudioDevice.NoDeviceLine, line));
            Assert.True(lines.Length <= 1, game.Error);
            Assert.Equal("", game.Output);
            var log = File.ReadAllText(Path.Combine(cache, "log.txt"));
            Assert.Contains("(Log): Game start", log);
            if (lines.Length == 1)
            {
                Assert.Contains("Raylib: AUDIO: Failed to initialize playback device", log);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
