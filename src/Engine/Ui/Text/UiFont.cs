using System.Collections.Concurrent;
using System.Text;
using Wobble.Engine.Content;
using Wobble.Engine.Logging;

namespace Wobble.Engine.Ui;

/// <summary>
/// A font of the interface: its asset path (which the window backend rasterises) and the metrics the
/// engine lays text out with. When the file is missing or unreadable, fixed fallback metrics keep the
/// layout working (half an em per narrow character, a full em per wide one).
/// </summary>
public sealed class UiFont
{
    /// <summary>The font every text uses unless told otherwise: Latin, Cyrillic and CJK in one face.</summary>
    public const string DefaultPath = "fonts/wqy-microhei.ttf";

    private static readonly ConcurrentDictionary<string, FontFace?> Faces = new(StringComparer.Ordinal);

    private UiFont(string assetPath, FontFace? face)
    {
        AssetPath = assetPath;
        Face = face;
    }

    /// <summary>The path of the font file in the assets folder.</summary>
    public string AssetPath { get; }

    /// <summary>The parsed metrics; null when the file could not be read (fallback metrics apply).</summary>
    public FontFace? Face { get; }

    /// <summary>
    /// The font at <paramref name="assetPath"/>. Parsed faces are shared between runtimes (they hold
    /// no game state); a failure is logged once per call as a warning.
    /// </summary>
    public static UiFont Load(AssetStore assets, string assetPath, Logger? logger)
    {
        var full = assets.Resolve(assetPath);
        if (full is null || !File.Exists(full))
        {
            logger?.Warning($"font '{assetPath}' not found; text is measured with fallback metrics");
            return new UiFont(assetPath, null);
        }
        var face = Faces.GetOrAdd(full, static path =>
        {
            try
            {
                // Mapped, not read: a CJK face is megabytes, of which parsing touches a few tables.
                using var file = MappedFile.Open(path);
                return FontFace.Parse(file.Bytes);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                return null;
            }
        });
        if (face is null)
        {
            logger?.Warning($"font '{assetPath}' could not be read; text is measured with fallback metrics");
        }
        return new UiFont(assetPath, face);
    }

    /// <summary>A font with fallback metrics only (tests, a missing file).</summary>
    public static UiFont Fallback(string assetPath = DefaultPath) => new(assetPath, null);

    /// <summary>The advance of a codepoint at a font size, in the units of the size.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (codepoint < 0x20)
        {
            return codepoint == '\t' ? Advance(' ', fontSize) * 4 : 0;
        }
        if (Face is not null)
        {
            return Face.Advance(codepoint, fontSize);
        }
        return TextBreaking.IsWide(codepoint) ? fontSize : fontSize * 0.5f;
    }

    /// <summary>From one line's top to the next line's top.</summary>
    public float LineHeight(float fontSize) => Face?.LineHeight(fontSize) ?? fontSize * 1.2f;

    /// <summary>From a line's top to its baseline.</summary>
    public float BaselineOffset(float fontSize) => Face?.BaselineOffset(fontSize) ?? fontSize * 0.8f;

    /// <summary>The width of a run of text on one line (line breaks are not interpreted).</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value, fontSize);
        }
        return width;
    }

    /// <summary>The width of a string on one line.</summary>
    public float Measure(string text, float fontSize) => Measure(text.AsSpan(), fontSize);

    /// <summary>Every distinct codepoint of a text, added to <paramref name="into"/>.</summary>
    public static void CollectCodepoints(string text, ISet<int> into)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            into.Add(rune.Value);
        }
    }

    internal static int CodepointAt(string text, int index, out int length)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out length) == System.Buffers.OperationStatus.Done)
        {
            return rune.Value;
        }
        length = 1;
        return 0xFFFD;
    }
}
