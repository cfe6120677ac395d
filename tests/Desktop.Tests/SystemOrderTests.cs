using Wobble.Engine.Core;

namespace Wobble.Desktop.Tests;

/// <summary>The window host and the headless host run the systems' hooks in the same order.</summary>
public sealed class SystemOrderTests
{
    [Fact]
    public void BothHosts_RunTheSystemsInTheStatedOrder()
    {
        var root = Directory.CreateTempSubdirectory("wobble-order-").FullName;
        try
        {
            var headless = SystemsLine(root, "headless", window: false);
            var window = SystemsLine(root, "window", window: true);
            Assert.Equal(headless, window);
            var names = headless.Split(", ");
            var stated = Runtime.SystemOrder.Select(type => type.Name).ToArray();
            // Every engine system took part in the run, each at its stated place, the game's after them.
            Assert.Equal(stated, names[..stated.Length]);
            Assert.NotEmpty(names[stated.Length..]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string SystemsLine(string root, string name, bool window)
    {
        var cache = Path.Combine(root, name + "-cache");
        // A development run prints every line, the window's too: the systems' line is an info line.
        string[] args = ["--dev", "--level", "3", "--frames", "90", "--msaa", "off", "--data-dir", Path.Combine(root, name + "-data"), "--cache-dir", cache];
        using var game = window ? GameProcess.InWindow(args) : new GameProcess(["--headless", .. args]);
        Assert.Equal(0, game.WaitForExit(120_000));
        // Logged as the runtime shuts down, after the game closed its log file with its objects: the output has it.
        var line = (game.Output + "\n" + game.Error).Split('\n').LastOrDefault(l => l.Contains(Runtime.SystemsLinePrefix, StringComparison.Ordinal));
        Assert.True(line is not null, $"the {name} run logged no line naming its systems");
        return line[(line.IndexOf(Runtime.SystemsLinePrefix, StringComparison.Ordinal) + Runtime.SystemsLinePrefix.Length)..].Trim();
    }
}
