/*
 * Drives the graphics page of the settings popup by clicking its buttons. OpenGraphicsPage builds
 * a level, hands the runtime the given options and clicks through the pages that lead there; the
 * tests then compare the page's labels and marks with the Options object, or with the defaults
 * when there is none. The last test checks the stepping of frame caps without a level.
 */
using Wobble.Engine.Rendering;
using Wobble.Engine.Ui;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

public sealed class GraphicsPageTests
{
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    /// <summary>
    /// Holds settings in memory in place of a window. SmoothingNow is fixed at creation, so
    /// Smoothing can differ from it after a click, which is what brings up the note. A RenderScale
    /// of 0 means unset and gives 1 as the scale in use.
    /// </summary>
    private sealed class Options : IGraphicsOptions
    {
        public bool Smoothing { get; set; }

        public bool SmoothingNow { get; init; }

        public bool VSync { get; set; } = true;

        public int FrameCap { get; set; }

        public float RenderScale { get; set; }

        public float RenderScaleNow => RenderScale == 0f ? 1f : RenderScale;

        public bool Fullscreen { get; set; }
    }

    /// <summary>
    /// Passes ownership of the fixture to the caller, which must dispose it. The order of clicks
    /// matters, as each page is opened from the one before, with a step after each click so the
    /// change can take effect.
    /// </summary>
    private static (LevelFixture Fixture, SettingsGraphicsPage Page) OpenGraphicsPage(IGraphicsOptions? options)
    {
        var f = new LevelFixture(LevelFixture.Course(Course));
        f.Runtime.Graphics = options;
        var popup = f.Gui.FoundScreen<ScreenSettingsPopup>()!;
        f.Gui.PushScreen(popup, true);
        f.Runtime.Step(2);
        popup.GetComponent<SettingsMorePage>()!.moreButton!.Click();
        f.Runtime.Step();
        popup.GetComponent<SettingsDisplayPage>()!.openButton!.Click();
        f.Runtime.Step();
        var page = popup.GetComponent<SettingsGraphicsPage>()!;
        page.graphicsButton!.Click();
        f.Runtime.Step();
        return (f, page);
    }

    [Fact]
    public void EachButton_ChangesItsSetting_AndThePageShowsIt()
    {
        var options = new Options { SmoothingNow = false };
        var (f, page) = OpenGraphicsPage(options);
        using var _ = f;
        var previous = page.previousPage!;
        Assert.True(page.page!.ActiveSelf);
        Assert.False(previous.ActiveSelf);
        Assert.False(page.smoothingNote!.ActiveSelf);

        page.smoothingButton!.Click();
        page.vsyncButton!.Click();
        page.fullscreenButton!.Click();
        // From 0, two clicks step the cap to 30 and then 60.
        page.capButton!.Click();
        page.capButton.Click();
        page.scaleButton!.Click();
        page.scaleButton.Click();
        f.Runtime.Step();
        Assert.Equal((true, false, true, 60, 0.85f), (options.Smoothing, options.VSync, options.Fullscreen, options.FrameCap, options.RenderScale));
        Assert.True(page.smoothingOn!.ActiveSelf);
        Assert.False(page.vsyncOn!.ActiveSelf);
        Assert.True(page.fullscreenOn!.ActiveSelf);
        Assert.Equal("60", page.capText!.Text);
        Assert.Equal("85 %", page.scaleText!.Text);
        // The window keeps its smoothing until the next start, and says so.
        Assert.True(page.smoothingNote.ActiveSelf);

        page.backButton!.Click();
        f.Runtime.Step();
        Assert.False(page.page.ActiveSelf);
        Assert.True(previous.ActiveSelf);
    }

    /// <summary>
    /// With null options the clicks must neither throw nor show a change: the cap still reads as no
    /// limit and smoothing stays off.
    /// </summary>
    [Fact]
    public void WithoutAWindow_ThePageShowsTheDefaults_AndItsButtonsChangeNothing()
    {
        var (f, page) = OpenGraphicsPage(null);
        using var _ = f;
        page.capButton!.Click();
        page.smoothingButton!.Click();
        f.Runtime.Step();
        Assert.True(page.page!.ActiveSelf);
        Assert.Equal(Zell.Localization.LocalizationService.Instance.GetTextByKey("ui.nolimit"), page.capText!.Text);
        Assert.True(page.smoothingOff!.ActiveSelf);
    }

    /// <summary>
    /// From 0, no limit, the next cap is 30, and 144 wraps round to 0. A cap that is not in the
    /// list, such as 75, goes to 0 rather than to the nearest entry.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(144, 0)]
    [InlineData(75, 0)]
    public void FrameCaps_StepRound_AndAValueFromTheFileStartsAgain(int current, int next) =>
        Assert.Equal(next, SettingsGraphicsPage.Next(SettingsGraphicsPage.FrameCaps, current));
}
