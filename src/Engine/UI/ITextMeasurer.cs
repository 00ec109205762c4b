namespace Vorn.Engine.UI;

/// <summary>
/// Font metrics for text layout. The engine answers from the font files themselves (or a fixed advance when no
/// file is found), so layout, auto-sizing and hit tests need no window; a renderer may put its own in place.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Ascent, descent and line gap in pixels at a size (pixel height of ascent plus descent).</summary>
    UIFontLineMetrics GetLineMetrics(string? font, bool bold, float size);

    /// <summary>The horizontal advance of a character in pixels at a size; a character the font lacks still advances.</summary>
    float GetAdvance(string? font, bool bold, float size, int codepoint);

    /// <summary>Whether the font draws the character (others are drawn as a box by the renderer).</summary>
    bool HasGlyph(string? font, bool bold, int codepoint);
}
