/*
 * Places styled runs as glyphs in two passes. Build first walks the runes, collecting pending
 * glyphs with their x positions and closing a line at each line break or overflow. It then takes
 * each line's height from the styles in it, sets baselines, and finally shifts lines and glyphs to
 * their alignment in the box. The reported width and height are those of the text, not the box,
 * which lets UITextFit test whether the text fits.
 */
using System.Text;

namespace Vorn.Engine.UI;

/// <summary>
/// Text broken into lines and placed in a box: wrapping at blanks (anywhere in wide scripts, or inside a word
/// longer than the line), alignment per line and vertical alignment of the block. Pure arithmetic on a measurer.
/// </summary>
public sealed class UITextLayout
{
    private UITextLayout(List<UITextLine> lines, float width, float height)
    {
        Lines = lines;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<UITextLine> Lines { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Height of all lines with their leading.</summary>
    public float Height { get; }

    public static UITextLayout Build(IReadOnlyList<UITextRun> runs, UITextStyle baseStyle, UITextLayoutOptions options, ITextMeasurer measurer)
    {
        // The style kept with each line gives a height to a line without glyphs.
        var lines = new List<(List<Pending> Glyphs, UITextStyle LastStyle)>();
        var glyphs = new List<Pending>();
        var lastStyle = baseStyle;
        var x = 0f;
        var breakAfter = -1; // glyph count after the last place a line may break
        // Infinity makes the overflow test below fail for finite positions, so only line breaks
        // end a line.
        var wrapWidth = options.Wrap && options.BoxWidth > 0 ? options.BoxWidth : float.PositiveInfinity;

        void EndLine(UITextStyle style)
        {
            lines.Add((glyphs, style));
            // The finished line now owns the old list, so a new one is needed; clearing it would
            // empty that line.
            glyphs = new List<Pending>();
            x = 0;
            breakAfter = -1;
        }

        foreach (var run in runs)
        {
            var style = run.Style;
            lastStyle = style;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var c = rune.Value;
                if (c == '\r')
                {
                    continue;
                }
                if (c == '\n')
                {
                    EndLine(style);
                    continue;
                }
                var advance = measurer.GetAdvance(style.Font, style.Bold, style.Size, c);
                // A blank may hang over the edge, since trailing blanks don't count towards the
                // width. Requiring a glyph on the line lets a character wider than the box stand
                // alone instead of leaving an empty line before it.
                if (x + advance > wrapWidth && glyphs.Count > 0 && c != ' ')
                {
                    // Glyphs after the last break move to the next line. With advances of 10 and
                    // width 50, "ab cdef" overflows at "e" with breakAfter 3, so "c" and "d" move
                    // down to x 0 and 10, and "e" follows at 20. Without a usable break nothing is
                    // carried, and the line splits right before the current character.
                    var carry = breakAfter > 0 && breakAfter < glyphs.Count ? glyphs.GetRange(breakAfter, glyphs.Count - breakAfter) : new List<Pending>();
                    if (carry.Count > 0)
                    {
                        glyphs.RemoveRange(breakAfter, carry.Count);
                    }
                    EndLine(style);
                    foreach (var g in carry)
                    {
                        glyphs.Add(g with { X = x });
                        x += g.Advance + options.LetterSpacing;
                    }
                }
                glyphs.Add(new Pending(c, x, advance, style));
                x += advance + options.LetterSpacing;
                if (c == ' ' || FixedAdvanceMeasurer.IsWide(c))
                {
                    breakAfter = glyphs.Count;
                }
            }
        }
        // The last line has no break to close it. Empty text therefore still yields one line,
        // which UITextFit.Ellipsis relies on when it reads the first.
        lines.Add((glyphs, lastStyle));

        var result = new List<UITextLine>();
        var y = 0f;
        var maxWidth = 0f;
        foreach (var (lineGlyphs, style) in lines)
        {
            var line = new UITextLine();
            float ascent = 0, descent = 0, gap = 0;
            // Mixed styles share one baseline, so the line takes the largest ascent, descent and
            // gap among them.
            foreach (var s in lineGlyphs.Count > 0 ? lineGlyphs.Select(g => g.Style).Distinct() : new[] { style })
            {
                var m = measurer.GetLineMetrics(s.Font, s.Bold, s.Size);
                ascent = Math.Max(ascent, m.Ascent);
                descent = Math.Max(descent, m.Descent);
                gap = Math.Max(gap, m.LineGap);
            }
            var width = 0f;
            foreach (var g in lineGlyphs)
            {
                if (g.Codepoint != ' ')
                {
                    // Overwritten up to the last glyph that isn't a blank, which leaves out
                    // trailing blanks and the letter spacing after that glyph.
                    width = g.X + g.Advance;
                }
            }
            if (result.Count > 0)
            {
                y += options.Leading;
            }
            line.Y = y;
            line.Height = ascent + descent + gap;
            line.Width = width;
            foreach (var g in lineGlyphs)
            {
                line.Glyphs.Add(new UITextGlyph(g.Codepoint, g.X, y + ascent, g.Advance, g.Style));
            }
            y += line.Height;
            maxWidth = Math.Max(maxWidth, width);
            result.Add(line);
        }

        // Place the block in the box.
        var boxWidth = options.BoxWidth > 0 ? options.BoxWidth : maxWidth;
        // Here y is the height of the whole block. A block taller than its box gets a negative
        // shift: height 120 in a box of 100 moves up by 10 when centred.
        var dy = options.BoxHeight > 0
            ? options.VerticalAlign switch
            {
                UIVerticalAlign.Middle => (options.BoxHeight - y) / 2,
                UIVerticalAlign.Bottom => options.BoxHeight - y,
                _ => 0,
            }
            : 0;
        foreach (var line in result)
        {
            // Without a box width, lines align to the widest one: beside a line of 100, a centred
            // line of 60 moves right by 20.
            var dx = options.Align switch
            {
                UITextAlign.Center => (boxWidth - line.Width) / 2,
                UITextAlign.Right => boxWidth - line.Width,
                _ => 0,
            };
            if (dx == 0 && dy == 0)
            {
                continue;
            }
            line.Y += dy;
            for (var i = 0; i < line.Glyphs.Count; i++)
            {
                var g = line.Glyphs[i];
                line.Glyphs[i] = g with { X = g.X + dx, Baseline = g.Baseline + dy };
            }
        }
        return new UITextLayout(result, maxWidth, y);
    }

    /// <summary>The plain text of runs (for tests and logs).</summary>
    public static string PlainText(IEnumerable<UITextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            sb.Append(r.Text);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A glyph before its baseline is known, which depends on the tallest style of the finished
    /// line.
    /// </summary>
    private readonly record struct Pending(int Codepoint, float X, float Advance, UITextStyle Style);
}
