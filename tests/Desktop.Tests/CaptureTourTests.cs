using Wobble.Game.Tools;

namespace Wobble.Desktop.Tests;

/// <summary>The README's tour in the real window: it takes its pictures and ends by itself.</summary>
public sealed class CaptureTourTests
{
    [Fact]
    public void CaptureTour_WritesEveryPicture_AndQuitsByItself()
    {
        var root = Directory.CreateTempSubdirectory("wobble-tour-").FullName;
        try
        {
            var captures = Path.Combine(root, "captures");
            using var game = GameProcess.InWindow("--capture", captures, "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c"));

            Assert.Equal(0, game.WaitForExit(180_000));

            var expected = CaptureTour.Script.Actions.Where(a => a.Kind == InputScript.Kind.Capture).Select(a => a.Argument + ".png").Order();
            Assert.Equal(expected, Directory.GetFiles(captures).Select(Path.GetFileName).Order());
            Assert.All(Directory.GetFiles(captures), png => Assert.True(new FileInfo(png).Length > 10_000, png));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
