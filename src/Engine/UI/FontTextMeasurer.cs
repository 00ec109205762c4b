namespace Vorn.Engine.UI;

/// <summary>
/// Metrics read from the registered TrueType files; characters a font lacks (Chinese in DejaVu) advance as a
/// full square for wide scripts and as the font's missing-glyph box otherwise. No font file: fixed advances.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly UIFontRegistry _fonts;
    private readonly FixedAdvanceMeasurer _fixed = new();

    public FontTextMeasurer(UIFontRegistry fonts) => _fonts = fonts;

    public UIFontLineMetrics GetLineMetrics(string? font, bool bold, float size) =>
        _fonts.Resolve(font, bold)?.Metrics.LineMetrics(size) ?? _fixed.GetLineMetrics(font, bold, size);

    public float GetAdvance(string? font, bool bold, float size, int codepoint)
    {
        var face = _fonts.Resolve(font, bold);
        if (face == null)
        {
            return _fixed.GetAdvance(font, bold, size, codepoint);
        }
        if (face.Metrics.GlyphIndex(codepoint) == 0 && FixedAdvanceMeasurer.IsWide(codepoint))
        {
            return size;
        }
        return face.Metrics.Advance(codepoint, size);
    }

    public bool HasGlyph(string? font, bool bold, int codepoint)
    {
        var face = _fonts.Resolve(font, bold);
        return face == null ? _fixed.HasGlyph(font, bold, codepoint) : face.Metrics.GlyphIndex(codepoint) != 0;
    }
}
