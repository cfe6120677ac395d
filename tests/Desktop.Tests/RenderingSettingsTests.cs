/*
 * Checks the two ways a player's rendering choices reach the desktop game: the settings file, read
 * by DesktopSettings.Load, and the command line, read by LaunchOptions.Parse. Load goes on past a
 * bad value and reports it through a callback, while Parse hands back an error message beside its
 * options. The last test writes the file with DesktopSettings.Remember and reads it back through
 * Load. The tests that touch the disk work in a temporary folder of their own and delete it in a
 * finally block.
 */
using Wobble.Desktop;

namespace Wobble.Desktop.Tests;

public sealed class RenderingSettingsTests
{
    // Multisampling stays unchosen (null) until the file says it: the first run chooses it by the renderer.
    [Theory]
    [InlineData(null, null, true, 0, 0f, false)]
    [InlineData("{ \"multisampling\": false, \"vsync\": false, \"frameCap\": 144, \"renderScale\": 0.75 }", false, false, 144, 0.75f, false)]
    [InlineData("{ \"multisampling\": true }", true, true, 0, 0f, false)]
    [InlineData("{ \"contentServer\": \"http://127.0.0.1:9000\", \"vsync\": false }", null, false, 0, 0f, false)]
    [InlineData("{ \"multisampling\": \"no\" }", null, true, 0, 0f, true)]
    [InlineData("{ \"frameCap\": -5 }", null, true, 0, 0f, true)]
    [InlineData("{ \"frameCap\": 2.5 }", null, true, 0, 0f, true)]
    [InlineData("{ \"renderScale\": 0.3 }", null, true, 0, 0f, true)]
    [InlineData("{ \"renderScale\": \"auto\" }", null, true, 0, 0f, true)]
    public void Load_ReadsTheRenderingKeys_AndKeepsTheDefaultForABadValue(string? file, bool? msaa, bool vsync, int cap, float scale, bool warned)
    {
        var folder = Directory.CreateTempSubdirectory("wobble-settings-").FullName;
        try
        {
            // Null stands for no file at all, which must load quietly with the defaults.
            if (file is not null)
            {
                File.WriteAllText(Path.Combine(folder, DesktopSettings.FileName), file);
            }
            var warnings = new List<string>();
            var settings = DesktopSettings.Load(folder, warnings.Add);
            // A rejected value costs only itself: "frameCap": -5 gives (null, true, 0, 0), the
            // same as no file, plus a warning.
            Assert.Equal((msaa, vsync, cap, scale), (settings.Multisampling, settings.VSync, settings.FrameCap, settings.RenderScale));
            Assert.Equal(warned, warnings.Count > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Null here means the option was not given, which is not the same as a given default:
    /// "--render-scale auto" yields 0, no arguments yield null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--msaa", "off", "--vsync", "on", "--frame-cap", "30" }, false, true, 30, null, null)]
    [InlineData(new string[0], null, null, null, null, null)]
    [InlineData(new[] { "--render-scale", "auto" }, null, null, null, 0f, null)]
    [InlineData(new[] { "--render-scale", "0.6" }, null, null, null, 0.6f, null)]
    [InlineData(new[] { "--msaa", "maybe" }, null, null, null, null, "--msaa needs on or off")]
    [InlineData(new[] { "--frame-cap", "5000" }, null, null, null, null, "--frame-cap needs a number of frames a second from 0 (no cap) to 1000")]
    [InlineData(new[] { "--render-scale", "2" }, null, null, null, null, "--render-scale needs auto or a share from 0.5 to 1")]
    public void LaunchOptions_ReadTheRenderingOptions(string[] args, bool? msaa, bool? vsync, int? cap, float? scale, string? error)
    {
        var (options, message) = LaunchOptions.Parse(args);
        Assert.Equal(error, message);
        // Where a message is expected the options are not looked at; only the message counts.
        if (error is null)
        {
            Assert.Equal((msaa, vsync, cap, scale), (options!.Multisampling, options.VSync, options.FrameCap, options.RenderScale));
        }
    }

    [Fact]
    public void Remember_WritesOneKey_KeepsTheOthers_AndLeavesAFileThatIsNoObjectAlone()
    {
        var folder = Directory.CreateTempSubdirectory("wobble-settings-").FullName;
        try
        {
            var path = Path.Combine(folder, DesktopSettings.FileName);
            // No file yet: one is made.
            Assert.True(DesktopSettings.Remember(folder, "multisampling", false));
            // The comment and the trailing comma are not strict JSON, yet Remember must read past
            // both to keep the other keys.
            File.WriteAllText(path, "{ // the player's own\n \"contentServer\": \"http://127.0.0.1:9000\", \"frameCap\": 30, \"multisampling\": true, }");
            Assert.True(DesktopSettings.Remember(folder, "multisampling", false));
            // This key is not in the file yet, so it is added, where multisampling above was
            // replaced.
            Assert.True(DesktopSettings.Remember(folder, "renderScale", 0.7f));
            var warnings = new List<string>();
            var settings = DesktopSettings.Load(folder, warnings.Add);
            Assert.Empty(warnings);
            Assert.Equal(("http://127.0.0.1:9000", 30, (bool?)false, 0.7f), (settings.ContentServer, settings.FrameCap, settings.Multisampling, settings.RenderScale));

            // Valid JSON, but an array has no place for a key: Remember must answer false and
            // leave the text as it was.
            File.WriteAllText(path, "[1, 2]");
            Assert.False(DesktopSettings.Remember(folder, "vsync", false));
            Assert.Equal("[1, 2]", File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
