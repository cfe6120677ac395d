/*
 * Checks the on-screen notice about a faulty settings.json: first the one-line summary made from
 * the problems that loading reports, then how long the notice stays up while scenes load.
 */
using Wobble.Desktop;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

public sealed class SettingsNoticeTests
{
    /// <summary>
    /// At most three settings are named and the rest are counted: the second row has four faults,
    /// so frameCap becomes "and 1 more". The last row is valid JSON with an array at its root,
    /// which counts as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("{ \"vsync\": \"sometimes\", \"frameCap\": -5 }", "settings.json: vsync, frameCap left at defaults")]
    [InlineData("{ \"contentServer\": \"ftp://x\", \"multisampling\": 1, \"vsync\": 2, \"frameCap\": 2000 }", "settings.json: contentServer, multisampling, vsync and 1 more left at defaults")]
    [InlineData("{ 'contentServer': nope", "settings.json could not be read: defaults are used")]
    [InlineData("[\"vsync\"]", "settings.json could not be read: defaults are used")]
    public void TheNotice_NamesWhatTheFileGotWrong_InOneLineThatFits(string file, string summary)
    {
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
        // An empty problem list yields null, and no notice is made.
        Assert.Null(SettingsNotice.Show(f.Runtime, []));
        // The notice is made before the first scene exists, so it has to outlive the scene loads
        // that follow.
        SettingsNotice.Show(f.Runtime, ["settings.json: 'vsync' must be true or false"]);
        Wobble.Game.Core.GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        f.Runtime.Step(60 * 3);
        var labels = f.Runtime.Draw.GuiLabels.Select(l => l.Text).ToList();
        Assert.Contains(SettingsNotice.TITLE, labels);
        Assert.Contains("settings.json: vsync left at defaults", labels);

        // Three seconds have already run, so another full SECONDS takes the notice past its end.
        f.Runtime.Step((int)(60 * SettingsNotice.SECONDS));
        Assert.DoesNotContain(SettingsNotice.TITLE, f.Runtime.Draw.GuiLabels.Select(l => l.Text));
        // The component outlives its label, and the count of one shows that the empty call made
        // none.
        Assert.Single(f.Runtime.FindAll<SettingsNotice>());
    }
}
