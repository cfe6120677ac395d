using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Ui;

namespace Wobble.Backend;

/// <summary>
/// One interface font rasterised at a few pixel sizes. Every size holds the printable ASCII range and
/// the codepoints seen in texts of that size; the small sizes, where running text is, also hold
/// Latin-1, Cyrillic and the packaged language tables up front. A text of a new character marks its
/// size stale and that atlas alone is rebuilt before drawing; a size is rasterised only once text of
/// that size is drawn. Big sizes so stay small textures: the score's digits, not every letter at 128 px.
/// </summary>
internal sealed class UiFontAtlas
{
    // Twice apart, so a glyph is never shrunk below half its rasterised size; 128 is the largest so
    // that a few hundred glyphs still fit one texture of 4096 x 2048 (bigger text is enlarged).
    private static readonly int[] Sizes = [16, 32, 64, 128];

    // Sizes up to this one take the up-front character ranges.
    private const int RunningTextSize = 32;

    private readonly string _path;
    private readonly HashSet<int>[] _codepoints = new HashSet<int>[Sizes.Length];
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly bool[] _stale = new bool[Sizes.Length];
    private readonly Rasterised?[] _ahead = new Rasterised?[Sizes.Length];
    private int[] _codepointArray = [];

    /// <param name="path">The font file, read (mapped) only while a size is rasterised: a CJK face is megabytes.</param>
    public UiFontAtlas(string path)
    {
        _path = path;
        for (var i = 0; i < Sizes.Length; i++)
        {
            _codepoints[i] = new HashSet<int>();
            _stale[i] = true;
            for (var c = 0x20; c < 0x7F; c++)
            {
                _codepoints[i].Add(c);
            }
        }
        // Latin-1 and Cyrillic for running text: most texts need nothing else.
        for (var c = 0xA0; c <= 0xFF; c++)
        {
            AddForRunningText(c);
        }
        for (var c = 0x400; c <= 0x45F; c++)
        {
            AddForRunningText(c);
        }
    }

    /// <summary>Adds a codepoint to the sizes that running text uses (known before it is drawn).</summary>
    public void AddForRunningText(int codepoint)
    {
        for (var i = 0; i < Sizes.Length && Sizes[i] <= RunningTextSize; i++)
        {
            Add(i, codepoint);
        }
    }

    /// <summary>Adds a codepoint seen in a text drawn at <paramref name="pixelSize"/>.</summary>
    public void Add(int codepoint, float pixelSize) => Add(IndexOf(pixelSize), codepoint);

    /// <summary>Which size a text of <paramref name="pixelSize"/> is drawn with: the smallest at least as big.</summary>
    public static int IndexOf(float pixelSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                return i;
            }
        }
        return Sizes.Length - 1;
    }

    private void Add(int index, int codepoint)
    {
        if (codepoint >= 0x20 && _codepoints[index].Add(codepoint))
        {
            _stale[index] = true;
            Discard(index);
        }
    }

    /// <summary>Whether a text of <paramref name="pixelSize"/> needs its size rasterised before it is drawn.</summary>
    public bool NeedsRasterising(float pixelSize)
    {
        var index = IndexOf(pixelSize);
        return (_stale[index] || _fonts[index] is null) && _ahead[index] is null;
    }

    /// <summary>
    /// Rasterises the size a text of <paramref name="pixelSize"/> uses into memory, for <see cref="For"/>
    /// to upload: the slow part, which sizes and faces can do on threads of their own at once. Touches no GL.
    /// </summary>
    public void RasteriseAhead(float pixelSize)
    {
        var index = IndexOf(pixelSize);
        var codepoints = new int[_codepoints[index].Count];
        _codepoints[index].CopyTo(codepoints);
        _ahead[index] = Rasterise(Sizes[index], codepoints);
    }

    private void Discard(int index)
    {
        if (_ahead[index] is { } ahead)
        {
            ahead.Free();
            _ahead[index] = null;
        }
    }

    /// <summary>The atlas to draw a text of <paramref name="pixelSize"/> with: the smallest size at least as big.</summary>
    public Font For(float pixelSize)
    {
        var index = IndexOf(pixelSize);
        if (_stale[index])
        {
            if (_fonts[index] is Font old)
            {
                Free(old);
                _fonts[index] = null;
            }
            if (_codepointArray.Length < _codepoints[index].Count)
            {
                _codepointArray = new int[_codepoints[index].Count];
            }
            _stale[index] = false;
        }
        if (_fonts[index] is not Font font)
        {
            var glyphs = _ahead[index];
            _ahead[index] = null;
            if (glyphs is null)
            {
                var count = _codepoints[index].Count;
                _codepoints[index].CopyTo(_codepointArray);
                glyphs = Rasterise(Sizes[index], _codepointArray.AsSpan(0, count));
            }
            font = glyphs?.Upload() ?? Raylib.GetFontDefault();
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[index] = font;
        }
        return font;
    }

    /// <summary>The glyphs of a size, rasterised (Raylib's font loader does this in memory, then uploads).</summary>
    private unsafe Rasterised? Rasterise(int size, ReadOnlySpan<int> codepoints)
    {
        try
        {
            using var file = MappedFile.Open(_path);
            GlyphInfo* glyphs;
            fixed (int* points = codepoints)
            {
                glyphs = Raylib.LoadFontData(file.Pointer, file.Length, size, points, codepoints.Length, FontType.Default);
            }
            return glyphs is null ? null : new Rasterised(glyphs, codepoints.Length, size);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The file went away while the game ran: Raylib's own font keeps the text readable.
            return null;
        }
    }

    private static void Free(Font font)
    {
        // Raylib's own font stands in when the file could not be read; it is not ours to free.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }

    public void Unload()
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            Discard(i);
            if (_fonts[i] is Font font)
            {
                Free(font);
                _fonts[i] = null;
                _stale[i] = true;
            }
        }
    }
}
