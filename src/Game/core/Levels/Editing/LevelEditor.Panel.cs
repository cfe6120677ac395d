/*
 * Lays out and draws the level editor's top bar, panel and shortcut list, and answers presses on
 * them. BuildWidgets fills one flat list of widgets, in window pixels, from the document, the
 * selection and the editor's status; drawing, hit testing and the lookups for scripts each run it
 * first, so they see the same layout. A Column passed by ref carries the vertical position from
 * helper to helper, and what does not fit above its bottom is left out. List order matters twice:
 * later widgets are painted over earlier ones and are asked first when a press comes in. Field
 * rows hold closures over the entry as it was read, which put a changed copy back through the
 * document.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Drawing;
using Wobble.Engine.Input;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;

namespace Wobble.Game.Core.Levels.Editing;

public sealed partial class LevelEditor
{
    /// <summary>Height of the bar of actions along the window's top, pixels.</summary>
    public const float TOP_BAR = 66f;

    /// <summary>Width of the side panel in a wide window, pixels.</summary>
    public const float SIDE_PANEL = 340f;

    /// <summary>
    /// Height of one row of fields or swatches; Field and Swatches move the column down by this
    /// much and draw their boxes a few pixels shorter, which leaves the gap between rows.
    /// </summary>
    private const float ROW = 25f;
    private const int TEXT = 15;
    private const float PAD = 8f;

    /// <summary>
    /// Decides how OnGui paints a widget. It does not decide whether a press works: that rests on
    /// Press alone.
    /// </summary>
    private enum Style
    {
        Backdrop,
        Button,
        Label,
        Value,
        Header,
        Problem,
        /// <summary>
        /// Has two looks: without a name it is plain text, with a name it is a greyed-out button of
        /// the top bar.
        /// </summary>
        Note,
        Swatch,
    }

    /// <summary>One thing of the panel or the top bar: where, what it says, and what a press on it does.</summary>
    private readonly record struct Widget(RectF Rect, string Text, Style Look, Action? Press = null, Color Swatch = default, string Name = "");

    /// <summary>
    /// Rebuilt from nothing by BuildWidgets, so an index or a widget taken from it holds only until
    /// the next build.
    /// </summary>
    private readonly List<Widget> _widgets = new();
    /// <summary>
    /// Scratch lines shared by Paragraph and ProblemLabels; each Wrap call clears it, so its lines
    /// must be used before the next text is wrapped.
    /// </summary>
    private readonly List<string> _wrapped = new();

    /// <summary>Colours a decoration can be given with one press.</summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#FFFFFF"), Color.FromHex("#8B5A2B"), Color.FromHex("#52D273"), Color.FromHex("#3FA9F5"),
        Color.FromHex("#FFD23F"), Color.FromHex("#F5793A"), Color.FromHex("#D7263D"), Color.FromHex("#7A5CFA"),
        Color.FromHex("#2E2E38"),
    ];

    /// <summary>Where the panel is: along the right side of a wide window, else along the bottom.</summary>
    public (RectF Panel, bool Side) Layout()
    {
        var window = Runtime.Input.WindowSize;
        // Both tests must hold: a window 1000 wide and 1200 high is wide enough but upright, so
        // its panel goes to the bottom.
        if (window.X >= 900f && window.X > window.Y)
        {
            // In a 1280 x 720 window the panel starts at x 940, y 66 and is 340 x 654, just under
            // the top bar.
            return (new RectF(window.X - SIDE_PANEL, TOP_BAR, SIDE_PANEL, window.Y - TOP_BAR), true);
        }
        // Two fifths of the window's height within fixed limits: 600 pixels would give 240, which
        // is raised to 250, so the panel starts at y 350.
        var height = Math.Clamp(window.Y * 0.4f, 250f, 440f);
        return (new RectF(0f, window.Y - height, window.X, height), false);
    }

    public RectF TopBar() => new(0f, 0f, Runtime.Input.WindowSize.X, TOP_BAR);

    /// <summary>The part of the window that shows the level.</summary>
    public RectF ViewArea()
    {
        var window = Runtime.Input.WindowSize;
        var (panel, side) = Layout();
        // What the bar and the panel leave over: 940 x 654 in a 1280 x 720 window with a side
        // panel, 800 x 284 in an 800 x 600 window with the panel below.
        return side ? new RectF(0f, TOP_BAR, panel.X, window.Y - TOP_BAR) : new RectF(0f, TOP_BAR, window.X, panel.Y - TOP_BAR);
    }

    /// <summary>The window pixel at the middle of the panel's or the bar's widget named <paramref name="name"/>, for scripts and tests.</summary>
    public Vector2? WidgetPoint(string name)
    {
        // Built afresh so the point fits the window's size and the selection as they are now, even
        // if nothing has been drawn since they changed.
        BuildWidgets();
        foreach (var w in _widgets)
        {
            if (w.Name == name)
            {
                return new Vector2(w.Rect.X + w.Rect.Width * 0.5f, w.Rect.Y + w.Rect.Height * 0.5f);
            }
        }
        // Also the answer for a widget that exists in principle but is not laid out now, because
        // another entry is selected or its column ran out of room.
        return null;
    }

    /// <summary>The names of the widgets on show, in the order they are laid out.</summary>
    public IEnumerable<string> WidgetNames()
    {
        BuildWidgets();
        // Copied to a list at once: a lazy query would read _widgets later, when another build may
        // have changed it. Greyed-out buttons are included, since they keep their names.
        return _widgets.Where(w => w.Name.Length > 0).Select(w => w.Name).ToList();
    }

    /// <summary>The rectangles of the widgets that answer a press, as laid out for the window now.</summary>
    public IReadOnlyList<(string Name, RectF Rect)> PressableWidgets()
    {
        BuildWidgets();
        // Lines of a broken rule that select an entry have a press but no name, so the name can be
        // empty here and the same rule can appear once for each of its lines.
        return _widgets.Where(w => w.Press is not null).Select(w => (w.Name, w.Rect)).ToList();
    }

    /// <summary>Presses the widget under <paramref name="point"/>, the last drawn (the topmost) first; false when there is none.</summary>
    private bool ClickPanel(Vector2 point)
    {
        // The closures keep the values they were built with, so a fresh build is what makes a
        // press act on the level as it stands.
        BuildWidgets();
        for (var i = _widgets.Count - 1; i >= 0; i--)
        {
            var w = _widgets[i];
            // Widgets without a press are passed over, so a press on plain text reaches a
            // pressable widget beneath it, as with the backdrop under the shortcut lines.
            if (w.Press is not null && w.Rect.Contains(point.X, point.Y))
            {
                // The press may change the document or rebuild the list, so the loop is left
                // straight after it.
                w.Press();
                return true;
            }
        }
        return false;
    }

    private bool Shift => Runtime.Input.IsHeld(Key.LeftShift) || Runtime.Input.IsHeld(Key.RightShift);

    /// <summary>
    /// Order of the build: the top bar, then messages, then either the selected entry's fields or
    /// the page for the level as a whole. It reads the editor's state and changes only the widget
    /// list and the wrapping scratch.
    /// </summary>
    private void BuildWidgets()
    {
        _widgets.Clear();
        var bar = TopBar();
        var title = Path.GetFileName(FilePath) + (Document is { Dirty: true } ? " *" : string.Empty) + (Writable ? string.Empty : "  (" + Word("editor.readonly") + ")");
        _widgets.Add(new Widget(new RectF(PAD, 4f, bar.Width - 2 * PAD, 20f), Word("editor.title") + ": " + title, Style.Header));
        // On says whether the action makes sense now. Undo and redo compare with true because the
        // document may be null, which counts as off.
        var buttons = new (string Key, Action Press, bool On)[]
        {
            ("editor.undo", Undo, Document?.CanUndo == true),
            ("editor.redo", Redo, Document?.CanRedo == true),
            ("editor.save", () => Save(), Document is not null),
            ("editor.play", Play, Document is not null),
            ("editor.botcheck", CheckWithBot, Document is not null && BotCheck is not null && !BotRunning),
            ("editor.keys", () => ShortcutsShown = !ShortcutsShown, true),
        };
        var x = PAD;
        const float gap = 5f;
        // Six buttons share the bar with five gaps of 5: a 641-pixel bar gives (641 - 16 - 25) / 6
        // = 100 each, and from 941 pixels on they stay at 150.
        var width = MathF.Min(150f, (bar.Width - 2 * PAD - gap * (buttons.Length - 1)) / buttons.Length);
        foreach (var (key, press, on) in buttons)
        {
            // A button that is off keeps its place and name but loses its press, so the bar does
            // not shift and ClickPanel passes it by.
            _widgets.Add(new Widget(new RectF(x, 28f, width, 32f), Word(key), on ? Style.Button : Style.Note, on ? press : null, Name: key));
            x += width + gap;
        }

        var (panel, side) = Layout();
        // A bottom panel at least 480 wide is split in two: at 800 pixels each column is (800 -
        // 24) / 2 = 388 wide, the first from x 8 and the second from x 404.
        var column = new Column(panel.X + PAD, panel.Y + PAD, side || panel.Width < 480f ? panel.Width - 2 * PAD : (panel.Width - 3 * PAD) / 2f, panel.Bottom - PAD);
        // Null means a single column; code further down tests this to decide where the overflow
        // and the problems go.
        var second = side || panel.Width < 480f ? (Column?)null : new Column(panel.X + 2 * PAD + column.Width, panel.Y + PAD, column.Width, panel.Bottom - PAD);
        // Without a document there is nothing to edit, so the panel holds only the reason it was
        // refused, if there is one.
        if (Document is not { } document)
        {
            Paragraph(ref column, Refusal ?? string.Empty, Style.Problem);
            return;
        }
        // While this question is open the status line is held back, so the two answers stay at the
        // top of the panel.
        if (ConflictAsked)
        {
            Paragraph(ref column, Word("editor.changedondisk"), Style.Problem);
            Buttons(ref column, ("editor.keepmine", KeepMine), ("editor.loadtheirs", LoadTheirs));
        }
        if (Status.Length > 0 && !ConflictAsked)
        {
            Paragraph(ref column, Status, StatusIsProblem ? Style.Problem : Style.Note);
        }
        if (BotRunning || BotAnswer is not null)
        {
            Paragraph(ref column, BotRunning ? Word("editor.botrunning") : BotAnswer!, Style.Note);
        }
        if (ShortcutsShown)
        {
            // These widgets lie over the level's view, not in the panel, so they take no room from
            // the column.
            Shortcuts();
        }
        // The selection may name an entry that is no longer in the document; then the panel falls
        // through to the page for the whole level.
        if (Selected is { } selected && document.Exists(selected))
        {
            SelectedFields(ref column, ref second, document, selected);
            return;
        }
        Paragraph(ref column, Word("editor.add"), Style.Header);
        // Each Buttons call makes one row, so the four kinds stand two by two.
        Buttons(ref column, ("editor.platform", () => PlaceAhead(EntryKind.Platform)), ("editor.hazard", () => PlaceAhead(EntryKind.Hazard)));
        Buttons(ref column, ("editor.checkpoint", () => PlaceAhead(EntryKind.Checkpoint)), ("editor.decoration", () => PlaceAhead(EntryKind.Decoration)));
        Paragraph(ref column, Word("editor.pickhint"), Style.Note);
        // The level's own field: its theme (colours, light and the world below).
        var level = document.Level;
        // Themes count from 0 in the data and from 1 on show, so index 0 reads as 1.
        Field(ref column, new FieldRow("editor.field.theme", string.Create(CultureInfo.InvariantCulture, $"{level.AmbientCount + 1} / {LevelFileReader.THEMES}"), sign =>
        {
            // Adding THEMES before the remainder keeps it from going negative: a step down from 0
            // lands on THEMES - 1, and a step up from there returns to 0.
            document.SetLevel("Theme of the level", (level.AmbientCount + sign + LevelFileReader.THEMES) % LevelFileReader.THEMES, level.Par);
            Edited();
        }, Cycles: true));
        if (!ShortcutsShown)
        {
            Paragraph(ref column, Word("editor.keyshint"), Style.Note);
        }
        var problems = document.Problems;
        // A copy of the column, whose moved position is not carried back; that works because the
        // list of problems is the last thing laid out.
        var list = second ?? column;
        if (problems.Count == 0)
        {
            Paragraph(ref list, Word("editor.norules"), Style.Note);
        }
        else
        {
            Paragraph(ref list, string.Format(CultureInfo.InvariantCulture, Word("editor.rulesbroken"), problems.Count), Style.Header);
            foreach (var problem in problems)
            {
                // Only the first entry a problem names can be reached by pressing it; a problem
                // that names none is shown as text without a press.
                var entry = problem.Entries.Count > 0 ? problem.Entries[0] : (EntryRef?)null;
                // False means the column is full, so the remaining problems are not tried; the
                // count in the header still covers them.
                if (!Paragraph(ref list, problem.Message, Style.Problem, entry is { } e ? () => Select(e) : null))
                {
                    break;
                }
            }
        }
    }

    /// <summary>The shortcuts over the top of the level's view, on a backdrop of their own: the panel keeps its fields.</summary>
    private void Shortcuts()
    {
        var area = ViewArea();
        var width = MathF.Min(area.Width - 2 * PAD, 460f);
        var box = new Column(area.X + 2 * PAD, area.Y + 2 * PAD, width - 2 * PAD, area.Bottom - PAD);
        var backdrop = _widgets.Count;
        // Holds the backdrop's place in the list: it must come before the lines to be painted
        // under them, but its height is known only once they are laid out.
        _widgets.Add(default);
        Paragraph(ref box, Word("editor.keys"), Style.Header);
        foreach (var key in ShortcutKeys)
        {
            Paragraph(ref box, Word(key), Style.Note);
        }
        // A press on the list puts it away rather than picking what lies under it.
        _widgets[backdrop] = new Widget(new RectF(area.X + PAD, area.Y + PAD, width, box.Y - area.Y), string.Empty, Style.Backdrop, () => ShortcutsShown = false, Name: "editor.keys.list");
    }

    /// <summary>The shortcut lines, each a language key.</summary>
    public static readonly string[] ShortcutKeys =
    [
        "editor.key.camera", "editor.key.pick", "editor.key.place", "editor.key.undo", "editor.key.save",
        "editor.key.duplicate", "editor.key.play", "editor.key.escape",
    ];

    /// <summary>
    /// Lays out the header, the field rows, swatches for a decoration, the actions and last the
    /// entry's own problems. Both columns come by ref because each helper moves their position.
    /// </summary>
    private void SelectedFields(ref Column c, ref Column? second, LevelDocument d, EntryRef e)
    {
        Paragraph(ref c, e + "  " + Word(KindKey(e.Kind)), Style.Header);
        var fields = Fields(d, e);
        var columnCount = second is null ? 1 : 2;
        // The first column takes the odd row: a platform without a mover has 7 rows, split 4 and
        // 3. With one column it takes them all, so the branch that unwraps the second column is
        // not entered.
        var firstCount = columnCount == 1 ? fields.Count : (fields.Count + 1) / 2;
        for (var i = 0; i < fields.Count; i++)
        {
            if (i < firstCount)
            {
                Field(ref c, fields[i]);
            }
            else
            {
                // Value gives a copy of the struct, so the moved copy has to be stored back or
                // each row would land on the same spot.
                var s = second!.Value;
                Field(ref s, fields[i]);
                second = s;
            }
        }
        if (d.EntryOf(e) is DecorationData decoration)
        {
            Swatches(ref c, d, e, decoration);
        }
        var actions = new List<(string, Action)>();
        // The level's spawn and finish are not offered for duplication.
        if (e.Kind is not (EntryKind.Spawn or EntryKind.Finish))
        {
            actions.Add(("editor.duplicate", Duplicate));
        }
        if (d.CanDelete(e))
        {
            actions.Add(("editor.delete", DeleteSelected));
        }
        // Buttons would use up a row even for an empty set, so it is called only when there is
        // something to show.
        if (actions.Count > 0)
        {
            Buttons(ref c, [.. actions]);
        }
        // Problems go under the second column's fields where there is one, else under the actions.
        var rest = second ?? c;
        foreach (var problem in d.ProblemsOf(e))
        {
            if (!Paragraph(ref rest, problem.Message, Style.Problem))
            {
                break;
            }
        }
        if (second is not null)
        {
            second = rest;
        }
        else
        {
            c = rest;
        }
    }

    /// <summary>
    /// Gives the language key for a kind's name. Kinds without a case of their own fall to the
    /// grid's key, so a new kind needs a line here to be named properly.
    /// </summary>
    public static string KindKey(EntryKind kind) => kind switch
    {
        EntryKind.Spawn => "editor.spawn",
        EntryKind.Finish => "editor.finish",
        EntryKind.Platform => "editor.platform",
        EntryKind.Hazard => "editor.hazard",
        EntryKind.Checkpoint => "editor.checkpoint",
        EntryKind.Decoration => "editor.decoration",
        _ => "editor.grid",
    };

    private void Swatches(ref Column c, LevelDocument d, EntryRef e, DecorationData decoration)
    {
        if (c.Y + ROW > c.Bottom)
        {
            return;
        }
        // Nine squares with gaps of 4 must fit the width: a 200-pixel column gives (200 - 32) / 9,
        // about 18.7, while a column of 324 is held to 22 by the row's height.
        var size = MathF.Min(ROW - 3f, (c.Width - 4f * (Palette.Length - 1)) / Palette.Length);
        var x = c.X;
        for (var i = 0; i < Palette.Length; i++)
        {
            // Declared inside the loop so that each press keeps its own colour.
            var colour = Palette[i];
            var rect = new RectF(x, c.Y, size, size);
            // The dot marks the present colour only on an exact match, so a decoration with a
            // colour outside the palette shows no dot. Names run from colour0 to colour8.
            _widgets.Add(new Widget(rect, decoration.Color == colour ? "•" : string.Empty, Style.Swatch,
                () => d.Replace(e, decoration with { Color = colour }, $"Colour {e}"), colour, $"colour{i}"));
            x += size + 4f;
        }
        c.Y += ROW;
    }

    /// <summary>One field of the panel: its language key, its value as text, and what − and + (or a press on the value) do.</summary>
    public readonly record struct FieldRow(string Key, string Value, Action<int> Step, bool Cycles = false);

    private void Field(ref Column c, FieldRow field)
    {
        // A row that does not fit whole is dropped without a sign, and its widgets then cannot be
        // found by name.
        if (c.Y + ROW > c.Bottom)
        {
            return;
        }
        var button = 30f;
        var labelWidth = MathF.Min(120f, c.Width * 0.42f);
        // The value gets what the label, two buttons and the gaps leave: in 324 pixels that is 324
        // - 120 - 60 - 8 = 136, and the last button ends exactly at the column's edge.
        var valueWidth = c.Width - labelWidth - 2 * button - 8f;
        _widgets.Add(new Widget(new RectF(c.X, c.Y + 3f, labelWidth, ROW - 4f), Word(field.Key), Style.Label));
        var vx = c.X + labelWidth;
        var step = field.Step;
        // Only a cycling field steps forward from a press on its value; a number changes through
        // its two buttons alone.
        _widgets.Add(new Widget(new RectF(vx, c.Y, valueWidth, ROW - 3f), field.Value, Style.Value, field.Cycles ? () => step(1) : null, Name: field.Key + ".value"));
        _widgets.Add(new Widget(new RectF(vx + valueWidth + 4f, c.Y, button, ROW - 3f), field.Cycles ? "<" : "−", Style.Button, () => step(-1), Name: field.Key + ".less"));
        _widgets.Add(new Widget(new RectF(vx + valueWidth + 8f + button, c.Y, button, ROW - 3f), field.Cycles ? ">" : "+", Style.Button, () => step(1), Name: field.Key + ".more"));
        c.Y += ROW;
    }

    /// <summary>
    /// Puts the given buttons side by side in one row of equal widths: two in a 324-pixel column
    /// get (324 - 6) / 2 = 159 each. The language key serves as the widget's name too.
    /// </summary>
    private void Buttons(ref Column c, params (string Key, Action Press)[] buttons)
    {
        if (c.Y + ROW + 4f > c.Bottom)
        {
            return;
        }
        var width = (c.Width - 6f * (buttons.Length - 1)) / buttons.Length;
        var x = c.X;
        foreach (var (key, press) in buttons)
        {
            _widgets.Add(new Widget(new RectF(x, c.Y, width, ROW + 2f), Word(key), Style.Button, press, Name: key));
            x += width + 6f;
        }
        c.Y += ROW + 8f;
    }

    /// <summary>Text broken into the column's width; false when the column is full.</summary>
    private bool Paragraph(ref Column c, string text, Style look, Action? press = null)
    {
        Wrap(text, c.Width, _wrapped);
        foreach (var line in _wrapped)
        {
            // Lines already placed stay, so a long text at the bottom shows its beginning and the
            // caller learns that the rest was left out.
            if (c.Y + LINE > c.Bottom)
            {
                return false;
            }
            // Each line is a widget with the same press, so a wrapped problem can be pressed on
            // any of its lines.
            _widgets.Add(new Widget(new RectF(c.X, c.Y, c.Width, LINE), line, look, press));
            c.Y += LINE;
        }
        // Space between paragraphs; an empty text makes no line but still moves the column by
        // these 4 pixels.
        c.Y += 4f;
        return true;
    }

    /// <summary>
    /// Distance from one line of text to the next, 4 pixels more than the font size.
    /// </summary>
    private const float LINE = 19f;

    /// <summary>Breaks text at spaces into lines of at most <paramref name="width"/> pixels; a word longer than a line (Chinese has no spaces) is broken between its characters.</summary>
    private void Wrap(string text, float width, List<string> into)
    {
        into.Clear();
        var font = Runtime.Ui.DefaultFont;
        var line = string.Empty;
        foreach (var word in text.Split(' '))
        {
            // The line as it would be with this word added; it is measured whole rather than by
            // adding up widths of parts.
            var tried = line.Length == 0 ? word : line + " " + word;
            if (font.Measure(tried, TEXT) <= width)
            {
                line = tried;
                continue;
            }
            // The word fits a line of its own, so it starts the next one and is not broken.
            if (line.Length > 0 && font.Measure(word, TEXT) <= width)
            {
                into.Add(line);
                line = word;
                continue;
            }
            // Too long even alone: fill the line character by character.
            var rest = tried;
            while (font.Measure(rest, TEXT) > width)
            {
                var cut = rest.Length - 1;
                // Drops characters from the end until the piece fits, but stops at one so the loop
                // does not shrink a piece to nothing here.
                while (cut > 1 && font.Measure(rest.AsSpan(0, cut), TEXT) > width)
                {
                    cut--;
                }
                // Never between the halves of a character outside the basic plane.
                if (char.IsLowSurrogate(rest[cut]))
                {
                    // Steps back to put the whole pair on the next line; when the pair opens the
                    // text there is nothing before it, so the cut moves forward and the pair stays
                    // here, even if it is too wide.
                    cut = cut > 1 ? cut - 1 : cut + 1;
                }
                // Spaces at the break are trimmed on both sides, so the next line does not begin
                // indented.
                into.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
            }
            // The tail stays open, so the next word can still join it.
            line = rest;
        }
        if (line.Length > 0)
        {
            into.Add(line);
        }
    }

    /// <summary>
    /// A mutable struct: Y is the top of the next free row and moves down towards Bottom. Assigning
    /// it makes a separate position, so helpers take it by ref.
    /// </summary>
    private struct Column(float x, float y, float width, float bottom)
    {
        public float X = x;
        public float Y = y;
        public float Width = width;
        public float Bottom = bottom;
    }

    // ---- the fields of each kind of entry ---------------------------------------------------

    private float Step(float small) => Shift ? small * 10f : small;

    /// <summary>
    /// At most two decimals with a point in any language: 2 reads "2" and 1.25 reads "1.25".
    /// </summary>
    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes the rows for one entry, in the order shown. Each closure starts from the value read
    /// here and replaces the whole entry, so a row kept past another edit would bring the older
    /// values back.
    /// </summary>
    private List<FieldRow> Fields(LevelDocument d, EntryRef e)
    {
        var rows = new List<FieldRow>();
        switch (d.EntryOf(e))
        {
            case Vector3 point:
                // The entry is a bare point, so the moved point is itself the new value.
                Position(rows, d, e, point, v => v);
                break;
            case PlatformData p:
                rows.Add(Cycle("editor.field.type", p.Kind, k => d.Replace(e, p with { Kind = k }, $"Type of {e}")));
                // A platform gets no y row; in this panel its Y changes only through the height.
                Position(rows, d, e, p.Position, v => p with { Position = v }, y: false);
                rows.Add(Number("editor.field.width", p.Size.X, 0.1f, LevelDocument.GRID, LevelFileReader.MAX_SIZE, v => d.Replace(e, p with { Size = p.Size with { X = v } }, $"Resize {e}")));
                rows.Add(Number("editor.field.length", p.Size.Z, 0.1f, LevelDocument.GRID, LevelFileReader.MAX_SIZE, v => d.Replace(e, p with { Size = p.Size with { Z = v } }, $"Resize {e}")));
                // Moves the position by half the change so that the top, Position.Y + Size.Y / 2,
                // stays put: from height 1 at Y 0 to height 2, Y becomes -0.5 and the top remains
                // 0.5.
                rows.Add(Number("editor.field.height", p.Size.Y, 0.1f, LevelDocument.GRID, LevelFileReader.MAX_SIZE, v => d.Replace(e, p with { Size = p.Size with { Y = v }, Position = p.Position with { Y = p.Position.Y + (p.Size.Y - v) * 0.5f } }, $"Resize {e}")));
                // Both buttons toggle, whatever the sign. Turning the mover off writes null, so
                // its settings are gone; turning it on begins with a line one unit along z.
                rows.Add(new FieldRow("editor.field.moves", p.Move is null ? Word("editor.no") : Word("editor.yes"),
                    _ => d.Replace(e, p with { Move = p.Move is null ? new MoveData { Kind = MoverKind.MoveOnLine, DeltaB = new Vector3(0f, 0f, 1f) } : null }, $"Mover of {e}"), Cycles: true));
                if (p.Move is { } m)
                {
                    // Wraps a changed mover back into its platform; the second argument begins the
                    // edit's description.
                    void SetMove(MoveData move, string what) => d.Replace(e, p with { Move = move }, $"{what} of {e}");
                    rows.Add(Cycle("editor.field.mover", m.Kind, k => SetMove(m with { Kind = k }, "Mover")));
                    // Only the z part of the travel has a row; x and y of both ends pass through
                    // unchanged.
                    rows.Add(Number("editor.field.from", m.DeltaA.Z, 0.1f, -LevelFileReader.MAX_SIZE, LevelFileReader.MAX_SIZE, v => SetMove(m with { DeltaA = m.DeltaA with { Z = v } }, "Travel")));
                    rows.Add(Number("editor.field.to", m.DeltaB.Z, 0.1f, -LevelFileReader.MAX_SIZE, LevelFileReader.MAX_SIZE, v => SetMove(m with { DeltaB = m.DeltaB with { Z = v } }, "Travel")));
                    rows.Add(Number("editor.field.speed", m.Speed, 0.1f, 0.1f, LevelFileReader.MAX_SPEED, v => SetMove(m with { Speed = v }, "Speed")));
                    rows.Add(Cycle("editor.field.ease", m.Ease, v => SetMove(m with { Ease = v }, "Ease")));
                    rows.Add(Cycle("editor.field.loop", m.Loop, v => SetMove(m with { Loop = v }, "Loop")));
                    rows.Add(Number("editor.field.delay", m.Delay, 0.1f, 0f, LevelFileReader.MAX_DELAY, v => SetMove(m with { Delay = v }, "Delay")));
                }
                break;
            case HazardData h:
                // A change of type also sets the mode back to Swing, so a hammer's other mode is
                // not carried into a type that has no mode row.
                rows.Add(Cycle("editor.field.kind", h.Type, t => d.Replace(e, h with { Type = t, Mode = HammerMode.Swing }, $"Kind of {e}")));
                if (h.Type == HazardType.Hammer)
                {
                    rows.Add(Cycle("editor.field.mode", h.Mode, mode => d.Replace(e, h with { Mode = mode }, $"Mode of {e}")));
                }
                Position(rows, d, e, h.Position, v => h with { Position = v });
                rows.Add(Number("editor.field.period", h.Period, 0.1f, LevelFileReader.MIN_PERIOD, LevelFileReader.MAX_PERIOD, v => d.Replace(e, h with { Period = v }, $"Period of {e}")));
                rows.Add(Number("editor.field.phase", h.Phase, 0.1f, 0f, LevelFileReader.MAX_DELAY, v => d.Replace(e, h with { Phase = v }, $"Phase of {e}")));
                if (h.Type == HazardType.Hammer)
                {
                    // Goes by 5 between 5 and 85; with Shift the step is 50, so 45 goes to the
                    // upper limit of 85 and not to 95.
                    rows.Add(Number("editor.field.amplitude", h.Amplitude, 5f, 5f, 85f, v => d.Replace(e, h with { Amplitude = v }, $"Amplitude of {e}")));
                    rows.Add(Number("editor.field.reach", h.Length, 0.1f, 0.5f, 10f, v => d.Replace(e, h with { Length = v }, $"Length of {e}")));
                }
                else
                {
                    rows.Add(Number("editor.field.height", h.Height, 0.1f, 0.5f, 10f, v => d.Replace(e, h with { Height = v }, $"Height of {e}")));
                }
                // The angle stops at either end of its range and does not wrap round.
                rows.Add(Number("editor.field.yaw", h.Yaw, 15f, -360f, 360f, v => d.Replace(e, h with { Yaw = v }, $"Turn {e}")));
                break;
            case DecorationData o:
                // Wraps both ways: a step down from box gives (0 - 1 + 4) % 4 = 3, capsule. A name
                // not in the list has index -1, so it goes up to box or down to cylinder.
                rows.Add(new FieldRow("editor.field.shape", o.Shape, s => d.Replace(e, o with { Shape = Shapes[(Array.IndexOf(Shapes, o.Shape) + s + Shapes.Length) % Shapes.Length] }, $"Shape of {e}"), Cycles: true));
                Position(rows, d, e, o.Position, v => o with { Position = v });
                rows.Add(Number("editor.field.width", o.Size.X, 0.1f, LevelDocument.GRID, LevelFileReader.MAX_SIZE, v => d.Replace(e, o with { Size = o.Size with { X = v } }, $"Resize {e}")));
                rows.Add(Number("editor.field.height", o.Size.Y, 0.1f, LevelDocument.GRID, LevelFileReader.MAX_SIZE, v => d.Replace(e, o with { Size = o.Size with { Y = v } }, $"Resize {e}")));
                rows.Add(Number("editor.field.length", o.Size.Z, 0.1f, LevelDocument.GRID, LevelFileReader.MAX_SIZE, v => d.Replace(e, o with { Size = o.Size with { Z = v } }, $"Resize {e}")));
                rows.Add(new FieldRow("editor.field.rotate", o.Rotate ? Word("editor.yes") : Word("editor.no"), _ => d.Replace(e, o with { Rotate = !o.Rotate }, $"Spin of {e}"), Cycles: true));
                break;
            case GridData g:
                Position(rows, d, e, g.Position, v => g with { Position = v });
                break;
        }
        return rows;
    }

    /// <summary>
    /// Order of the cycle in the shape field; the strings are stored in the decoration as they
    /// stand.
    /// </summary>
    private static readonly string[] Shapes = ["box", "sphere", "cylinder", "capsule"];

    /// <summary>
    /// Adds the rows for a position. The function given as "with" turns a moved point into the
    /// whole new entry, which lets one helper serve entries of different types.
    /// </summary>
    private void Position(List<FieldRow> rows, LevelDocument d, EntryRef e, Vector3 at, Func<Vector3, object> with, bool y = true)
    {
        var limit = LevelFileReader.MAX_POSITION;
        rows.Add(Number("editor.field.x", at.X, 0.1f, -limit, limit, v => d.Replace(e, with(at with { X = v }), $"Move {e}")));
        if (y)
        {
            rows.Add(Number("editor.field.y", at.Y, 0.1f, -limit, limit, v => d.Replace(e, with(at with { Y = v }), $"Move {e}")));
        }
        rows.Add(Number("editor.field.z", at.Z, 0.1f, -limit, limit, v => d.Replace(e, with(at with { Z = v }), $"Move {e}")));
    }

    /// <summary>
    /// A row that steps a number. The value shown is rounded to two decimals, but the step starts
    /// from the exact one. Min must not be above max, or Math.Clamp throws.
    /// </summary>
    private FieldRow Number(string key, float value, float step, float min, float max, Action<float> set) =>
        new(key, N(value), sign =>
        {
            // Shift makes the move ten times longer but the snap keeps the plain step, so both
            // land on the same grid. The clamp comes last, so snapping cannot leave the range.
            var next = Math.Clamp(SnapTo(value + sign * Step(step), step), min, max);
            // At a limit the clamp returns the same value, and the press then makes no edit.
            if (next != value)
            {
                set(next);
                Edited();
            }
        });

    /// <summary>
    /// A row that goes through an enum's values in numeric order and round again: with three
    /// values, + on the last gives (2 + 1 + 3) % 3 = 0. The value is shown by its name in code, not
    /// through a language key.
    /// </summary>
    private FieldRow Cycle<T>(string key, T value, Action<T> set) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return new FieldRow(key, value.ToString(), sign =>
        {
            set(values[(Array.IndexOf(values, value) + sign + values.Length) % values.Length]);
            Edited();
        }, Cycles: true);
    }

    // ---- drawing ----------------------------------------------------------------------------

    private static readonly Color PanelColor = new(0.09f, 0.1f, 0.14f, 1f);
    private static readonly Color ButtonColor = Color.FromHex("#2F6FDE");
    private static readonly Color ValueColor = new(1f, 1f, 1f, 0.12f);
    private static readonly Color NoteTextColor = new(0.86f, 0.88f, 0.93f);
    private static readonly Color ProblemTextColor = Color.FromHex("#FF8A8A");

    /// <summary>
    /// Adds its drawing commands straight to the runtime's list and does not use the gui it is
    /// given. Nothing is shown while the level is being played.
    /// </summary>
    protected override void OnGui(ImmediateGui gui)
    {
        if (Playing)
        {
            return;
        }
        var draw = Runtime.Draw.UiCommands;
        var font = Runtime.Ui.DefaultFont;
        BuildWidgets();
        // Drawn before the bar, the panel and the widgets, so those cover any label that reaches
        // under them.
        ProblemLabels(draw, font);
        Fill(draw, TopBar(), PanelColor, 0f);
        Fill(draw, Layout().Panel, PanelColor, 0f);
        foreach (var w in _widgets)
        {
            switch (w.Look)
            {
                case Style.Button:
                    Fill(draw, w.Rect, ButtonColor, 5f);
                    Centred(draw, font, w.Rect, w.Text, Color.White);
                    break;
                case Style.Value:
                    Fill(draw, w.Rect, ValueColor, 4f);
                    Centred(draw, font, w.Rect, w.Text, Color.White);
                    break;
                case Style.Backdrop:
                    Fill(draw, w.Rect, PanelColor with { A = 0.88f }, 6f);
                    break;
                case Style.Swatch:
                    Fill(draw, w.Rect, w.Swatch, 3f);
                    // The dot is black on a light swatch and white on a dark one; 1.5 is half of
                    // the greatest sum of the three channels.
                    Centred(draw, font, w.Rect, w.Text, w.Swatch.R + w.Swatch.G + w.Swatch.B > 1.5f ? Color.Black : Color.White);
                    break;
                // Only the top bar's switched-off buttons are notes with a name, so they get a
                // faint box and text instead of a paragraph's look.
                case Style.Note when w.Name.Length > 0:
                    Fill(draw, w.Rect, ValueColor, 5f);
                    Centred(draw, font, w.Rect, w.Text, new Color(1f, 1f, 1f, 0.4f));
                    break;
                default:
                    var colour = w.Look switch
                    {
                        Style.Header => Color.White,
                        Style.Problem => ProblemTextColor,
                        Style.Label => NoteTextColor,
                        _ => NoteTextColor,
                    };
                    // Wrapped lines already fit; the cut matters for the title and for field
                    // labels, which are not wrapped.
                    Text(draw, font, w.Rect.X, w.Rect.Y + 1f, Fit(font, w.Text, w.Rect.Width), colour);
                    break;
            }
        }
    }

    /// <summary>Each broken rule on the entry it names: its message beside the entry's box in the view.</summary>
    private void ProblemLabels(List<UiDrawCommand> draw, UiFont font)
    {
        if (Document is not { } d)
        {
            return;
        }
        var area = ViewArea();
        var view = View;
        var shown = 0;
        var taken = new List<RectF>();
        foreach (var problem in d.Problems)
        {
            // At most six labels are drawn. Problems passed over do not count, so a later one can
            // still take the place.
            if (shown >= 6 || problem.Entries.Count == 0 || !d.Exists(problem.Entries[0]))
            {
                continue;
            }
            var e = problem.Entries[0];
            // The anchor is 0.2 units above the middle of the box's top.
            var top = CentreOf(d, e) + new Vector3(0f, SizeOf(d, e).Y * 0.5f + 0.2f, 0f);
            if (view.Project(top) is not { } at || !area.Contains(at.X, at.Y))
            {
                continue;
            }
            Wrap(problem.Message, MathF.Min(260f, area.Width * 0.6f), _wrapped);
            // Three lines at most; a longer message gets an ellipsis on the third and can be read
            // in full in the panel if there is room.
            var lines = Math.Min(_wrapped.Count, 3);
            var width = _wrapped.Take(lines).Max(l => font.Measure(l, TEXT)) + 10f;
            // Centred over the anchor and pushed back inside the view. Two lines make a box 44
            // high whose bottom is 2 pixels above the point. The inner Max keeps the clamp's upper
            // limit from falling below its lower one when the label is wider than the view.
            var rect = new RectF(Math.Clamp(at.X - width * 0.5f, area.X, MathF.Max(area.X, area.Right - width)), MathF.Max(area.Y, at.Y - LINE * lines - 8f), width, LINE * lines + 6f);
            // A label that would overlap one already drawn is left out, not moved, so earlier
            // problems win; boxes that only touch do not count as overlapping.
            if (taken.Any(t => t.X < rect.Right && rect.X < t.Right && t.Y < rect.Bottom && rect.Y < t.Bottom))
            {
                continue;
            }
            taken.Add(rect);
            Fill(draw, rect, new Color(0.35f, 0f, 0f, 0.82f), 4f);
            for (var i = 0; i < lines; i++)
            {
                var line = i == lines - 1 && _wrapped.Count > lines ? _wrapped[i] + " …" : _wrapped[i];
                Text(draw, font, rect.X + 5f, rect.Y + 3f + i * LINE, line, Color.White);
            }
            shown++;
        }
    }

    /// <summary>The text cut to <paramref name="width"/> pixels, with an ellipsis where it was cut.</summary>
    private static string Fit(UiFont font, string text, float width)
    {
        if (font.Measure(text, TEXT) <= width)
        {
            return text;
        }
        var cut = text.Length;
        // Room for the ellipsis is counted in from the start, so the cut text and its mark fit
        // together. In a very narrow box nothing but the ellipsis is left.
        while (cut > 0 && font.Measure(text.AsSpan(0, cut), TEXT) + font.Measure("…", TEXT) > width)
        {
            cut--;
        }
        return text[..cut].TrimEnd() + "…";
    }

    private static void Fill(List<UiDrawCommand> draw, RectF rect, Color color, float radius) =>
        draw.Add(new UiDrawCommand { Kind = UiDrawKind.Rectangle, Rect = rect, Color = color, CornerRadius = radius, FillRect = rect, Uv = new RectF(0, 0, 1, 1) });

    private static void Text(List<UiDrawCommand> draw, UiFont font, float x, float y, string text, Color color) =>
        draw.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new RectF(x, y, font.Measure(text, TEXT), TEXT), Color = color, Text = text, FontSize = TEXT, GlyphScaleX = 1f, Font = font, Uv = new RectF(0, 0, 1, 1) });

    private static void Centred(List<UiDrawCommand> draw, UiFont font, RectF rect, string text, Color color)
    {
        // Keeps 2 pixels free on each side; text that is too long is cut before it is centred.
        text = Fit(font, text, rect.Width - 4f);
        var width = font.Measure(text, TEXT);
        // The Max keeps the left margin even when the ellipsis alone is wider than the box, so the
        // text then runs over on the right only.
        Text(draw, font, rect.X + MathF.Max(2f, (rect.Width - width) * 0.5f), rect.Y + (rect.Height - TEXT) * 0.5f - 1f, text, color);
    }
}
