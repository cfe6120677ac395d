/*
 * Checks the laid-out interface in windows of several sizes: buttons stay inside and apart, the
 * promo banner neither hides the start screen's text nor covers the settings popup, text stays
 * large enough, and icons have the right shape. At builds the level in a window of a given size,
 * Targets collects the pressable rectangles under a node, and AssertInsideAndApart judges them in
 * window pixels. The draw order tests read the runtime's list of UI commands, where a later entry
 * is drawn over an earlier one. The icon tests need no window or level.
 */
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Core.Levels;
using Wobble.Game.Templates;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Eight pairs 1.7 long with 0.3 between them, from (-1, 0.7) to (13, 14.7).
    /// </summary>
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    /// <summary>The level as it opens, on its start screen, in a window of the size.</summary>
    private static GameFixture At(float width, float height)
    {
        var f = new GameFixture();
        // Set before the scene is built, so the first layout already has this size. The two
        // seconds below let the start screen finish opening before anything is measured.
        f.Runtime.Input.WindowSize = new Vector2(width, height);
        f.Runtime.Scenes.Add("Test", r => LevelBuilder.Build(r, LevelFixture.Course(Course)));
        f.Runtime.Scenes.LoadNow("Test");
        f.Runtime.StepSeconds(2f);
        return f;
    }

    /// <summary>Every live button and slider under a screen, by name, as laid out in window pixels.</summary>
    private static List<(string Name, RectF Rect)> Targets(GUIScreen screen) => Targets(screen.Node);

    /// <summary>Every live button and slider under a node; a button inside another button (a banner's close cross) is left to its holder.</summary>
    internal static List<(string Name, RectF Rect)> Targets(Wobble.Engine.Core.Node root)
    {
        var found = new List<(string, RectF)>();
        void Visit(Wobble.Engine.Core.Node node, bool inButton)
        {
            var owner = node.Owner;
            // An inactive node ends the walk for its whole branch, so buttons on hidden pages are
            // not listed.
            if (!owner.ActiveSelf)
            {
                return;
            }
            var isTarget = owner.GetComponent<UiButton>() is not null || owner.GetComponent<VolumeSlider>() is not null;
            // Leaves out a button that fills the window, which would overlap the others by design,
            // and one a pixel wide or less, which has no area to press.
            if (isTarget && owner.GetComponent<UiRect>() is { } rect && !rect.FillsWindow && rect.WindowRect.Width > 1)
            {
                // The "~" marks a button inside another; AssertInsideAndApart strips it when
                // looking for names and skips such entries when looking for overlaps.
                found.Add((inButton ? "~" + owner.Name : owner.Name, rect.WindowRect));
            }
            foreach (var child in node.Children)
            {
                // The mark is handed down to the whole branch, also from a button that was itself
                // left out of the list.
                Visit(child, inButton || isTarget);
            }
        }
        Visit(root, false);
        return found;
    }

    /// <summary>
    /// Checks in three passes: the expected names are present, each rectangle lies in the window,
    /// and no two overlap. Without the first, an empty list would pass the other two.
    /// </summary>
    internal static void AssertInsideAndApart(List<(string Name, RectF Rect)> targets, Vector2 window, params string[] expected)
    {
        foreach (var name in expected)
        {
            Assert.True(targets.Exists(t => t.Name.TrimStart('~') == name), $"{name} is not shown; shown: {string.Join(", ", targets.Select(t => t.Name))}");
        }
        foreach (var (name, rect) in targets)
        {
            // Half a pixel is allowed for rounding: in a window 540 wide a right edge at 540.4
            // passes and one at 541 fails.
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.X + rect.Width <= window.X + 0.5f && rect.Y + rect.Height <= window.Y + 0.5f,
                $"{name} {rect} leaves the {window.X}x{window.Y} window");
        }
        for (var i = 0; i < targets.Count; i++)
        {
            // Starting after i compares each pair once and never a rectangle with itself.
            for (var j = i + 1; j < targets.Count; j++)
            {
                if (targets[i].Name.StartsWith('~') || targets[j].Name.StartsWith('~'))
                {
                    continue;
                }
                var (a, b) = (targets[i].Rect, targets[j].Rect);
                // Strict comparisons let neighbours touch: if a runs from 0 to 100 and b begins at
                // 100, b.X < 100 is false and they do not overlap.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{targets[i].Name} {a} overlaps {targets[j].Name} {b}");
            }
        }
    }

    // A phone-shaped window, a small and a wide landscape one, fullscreen.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryScreen_KeepsItsButtonsInTheWindow_AndApart(float width, float height)
    {
        using var f = At(width, height);
        var window = new Vector2(width, height);

        var gui = GUIController.Instance;
        var start = gui.FoundScreen<ScreenGameStart>()!;
        AssertInsideAndApart(Targets(start), window, "StartButton", "SettingsButton");

        var popup = gui.FoundScreen<ScreenSettingsPopup>()!;
        gui.PushScreen(popup, true);
        f.Runtime.StepSeconds(1f);
        AssertInsideAndApart(Targets(popup), window, "CloseButton", "SoundButton", "VibrateButton", "RateUsButton", "PrivacyButton", "MoreButton");
        // Each page is measured in the same popup. Targets skips inactive nodes, so the buttons of
        // the page before must be hidden by now, or they would be judged together with the new
        // ones.
        popup.GetComponent<SettingsMorePage>()!.ShowPage();
        f.Runtime.Step();
        AssertInsideAndApart(Targets(popup), window, "MoreCloseButton", "SoundVolumeSlider", "MusicVolumeSlider", "ReducedMotionButton", "StepKeyButton", "BackButton", "DisplayButton");
        popup.GetComponent<SettingsDisplayPage>()!.ShowPage();
        f.Runtime.Step();
        AssertInsideAndApart(Targets(popup), window, "DisplayCloseButton", "LanguagePrevious", "LanguageNext", "ScalePrevious", "ScaleNext", "DisplayBackButton");
        popup.CloseButtonClick();

        var lose = gui.FoundScreen<ScreenLose>()!;
        gui.ShowScreen<ScreenLose>(true);
        // The restart button appears a little over two seconds after the screen, and the level
        // restarts at about six; three seconds falls between them.
        f.Runtime.StepSeconds(3f);
        AssertInsideAndApart(Targets(lose), window, "ContinueButton", "RestartButton");
    }

    // The promo banner sits at the foot of the start screen; nothing the player reads may lie under it.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    [InlineData(1920, 1080)]
    public void TheStartScreensHintAndButton_StayClearOfThePromoBanner(float width, float height)
    {
        using var f = At(width, height);
        // The template has to be registered before it can be instantiated by name, and its canvas
        // is then enabled by hand so that the banner is laid out.
        CrossPromoTemplates.Register(f.Runtime);
        var promo = f.Runtime.Templates.Instantiate(CrossPromoTemplates.CANVAS)!;
        promo.GetComponent<Canvas>()!.Enabled = true;
        f.Runtime.Step();
        var banner = f.Runtime.FindObject("CrossPromoBanner")!.GetComponent<UiRect>()!.WindowRect;
        foreach (var name in (string[])["StartHint", "StartButton"])
        {
            var rect = f.Runtime.FindObject(name)!.GetComponent<UiRect>()!.WindowRect;
            // Y grows downwards, so the lower edge of the hint or button must not pass the upper
            // edge of the banner by more than half a pixel.
            Assert.True(rect.Y + rect.Height <= banner.Y + 0.5f, $"{name} {rect} reaches under the banner {banner}");
        }
    }

    // In a landscape or fullscreen window the banner lies where the settings panel is: the popup covers it.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ThePromoBanner_DrawsUnderTheSettingsPopup_AndOverTheStartScreenAgainOnceItCloses(float width, float height)
    {
        using var f = At(width, height);
        CrossPromoTemplates.Register(f.Runtime);
        var promo = f.Runtime.Templates.Instantiate(CrossPromoTemplates.CANVAS)!;
        promo.GetComponent<Canvas>()!.Enabled = true;
        f.Runtime.Step();
        var gui = GUIController.Instance;
        var popup = gui.FoundScreen<ScreenSettingsPopup>()!;
        // Climbs from the node through its parents; the root counts as being under itself.
        bool Under(Wobble.Engine.Core.Node node, Wobble.Engine.Core.Node root)
        {
            for (Wobble.Engine.Core.Node? n = node; n is not null; n = n.Parent)
            {
                if (n == root)
                {
                    return true;
                }
            }
            return false;
        }
        (int LastBanner, int FirstOther) Order(Wobble.Engine.Core.Node other)
        {
            var commands = f.Runtime.Draw.UiCommands;
            // The start values mean "not drawn": -1 for the banner and the largest int for the
            // other. If the banner is drawn at 3 to 5 and the popup from 6 on, the result is (5,
            // 6).
            int lastBanner = -1, firstOther = int.MaxValue;
            for (var i = 0; i < commands.Count; i++)
            {
                var node = commands[i].Source!.Node;
                if (Under(node, promo.Node))
                {
                    lastBanner = i;
                }
                else if (Under(node, other) && firstOther == int.MaxValue)
                {
                    firstOther = i;
                }
            }
            return (lastBanner, firstOther);
        }

        gui.PushScreen(popup, true);
        f.Runtime.Step();
        var (banner, panel) = Order(popup.Node);
        // Needed before the comparison, because a missing banner gives -1, which would pass as
        // being under the popup.
        Assert.True(banner >= 0 && panel < int.MaxValue, "the banner or the popup is not drawn");
        // The last banner command comes before the first of the popup, so no part of the banner
        // can cover it.
        Assert.True(banner < panel, $"banner drawn at {banner}, over the popup drawn from {panel}");

        popup.CloseButtonClick();
        f.Runtime.Step();
        var start = gui.FoundScreen<ScreenGameStart>()!;
        (banner, var screen) = Order(start.Node);
        // Needs no separate check for missing parts: a banner at -1 or a start screen at the
        // largest int makes the comparison fail.
        Assert.True(banner > screen, $"banner drawn at {banner}, under the start screen drawn from {screen}");
    }

    /// <summary>
    /// The expected scales fit the shorter side over 1080 in the upright window, 540 / 1080 = 0.5,
    /// and over 1500 in the landscape ones, 700 / 1500 = 0.4667 and 1080 / 1500 = 0.72.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(900, 700, 0.4667f)]
    [InlineData(1920, 1080, 0.72f)]
    public void Interface_ScalesByTheShorterSide_AndBodyTextStaysReadable(float width, float height, float scale)
    {
        using var f = At(width, height);
        var canvas = f.Runtime.FindObject("ScreensCanvas")!.GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.Scale, 3);
        // The hint is the smallest body text a player must read; 20 px is the least we allow.
        var hint = f.Runtime.FindObject("StartHint")!.GetComponent<UiText>()!;
        // The smallest scale decides: at 0.4667 the hint needs a font size of about 43 to reach 20
        // px.
        Assert.True(hint.FontSize * canvas.Scale >= 20, $"hint drawn at {hint.FontSize * canvas.Scale} px");
    }

    [Fact]
    public void Icons_AreShapesWithSolidInsidesAndClearSurroundings()
    {
        foreach (var icon in Enum.GetValues<UiIcons.Icon>())
        {
            var pixels = UiIcons.Rasterise(icon, 64);
            var opaque = 0;
            var clear = 0;
            // Pixels take four bytes with alpha last, so the walk starts at 3 and moves by 4.
            // Half-clear edge pixels count as neither solid nor clear.
            for (var i = 3; i < pixels.Length; i += 4)
            {
                opaque += pixels[i] == 255 ? 1 : 0;
                clear += pixels[i] == 0 ? 1 : 0;
            }
            // Whole-number division: of 4096 pixels more than 204 must be solid and, below, more
            // than 1365 clear. This catches an icon that came out empty or as a full square.
            Assert.True(opaque > 64 * 64 / 20, $"{icon}: {opaque} solid pixels");
            Assert.True(clear > 64 * 64 / 3, $"{icon}: {clear} clear pixels");
            // The alpha of the first pixel: a corner of the picture must be clear.
            Assert.Equal(0, pixels[3]);
        }
    }

    /// <summary>
    /// Each point is chosen to tell shapes apart: the centre is inside the star but outside the
    /// restart ring, and (-0.3, 0) is inside Back and outside Forward, so swapped arrows would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(UiIcons.Icon.Close, 0f, 0f, true)]
    [InlineData(UiIcons.Icon.Close, 0f, 0.5f, false)]
    [InlineData(UiIcons.Icon.Play, -0.2f, 0f, true)]
    [InlineData(UiIcons.Icon.Play, 0.5f, 0.4f, false)]
    [InlineData(UiIcons.Icon.Star, 0f, 0f, true)]
    [InlineData(UiIcons.Icon.Star, 0.6f, 0.6f, false)]
    [InlineData(UiIcons.Icon.Restart, -0.52f, 0f, true)]
    [InlineData(UiIcons.Icon.Restart, 0f, 0f, false)]
    [InlineData(UiIcons.Icon.Back, -0.3f, 0f, true)]
    [InlineData(UiIcons.Icon.Forward, -0.3f, 0f, false)]
    public void Icon_CoversWhereItsShapeIs(UiIcons.Icon icon, float x, float y, bool inside)
    {
        // A negative distance means inside the shape; zero, on its edge, counts as outside.
        Assert.Equal(inside, UiIcons.Distance(icon, new Vector2(x, y)) < 0);
    }
}
