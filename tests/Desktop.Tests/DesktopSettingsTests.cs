/*
 * Checks where the content server and the offline switch come from: a settings file read by
 * DesktopSettings.Load, and command-line arguments read by LaunchOptions.Parse. Both are called
 * directly in the test process, without starting the game.
 */
using Wobble.Desktop;

namespace Wobble.Desktop.Tests;

public sealed class DesktopSettingsTests
{
    /// <summary>
    /// A null file means that none is written, which is no cause for a warning. Comments and a
    /// trailing comma are accepted; a file: address, a number, an array and broken JSON each give
    /// null and a warning.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("{}", null, false)]
    [InlineData("{ \"contentServer\": \"https://cdn.example.com/kit/\" }", "https://cdn.example.com/kit/", false)]
    [InlineData("{ // ours\n \"contentServer\": \"http://127.0.0.1:9000\", }", "http://127.0.0.1:9000", false)]
    [InlineData("{ \"contentServer\": \"file:///etc\" }", null, true)]
    [InlineData("{ \"contentServer\": 42 }", null, true)]
    [InlineData("[1, 2]", null, true)]
    [InlineData("{ not json", null, true)]
    public void Load_ReadsTheContentServer_AndFallsBackWithAWarning(string? file, string? server, bool warned)
    {
        var folder = Directory.CreateTempSubdirectory("wobble-settings-").FullName;
        try
        {
            if (file is not null)
            {
                File.WriteAllText(Path.Combine(folder, DesktopSettings.FileName), file);
            }
            var warnings = new List<string>();
            var settings = DesktopSettings.Load(folder, warnings.Add);
            Assert.Equal(server, settings.ContentServer);
            Assert.Equal(warned, warnings.Count > 0);
            // Passes on an empty list too, so it constrains the rows that warn: each warning must
            // begin with the file's name.
            Assert.All(warnings, w => Assert.StartsWith(DesktopSettings.FileName, w));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(new[] { "--content-server", "http://example.com/" }, "http://example.com/", false)]
    [InlineData(new[] { "--offline" }, null, true)]
    [InlineData(new string[0], null, false)]
    public void LaunchOptions_ReadTheWebOptions(string[] args, string? server, bool offline)
    {
        var (options, error) = LaunchOptions.Parse(args);
        Assert.Null(error);
        Assert.Equal(server, options!.ContentServer);
        Assert.Equal(offline, options.Offline);
    }
}
