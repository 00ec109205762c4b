using Raylib_cs;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// Text metrics as raylib draws them: the advance of a rasterised glyph of the large atlas, scaled to the size.
/// Characters not rasterised yet, and the vertical metrics, come from the font file as in the headless engine.
/// </summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly UIFontRegistry _fonts;
    private readonly FontCache _cache;
    private readonly FontTextMeasurer _file;

    public RaylibTextMeasurer(UIFontRegistry fonts, FontCache cache)
    {
        _fonts = fonts;
        _cache = cache;
        _file = new FontTextMeasurer(fonts);
    }

    public UIFontLineMetrics GetLineMetrics(string? font, bool bold, float size) => _file.GetLineMetrics(font, bold, size);

    public float GetAdvance(string? font, bool bold, float size, int codepoint)
    {
        var face = _fonts.Resolve(font, bold);
        if (face == null || !_cache.Has(face, codepoint) || _cache.GetMeasuringFont(face) is not { } f)
        {
            return _file.GetAdvance(font, bold, size, codepoint);
        }
        var glyph = Raylib.GetGlyphInfo(f, codepoint);
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width;
        return advance * size / f.BaseSize;
    }

    public bool HasGlyph(string? font, bool bold, int codepoint) => _file.HasGlyph(font, bold, codepoint);
}
