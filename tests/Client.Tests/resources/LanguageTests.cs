/*
 * Checks the key=text parser and the two tables built on it: the start-up table, loaded by Init2
 * and read by Get2, and the full table, loaded by Init and read by Get. The parser cases compare
 * entries in order, while the table cases run on a ClientTestEngine that supplies the log lines
 * and the frames a delayed read waits for. AppConst.language is set before Init2, which picks its
 * table by it.
 */
using System.Text;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

public class LanguageTests
{
    // Table text, then the entries it gives as key=text pairs joined by "|" (text line breaks shown as "\n").
    [Theory]
    [InlineData("KEY_A = First line\\nSecond line\n// comment\nKEY_A=Again", "KEY_A=Again")]
    [InlineData("A=1\r\nB=2\r\n", "A=1|B=2")]
    [InlineData("\uFEFFA=1\r\nB=2", "A=1|B=2")]
    [InlineData("KEY== value", "KEY=value")]
    [InlineData("KEY=a=b", "KEY=a=b")]
    [InlineData("KEY=", "")]
    [InlineData("=KEY=text", "KEY=text")]
    [InlineData("no separator\n=\n==", "")]
    [InlineData("  // not a comment=x", "// not a comment=x")]
    [InlineData("\t\tTAB = tabbed \t", "TAB=tabbed")]
    [InlineData("LINES=one\\ntwo", "LINES=one\ntwo")]
    [InlineData("Case=1\ncase=2", "Case=1|case=2")]
    [InlineData("UNI = 城市 ✓", "UNI=城市 ✓")]
    public void The_table_format(string table, string expected)
    {
        // A repeated key keeps its last text, so the first case yields only KEY_A=Again.
        // Separators before the key or doubled after it are dropped, a later one stays in the text
        // (KEY=a=b gives a=b), and a line lacking a key or a text gives no entry.
        var entries = Language.Parse(Encoding.UTF8.GetBytes(table));
        Assert.Equal(expected, string.Join("|", entries.Select(e => e.Key + "=" + e.Value)));
    }

    [Fact]
    public void A_miss_logs_the_language_and_key_and_gives_an_empty_text()
    {
        using var engine = new ClientTestEngine();
        Stavix.AppConst.language = "en";
        Language.Init2(null);
        Assert.Equal("Retry", Language.Get2("Retry"));
        Assert.Equal("", Language.Get2("NO_SUCH_KEY"));
        Assert.Contains(engine.Lines, l => l.Type == LogType.Error && l.Text.EndsWith("在语言表2里没有找到 lang : en Key : NO_SUCH_KEY", StringComparison.Ordinal));
        // The full table never falls back to the start-up table.
        Assert.Equal("", Language.Get("Retry"));
    }

    [Fact]
    public void An_unknown_language_gets_the_english_start_up_table()
    {
        using var engine = new ClientTestEngine();
        Stavix.AppConst.language = "xx";
        Language.Init2(null);
        Assert.Equal("Notice", Language.Get2("MB_NOTICE"));
        Assert.Contains(engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("'xx'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_full_table_is_read_at_the_end_of_the_frame_and_a_second_Init_reruns_the_first_action()
    {
        using var engine = new ClientTestEngine();
        var runs = new List<string>();
        Language.Init(Encoding.UTF8.GetBytes("K=first"), () => runs.Add("first"));
        // Init has only scheduled the read here, so the lookup misses until the frame below ends.
        Assert.Equal("", Language.Get("K"));
        engine.Frames(1);
        Assert.Equal("first", Language.Get("K"));

        // The second table and action are both ignored: the first action runs again and K keeps
        // its first text.
        Language.Init(Encoding.UTF8.GetBytes("K=second"), () => runs.Add("second"));
        engine.Frames(1);
        Assert.Equal(new[] { "first", "first" }, runs);
        Assert.Equal("first", Language.Get("K"));
    }
}
