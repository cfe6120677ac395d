using Raylib_cs;

namespace Wobble.Backend;

/// <summary>One size of a face in memory: its glyphs and their atlas image, not yet a texture.</summary>
internal sealed unsafe class Rasterised
{
    // Raylib's padding around each glyph of an atlas.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count;
    private readonly int _size;

    /// <summary>Packs <paramref name="glyphs"/> (from Raylib's font loader, taken over) into an atlas image.</summary>
    public Rasterised(GlyphInfo* glyphs, int count, int size)
    {
        _glyphs = glyphs;
        _count = count;
        _size = size;
        Rectangle* recs;
        _atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        _recs = recs;
        // Raylib keeps a copy of every glyph's pixels beside the atlas texture, for drawing text
        // into images; the interface only draws the texture, so the copies go (megabytes a face).
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    /// <summary>The font, its atlas uploaded as a texture (on the thread that draws); this object is spent.</summary>
    public Font Upload()
    {
        var texture = AlphaTexture.FromWhiteGrayAlpha(_atlas);
        Raylib.UnloadImage(_atlas);
        var font = new Font { BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Free()
    {
        if (_glyphs is null)
        {
            return;
        }
        Raylib.UnloadImage(_atlas);
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
