using System.Text;

namespace Vorn.Engine.UI;

/// <summary>Text fitted into a fixed box: made smaller until it fits, or cut to one line ending in "…".</summary>
public static class UITextFit
{
    public const string EllipsisText = "…";

    private const int Steps = 12;

    /// <summary>
    /// The layout at the largest scale (1 or less, not below <paramref name="minScale"/>) at which the text fits
    /// the box, with that scale; at the minimum it is returned even when it still does not fit (one line then
    /// ends in "…").
    /// </summary>
    public static (UITextLayout Layout, float Scale) Shrink(IReadOnlyList<UITextRun> runs, UITextStyle baseStyle,
        Func<float, UITextLayoutOptions> options, float minScale, ITextMeasurer measurer)
    {
        var full = UITextLayout.Build(runs, baseStyle, options(1), measurer);
        if (Fits(full, options(1)) || minScale >= 1)
        {
            return (full, 1);
        }
        var smallest = Build(runs, baseStyle, options, minScale, measurer);
        if (!Fits(smallest, options(minScale)))
        {
            // One line still too long at the smallest size ends in "…"; more lines are cut off at the box.
            return options(minScale).Wrap
                ? (smallest, minScale)
                : (Ellipsis(Scaled(runs, minScale), baseStyle with { Size = baseStyle.Size * minScale }, options(minScale), measurer), minScale);
        }
        // The fit is monotonic enough in the scale for a bisection; the low end always fits.
        float lo = minScale, hi = 1;
        var best = smallest;
        for (var i = 0; i < Steps; i++)
        {
            var mid = (lo + hi) / 2;
            var layout = Build(runs, baseStyle, options, mid, measurer);
            if (Fits(layout, options(mid)))
            {
                lo = mid;
                best = layout;
            }
            else
            {
                hi = mid;
            }
        }
        return (best, lo);
    }

    /// <summary>One line of the text; when wider than the box it is cut where "…" still fits after it.</summary>
    public static UITextLayout Ellipsis(IReadOnlyList<UITextRun> runs, UITextStyle baseStyle, UITextLayoutOptions options, ITextMeasurer measurer)
    {
        runs = runs.Select(r => r with { Text = r.Text.Replace("\r\n", " ").Replace('\n', ' ').Replace("\r", "") }).ToList();
        var line = options with { Wrap = false, Align = UITextAlign.Left };
        var layout = UITextLayout.Build(runs, baseStyle, line, measurer);
        if (options.BoxWidth <= 0 || layout.Width <= options.BoxWidth + 0.5f)
        {
            return UITextLayout.Build(runs, baseStyle, options with { Wrap = false }, measurer);
        }
        var glyphs = layout.Lines[0].Glyphs;
        var keep = 0;
        var style = baseStyle;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var dots = measurer.GetAdvance(g.Style.Font, g.Style.Bold, g.Style.Size, '…') + options.LetterSpacing;
            if (g.X + g.Advance + dots > options.BoxWidth)
            {
                break;
            }
            keep = i + 1;
            style = g.Style;
        }
        var cut = TakeRunes(runs, keep);
        // No blank before the dots.
        while (cut.Count > 0 && cut[^1].Text.EndsWith(' '))
        {
            var last = cut[^1];
            cut[^1] = last with { Text = last.Text.TrimEnd(' ') };
            if (cut[^1].Text.Length == 0)
            {
                cut.RemoveAt(cut.Count - 1);
            }
        }
        cut.Add(new UITextRun(EllipsisText, style));
        return UITextLayout.Build(cut, baseStyle, options with { Wrap = false }, measurer);
    }

    private static UITextLayout Build(IReadOnlyList<UITextRun> runs, UITextStyle baseStyle, Func<float, UITextLayoutOptions> options,
        float scale, ITextMeasurer measurer) =>
        UITextLayout.Build(Scaled(runs, scale), baseStyle with { Size = baseStyle.Size * scale }, options(scale), measurer);

    private static List<UITextRun> Scaled(IReadOnlyList<UITextRun> runs, float scale) =>
        runs.Select(r => r with { Style = r.Style with { Size = r.Style.Size * scale } }).ToList();

    private static bool Fits(UITextLayout layout, UITextLayoutOptions box) =>
        (box.BoxWidth <= 0 || layout.Width <= box.BoxWidth + 0.5f) && (box.BoxHeight <= 0 || layout.Height <= box.BoxHeight + 0.5f);

    // The first runes of the runs, as the layout counts glyphs.
    private static List<UITextRun> TakeRunes(IReadOnlyList<UITextRun> runs, int count)
    {
        var result = new List<UITextRun>();
        foreach (var run in runs)
        {
            if (count <= 0)
            {
                break;
            }
            var sb = new StringBuilder();
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (count <= 0)
                {
                    break;
                }
                sb.Append(rune.ToString());
                count--;
            }
            if (sb.Length > 0)
            {
                result.Add(run with { Text = sb.ToString() });
            }
        }
        return result;
    }
}
