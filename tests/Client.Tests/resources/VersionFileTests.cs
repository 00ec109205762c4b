/*
 * Pins how a VersionFile reads one list line into its fields and addresses, how ReadFileInfo
 * splits a whole list, and which versions ComparerVersion calls older. The line cases also show
 * what a malformed line falls back to.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

public class VersionFileTests
{
    private const string Hash = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Hash, version and size are kept only from the lines with exactly four fields; those with
    /// one, three or five give the path alone, version "1" and size 0. A size of "12kb" or "-5"
    /// also becomes 0. The web path puts the version in front and turns backslashes round, while
    /// the local path keeps them and drops a leading slash.
    /// </summary>
    [Theory]
    [InlineData("a/b.ab|" + Hash + "|1.6.1|2048", "a/b.ab", Hash, "1.6.1", 2048, "1.6.1/a/b.ab", "a/b.ab")]
    [InlineData("ui/x.ab", "ui/x.ab", "", "1", 0, "1/ui/x.ab", "ui/x.ab")]
    [InlineData("a|b|c", "a", "", "1", 0, "1/a", "a")]
    [InlineData("a|b|c|d|e", "a", "", "1", 0, "1/a", "a")]
    [InlineData("ui\\y.ab|" + Hash + "|2|10", "ui\\y.ab", Hash, "2", 10, "2/ui/y.ab", "ui\\y.ab")]
    [InlineData("/lead.ab|" + Hash + "|2|10", "/lead.ab", Hash, "2", 10, "2//lead.ab", "lead.ab")]
    [InlineData("c.ab|" + Hash + "|2|12kb", "c.ab", Hash, "2", 0, "2/c.ab", "c.ab")]
    [InlineData("c.ab|" + Hash + "|2|-5", "c.ab", Hash, "2", 0, "2/c.ab", "c.ab")]
    public void A_line_gives_its_record_and_addresses(string line, string path, string hash, string version, long size, string webPath, string local)
    {
        using var engine = new ClientTestEngine();
        var file = new VersionFile(line);

        Assert.Equal((path, hash, version, size, webPath), (file.Path, file.Hash, file.Version, file.Size, file.WebPath));
        Assert.Equal(Util.DataPath + local, file.DataLocalPath);
    }

    [Fact]
    public void The_list_skips_empty_lines_and_takes_both_line_ends_and_the_line_form_goes_back()
    {
        var list = VersionFile.ReadFileInfo("a.ab|" + Hash + "|1.6.0|3\r\n\r\n\nb.ab|" + Hash + "|1.6.1|4\n");

        Assert.Equal(new[] { "a.ab|" + Hash + "|1.6.0|3", "b.ab|" + Hash + "|1.6.1|4" }, list.Select(f => f.ToString()));
        Assert.Empty(VersionFile.ReadFileInfo(""));
    }

    [Theory]
    [InlineData("1.5.9", true)]
    [InlineData("0.9", true)]
    [InlineData("1.6.0", false)]
    [InlineData("1.6.1", false)]
    [InlineData("2.0", false)]
    public void Comparer_version_tells_an_older_major_or_minor(string version, bool older)
    {
        // The boundary lies between 1.5.9 and 1.6.0; a different last part, as in 1.6.1, changes
        // nothing.
        Assert.Equal(older, new VersionFile { Version = version }.ComparerVersion());
    }
}
