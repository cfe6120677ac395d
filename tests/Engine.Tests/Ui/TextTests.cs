/*
 * Checks text from font metrics up to draw commands. The first tests call UiFont and TextLayout
 * directly, with no scene, and look at glyph advances and line breaking. The rest put a label in a
 * UiScene, step the runtime and compare the label's own results, which are in canvas units, with
 * scene.Commands, which are in window pixels. A changed property shows up in either only after
 * another step. Expected positions and sizes are mostly computed with the same font's Measure and
 * LineHeight, so they do not depend on fixed pixel values.
 */
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class TextTests
{
    /// <summary>
    /// Loads the font from the assets folder beside the test binaries. The check on Face makes a
    /// missing or unreadable font fail here, which is why the callers can use Face without testing
    /// it for null.
    /// </summary>
    private static UiFont ShippedFont()
    {
        var assets = new Content.AssetStore(Path.Combine(AppContext.BaseDirectory, "assets"));
        var font = UiFont.Load(assets, UiFont.DefaultPath, null);
        Assert.NotNull(font.Face);
        return font;
    }

    // Figures read from the font file by a separate reader (its 16-bit character map and 'hmtx').
    [Theory]
    [InlineData('A', 1245)]
    [InlineData('W', 1810)]
    [InlineData('i', 530)]
    [InlineData(' ', 532)]
    [InlineData('Я', 1208)]
    [InlineData('ж', 1475)]
    [InlineData('你', 2048)]
    public void ShippedFont_AdvancesMatchTheFile(char character, int advanceUnits)
    {
        var face = ShippedFont().Face!;
        Assert.Equal(2048, face.UnitsPerEm);
        Assert.Equal(1918, face.Ascender);
        Assert.Equal(-483, face.Descender);
        Assert.True(face.HasGlyph(character));
        // At a size equal to the ascender-to-descender height in units, advances come out in units.
        Assert.Equal(advanceUnits, face.Advance(character, 1918 + 483), 2);
    }

    [Fact]
    public void ShippedFont_CoversLatinCyrillicAndCjk()
    {
        var face = ShippedFont().Face!;
        foreach (var text in new[] { "Best score: 0123456789", "ЛУЧШИЙ СЧЁТ", "最高分 ベストスコア 최고 점수" })
        {
            foreach (var rune in text.EnumerateRunes())
            {
                Assert.True(face.HasGlyph(rune.Value), $"no glyph for U+{rune.Value:X4}");
            }
        }
        // A character the font lacks must be reported as missing; this one also lies beyond the
        // 16-bit range.
        Assert.False(face.HasGlyph(0x1F600));
    }

    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog and keeps on running", 300)]
    [InlineData("Нажмите, чтобы продолжить игру после рекламы", 260)]
    [InlineData("a b c d e f g h", 40)]
    public void Wrapping_BreaksAtSpaces_Greedily_WithinTheWidth(string text, float width)
    {
        var font = ShippedFont();
        var lines = new List<TextLine>();
        // Layout reports each line as a start and length into the text, and replaces what the list
        // held before, so one list can serve several calls.
        TextLayout.Layout(font, text, 40, width, lines);

        Assert.True(lines.Count > 1);
        var rebuilt = new List<string>();
        for (var i = 0; i < lines.Count; i++)
        {
            // A line's range may take in the space it was broken at. The reported width must not
            // count that space, which the comparison with the trimmed line's measure checks.
            var line = text.Substring(lines[i].Start, lines[i].Length).TrimEnd();
            rebuilt.Add(line);
            Assert.True(lines[i].Width <= width + 0.01f, $"'{line}' is {lines[i].Width} wide");
            Assert.Equal(font.Measure(line, 40), lines[i].Width, 3);
            if (i + 1 < lines.Count)
            {
                // Greedy: the next word would not have fitted.
                var next = text.Substring(lines[i + 1].Start, lines[i + 1].Length).Split(' ')[0];
                Assert.True(font.Measure(line + " " + next, 40) > width, $"'{next}' would have fitted after '{line}'");
            }
        }
        // Joining the lines with single spaces must give back the text, so no word was lost,
        // repeated or cut.
        Assert.Equal(text, string.Join(" ", rebuilt));
    }

    [Fact]
    public void Wrapping_BreaksBetweenCjkCharacters_KeepsClosingPunctuation_AndCutsOverlongWords()
    {
        var font = ShippedFont();
        var lines = new List<TextLine>();
        const string chinese = "这是一个用于测试换行的文本，句号不会出现在行首。";
        // Exactly five ideographs fit a line.
        TextLayout.Layout(font, chinese, 40, 200, lines);
        Assert.Equal(5, lines[0].Length);
        foreach (var line in lines)
        {
            Assert.True(line.Width <= 200.01f);
            Assert.NotEqual('，', chinese[line.Start]);
            Assert.NotEqual('。', chinese[line.Start]);
        }
        // This text has no spaces to drop at a break, so the line lengths must add up to its full
        // length.
        Assert.Equal(chinese.Length, lines.Sum(l => l.Length));

        TextLayout.Layout(font, "Supercalifragilistic", 40, 100, lines);
        Assert.True(lines.Count >= 3);
        // Each piece must hold at least one character, since an empty piece would mean the cut
        // made no progress through the word.
        Assert.All(lines, l => Assert.True(l.Width <= 100.01f && l.Length > 0));

        // With unlimited width only the newlines break the text. The empty line between two
        // newlines still counts, with width 0.
        TextLayout.Layout(font, "one\ntwo\n\nthree", 40, float.PositiveInfinity, lines);
        Assert.Equal(4, lines.Count);
        Assert.Equal(0, lines[2].Width);
    }

    // Box, designed size and floor: what the player saw break ("EINSTELLUNGE / N") and what must stay.
    [Theory]
    [InlineData("EINSTELLUNGEN", 700, 120, 90, 54, 1)]
    [InlineData("КОНФИДЕНЦИАЛЬНОСТЬ", 560, 110, 54, 32, 1)]
    [InlineData("WEITERE EINSTELLUNGEN", 420, 120, 44, 26, 2)]
    [InlineData("Short", 400, 100, 60, 36, 1)]
    public void FittedText_ShrinksToFitItsBox_AndBreaksOnlyBetweenWords(string text, float width, float height, float size, float floor, int maxLines)
    {
        using var scene = new UiScene();
        var label = UiFactory.CreateText(scene.Root, "Caption", text, size, Color.White);
        label.Rect.SizeDelta = new Vector2(width, height);
        label.MinFontSize = floor;
        scene.Runtime.Step();

        var font = scene.Runtime.Ui.DefaultFont;
        // The size never goes above the designed one, so "Short" is not enlarged to fill its box.
        Assert.InRange(label.DrawnFontSize, floor, size);
        Assert.InRange(label.Lines.Count, 1, maxLines);
        Assert.True(label.TextWidth <= width + 0.01f, $"{label.TextWidth} wide in a {width} box");
        Assert.True(label.TextHeight <= height + 0.01f, $"{label.TextHeight} high in a {height} box");
        // Whole words only, and no larger size would have fitted as well.
        Assert.Equal(text.Split(' '), label.Lines.SelectMany(l => l.Split(' ')));
        if (label.DrawnFontSize < size)
        {
            // Half a unit is the precision asked of the fit: a size within 0.5 of the largest
            // possible one passes.
            var bigger = label.DrawnFontSize + 0.5f;
            var widest = text.Split(' ').Max(w => font.Measure(w, bigger));
            // A larger size is ruled out in one of three ways: its widest word is too wide, the
            // same number of lines is too high, or the whole text no longer fits on one line.
            Assert.True(widest > width || label.Lines.Count * font.LineHeight(bigger) > height || font.Measure(text, bigger) > width,
                $"{bigger} would have fitted");
        }
        var command = scene.Commands[0];
        // The fitted size is in canvas units, so the drawn one is that size times the canvas
        // scale.
        Assert.Equal(label.DrawnFontSize * scene.Canvas.Scale, command.FontSize, 3);
    }

    [Fact]
    public void FittedText_StopsAtItsFloor_KeepingTheWordWhole_AndGrowsBackWhenTheTextShortens()
    {
        using var scene = new UiScene();
        var label = UiFactory.CreateText(scene.Root, "Caption", "Donaudampfschifffahrtsgesellschaft", 60, Color.White);
        label.Rect.SizeDelta = new Vector2(200, 100);
        label.MinFontSize = 40;
        scene.Runtime.Step();
        Assert.Equal(40, label.DrawnFontSize, 3);
        Assert.Single(label.Lines);
        // The floor and the whole word win over the box: at size 40 the text is allowed to stick
        // out past the width of 200.
        Assert.True(label.TextWidth > 200);

        // Fitting starts again from the designed size of 60, not from the 40 last drawn, so a
        // short text gets its full size back.
        label.Text = "Ok";
        scene.Runtime.Step();
        Assert.Equal(60, label.DrawnFontSize, 3);

        // Off (the default), a word too wide is still cut to the box.
        label.MinFontSize = 0;
        label.Text = "Donaudampfschifffahrtsgesellschaft";
        scene.Runtime.Step();
        Assert.Equal(60, label.DrawnFontSize, 3);
        Assert.True(label.Lines.Count > 1);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle)]
    public void Label_IsAlignedInItsBox(HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        // Box 500 x 400 with its top left at (100, 800); one line of "Score" placed by the alignment.
        using var scene = new UiScene();
        var label = UiFactory.CreateText(scene.Root, "Score", "Score", 50, Color.White);
        UiScene.At(label.Rect, 350, 1000, 500, 400);
        label.HorizontalAlignment = horizontal;
        label.VerticalAlignment = vertical;
        scene.Runtime.Step();

        var command = Assert.Single(scene.Commands);
        var font = scene.Runtime.Ui.DefaultFont;
        var width = font.Measure("Score", 50);
        var height = font.LineHeight(50);
        // The box runs from x 100 to 600 and y 800 to 1200. Right and bottom alignment subtract
        // the text's size from the far edge, and the centred cases take half of it from the middle
        // at (350, 1000).
        var x = horizontal switch { HorizontalAlignment.Left => 100, HorizontalAlignment.Right => 600 - width, _ => 350 - width / 2 };
        var y = vertical switch { VerticalAlignment.Top => 800, VerticalAlignment.Bottom => 1200 - height, _ => 1000 - height / 2 };
        Assert.Equal(UiDrawKind.Text, command.Kind);
        Assert.Equal("Score", command.Text);
        Assert.Equal(x, command.Rect.X, 2);
        Assert.Equal(y, command.Rect.Y, 2);
        Assert.Equal(50, command.FontSize, 3);
    }

    [Fact]
    public void LayoutInCanvasUnits_IsTheSameAtEveryWindowSize_AndTruncationDropsLinesPastTheBox()
    {
        var text = string.Join(" ", Enumerable.Repeat("lorem ipsum", 30));
        List<string>? reference = null;
        foreach (var window in new[] { new Vector2(540, 960), new Vector2(1080, 1920), new Vector2(1600, 900) })
        {
            using var scene = new UiScene(window.X, window.Y);
            var label = UiFactory.CreateText(scene.Root, "Body", text, 40);
            label.Rect.SizeDelta = new Vector2(600, 300);
            label.VerticalAlignment = VerticalAlignment.Top;
            label.VerticalOverflow = TextOverflow.Truncate;
            scene.Runtime.Step();
            var lines = label.Lines.ToList();
            // The first window sets the reference, and the other two must break the text at the
            // same places.
            reference ??= lines;
            Assert.Equal(reference, lines);

            var drawn = scene.Commands.Count;
            // The cast rounds down, so a line that would only partly fit is not drawn. Truncation
            // affects drawing alone: label.Lines still holds the whole text.
            var fit = (int)(300 / scene.Runtime.Ui.DefaultFont.LineHeight(40));
            Assert.Equal(fit, drawn);
            Assert.True(lines.Count > fit);
            Assert.Equal(40 * scene.Canvas.Scale, scene.Commands[0].FontSize, 3);
        }
    }

    [Fact]
    public void FitHeight_GrowsTheRectangleToTheText()
    {
        using var scene = new UiScene();
        var label = UiFactory.CreateText(scene.Root, "Body", "short", 40);
        label.FitHeight = true;
        label.Rect.SizeDelta = new Vector2(400, 10);
        scene.Runtime.Step();
        // The height of 10 set above is overwritten by that of one line. This value is then the
        // unit for the longer text, whose height must be the line count times it.
        var one = label.Rect.Size.Y;
        Assert.Equal(scene.Runtime.Ui.DefaultFont.LineHeight(40), one, 3);

        // The width of 400 stays fixed, so forty words can only grow the label downwards.
        label.Text = string.Join(" ", Enumerable.Repeat("word", 40));
        scene.Runtime.Step();
        Assert.Equal(label.Lines.Count * one, label.Rect.Size.Y, 2);
        Assert.True(label.Lines.Count > 3);
    }

    [Fact]
    public void UnevenScale_SqueezesTheGlyphs_AndZeroScaleDrawsNothing()
    {
        using var scene = new UiScene(540, 960);
        var label = UiFactory.CreateText(scene.Root, "Score", "12", 80);
        label.Rect.SizeDelta = new Vector2(300, 100);
        scene.Runtime.Step();
        var whole = Assert.Single(scene.Commands);

        label.Node.LocalScale = new Vector3(0.5f, 1, 1);
        scene.Runtime.Step();
        var squeezed = Assert.Single(scene.Commands);
        Assert.Equal(0.5f, squeezed.GlyphScaleX, 4);
        Assert.Equal(whole.FontSize, squeezed.FontSize, 4);
        Assert.Equal(whole.Rect.Width / 2, squeezed.Rect.Width, 3);
        // The label is centred at x 270, half the window's width, and shrinks towards that point.
        // A left edge at 240, for example, would move to 270 - 30 / 2 = 255.
        Assert.Equal(270 - (270 - whole.Rect.X) / 2, squeezed.Rect.X, 3);

        label.Node.LocalScale = new Vector3(0, 1, 1);
        scene.Runtime.Step();
        Assert.Empty(scene.Commands);
    }

    [Fact]
    public void ShadowAndOutline_AreDrawnUnderTheText_FollowingItsOpacity()
    {
        using var scene = new UiScene();
        var label = UiFactory.CreateText(scene.Root, "Label", "+1", 100, new Color(1, 1, 0, 0.5f));
        UiScene.At(label.Rect, 300, 300, 400, 150);
        label.ShadowColor = new Color(0, 0, 0, 0.8f);
        label.ShadowOffset = new Vector2(4, -6);
        label.OutlineWidth = 3;
        scene.Runtime.Step();

        var commands = scene.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        // Drawing order is four outline copies, then the drop shadow at index 4, then the text
        // itself last and so on top.
        Assert.Equal(6, commands.Count);
        var text = commands[^1];
        Assert.Equal(new Color(1, 1, 0, 0.5f), text.Color);
        foreach (var shade in commands.Take(5))
        {
            // The shades take the shadow's alpha times the text's: 0.8 × 0.5 = 0.4.
            Assert.Equal(new Color(0, 0, 0, 0.4f), shade.Color);
            Assert.Equal(text.Text, shade.Text);
            Assert.NotEqual((text.Rect.X, text.Rect.Y), (shade.Rect.X, shade.Rect.Y));
        }
        // The drop falls right and down on the window (canvas y is up), scaled like the text.
        var scale = label.Rect.WindowScaleX;
        var drop = new Vector2(commands[4].Rect.X - text.Rect.X, commands[4].Rect.Y - text.Rect.Y);
        Assert.Equal(4 * scale, drop.X, 3);
        // The offset of -6 is downwards on the canvas and becomes +6 in window coordinates.
        Assert.Equal(6 * scale, drop.Y, 3);

        label.Rect.Alpha = 0;
        scene.Runtime.Step();
        Assert.DoesNotContain(scene.Commands, c => c.Kind == UiDrawKind.Text);
    }
}
