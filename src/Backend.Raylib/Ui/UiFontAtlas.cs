using Raylib_cs;
using Wobble.Engine.Ui;

namespace Wobble.Backend;

/// <summary>
/// One interface font rasterised at a few pixel sizes, each holding only the codepoints seen so far.
/// A text of a new character marks the set stale and the atlases are rebuilt before drawing; a size
/// is rasterised only once text of that size is drawn.
/// </summary>
internal sealed class UiFontAtlas
{
    // Twice apart, so a glyph is never shrunk below half its rasterised size; 128 is the largest so
    // that a few hundred glyphs still fit one texture of 4096 x 2048 (bigger text is enlarged).
    private static readonly int[] Sizes = [16, 32, 64, 128];

    private readonly byte[] _file;
    private readonly HashSet<int> _codepoints = new();
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private int[] _codepointArray = [];
    private bool _stale = true;

    public UiFontAtlas(byte[] file)
    {
        _file = file;
        // Latin, Latin-1 and Cyrillic up front: most texts need nothing else.
        for (var c = 0x20; c < 0x7F; c++)
        {
            _codepoints.Add(c);
        }
        for (var c = 0xA0; c <= 0xFF; c++)
        {
            _codepoints.Add(c);
        }
        for (var c = 0x400; c <= 0x45F; c++)
        {
            _codepoints.Add(c);
        }
    }

    public void Add(int codepoint)
    {
        if (codepoint >= 0x20 && _codepoints.Add(codepoint))
        {
            _stale = true;
        }
    }

    /// <summary>The atlas to draw a text of <paramref name="pixelSize"/> with: the smallest size at least as big.</summary>
    public Font For(float pixelSize)
    {
        if (_stale)
        {
            Unload();
            _codepointArray = new int[_codepoints.Count];
            _codepoints.CopyTo(_codepointArray);
            _stale = false;
        }
        var index = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                index = i;
                break;
            }
        }
        if (_fonts[index] is not Font font)
        {
            font = Raylib.LoadFontFromMemory(".ttf", _file, Sizes[index], _codepointArray, _codepointArray.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[index] = font;
        }
        return font;
    }

    public void Unload()
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Font font)
            {
                Raylib.UnloadFont(font);
                _fonts[i] = null;
            }
        }
    }
}
