/*
 * Turns marked-up text into a list of runs, each with one style. Parse walks the characters,
 * collecting plain text in a buffer, and hands each bracketed piece to TryApply, which emits the
 * buffer and switches the style. A stack remembers the style to return to, so tags must close in
 * reverse order; one left open lasts to the end of the text.
 */
using System.Globalization;
using System.Text;

namespace Vorn.Engine.UI;

/// <summary>
/// The markup of rich text fields: [color=#RRGGBB]…[/color], [size=N]…[/size], [b]…[/b], and the same tags in
/// angle brackets (&lt;color=red&gt;…&lt;/color&gt;). A tag that is not understood stays in the text as written.
/// </summary>
public static class UIRichText
{
    public static List<UITextRun> Parse(string markup, UITextStyle baseStyle)
    {
        var runs = new List<UITextRun>();
        var stack = new Stack<(string Tag, UITextStyle Style)>();
        var style = baseStyle;
        var text = new StringBuilder();

        void Flush()
        {
            if (text.Length > 0)
            {
                runs.Add(new UITextRun(text.ToString(), style));
                text.Clear();
            }
        }

        var i = 0;
        while (i < markup.Length)
        {
            var open = markup[i];
            if (open is '[' or '<')
            {
                var close = open == '[' ? ']' : '>';
                var end = markup.IndexOf(close, i + 1);
                // Without a closing bracket, IndexOf gives -1 and the opening one is plain text.
                if (end > i)
                {
                    var tag = markup.Substring(i + 1, end - i - 1);
                    if (TryApply(tag, ref style, stack))
                    {
                        Flush();
                        // The style change applies to the text after the tag; the flushed text kept the old one.
                        i = end + 1;
                        continue;
                    }
                }
            }
            // Only the bracket itself is kept and reading resumes right after it, so in "[x[b]y"
            // the inner "[b]" still works.
            text.Append(open);
            i++;
        }
        Flush();
        return runs;

        bool TryApply(string tag, ref UITextStyle current, Stack<(string Tag, UITextStyle Style)> styles)
        {
            var flushed = current;
            if (tag.StartsWith('/'))
            {
                var name = tag[1..].ToLowerInvariant();
                // Only the innermost open tag can close. In "[b]x[size=20]y[/b]" the "[/b]" stays
                // as text. The bracket kind is not remembered, so "[b]" may end with "</b>".
                if (styles.Count == 0 || styles.Peek().Tag != name)
                {
                    return false;
                }
                FlushWith(flushed);
                current = styles.Pop().Style;
                return true;
            }
            var eq = tag.IndexOf('=');
            var key = (eq < 0 ? tag : tag[..eq]).Trim().ToLowerInvariant();
            var value = eq < 0 ? null : tag[(eq + 1)..].Trim().Trim('"');
            UITextStyle next;
            switch (key)
            {
                case "color" when UIColor.Parse(value) is { } c:
                    next = current with { Color = c };
                    break;
                case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                    next = current with { Size = s };
                    break;
                case "b" when value == null:
                    next = current with { Bold = true };
                    break;
                default:
                    return false;
            }
            // Emit before changing the style: current is the caller's style variable, so the
            // caller's own Flush would already use the new one.
            FlushWith(flushed);
            // Stores the style from before the tag, which the closing tag restores.
            styles.Push((key, current));
            current = next;
            return true;
        }

        void FlushWith(UITextStyle s)
        {
            if (text.Length > 0)
            {
                runs.Add(new UITextRun(text.ToString(), s));
                text.Clear();
            }
        }
    }
}
