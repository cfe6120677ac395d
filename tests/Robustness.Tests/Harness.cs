using System.Globalization;

namespace Wobble.Robustness.Tests;

/// <summary>
/// What the harnesses share: whether the long forms run (<c>WOBBLE_LONG=1</c>, set by
/// <c>./test.sh --long</c>), and the line of counts each harness writes to the file named by
/// <c>WOBBLE_HARNESS_COUNTS</c> for the test script to print.
/// </summary>
public static class Harness
{
    private static readonly object Gate = new();

    public static bool Long => Environment.GetEnvironmentVariable("WOBBLE_LONG") == "1";

    /// <summary>The short or the long amount, as the run asks.</summary>
    public static int Scale(int normal, int longRun) => Long ? longRun : normal;

    /// <summary>
    /// One harness's counts; <paramref name="escaped"/> counts files outside the game's folders that a
    /// run changed.
    /// </summary>
    public static void Report(string harness, int tried, int crashes, int hangs, int lost, string? note = null, int escaped = 0)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{harness}: tried {tried}, crashes {crashes}, hangs {hangs}, lost {lost}, escaped {escaped}{(note is null ? "" : " (" + note + ")")}");
        var path = Environment.GetEnvironmentVariable("WOBBLE_HARNESS_COUNTS");
        if (string.IsNullOrEmpty(path))
        {
            return;
        }
        lock (Gate)
        {
            File.AppendAllText(path, line + "\n");
        }
    }

    /// <summary>A fresh folder for one case, removed by the caller.</summary>
    public static string NewFolder(string name) => Directory.CreateTempSubdirectory("wobble-" + name + "-").FullName;

    /// <summary>A run's whole log: the rolled-over part first, when the log grew past its cap; empty when there is none.</summary>
    public static string ReadLog(string cacheFolder)
    {
        var log = Path.Combine(cacheFolder, "log.txt");
        return string.Concat(new[] { log + ".1", log }.Where(File.Exists).Select(File.ReadAllText));
    }
}
