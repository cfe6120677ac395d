/*
 * Runs the real game process with temporary data, cache and capture folders, then judges it from
 * outside by its exit code and the files it leaves. One test gives no script and expects the
 * built-in tour's pictures; the other passes its own script with no length and expects the run to
 * end after it.
 */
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
            // Declared inside the try, so the game process is disposed before the finally block
            // deletes the folders it writes to.
            using var game = GameProcess.InWindow("--capture", captures, "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c"));

            Assert.Equal(0, game.WaitForExit(180_000));

            // The names come from the tour's script itself, so a changed script needs no edit
            // here; both sides are sorted because GetFiles promises no order.
            var expected = CaptureTour.Script.Actions.Where(a => a.Kind == InputScript.Kind.Capture).Select(a => a.Argument + ".png").Order();
            Assert.Equal(expected, Directory.GetFiles(captures).Select(Path.GetFileName).Order());
            Assert.All(Directory.GetFiles(captures), png => Assert.True(new FileInfo(png).Length > 10_000, png));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AScriptedCaptureRun_WithoutALength_QuitsAfterItsScript()
    {
        var root = Directory.CreateTempSubdirectory("wobble-tour-").FullName;
        try
        {
            var captures = Path.Combine(root, "captures");
            using var game = GameProcess.InWindow("--capture", captures, "--data-dir", Path.Combine(root, "d"), "--cache-dir", Path.Combine(root, "c"),
                "--input", "click:GDPRAgreeButton@0.9 click:StartButton@1.4 capture:last@2");

            // Paced at 60 frames a second, the script is over after two seconds of play.
            Assert.Equal(0, game.WaitForExit(60_000));

            Assert.Equal(["last.png"], Directory.GetFiles(captures).Select(Path.GetFileName));
            Assert.True(File.Exists(Path.Combine(root, "d", "store.json")), "the quit path kept the store");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
