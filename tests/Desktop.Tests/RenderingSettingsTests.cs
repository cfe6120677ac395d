using Wobble.Desktop;

namespace Wobble.Desktop.Tests;

public sealed class RenderingSettingsTests
{
    [Theory]
    [InlineData(null, true, true, 0, false)]
    [InlineData("{ \"multisampling\": false, \"vsync\": false, \"frameCap\": 144 }", false, false, 144, false)]
    [InlineData("{ \"contentServer\": \"http://127.0.0.1:9000\", \"vsync\": false }", true, false, 0, false)]
    [InlineData("{ \"multisampling\": \"no\" }", true, true, 0, true)]
    [InlineData("{ \"frameCap\": -5 }", true, true, 0, true)]
    [InlineData("{ \"frameCap\": 2.5 }", true, true, 0, true)]
    public void Load_ReadsTheRenderingKeys_AndKeepsTheDefaultForABadValue(string? file, bool msaa, bool vsync, int cap, bool warned)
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
            Assert.Equal((msaa, vsync, cap), (settings.Multisampling, settings.VSync, settings.FrameCap));
            Assert.Equal(warned, warnings.Count > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(new[] { "--msaa", "off", "--vsync", "on", "--frame-cap", "30" }, false, true, 30, null)]
    [InlineData(new string[0], null, null, null, null)]
    [InlineData(new[] { "--msaa", "maybe" }, null, null, null, "--msaa needs on or off")]
    [InlineData(new[] { "--frame-cap", "5000" }, null, null, null, "--frame-cap needs a number of frames a second from 0 (no cap) to 1000")]
    public void LaunchOptions_ReadTheRenderingOptions(string[] args, bool? msaa, bool? vsync, int? cap, string? error)
    {
        var (options, message) = LaunchOptions.Parse(args);
        Assert.Equal(error, message);
        if (error is null)
        {
            Assert.Equal((msaa, vsync, cap), (options!.Multisampling, options.VSync, options.FrameCap));
        }
    }
}
