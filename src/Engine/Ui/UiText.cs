using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Ui;

/// <summary>
/// A text label: Unicode text (Latin, Cyrillic and CJK with the default font) wrapped to the box width,
/// aligned in the box. Measured in the engine from the font file, so headless layout equals the window's.
/// </summary>
public sealed class UiText : UiGraphic
{
    private readonly List<TextLine> _lines = new();
    private readonly List<string> _lineTexts = new();

    // One array for every trim: the params form would make a new one at each line laid out.
    private static readonly char[] LineEndBlanks = [' ', '\t', '\r', '\u3000'];
    private string _text = string.Empty;
    private string? _laidText;
    private float _laidSize = -1, _laidWidth = -1, _laidHeight = -1, _laidMin = -1;
    private float _drawnSize;
    private bool _laidWrap;
    private UiFont? _laidFont;

    /// <summary>The text; line breaks ("\n") start new lines. Empty by default.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                UiSystem.Edited(this);
            }
        }
    }

    /// <summary>Font size in canvas units: the height from the font's descender to its ascender; 40 by default.</summary>
    public float FontSize { get; set { field = value; UiSystem.Edited(this); } } = 40f;

    /// <summary>
    /// When above 0 and under <see cref="FontSize"/>, the text fits its box: it shrinks from
    /// <see cref="FontSize"/> towards this floor until every word fits the width and all lines the
    /// height, and it never breaks inside a word (at the floor a word too wide stays whole). 0 (off) by default.
    /// </summary>
    public float MinFontSize { get; set { field = value; UiSystem.Edited(this); } }

    /// <summary>The size the text is drawn at, as of the last layout: <see cref="FontSize"/>, or less where the text was fitted to its box.</summary>
    public float DrawnFontSize => _laidText is null ? FontSize : _drawnSize;

    /// <summary>The font; null uses the interface's default font.</summary>
    public UiFont? Font { get; set { field = value; UiSystem.Edited(this); } }

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>Breaks lines at the box width; true by default. Off, only explicit line breaks break.</summary>
    public bool Wrap { get; set { field = value; UiSystem.Edited(this); } } = true;

    /// <summary>Lines past the box's height are drawn (default) or left out.</summary>
    public TextOverflow VerticalOverflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Multiplies the font's line height; 1 by default.</summary>
    public float LineSpacing { get; set { field = value; UiSystem.Edited(this); } } = 1f;

    /// <summary>
    /// The colour of the text's shadow and outline, drawn under it so it reads over any background;
    /// its alpha is multiplied by the text's own. Clear (none) by default.
    /// </summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow falls from the text, in canvas units (y up); (0, 0) draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>Width of the outline around the glyphs in canvas units; 0 (none) by default.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The rectangle's height follows the text (content of a scroll view); false by default.</summary>
    public bool FitHeight { get; set { field = value; UiSystem.Edited(this); } }

    /// <summary>The lines of the last layout, as drawn.</summary>
    public IReadOnlyList<string> Lines => _lineTexts;

    /// <summary>The laid-out lines with their ranges of <see cref="Text"/> and widths in canvas units.</summary>
    public IReadOnlyList<TextLine> LineLayout => _lines;

    /// <summary>The height of all lines in canvas units, as of the last layout.</summary>
    public float TextHeight => _lines.Count * LineHeight;

    /// <summary>The widest line in canvas units, as of the last layout.</summary>
    public float TextWidth
    {
        get
        {
            var widest = 0f;
            foreach (var line in _lines)
            {
                widest = MathF.Max(widest, line.Width);
            }
            return widest;
        }
    }

    private UiFont UsedFont => Font ?? _laidFont ?? Runtime.Ui.DefaultFont;

    private float LineHeight => UsedFont.LineHeight(DrawnFontSize) * LineSpacing;

    private bool Fits => MinFontSize > 0 && MinFontSize < FontSize;

    /// <summary>
    /// Lays the text out for a box (canvas units) unless nothing changed since the last time; the
    /// height counts only for a text fitted to its box (<see cref="MinFontSize"/>).
    /// </summary>
    public void EnsureLayout(float width, float height = float.PositiveInfinity)
    {
        var font = Font ?? Runtime.Ui.DefaultFont;
        var fits = Fits;
        if (!fits || FitHeight)
        {
            height = float.PositiveInfinity;
        }
        if (ReferenceEquals(_laidText, _text) && _laidSize == FontSize && _laidWrap == Wrap &&
            ReferenceEquals(_laidFont, font) && _laidMin == MinFontSize &&
            (!(Wrap || fits) || _laidWidth == width) && (!fits || _laidHeight == height))
        {
            return;
        }
        _laidText = _text;
        _laidSize = FontSize;
        _laidWidth = width;
        _laidHeight = height;
        _laidMin = MinFontSize;
        _laidWrap = Wrap;
        _laidFont = font;
        _drawnSize = fits ? FittedSize(font, width, height) : FontSize;
        TextLayout.Layout(font, _text, _drawnSize, Wrap ? width : float.PositiveInfinity, _lines, breakWords: !fits);
        _lineTexts.Clear();
        foreach (var line in _lines)
        {
            _lineTexts.Add(_text.Substring(line.Start, line.Length).TrimEnd(LineEndBlanks));
        }
    }

    /// <summary>The largest size from the floor to <see cref="FontSize"/> at which the text fits the box.</summary>
    private float FittedSize(UiFont font, float width, float height)
    {
        if (FitsAt(font, FontSize, width, height))
        {
            return FontSize;
        }
        float low = MinFontSize, high = FontSize;
        if (!FitsAt(font, low, width, height))
        {
            return low;
        }
        // A fraction of a unit is finer than a pixel at any scale the interface draws at.
        while (high - low > 0.25f)
        {
            var mid = (low + high) / 2;
            if (FitsAt(font, mid, width, height))
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        return low;
    }

    private bool FitsAt(UiFont font, float size, float width, float height)
    {
        TextLayout.Layout(font, _text, size, Wrap ? width : float.PositiveInfinity, _lines, breakWords: false);
        foreach (var line in _lines)
        {
            if (line.Width > width + 0.01f)
            {
                return false;
            }
        }
        return _lines.Count * font.LineHeight(size) * LineSpacing <= height + 0.01f;
    }

    /// <summary>The height the text needs at a box width, in canvas units.</summary>
    public float PreferredHeight(float width)
    {
        EnsureLayout(width);
        return TextHeight;
    }

    /// <summary>Where the caret stands before character <paramref name="index"/>, in the box (top left origin, y down).</summary>
    internal RectF CaretBox(int index, float width)
    {
        var size = Rect.Size;
        EnsureLayout(size.X, size.Y);
        var font = UsedFont;
        var lineIndex = 0;
        for (var i = 0; i < _lines.Count; i++)
        {
            if (index >= _lines[i].Start)
            {
                lineIndex = i;
            }
        }
        var line = _lines[lineIndex];
        var end = Math.Clamp(index, line.Start, line.Start + line.Length);
        var x = LineX(line.Width, size.X) + font.Measure(_text.AsSpan(line.Start, end - line.Start), DrawnFontSize);
        var y = FirstLineY(size.Y) + lineIndex * LineHeight;
        return new RectF(x - width / 2, y, width, font.LineHeight(DrawnFontSize));
    }

    private float LineX(float lineWidth, float boxWidth) => HorizontalAlignment switch
    {
        HorizontalAlignment.Center => (boxWidth - lineWidth) / 2,
        HorizontalAlignment.Right => boxWidth - lineWidth,
        _ => 0,
    };

    private float FirstLineY(float boxHeight) => VerticalAlignment switch
    {
        VerticalAlignment.Middle => (boxHeight - TextHeight) / 2,
        VerticalAlignment.Bottom => boxHeight - TextHeight,
        _ => 0,
    };

    internal override void Emit(UiDrawContext context)
    {
        var rect = Rect;
        var size = rect.Size;
        EnsureLayout(size.X, size.Y);
        var color = DrawColor(context.Alpha);
        if (color.A <= 0 || _text.Length == 0 || rect.WindowScaleY <= 0 || rect.WindowScaleX <= 0)
        {
            return;
        }
        var font = UsedFont;
        var lineHeight = LineHeight;
        var glyphHeight = font.LineHeight(DrawnFontSize);
        var y = FirstLineY(size.Y);
        for (var i = 0; i < _lines.Count; i++, y += lineHeight)
        {
            if (VerticalOverflow == TextOverflow.Truncate && (y < -0.01f || y + lineHeight > size.Y + 0.01f))
            {
                continue;
            }
            var text = _lineTexts[i];
            if (text.Length == 0)
            {
                continue;
            }
            var width = _lines[i].Width;
            var window = rect.LocalToWindow(new RectF(LineX(width, size.X), y, width, glyphHeight));
            if (ShadowColor.A > 0)
            {
                var shade = ShadowColor with { A = ShadowColor.A * color.A };
                var scale = new Vector2(rect.WindowScaleX, -rect.WindowScaleY);
                if (OutlineWidth > 0)
                {
                    // Four diagonal copies read as an outline at the sizes the game uses.
                    var w = OutlineWidth;
                    AddLine(context, rect, font, text, Shifted(window, new Vector2(-w, -w) * scale), shade);
                    AddLine(context, rect, font, text, Shifted(window, new Vector2(w, -w) * scale), shade);
                    AddLine(context, rect, font, text, Shifted(window, new Vector2(-w, w) * scale), shade);
                    AddLine(context, rect, font, text, Shifted(window, new Vector2(w, w) * scale), shade);
                }
                if (ShadowOffset != Vector2.Zero)
                {
                    AddLine(context, rect, font, text, Shifted(window, ShadowOffset * scale), shade);
                }
            }
            AddLine(context, rect, font, text, window, color);
        }
    }

    private static RectF Shifted(RectF r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private void AddLine(UiDrawContext context, UiRect rect, UiFont font, string text, RectF window, Color color) =>
        context.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = window,
            Color = color,
            Rotation = rect.WindowRotation,
            Origin = rect.WindowPivot,
            Text = text,
            FontSize = DrawnFontSize * rect.WindowScaleY,
            GlyphScaleX = rect.WindowScaleX / rect.WindowScaleY,
            Font = font,
            Uv = new RectF(0, 0, 1, 1),
            Source = this,
        });
}
