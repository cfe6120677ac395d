/*
 * Checks the notice that tells the player which settings were not used: its wording, and how long
 * it stays drawn. The first test writes a file to a temporary folder, collects what
 * DesktopSettings.Load reports through its callback and has SettingsNotice.Summarise turn that
 * into one line. The second makes the notice from a ready list and steps the game through its
 * first scene.
 */
using Wobble.Desktop;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

public sealed class SettingsNoticeTests
{
    /// <summary>
    /// At most three names are listed and the rest counted: four bad values give three names "AND 1
    /// MORE". Text that does not parse and a root that is not an object share one message.
    /// </summary>
    [Theory]
    [InlineData("{ \"vsync\": \"sometimes\", \"frameCap\": -5 }", "settings.json: vsync, frameCap LEFT AT DEFAULTS")]
    [InlineData("{ \"contentServer\": \"ftp://x\", \"multisampling\": 1, \"vsync\": 2, \"frameCap\": 2000 }", "settings.json: contentServer, multisampling, vsync AND 1 MORE LEFT AT DEFAULTS")]
    [InlineData("{ 'contentServer': nope", "settings.json COULD NOT BE READ: DEFAULTS ARE USED")]
    [InlineData("[\"vsync\"]", "settings.json COULD NOT BE READ: DEFAULTS ARE USED")]
    public void TheNotice_NamesWhatTheFileGotWrong_InOneLineThatFits(string file, string summary)
    {
        using var f = new GameFixture();
        var folder = Directory.CreateTempSubdirectory("wobble-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, DesktopSettings.FileName), file);
            var problems = new List<string>();
            DesktopSettings.Load(folder, problems.Add);
            Assert.Equal(summary, SettingsNotice.Summarise(problems));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheNotice_ShowsAcrossTheFirstSceneLoads_ThenGoes_AndIsNotMadeForAGoodFile()
    {
        using var f = new GameFixture();
        // An empty problem list gives null, so no notice object is made.
        Assert.Null(SettingsNotice.Show(f.Runtime, []));
        var notice = SettingsNotice.Show(f.Runtime, ["settings.json: 'vsync' must be true or false"])!;
        Wobble.Game.Core.GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        f.Runtime.Step(60 * 3);
        var labels = Core.SaveFailureNoticeTests.Drawn(f.Runtime);
        Assert.Contains("SOME SETTINGS WERE NOT USED", labels);
        Assert.Equal("settings.json: vsync LEFT AT DEFAULTS", notice.ShownLine);

        // A full SECONDS on top of the three seconds already run takes the game past the notice's
        // end.
        f.Runtime.Step((int)(60 * SettingsNotice.SECONDS));
        Assert.DoesNotContain("SOME SETTINGS WERE NOT USED", Core.SaveFailureNoticeTests.Drawn(f.Runtime));
        // Only the drawing ends: the component itself is still there, and the earlier empty list
        // added no second one.
        Assert.Single(f.Runtime.FindAll<SettingsNotice>());
    }
}
