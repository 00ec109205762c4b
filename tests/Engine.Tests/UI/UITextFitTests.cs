/*
 * Checks how a text field fits its text into a box: growing, clipping, shrinking or ending in
 * dots. The theory lays out one text per row with a fixed measurer, so the expected sizes can be
 * worked out by hand, and then compares the visible lines, the font size used and the field's own
 * size. The fact does the same kind of check on components from the UI/common package, where only
 * bounds are asserted, not exact sizes.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UITextFitTests
{
    // The fixed measurer: each character advances 0.55 of the size, a line is the size high, lines 3 apart.
    [Theory]
    [InlineData("grow", "ABCDEFGHIJ", 40, false, 110, 50, "ABCDEFGHIJ", 1, 40)]
    [InlineData("clip", "ABCDEFGHIJ", 40, true, 110, 50, "ABCDEFGHIJ", 1, 40)]
    [InlineData("shrink to one line", "ABCDEFGHIJ", 40, true, 110, 50, "ABCDEFGHIJ", 1, 20)]
    [InlineData("shrink wraps at the smaller size", "aaaa aaaa aaaa aaaa", 40, false, 220, 70, "aaaa aaaa aaaa aaaa", 2, 33.7f)]
    [InlineData("shrink stops at the minimum", "a very long text that cannot fit at any size at all", 40, false, 100, 40, "a very long text that", 2, 16)]
    [InlineData("shrink ends one line in dots at the minimum", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", 40, true, 110, 50, "ABCDEFGHIJK…", 1, 16)]
    [InlineData("shrink keeps a text that fits", "Short", 40, true, 400, 50, "Short", 1, 40)]
    [InlineData("ellipsis cuts where the dots fit", "Hello wonderful world", 20, true, 120, 30, "Hello won…", 1, 20)]
    [InlineData("ellipsis drops the blank before the dots", "Hello world again", 20, true, 85, 30, "Hello…", 1, 20)]
    [InlineData("ellipsis keeps a text that fits", "Short", 20, true, 120, 30, "Short", 1, 20)]
    [InlineData("ellipsis puts lines on one", "one\ntwo", 20, false, 200, 30, "one two", 1, 20)]
    public void Texts_fit_their_boxes_by_the_fields_mode(string mode, string text, float size, bool singleLine, float w, float h,
        string shown, int lines, float shownSize)
    {
        using var engine = new TestEngine();
        engine.Host.UI.TextMeasurer = new FixedAdvanceMeasurer();
        // The first word of the row's mode picks the fitting, and the rest only names the case;
        // any other first word falls through to Ellipsis. With a minimum of 16 a character is at
        // least 8.8 wide, so 12 fit in 110: eleven letters and the dots.
        var field = new UITextField
        {
            AutoSize = mode.Split(' ')[0] switch { "grow" => UIAutoSize.Both, "clip" => UIAutoSize.None, "shrink" => UIAutoSize.Shrink, _ => UIAutoSize.Ellipsis },
            FontSize = size,
            MinFontSize = 16,
            SingleLine = singleLine,
            Leading = 3,
        };
        field.SetSize(w, h);
        field.Text = text;
        var layout = field.Layout;
        // Two lines of the minimum size fit 40 high; the rest is cut off when drawn.
        var visible = layout.Lines.Where(l => !field.KeepsTextInBox || l.Y + l.Height <= field.Height + 0.5f).ToList();
        // A wrapped line may keep the blank it broke at, so line ends are trimmed before the lines
        // are joined by one blank.
        Assert.Equal(shown, string.Join(" ", visible.Select(l => string.Concat(l.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))).TrimEnd())));
        Assert.Equal(lines, visible.Count);
        // The tolerance leaves room for a size found by search: two lines and one leading in 70
        // give 2s + 3 = 70, so about 33.5 where the row says 33.7.
        Assert.Equal(shownSize, field.ShownFontSize, 0.3f);
        if (mode == "grow")
        {
            // The box of 110 by 50 is given up for the text's own size: 10 characters of 22 are
            // 220 wide, and one line is 40 high.
            Assert.Equal((220f, 40f), (field.Width, field.Height));
            Assert.False(field.KeepsTextInBox);
        }
        else
        {
            Assert.Equal((w, h), (field.Width, field.Height));
            Assert.True(field.KeepsTextInBox);
            // A clipped text keeps its size and may be laid out wider than the box, here 220 in
            // 110, so its width is not held to the box.
            Assert.True(mode == "clip" || mode.StartsWith("shrink stops") || layout.Width <= w + 0.5f, $"{layout.Width} wide in {w}");
        }
    }

    [Fact]
    public void Shipped_boxes_keep_texts_of_twice_the_english_length_inside()
    {
        using var engine = new TestEngine();
        var ui = engine.Host.UI;
        ui.Packages.AddPackage("UI/common");
        var box = (UIComponent)ui.Packages.CreateObject("common", "Component_messagebox")!;
        var title = box.GetChild<UITextField>("text_title")!;
        var body = box.GetChild<UITextField>("text")!;
        title.Text = "Die Verbindung zum Spielserver ist verloren";
        body.Text = string.Concat(Enumerable.Repeat("Your connection to the game server was lost while a request was on its way. Check the network and try again. ", 3));
        foreach (var f in new[] { title, body })
        {
            Assert.True(f.Layout.Width <= f.Width + 0.5f && f.Layout.Height <= f.Height + 0.5f, $"{f.Name}: {f.Layout.Width} x {f.Layout.Height} in {f.Width} x {f.Height}");
            // The size must be strictly below the field's own, which proves the texts were too
            // long for it and the shrinking was really exercised.
            Assert.True(f.ShownFontSize < f.FontSize && f.ShownFontSize >= f.MinFontSize, $"{f.Name} at {f.ShownFontSize}");
        }
        var notice = (UIComponent)ui.Packages.CreateObject("common", "panel_floating_cue")!;
        var line = notice.GetChild<UITextField>("text_scene_name")!;
        line.Text = "The server will restart in five minutes for maintenance; please finish your march soon.";
        // One line is required as well as the width, since wrapping would also bring the width
        // down.
        Assert.True(line.Layout.Width <= line.Width + 0.5f && line.Layout.Lines.Count == 1, $"{line.Layout.Width} in {line.Width}");
    }
}
