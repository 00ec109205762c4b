using Raylib_cs;

namespace Vorn.Desktop.UI;

/// <summary>
/// One font atlas rasterised in memory, not yet a texture: raylib's steps of loading a font from memory, split so
/// that the rasterising (any thread) and the upload (the window's thread) can run apart.
/// </summary>
internal sealed unsafe class FontRaster
{
    // raylib's padding around each glyph of a font atlas loaded from a font file.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Size = size;
        Codepoints = codepoints;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public int Size { get; }

    /// <summary>The characters rasterised, in the order given.</summary>
    public int[] Codepoints { get; }

    /// <summary>The characters of a TrueType font file at a pixel size; null when the file cannot be rasterised.</summary>
    public static FontRaster? Rasterise(byte[] data, int size, int[] codepoints)
    {
        if (codepoints.Length == 0)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* chars = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, chars, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Each glyph's own picture is cut from the atlas, as raylib keeps it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new FontRaster(size, codepoints, glyphs, recs, atlas);
    }

    /// <summary>
    /// The font's glyphs without a texture, for measuring only (raylib's glyph lookups read no texture); valid
    /// while this raster, or the font uploaded from it, lives.
    /// </summary>
    public Font Glyphs() => new()
    {
        BaseSize = Size,
        GlyphCount = Codepoints.Length,
        GlyphPadding = GlyphPadding,
        Recs = _recs,
        Glyphs = _glyphs,
    };

    /// <summary>The font with its atlas texture, on the window's thread; the font owns the memory from then on.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        Forget();
        return font;
    }

    /// <summary>Frees an atlas never uploaded.</summary>
    public void Free()
    {
        if (_glyphs == null)
        {
            return;
        }
        Raylib.UnloadFontData(_glyphs, Codepoints.Length);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        Forget();
    }

    private void Forget()
    {
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
