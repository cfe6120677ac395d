/*
 * Builds the popup for the player's own levels as an unparented object and returns that object,
 * not the screen component. Build lays out the panel from top to bottom: title and hint, a fixed
 * set of rows, the pager, the status text and three wide buttons. Rows are created empty and
 * collected in the component's list, which is why the component is added before them; the other
 * controls are assigned at the end. IconButton and TextButton make the small flat buttons of the
 * rows and the pager.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The player's levels popup: a white panel with a page of levels, the import hint and button, and a close button.</summary>
internal static class UserLevelsLayout
{
    public const string TEMPLATE = "ui/ScreenUserLevels";

    /// <summary>Levels on one page.</summary>
    public const int ROWS = 7;

    /// <summary>
    /// Seven rows of 128 run from 266 to 1162 below the panel's top. The panel is 1560 tall, so 398
    /// remain beneath them, and the page label reaches up to 395. A taller row or a larger ROWS
    /// therefore needs a taller panel.
    /// </summary>
    private const float RowHeight = 128;

    public static SceneObject Build(Runtime runtime)
    {
        var root = ScreenRoot(runtime, "ScreenUserLevels", null);
        var node = root.Node;
        FillWindow(UiFactory.CreateImage(node, "Dim", Dim));

        var panel = Box(node, "UserLevelsPanel", Centre, V(0, 0), V(980, 1560), Color.White, RADIUS_PANEL);
        var p = panel.Node;
        Display(Localized(Fit(Label(p, "Title", T("ui.yourlevels"), Top, V(-40, -100), V(700, 120), 80, Ink)), "ui.yourlevels"));
        var close = Button(p, "CloseButton", string.Empty, new(1f, 1f), V(-30, -30), V(140, 140), Red, out _, 70);
        UiIcons.Add(close.Node, UiIcons.Icon.Close, V(0, 6), 72, Color.White);
        var hint = Localized(Label(p, "Hint", T("ui.yourlevels.hint"), Top, V(0, -215), V(880, 100), 34, ScreenUserLevels.NoteColor), "ui.yourlevels.hint");
        hint.HorizontalAlignment = HorizontalAlignment.Center;

        // Added ahead of the loop because each pass appends its row to the component's list.
        var screen = root.AddComponent<ScreenUserLevels>();
        for (var i = 0; i < ROWS; i++)
        {
            var line = UiFactory.CreateRect(p, $"LevelRow{i + 1:00}");
            line.Place(Top, Centre, V(0, -330 - i * RowHeight), V(900, RowHeight));
            // Rows 1, 3, 5 and 7 get a band, 8 shorter than the row. It is created before the
            // row's texts and buttons so that it lies behind them.
            if (i % 2 == 0)
            {
                Box(line.Node, "Band", Centre, V(0, 0), V(900, RowHeight - 8), Color.FromHex("#F1F3F8"), 22).RaycastTarget = false;
            }
            var name = Display(Fit(Label(line.Node, "Name", string.Empty, Centre, V(-215, 22), V(430, 60), 42, Ink)));
            name.Wrap = false;
            name.HorizontalAlignment = HorizontalAlignment.Left;
            // A broken file's reason may take two lines.
            var info = Label(line.Node, "Info", string.Empty, Centre, V(-215, -30), V(430, 64), 27, ScreenUserLevels.NoteColor);
            info.MinFontSize = 16;
            info.LineSpacing = 0.9f;
            info.HorizontalAlignment = HorizontalAlignment.Left;
            // The text column ends at x = 0 and the edit button starts at 6. With widths of 120
            // and 96 in turn, the four centres leave gaps of only 4 to 6, so a wider button means
            // moving its neighbours.
            screen.rows.Add(new ScreenUserLevels.Row
            {
                line = line.Owner,
                name = name,
                info = info,
                edit = TextButton(line.Node, $"EditLevel{i + 1:00}", V(66, 0), Orange, "ui.edit"),
                play = IconButton(line.Node, $"PlayLevel{i + 1:00}", V(180, 0), Green, UiIcons.Icon.Play),
                copy = TextButton(line.Node, $"CopyLevel{i + 1:00}", V(293, 0), Blue, "ui.copy"),
                delete = IconButton(line.Node, $"DeleteLevel{i + 1:00}", V(405, 0), Red, UiIcons.Icon.Close),
            });
        }

        // The arrows reach inwards to 82 on either side, just clear of the page label, which is
        // 160 wide and ends at 80.
        var previous = IconButton(p, "PreviousPage", V(-130, 0), Ink, UiIcons.Icon.Back, Bottom, 360);
        var next = IconButton(p, "NextPage", V(130, 0), Ink, UiIcons.Icon.Forward, Bottom, 360);
        var page = Label(p, "Page", "1 / 1", Bottom, V(0, 360), V(160, 70), 40, Ink);
        page.HorizontalAlignment = HorizontalAlignment.Center;
        var status = Label(p, "Status", string.Empty, Bottom, V(0, 240), V(900, 130), 30, ScreenUserLevels.NoteColor);
        status.HorizontalAlignment = HorizontalAlignment.Center;
        var import = Button(p, "ImportButton", T("ui.pastelevel"), Bottom, V(-290, 100), V(300, 130), Blue, out var importLabel, 44);
        Localized(importLabel, "ui.pastelevel");
        var newLevel = Button(p, "NewLevelButton", T("ui.newlevel"), Bottom, V(30, 100), V(300, 130), Orange, out var newLabel, 44);
        Localized(newLabel, "ui.newlevel");
        var playNew = Button(p, "PlayImportedButton", T("ui.playimported"), Bottom, V(330, 100), V(260, 130), Green, out var playLabel, 44);
        Localized(playLabel, "ui.playimported");

        screen.guiLayer = ScreenLayer.Popup;
        screen.appearEffect = GUIScreen.EffectType.Alpha;
        screen.fadeEffect = GUIScreen.EffectType.None;
        screen.closeButton = close;
        screen.importButton = import;
        screen.playNewButton = playNew;
        screen.newLevelButton = newLevel;
        screen.previousButton = previous;
        screen.nextButton = next;
        screen.pageLabel = page;
        screen.status = status;
        screen.panel = panel.Owner;
        // The default key goes to import and the cancel key to close, so neither can delete a
        // level by itself.
        var keys = screen.AnswerKeys(modal: true);
        keys.DefaultButton = import;
        keys.CancelButton = close;
        return root.Owner;
    }

    /// <summary>
    /// The offset y is added to the height in the given position: rows leave it at 0 with the
    /// centre anchor, while the pager passes 360 from the panel's bottom.
    /// </summary>
    private static UiButton IconButton(Node parent, string name, System.Numerics.Vector2 at, Color color, UiIcons.Icon icon, System.Numerics.Vector2? anchor = null, float y = 0)
    {
        var button = UiFactory.CreateButton(parent, name, string.Empty, out _, color, Color.White, 40, 29);
        button.GetComponent<UiRect>()!.Place(anchor ?? Centre, Centre, V(at.X, at.Y + y), V(96, 58));
        // The play triangle has its bulk left of the icon's middle, so it is moved 4 to the right
        // to look centred. The other icons stay at 0, and no lift of 6 is needed because these
        // buttons have no raised face.
        UiIcons.Add(button.Node, icon, V(icon == UiIcons.Icon.Play ? 4 : 0, 0), 40, Color.White);
        return button;
    }

    /// <summary>
    /// The button is created through UiFactory directly, so the label gets no shrink limit from Fit
    /// and its own must be set here. Side margins of 6 leave 108 of the 120 for the caption, which
    /// stays on one line.
    /// </summary>
    private static UiButton TextButton(Node parent, string name, System.Numerics.Vector2 at, Color color, string key)
    {
        var button = UiFactory.CreateButton(parent, name, T(key), out var label, color, Color.White, 26, 29);
        button.GetComponent<UiRect>()!.Place(Centre, Centre, at, V(120, 58));
        label.Rect.Stretch(6, 0, 6, 0);
        label.Wrap = false;
        // Longer languages ("KOPIEREN") shrink further than a caption usually may.
        label.MinFontSize = 12;
        Localized(label, key);
        return button;
    }
}
