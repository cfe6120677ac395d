namespace Wobble.Engine.Ui;

/// <summary>
/// Breaks text into lines no wider than a width: at spaces (which a break swallows), between CJK
/// characters, at explicit line breaks, and inside a word only when the word alone is too wide and
/// the caller allows it.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Lays <paramref name="text"/> out into <paramref name="into"/> (cleared first). The box width
    /// <paramref name="maxWidth"/> is in the units of <paramref name="fontSize"/>;
    /// <see cref="float.PositiveInfinity"/> turns wrapping off. <paramref name="font"/> measures.
    /// With <paramref name="breakWords"/> false a word wider than the box stays whole on a line of its
    /// own (wider than the box) instead of being cut.
    /// </summary>
    public static void Layout(UiFont font, string text, float fontSize, float maxWidth, List<TextLine> into, bool breakWords = true)
    {
        into.Clear();
        var lineStart = 0;
        // Width of text[lineStart, i), spaces included.
        var width = 0f;
        // The last place a break may go: the line would end at breakEnd and the next start at breakNext.
        int breakEnd = -1, breakNext = -1;
        var i = 0;
        while (i < text.Length)
        {
            var cp = UiFont.CodepointAt(text, i, out var length);
            if (cp == '\n')
            {
                into.Add(Line(font, text, lineStart, i, fontSize));
                i += length;
                lineStart = i;
                width = 0;
                breakEnd = -1;
                continue;
            }
            var advance = cp == '\r' ? 0f : font.Advance(cp, fontSize);
            if (TextBreaking.IsSpace(cp) || cp == '\r')
            {
                // Spaces never push a line over: they hang at its end and a break swallows them.
                if (i > lineStart)
                {
                    breakEnd = i;
                    breakNext = i + length;
                }
                width += advance;
                i += length;
                continue;
            }
            if (i > lineStart && !TextBreaking.NoLineStart(cp) && (TextBreaking.IsWide(cp) || PreviousIsWide(text, i)))
            {
                breakEnd = i;
                breakNext = i;
            }
            if (i > lineStart && width + advance > maxWidth + 0.001f && (breakEnd > lineStart || breakWords))
            {
                if (breakEnd > lineStart)
                {
                    into.Add(Line(font, text, lineStart, breakEnd, fontSize));
                    lineStart = SkipSpaces(text, breakNext);
                    width = font.Measure(text.AsSpan(lineStart, i - lineStart), fontSize);
                }
                else
                {
                    // A word wider than the box is cut before this character.
                    into.Add(Line(font, text, lineStart, i, fontSize));
                    lineStart = i;
                    width = 0;
                }
                breakEnd = -1;
                // Place the same character again on the new line.
                continue;
            }
            width += advance;
            i += length;
        }
        into.Add(Line(font, text, lineStart, text.Length, fontSize));
    }

    private static bool PreviousIsWide(string text, int index)
    {
        var before = index - 1;
        if (before > 0 && char.IsLowSurrogate(text[before]))
        {
            before--;
        }
        return TextBreaking.IsWide(UiFont.CodepointAt(text, before, out _));
    }

    private static int SkipSpaces(string text, int index)
    {
        while (index < text.Length && TextBreaking.IsSpace(text[index]))
        {
            index++;
        }
        return index;
    }

    private static TextLine Line(UiFont font, string text, int start, int end, float fontSize)
    {
        var trimmed = end;
        while (trimmed > start && TextBreaking.IsSpace(text[trimmed - 1]))
        {
            trimmed--;
        }
        return new TextLine(start, end - start, font.Measure(text.AsSpan(start, trimmed - start), fontSize));
    }
}
