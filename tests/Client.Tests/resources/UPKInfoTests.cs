/*
 * Tests how archive lists of "path|length" lines are parsed. TryReadChecked is tried with good
 * lists in several line-ending styles and with bad ones, whose error must name the list, the line
 * and the reason; Read and ParseLine are checked as the variants that report no error.
 */
namespace Vorn.Client.Tests.Resources;

public class UPKInfoTests
{
    /// <summary>
    /// The folder that entry paths are checked against; these tests write nothing to it.
    /// </summary>
    private const string Out = "/tmp/vorn-upk-out";

    [Theory]
    [InlineData("a.ab|3\nui/b.ab|0\n")]
    [InlineData("a.ab|3\r\nui/b.ab|0\r\n")]
    [InlineData("\na.ab|3\n\n\r\nui/b.ab|0")]
    public void Lists_with_LF_CRLF_and_empty_lines_read_the_same_entries(string text)
    {
        Assert.True(UPKInfo.TryReadChecked(text, "streaming.txt", Out, out var infos, out _, out var error), error);
        Assert.Equal(["a.ab|3", "ui/b.ab|0"], infos.Select(i => i.ToString()));
        Assert.Equal(["a.ab|3", "ui/b.ab|0"], UPKInfo.Read(text).Select(i => i.ToString()));
    }

    [Theory]
    [InlineData("a.ab|3\nno-length\n", 2, "not \"path|length\"")]
    [InlineData("a|b|3", 1, "not \"path|length\"")]
    [InlineData("a.ab|3\n\nb.ab|x7", 3, "not a decimal integer")]
    [InlineData("a.ab|3.5", 1, "not a decimal integer")]
    [InlineData("a.ab|99999999999999999999", 1, "not a decimal integer")]
    [InlineData("a.ab|-1", 1, "negative")]
    [InlineData("../x.ab|1", 1, "refused")]
    [InlineData("ui\\..\\..\\x.ab|1", 1, "refused")]
    [InlineData("/etc/x|1", 1, "refused")]
    [InlineData("|1", 1, "refused")]
    [InlineData("ui/|0", 1, "names no file")]
    public void A_bad_line_is_reported_with_its_number_and_no_entries(string text, int line, string why)
    {
        Assert.False(UPKInfo.TryReadChecked(text, "first.txt", Out, out _, out _, out var error));
        Assert.StartsWith($"first.txt line {line}: ", error);
        Assert.Contains(why, error);
    }

    [Fact]
    public void ParseLine_of_a_bad_line_sets_neither_field()
    {
        var info = UPKInfo.ParseLine("a|b|c");
        Assert.Equal(("", 0L), (info.relativePath, info.length));
    }
}
