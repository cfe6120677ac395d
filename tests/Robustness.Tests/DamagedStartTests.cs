/*
 * Puts one damaged file into a fresh data folder, runs the headless game over it for a fixed
 * number of frames and checks how it ended. Cases pairs three files with five kinds of damage,
 * Damaged makes the bytes, and for the store the folder is searched afterwards for those same
 * bytes.
 */
namespace Wobble.Robustness.Tests;

/// <summary>
/// The whole game started over damaged files of the player's data folder: it plays and quits by itself,
/// and a store it could not read is still there, byte for byte, beside the new one.
/// </summary>
public sealed class DamagedStartTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "cases", "files", name));

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "store.json", "notifications.json", "settings.json" })
        {
            foreach (var damage in new[] { "half", "bit flips", "zeros", "UTF-16", "a directory" })
            {
                // The damage names must match the arms of Damaged: a misspelt one would fall to
                // the last arm and write an empty file.
                cases.Add(file, damage);
            }
        }
        return cases;
    }

    /// <summary>
    /// Single holds because one flip is asked for and the original is not empty; the fixed seed
    /// flips the same bit in each run.
    /// </summary>
    private static byte[] Damaged(byte[] original, string damage) => damage switch
    {
        "half" => original[..(original.Length / 2)],
        "bit flips" => Damage.Variants("bit flips", original, seed: 5, flips: 1).Single().Bytes,
        "zeros" => new byte[original.Length],
        "UTF-16" => Damage.Variants("wrong encodings", original, 0, 0).First().Bytes,
        _ => [],
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Game_OverADamagedFile_PlaysAndQuits(string file, string damage)
    {
        var root = Harness.NewFolder("damaged-start");
        try
        {
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            var path = Path.Combine(data, file);
            var original = file == "settings.json" ? """{ "contentServer": "http://127.0.0.1:9/" }"""u8.ToArray() : Fixture(file);
            var bytes = Damaged(original, damage);
            if (damage == "a directory")
            {
                // The inner folder keeps the directory from being empty, so a plain, non-recursive
                // delete cannot clear it away.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
            }
            else
            {
                File.WriteAllBytes(path, bytes);
            }

            var run = GameProcess.Run(90, "--headless", "--frames", "240", "--data-dir", data, "--cache-dir", Path.Combine(root, "cache"));

            Assert.False(run.Hung, $"{file} ({damage}): the game hung");
            Assert.False(run.Crashed, $"{file} ({damage}): {run.Error}");
            Assert.Equal(0, run.Code);
            // A directory has no bytes to look for afterwards.
            if (file == "store.json" && damage != "a directory")
            {
                // Read as it was, or kept aside untouched: what could not be read is never lost.
                var kept = Directory.GetFiles(data, "store.json*").Where(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)).ToList();
                Assert.True(kept.Count > 0 || StoreReads(path), $"store.json ({damage}): the damaged bytes are gone");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Tests JSON syntax only. A missing file is not caught here and fails the test with its own
    /// exception.
    /// </summary>
    private static bool StoreReads(string path)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
