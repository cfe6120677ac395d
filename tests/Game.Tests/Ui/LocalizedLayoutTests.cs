/*
 * Lays out the game's own screens and the publisher's in each listed language and window size, and
 * reports text that does not fit. The game screens are walked through in one runtime, so each
 * stage starts from the state the last one left; the kit screens each get a fresh runtime and are
 * opened through KitLayoutTests.Open. Both tests step the runtime and then call Check, which reads
 * the last frame's draw commands and adds to a fault list instead of failing. The list is asserted
 * empty at the end, so one run can name many faults for its language and size.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Templates;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;
using Zellhub;

namespace Wobble.Game.Tests.Ui;

/// <summary>
/// Every screen in every shipped language at four window shapes, checked on what is drawn: each line
/// of text inside its label's box, no line broken inside a word, no text over an icon of its button
/// or over another label.
/// </summary>
public sealed class LocalizedLayoutTests
{
    /// <summary>
    /// Each name is passed to the app as its system language. With the four window shapes the five
    /// make 20 cases for each theory, so a new language adds four runs to both.
    /// </summary>
    internal static readonly string[] Languages = ["English", "German", "Spanish", "Russian", "Chinese"];

    private static readonly (float, float)[] Windows = [(540, 960), (900, 700), (1280, 720), (1920, 1080)];

    /// <summary>
    /// Eight pairs, each 1.7 from first to second value and 0.3 short of the next pair: (-1, 0.7),
    /// (1, 2.7) and so on up to (13, 14.7).
    /// </summary>
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    public static TheoryData<string, float, float> Cases()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var language in Languages)
        {
            foreach (var (w, h) in Windows)
            {
                data.Add(language, w, h);
            }
        }
        return data;
    }

    /// <summary>
    /// The language goes in while the runtime is configured and the window size right after, both
    /// before a scene or screen is built, so the first layout already uses them.
    /// </summary>
    private static GameFixture Fixture(string language, float width, float height, bool serveContent = false)
    {
        var f = new GameFixture(configure: app => app with { SystemLanguage = language }, serveContent: serveContent);
        f.Runtime.Input.WindowSize = new Vector2(width, height);
        return f;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void GameScreens_KeepEveryLineOfTextInItsBox(string language, float width, float height)
    {
        // The order of the stages matters: each popup, page or notice is closed or destroyed
        // before the next unrelated one is checked, or its texts would be drawn, and judged, again
        // under the wrong stage name.
        using var f = Fixture(language, width, height);
        f.Runtime.Scenes.Add("Test", r => LevelBuilder.Build(r, LevelFixture.Course(Course)));
        f.Runtime.Scenes.LoadNow("Test");
        f.Runtime.StepSeconds(2f);
        var faults = new List<string>();
        var gui = GUIController.Instance;

        Check(f.Runtime, "start", faults);
        // The two notices, with the longest line each can have: four bad settings, and a deep folder.
        var settingsNotice = SettingsNotice.Show(f.Runtime, ["settings.json: 'contentServer' x", "settings.json: 'multisampling' x", "settings.json: 'renderScale' x", "settings.json: 'frameCap' x"])!;
        f.Runtime.Step(2);
        Check(f.Runtime, "settings notice", faults);
        // The third of the four complaints must be in the shown line; otherwise the check above
        // would have measured a shorter line than the worst case it is meant for.
        Assert.Contains("renderScale", settingsNotice.ShownLine);
        f.Runtime.Destroy(settingsNotice.Owner);
        var saveNotice = SaveFailureNotice.Show(f.Runtime, "/home/someone-with-a-long-name/.local/share/Wobble Walk/and/a/few/folders/more/store.json");
        f.Runtime.Step(2);
        Check(f.Runtime, "save notice", faults);
        // The line ends with the folder, without store.json, and keeps the tail of the path, so a
        // shortened path still tells the player where to look.
        Assert.EndsWith("/folders/more", saveNotice.ShownLine);
        f.Runtime.Destroy(saveNotice.Owner);
        f.Runtime.Step(2);
        var popup = gui.FoundScreen<ScreenSettingsPopup>()!;
        gui.PushScreen(popup, true);
        f.Runtime.StepSeconds(1f);
        Check(f.Runtime, "settings", faults);
        var more = popup.GetComponent<SettingsMorePage>()!;
        more.ShowPage();
        f.Runtime.Step();
        Check(f.Runtime, "settings, more", faults);
        // The longest key names of the tables.
        foreach (var key in (Key[])[Key.Left, Key.PageDown, Key.Keypad0])
        {
            Prefs.StepKey = key;
            more.ShowPage();
            f.Runtime.Step();
            Check(f.Runtime, $"settings, more, step key {key}", faults);
        }
        Prefs.StepKey = Key.Space;
        var display = popup.GetComponent<SettingsDisplayPage>()!;
        display.ShowPage();
        f.Runtime.Step();
        Check(f.Runtime, "settings, language and display", faults);
        var graphics = popup.GetComponent<SettingsGraphicsPage>()!;
        graphics.ShowPage();
        f.Runtime.Step();
        Check(f.Runtime, "settings, graphics", faults);
        // Leaves the pages in the reverse of the order they were opened, graphics and then
        // display, so that the page with the step key is the one on show when it starts waiting
        // for a key.
        graphics.ShowPreviousPage();
        display.ShowPreviousPage();
        more.WaitForKey();
        f.Runtime.Step();
        Check(f.Runtime, "settings, waiting for a key", faults);
        popup.CloseButtonClick();
        f.Runtime.StepSeconds(0.5f);
        gui.PushScreen<ScreenRecords>(true);
        f.Runtime.StepSeconds(1f);
        Check(f.Runtime, "records", faults);
        gui.PopScreen();

        gui.ShowScreen<ScreenGameplay>(true);
        f.Runtime.StepSeconds(1f);
        Check(f.Runtime, "gameplay", faults);
        var pause = gui.FoundScreen<ScreenPause>()!;
        pause.Open();
        f.Runtime.Step(2);
        Assert.True(pause.IsShowed);
        Check(f.Runtime, "pause", faults);
        pause.ResumeClick();
        gui.ShowScreen<ScreenLose>(true);
        f.Runtime.StepSeconds(3f);
        Check(f.Runtime, "lose", faults);

        Assert.True(faults.Count == 0, $"{language} {width}x{height}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void KitScreens_KeepEveryLineOfTextInItsBox(string language, float width, float height)
    {
        var faults = new List<string>();
        foreach (var screen in KitLayoutTests.KitScreens)
        {
            // A new fixture for each screen keeps one from being drawn over another. Content is
            // served only for GDPR, whose text is fetched after the popup opens.
            using var f = Fixture(language, width, height, serveContent: screen == "GDPR");
            f.WithEmptyScene();
            EventSystem.EnsureExists(f.Runtime);
            var (root, _, _) = KitLayoutTests.Open(f.Runtime, screen);
            if (screen == "GDPR")
            {
                var popup = root.GetComponent<GDPRPopup>()!;
                popup.Init(null, ZellhubControl.GdprTextUrlFor(language));
                // The text arrives some frames after Init, so the test plays on until the label is
                // filled, for up to 600 frames. Checking earlier would measure an empty label and
                // pass without proof.
                Assert.True(f.PlayUntil(() => popup.mainText!.Text.Length > 0, 600), $"the {language} consent text did not arrive");
                // We ship the text in every language: none falls back to the English one.
                Assert.Equal(language == "English", popup.mainText!.Text.StartsWith("Wobble Walk and your data", StringComparison.Ordinal));
            }
            if (screen == "CrossPromo")
            {
                // The banner's picture, with the word on its chip, as it shows once downloaded.
                root.Node.FindDeep("BannerImage")!.Owner.SetActive(true);
            }
            f.Runtime.StepSeconds(0.5f);
            Check(f.Runtime, screen, faults);
        }
        Assert.True(faults.Count == 0, $"{language} {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>What the last frame drew, checked; a fault is written as the screen, the label and the text.</summary>
    internal static void Check(Runtime runtime, string screen, List<string> faults)
    {
        // The commands are those of the last drawn frame, so a caller must step the runtime after
        // each change on screen, or the previous picture is judged. Texts and icons are gathered
        // first because each text is then compared with icons and texts drawn both before and
        // after it.
        var texts = new List<(UiText Label, string Text, RectF Rect, RectF? Clip)>();
        var icons = new List<(UiImage Icon, RectF Rect)>();
        foreach (var command in runtime.Draw.UiCommands)
        {
            // Text turned by 0.001 or more is left out, as its upright rectangle would not say
            // where the letters are. It is not taken for an icon either, since its source is no
            // UiImage.
            if (command.Kind == UiDrawKind.Text && command.Source is UiText label && MathF.Abs(command.Rotation) < 0.001f)
            {
                if (IsShadow(label, command.Color))
                {
                    continue;
                }
                texts.Add((label, command.Text!, command.Rect, command.HasClip ? command.Clip : null));
            }
            else if (command.Source is UiImage { Texture: not null } image)
            {
                icons.Add((image, command.Rect));
            }
        }
        // A label can be drawn by several commands, one for each line for instance. The rectangles
        // are checked for every command, but word breaks concern the whole label, so the set lets
        // that test run once for each.
        var checkedLabels = new HashSet<UiText>();
        foreach (var (label, text, rect, clip) in texts)
        {
            var name = $"{screen}: {label.Owner.Name} '{text}'";
            var box = label.Rect.WindowRect;
            if (!Inside(rect, box))
            {
                faults.Add($"{name} {rect} leaves its box {box}");
            }
            // Text in a clipped view must also lie inside the view, or the player sees it cut.
            // Labels with FitHeight are exempt from this test, though not from the one against
            // their own box.
            if (clip is { } c && !Inside(rect, c) && !label.FitHeight)
            {
                faults.Add($"{name} {rect} is cut by its view {c}");
            }
            if (checkedLabels.Add(label) && BreaksInsideAWord(label) is { } broken)
            {
                faults.Add($"{screen}: {label.Owner.Name} breaks inside a word: '{broken}'");
            }
            foreach (var (icon, iconRect) in icons)
            {
                // Only an icon with the same parent as the label counts, as in a button holding
                // both. Backgrounds sit on other levels of the tree and are meant to lie under the
                // text.
                if (icon.Node.Parent == label.Node.Parent && Overlap(rect, iconRect))
                {
                    faults.Add($"{name} {rect} runs into {icon.Owner.Name} {iconRect}");
                }
            }
        }
        // Starting j at i + 1 takes each pair once. Two commands of the same label are not
        // compared, and clipped texts are passed over because their rectangles can reach beyond
        // what is visible, where touching another text does no harm.
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i], texts[j]);
                // Screens stacked over each other (a popup over the start screen) may cover each other's texts.
                if (a.Label != b.Label && ScreenOf(a.Label.Node) == ScreenOf(b.Label.Node) &&
                    Overlap(a.Rect, b.Rect) && a.Clip is null && b.Clip is null)
                {
                    faults.Add($"{screen}: '{a.Text}' ({a.Label.Owner.Name}) {a.Rect} overlaps '{b.Text}' ({b.Label.Owner.Name}) {b.Rect}");
                }
            }
        }
    }

    // The outline and shadow copies may spill past the box by their few units; the text itself may not.
    private static bool IsShadow(UiText label, Color drawn) =>
        label.ShadowColor.A > 0 && drawn.R == label.ShadowColor.R && drawn.G == label.ShadowColor.G && drawn.B == label.ShadowColor.B &&
        (drawn.R != label.Color.R || drawn.G != label.Color.G || drawn.B != label.Color.B);

    /// <summary>The screen a node belongs to: its ancestor (or itself) right under a canvas.</summary>
    private static Node ScreenOf(Node node)
    {
        // Climbs until the parent carries a canvas or there is no parent left. With Canvas > Popup
        // > Panel > Title, the title climbs to Panel and then to Popup, which is returned; a node
        // under no canvas gives the top of its tree.
        while (node.Parent is { } parent && parent.Owner.GetComponent<Canvas>() is null)
        {
            node = parent;
        }
        return node;
    }

    /// <summary>
    /// Gives the two lines around the first bad break, joined by a slash, or null when there is
    /// none.
    /// </summary>
    private static string? BreaksInsideAWord(UiText label)
    {
        var lines = label.LineLayout;
        var text = label.Text;
        for (var i = 0; i + 1 < lines.Count; i++)
        {
            var end = lines[i].Start + lines[i].Length;
            // A break is inside a word when the next line starts exactly where this one ends and
            // both neighbours are letters or digits. "Settings" laid out as (0, 3) and (3, 5) ends
            // at 3 between two letters, so "Set / tings" is reported. A break at a space or after
            // a hyphen passes, because one of the conditions fails.
            if (end == lines[i + 1].Start && end > 0 && end < text.Length &&
                char.IsLetterOrDigit(text[end - 1]) && char.IsLetterOrDigit(text[end]) && !Wide(text[end - 1]) && !Wide(text[end]))
            {
                return label.Lines[i] + " / " + label.Lines[i + 1];
            }
        }
        return null;
    }

    /// <summary>
    /// Chinese is written without spaces and may break between characters, so those from U+2E80 up
    /// are excused. Latin and Cyrillic letters lie below that and are still held to the rule.
    /// </summary>
    private static bool Wide(char c) => c >= '\u2E80';

    // Half a pixel of slack for rounding in the layout.
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Two rectangles must share more than half a pixel in both directions. If a ends at 100 on the
    /// right, a b starting at 99.6 only touches it, while one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
