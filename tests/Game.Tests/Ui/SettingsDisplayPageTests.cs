/*
 * Drives the display page of the settings popup through its own buttons in a headless game, then
 * checks the chosen language and interface scale on the labels, in the store and on the canvas.
 * OpenDisplayPage builds a level, shows the popup and goes through the More page to the display
 * page, so both tests start from the same open page. A click only counts once the runtime has
 * stepped, so clicks are followed by a Step before results are read. The fixture is handed to the
 * test, which must dispose it.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Templates;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;
using Zell.Localization;

namespace Wobble.Game.Tests.Ui;

public sealed class SettingsDisplayPageTests
{
    /// <summary>
    /// Platform i runs from 2i - 1 to 2i + 0.7 along z: -1 to 0.7, then 1 to 2.7, each 1.7 long
    /// with a gap of 0.3.
    /// </summary>
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    /// <summary>
    /// Window size and monitor scale are set before the scene loads, so the first layout already
    /// uses them. The closing asserts stop a test here if the navigation failed, before it clicks
    /// buttons on a hidden page.
    /// </summary>
    private static (GameFixture Fixture, SettingsDisplayPage Page) OpenDisplayPage(float monitorScale = 1f)
    {
        var f = new GameFixture();
        f.Runtime.Input.WindowSize = new Vector2(540, 960);
        f.Runtime.Input.MonitorScale = monitorScale;
        f.Runtime.Scenes.Add("Test", r => LevelBuilder.Build(r, LevelFixture.Course(Course)));
        f.Runtime.Scenes.LoadNow("Test");
        f.Runtime.StepSeconds(1f);
        var gui = GUIController.Instance;
        var popup = gui.FoundScreen<ScreenSettingsPopup>()!;
        gui.PushScreen(popup, true);
        f.Runtime.Step(2);
        popup.GetComponent<SettingsMorePage>()!.moreButton!.Click();
        f.Runtime.Step();
        var page = popup.GetComponent<SettingsDisplayPage>()!;
        page.openButton!.Click();
        f.Runtime.Step();
        Assert.True(page.page!.ActiveSelf);
        Assert.False(page.previousPage!.ActiveSelf);
        return (f, page);
    }

    private static string TextOf(Runtime runtime, string name) => runtime.FindObject(name)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void PickingALanguage_StoresIt_AndTheScreensFollowAtOnce_WhileTheCultureStaysTheSystems()
    {
        var (f, page) = OpenDisplayPage();
        // A deconstructed tuple element cannot be declared with using, so this second name ties
        // the fixture's disposal to the test's scope.
        using var _ = f;
        var culture = f.Runtime.App.SystemCulture;
        Assert.Equal("ENGLISH", page.languageText!.Text);

        page.languageNext!.Click();
        f.Runtime.Step();
        Assert.Equal("German", LocalizationService.Instance.Localization);
        Assert.Equal("German", f.Runtime.Store.GetString(LocalizationService.LOCALIZATION_KEY, string.Empty));
        Assert.Equal("DEUTSCH", page.languageText.Text);
        Assert.Equal("SPRACHE UND ANZEIGE", page.page!.Node.Find("Title")!.Owner.GetComponent<UiText>()!.Text);
        Assert.Equal("SPIELEN", f.Runtime.FindObject("StartButton")!.GetComponentInChildren<UiText>(includeInactive: true)!.Text);
        Assert.StartsWith("HALTEN ZUM SCHREITEN", TextOf(f.Runtime, "StartHint"), StringComparison.Ordinal);
        // Compares the reference: choosing a language must leave the very same culture object in
        // place.
        Assert.Same(culture, f.Runtime.App.SystemCulture);

        // Round the ends: back from English is Chinese.
        page.languagePrevious!.Click();
        // The first click goes from German to English and this one wraps to Chinese. No Step lies
        // between them, so the second must build on the first at once.
        page.languagePrevious.Click();
        f.Runtime.Step();
        Assert.Equal("Chinese", LocalizationService.Instance.Localization);
        Assert.Equal("中文", page.languageText.Text);

        page.backButton!.Click();
        f.Runtime.Step();
        Assert.False(page.page.ActiveSelf);
        Assert.True(page.previousPage!.ActiveSelf);
    }

    [Fact]
    public void TheInterfaceSize_FollowsTheMonitorUntilChosen_IsStored_AndScalesEveryCanvas()
    {
        var (f, page) = OpenDisplayPage(monitorScale: 1.5f);
        using var _ = f;
        var canvas = f.Runtime.FindObject("ScreensCanvas")!.GetComponent<Canvas>()!;
        Assert.Equal("AUTO (150 %)", page.scaleText!.Text);
        Assert.Equal(1.5f, f.Runtime.Ui.InterfaceScale, 3);
        // The portrait window's own rule (0.5 pixels a unit) already fills it: a larger interface needs
        // the larger window the window host makes, where it then draws larger.
        Assert.Equal(0.5f, canvas.Scale, 3);
        // Window and interface have both grown 1.5 times, so the canvas scale does too: 0.5 * 1.5
        // = 0.75.
        f.Runtime.Input.WindowSize = new Vector2(810, 1440);
        f.Runtime.Step();
        Assert.Equal(0.75f, canvas.Scale, 3);
        f.Runtime.Input.WindowSize = new Vector2(540, 960);

        // Nothing has been chosen yet, so the label must follow a monitor change without a click.
        f.Runtime.Input.MonitorScale = 2f;
        f.Runtime.Step();
        Assert.Equal("AUTO (200 %)", page.scaleText.Text);

        // The choices form a ring in which AUTO sits between 200 % and 75 %, so one step up from
        // AUTO gives the smallest size.
        page.scaleUp!.Click();
        f.Runtime.Step();
        Assert.Equal("75 %", page.scaleText.Text);
        // The store holds whole percents; the default of -1 would show that nothing was written.
        Assert.Equal(75, f.Runtime.Store.GetInt(Prefs.UI_SCALE, -1));
        // A smaller interface shrinks inside the window, leaving more of the course in view.
        Assert.Equal(0.375f, canvas.Scale, 3);

        // Back from 75 % to AUTO, then round the end to 200 %.
        page.scaleDown!.Click();
        page.scaleDown.Click();
        f.Runtime.Step();
        Assert.Equal("200 %", page.scaleText.Text);
        Assert.Equal(2f, f.Runtime.Ui.InterfaceScale, 3);
        Assert.Equal(0.5f, canvas.Scale, 3);

        // A new start applies what is stored; out-of-range values mean "auto".
        f.Runtime.Ui.ChosenScale = null;
        // The choice in memory was just cleared, so only the stored 200 can bring back 2.
        SettingsDisplayPage.ApplyScale(f.Runtime);
        Assert.Equal(2f, f.Runtime.Ui.ChosenScale);
        f.Runtime.Store.SetInt(Prefs.UI_SCALE, 5000);
        SettingsDisplayPage.ApplyScale(f.Runtime);
        Assert.Null(f.Runtime.Ui.ChosenScale);
    }
}
