/*
 * Checks the text stack from the bottom up: font metrics, line breaking and alignment, the field's
 * cached layout, markup parsing, and typing into an input. Metric tests read the DejaVu font
 * through a shared measurer, while the layout tests use a measurer with fixed advances so that
 * positions can be computed by hand. The markup and input tests go through a test engine, because
 * they need packages or the UI root's pointer and key events.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UITextTests
{
    private static readonly FontTextMeasurer DejaVu = new(new UIFontRegistry(null));

    [Fact]
    public void Metrics_come_from_the_font_file()
    {
        // The numbers below hold for this font only, so a machine without it fails here with a
        // clear message instead of on an odd width.
        Assert.True(File.Exists(UIFontRegistry.DejaVuSans), "fonts-dejavu-core is installed");
        var m = DejaVu.GetLineMetrics(null, false, 40);
        Assert.Equal(40f, m.Ascent + m.Descent, 2);
        var wide = DejaVu.GetAdvance(null, false, 40, 'M');
        var narrow = DejaVu.GetAdvance(null, false, 40, 'i');
        Assert.InRange(wide, 24, 40);
        Assert.InRange(narrow, 8, 14);
        Assert.True(DejaVu.GetAdvance(null, true, 40, 'M') > wide);
        Assert.True(DejaVu.HasGlyph(null, false, 'Ж'));
    }

    [Fact]
    public void Characters_the_font_lacks_still_take_their_room()
    {
        Assert.False(DejaVu.HasGlyph(null, false, '协'));
        // A character without a glyph takes a full square of the font size, so it still moves the
        // text after it.
        Assert.Equal(40f, DejaVu.GetAdvance(null, false, 40, '协'));
        // With no font file to read, the advance falls back to 0.55 of the size: 0.55 * 40 = 22.
        var missing = new FontTextMeasurer(new UIFontRegistry(null) { DefaultFile = "/nonexistent.ttf", DefaultBoldFile = "/nonexistent.ttf" });
        Assert.Equal(22f, missing.GetAdvance(null, false, 40, 'a'), 3);
    }

    [Fact]
    public void Text_wraps_at_blanks_and_long_words_break()
    {
        var style = new UITextStyle(null, 20, UIColor.Black);
        var runs = new[] { new UITextRun("one two three fourfivesixseven", style) };
        // The height of 0 sets no limit here, as the four lines come out 80 high. "one two three"
        // would need 13 advances, so it breaks after "two"; the last word has 16 letters and no
        // blank, so it is split 10 and 6.
        var layout = UITextLayout.Build(runs, style, new UITextLayoutOptions(120, 0, true), new FixedAdvanceMeasurer());
        var lines = layout.Lines.Select(l => new string(l.Glyphs.Select(g => (char)g.Codepoint).ToArray()).TrimEnd()).ToArray();
        Assert.Equal(new[] { "one two", "three", "fourfivesi", "xseven" }, lines); // 10 advances of 11 fit in 120
        Assert.True(layout.Lines.All(l => l.Width <= 120));
        Assert.Equal(4 * 20 + 3 * 0, layout.Height);
    }

    [Theory]
    [InlineData(UITextAlign.Left, 0)]
    [InlineData(UITextAlign.Center, 39)]
    [InlineData(UITextAlign.Right, 78)]
    public void Lines_are_aligned_in_the_box(UITextAlign align, float x)
    {
        var style = new UITextStyle(null, 20, UIColor.Black);
        var layout = UITextLayout.Build(new[] { new UITextRun("ab", style) }, style,
            new UITextLayoutOptions(100, 60, false, align, UIVerticalAlign.Middle), new FixedAdvanceMeasurer());
        Assert.Equal(x, layout.Lines[0].Glyphs[0].X, 3);
        Assert.Equal(20f + 16, layout.Lines[0].Glyphs[0].Baseline, 3); // (60 - 20) / 2 down, ascent 16
    }

    [Fact]
    public void A_field_lays_out_once_per_change_and_fits_its_size()
    {
        using var engine = new TestEngine();
        var field = new UITextField { FontSize = 30, Text = "Vorn" };
        var version = field.Version;
        var layout = field.Layout;
        // Reading the layout again returns the same object and leaves Version alone, so Version
        // can serve to tell whether the text must be laid out anew.
        Assert.Same(layout, field.Layout);
        Assert.Equal(version, field.Version);
        // The field takes the layout's width rounded up to a whole pixel, so the text never
        // exceeds its own field.
        Assert.Equal(MathF.Ceiling(layout.Width), field.Width);
        field.Text = "Vorn";
        Assert.Equal(version, field.Version); // the same text is no change
        field.Text = "Vorn client";
        Assert.True(field.Version > version);
        Assert.True(field.Width > MathF.Ceiling(layout.Width));
        // In this mode the width is the caller's and the height follows the text: 60 is too narrow
        // for both words, so they wrap and the field grows downwards.
        field.AutoSize = UIAutoSize.Height;
        field.Width = 60;
        Assert.True(field.Layout.Lines.Count >= 2);
        Assert.Equal(MathF.Ceiling(field.Layout.Height), field.Height);
    }

    [Fact]
    public void Rich_text_markup_becomes_styled_runs_and_unknown_tags_stay()
    {
        var style = new UITextStyle(null, 20, UIColor.Black);
        // A closing tag returns to the style around it, so "c" has the new size and still the red
        // of the outer tag, while "d" is bold only. The unknown [x] stays as text in the base
        // style.
        var runs = UIRichText.Parse("a[color=#FF0000]b[size=30]c[/size][/color]<b>d</b>[x]e", style);
        Assert.Equal("a b c d [x]e", string.Join(" ", runs.Select(r => r.Text)));
        Assert.Equal(new UIColor(255, 0, 0), runs[1].Style.Color);
        Assert.Equal((30f, new UIColor(255, 0, 0)), (runs[2].Style.Size, runs[2].Style.Color));
        Assert.True(runs[3].Style.Bold);
        Assert.Equal(style, runs[4].Style);
    }

    [Theory]
    // field kind, how the text is set, then how many runs show and whether the red run is there
    [InlineData("richtext", "Text", 1, false)]
    [InlineData("richtext", "MarkupText", 2, true)]
    [InlineData("text", "MarkupText", 1, false)]
    [InlineData("richtext", "package", 2, true)]
    [InlineData("text", "package", 1, false)]
    [InlineData("text markup", "package", 2, true)]
    [InlineData("richtext no markup", "package", 1, false)]
    public void Markup_shows_only_where_the_field_reads_it_and_text_set_plainly_shows_as_written(string kind, string how, int runs, bool red)
    {
        using var engine = new TestEngine();
        const string written = "Hi [color=#FF0000]there[/color]";
        // "no markup" has to be tested first, because "richtext no markup" also ends with "
        // markup" and would otherwise switch markup on. Other kinds leave the key out and so test
        // the type's default.
        var markup = kind.EndsWith("no markup") ? ", \"markup\": false" : kind.EndsWith(" markup") ? ", \"markup\": true" : "";
        // In this raw string only doubled braces insert a value; single ones are the JSON's own.
        // The text stays empty unless the package is what sets it.
        var json = $$"""{ "name": "p", "items": [ { "name": "c", "type": "component", "children": [ { "type": "{{kind.Split(' ')[0]}}", "name": "t", "text": "{{(how == "package" ? written.Replace("\"", "\\\"") : "")}}"{{markup}} } ] } ] }""";
        engine.Host.UI.Packages.AddPackage("p", new MemorySource(json));
        var field = ((UIComponent)engine.Host.UI.Packages.CreateObject("p", "c")!).GetChild<UITextField>("t")!;
        if (how == "Text") field.Text = written; // a player's name or a server's text
        if (how == "MarkupText") field.MarkupText = written;
        var shown = field.Layout.Lines.SelectMany(l => l.Glyphs).ToList();
        // One run means the tags were not read and must show literally; two runs mean they were
        // consumed, leaving "Hi " and a red "there".
        Assert.Equal(runs == 1 ? written : "Hi there", string.Concat(shown.Select(g => (char)g.Codepoint)));
        Assert.Equal(red, shown.Any(g => g.Style.Color == new UIColor(255, 0, 0)));
        Assert.Equal(runs, shown.Select(g => g.Style).Distinct().Count());
    }

    [Fact]
    public void An_input_takes_typed_text_while_focused()
    {
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        var input = new UITextInput { MaxLength = 5, Prompt = "name" };
        input.SetSize(300, 60);
        root.AddChild(input);
        var changes = new List<string>();
        input.OnChanged.Add(ctx => changes.Add((string)ctx.Data!));
        // Without a focused input the root reports the text as not taken.
        Assert.False(root.TextEntered("x"));
        root.PointerDown(0, new System.Numerics.Vector2(10, 10));
        root.PointerUp(0, new System.Numerics.Vector2(10, 10));
        Assert.True(input.Focused);
        // The typed text is cut to MaxLength, "héllo", and still counts as taken. Backspace then
        // removes one character, so two changes are reported, one for each event and not one for
        // each character.
        Assert.True(root.TextEntered("héllo wörld"));
        Assert.True(root.KeyDown(UIKey.Backspace));
        Assert.Equal("héll", input.Text);
        Assert.Equal(new[] { "héllo", "héll" }, changes);
        // Pressing outside the input is enough to take the focus away; no release is needed.
        root.PointerDown(0, new System.Numerics.Vector2(1000, 1000));
        Assert.False(input.Focused);
    }
}
