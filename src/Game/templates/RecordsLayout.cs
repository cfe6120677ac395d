/*
 * Builds the records popup with a panel sized to the number of level files. The height is worked
 * out first and the number of rows is then derived back from it, so the rows stay within the
 * panel. Text cells are created empty and handed to ScreenRecords as one Row per line, together
 * with that line's practice button; filling them is left to the screen.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The records popup: a white panel with a line per level and a close button.</summary>
internal static class RecordsLayout
{
    public const string TEMPLATE = "ui/ScreenRecords";

    /// <summary>
    /// Panel height, row count and row spacing all use this value, so they stay in step when it
    /// changes.
    /// </summary>
    private const float RowHeight = 72;

    public static SceneObject Build(Runtime runtime)
    {
        var root = ScreenRoot(runtime, "ScreenRecords", null);
        var node = root.Node;
        FillWindow(UiFactory.CreateImage(node, "Dim", Dim));

        // At least one row is built, even when no level files are found.
        var count = Math.Max(1, GameScenes.LevelFiles(runtime).Count);
        // 330 is the room outside the rows. Ten levels give 330 + 720 = 1050; from 16 levels on,
        // the sum passes the cap and the height stays at 1460.
        var height = MathF.Min(1460, 330 + count * RowHeight);
        var panel = Box(node, "RecordsPanel", Centre, V(0, 0), V(980, height), Color.White, RADIUS_PANEL);
        var p = panel.Node;
        Display(Localized(Fit(Label(p, "Title", T("ui.records"), Top, V(0, -100), V(660, 120), 84, Ink)), "ui.records"));
        var close = Button(p, "CloseButton", string.Empty, new(1f, 1f), V(-30, -30), V(140, 140), Red, out _, 70);
        UiIcons.Add(close.Node, UiIcons.Icon.Close, V(0, 6), 72, Color.White);

        // Measured down from the panel's top edge. The first row's centre is 80 lower, at -295,
        // and 71 units stay free below the last row when the height is not capped.
        var top = -215f;
        Caption(p, "LevelCaption", "ui.level", -370, top, 170);
        Caption(p, "TimeCaption", "ui.besttime", -145, top, 240);
        Caption(p, "CountsCaption", "ui.attemptsfalls", 280, top, 330);

        var screen = root.AddComponent<ScreenRecords>();
        // The reverse of the height sum, rounded down: at the cap, 1130 / 72 gives 15 rows.
        var shown = (int)((height - 330) / RowHeight);
        for (var i = 0; i < shown; i++)
        {
            var y = top - 80 - i * RowHeight;
            var line = UiFactory.CreateRect(p, $"Row{i + 1:00}");
            line.Place(Top, Centre, V(0, y), V(900, RowHeight));
            // Bands lie behind the first, third, fifth row and so on, and are 6 lower than a row
            // so that a gap shows.
            if (i % 2 == 0)
            {
                var band = Box(line.Node, "Band", Centre, V(0, 0), V(900, RowHeight - 6), Color.FromHex("#F1F3F8"), 18);
                band.RaycastTarget = false;
            }
            // Level, time and counts use the same x offsets as their captions above; move both
            // together. The medal column has no caption.
            var row = new ScreenRecords.Row
            {
                level = Cell(line.Node, "Level", -370, 170, Ink, bold: true),
                time = Cell(line.Node, "Time", -145, 240, Ink, bold: true),
                medal = Cell(line.Node, "Medal", 55, 170, Ink, bold: true),
                counts = Cell(line.Node, "Counts", 280, 220, Ink, bold: false),
            };
            var practice = UiFactory.CreateButton(line.Node, $"PracticeButton{i + 1:00}", string.Empty, out _, Green, Color.White, 40, 26);
            practice.GetComponent<UiRect>()!.Place(Centre, Centre, V(405, 0), V(96, 58));
            UiIcons.Add(practice.Node, UiIcons.Icon.Play, V(4, 0), 40, Color.White);
            row.practice = practice;
            // Rows are added from top to bottom, so a row's place in the list is its place on the
            // panel.
            screen.rows.Add(row);
        }

        screen.guiLayer = ScreenLayer.Popup;
        screen.appearEffect = GUIScreen.EffectType.Alpha;
        screen.fadeEffect = GUIScreen.EffectType.None;
        screen.closeButton = close;
        screen.panel = panel.Owner;
        var keys = screen.AnswerKeys(modal: true);
        keys.DefaultButton = close;
        keys.CancelButton = close;
        return root.Owner;
    }

    private static void Caption(Node panel, string name, string key, float x, float y, float width)
    {
        var label = Localized(Fit(Label(panel, name, T(key), Top, V(x, y), V(width, 70), 40, new Color(0.14f, 0.16f, 0.23f, 0.6f))), key);
        label.Wrap = false;
    }

    private static UiText Cell(Node line, string name, float x, float width, Color color, bool bold)
    {
        var label = Fit(Label(line, name, string.Empty, Centre, V(x, 0), V(width, RowHeight - 8), bold ? 48 : 42, color));
        // The cell is 64 high, room for one line, so its text must not break into a second.
        label.Wrap = false;
        return bold ? Display(label) : label;
    }
}
