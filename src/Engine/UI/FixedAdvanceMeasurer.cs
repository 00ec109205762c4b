namespace Vorn.Engine.UI;

/// <summary>Metrics without a font file: every character advances the same part of the size, wide scripts a whole size.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public UIFontLineMetrics GetLineMetrics(string? font, bool bold, float size) => new(size * 0.8f, size * 0.2f, 0);

    public float GetAdvance(string? font, bool bold, float size, int codepoint) =>
        codepoint == '\t' ? size * 2 : IsWide(codepoint) ? size : size * 0.55f;

    public bool HasGlyph(string? font, bool bold, int codepoint) => !IsWide(codepoint);

    /// <summary>East Asian scripts and full-width forms, which take a full square each.</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
}
