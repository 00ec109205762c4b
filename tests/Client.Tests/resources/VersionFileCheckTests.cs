/*
 * Runs VersionFileCheck.Run on lists of path, digest, version and size lines against files written
 * under Util.DataPath. The tests pin which lines reach the queue, when one line makes the whole
 * list fail, and which files FileDigestRecord has to hash. Each test opens a ClientTestEngine
 * before it touches Util.DataPath. The digest record is loaded anew from its default path for each
 * run, so only what an earlier run or the test left on disk carries over.
 */
using System.Security.Cryptography;
using System.Text;
using Stavix;

namespace Vorn.Client.Tests.Resources;

public class VersionFileCheckTests
{
    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The size field is the byte length of the path, not of the content, so a test can work out
    /// expected totals from the names alone.
    /// </summary>
    private static string Line(string path, string hash, string version = "1.6.1") => $"{path}|{hash}|{version}|{Encoding.UTF8.GetByteCount(path)}";

    /// <summary>
    /// The path is joined by plain concatenation, so Util.DataPath has to end in a separator. The
    /// parent folder comes first because WriteAllText makes no folders.
    /// </summary>
    private static void Put(string relative, string text)
    {
        var full = Util.DataPath + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Missing_and_changed_files_are_queued_with_their_sizes_and_the_changed_copy_stays()
    {
        using var engine = new ClientTestEngine();
        Put("same.ab", "same");
        Put("ui/changed.ab", "old bytes");
        Put("spaced.ab", "spaced");
        Put("upper.ab", "upper");
        // One line for each case: equal bytes, other bytes (the digest is that of the path text),
        // no file, a right digest with white space around it, a right digest in upper case, and a
        // path alone. White space is forgiven, but upper case counts as a difference.
        var list = string.Join("\n",
            Line("same.ab", Md5("same")),
            Line("ui/changed.ab", Md5("ui/changed.ab")),
            Line("deep/new/missing.ab", Md5("x")),
            $"spaced.ab| {Md5("spaced")}\t|1.6.1|6",
            Line("upper.ab", Md5("upper").ToUpperInvariant()),
            "nohash.ab");

        var check = VersionFileCheck.Run(list, Util.DataPath, FileDigestRecord.Load(FileDigestRecord.DefaultPath));

        Assert.Null(check.Error);
        Assert.Equal(new[] { "ui/changed.ab", "deep/new/missing.ab", "upper.ab", "nohash.ab" }, check.Queue.Select(f => f.Path));
        // The path lengths of the first three queued lines. "nohash.ab" is queued too but adds 0,
        // as it states no size.
        Assert.Equal(13 + 19 + 8, check.Size);
        Assert.Equal("old bytes", File.ReadAllText(Util.DataPath + "ui/changed.ab"));
        Assert.True(Directory.Exists(Util.DataPath + "deep/new"));
    }

    /// <summary>
    /// The first three cases break the path, the last three the version, which also becomes a part
    /// of the web address.
    /// </summary>
    [Theory]
    [InlineData("../escape.ab|" + "0123456789abcdef0123456789abcdef" + "|1.6.1|3")]
    [InlineData("/etc/passwd|0123456789abcdef0123456789abcdef|1.6.1|3")]
    [InlineData("a\\..\\..\\b.ab|0123456789abcdef0123456789abcdef|1.6.1|3")]
    [InlineData("ok/a.ab|0123456789abcdef0123456789abcdef|../..|3")]
    [InlineData("ok/a.ab|0123456789abcdef0123456789abcdef|1.6/1|3")]
    [InlineData("ok/a.ab|0123456789abcdef0123456789abcdef||3")]
    public void A_line_leaving_the_data_folder_fails_the_whole_check_before_anything_is_made(string bad)
    {
        using var engine = new ClientTestEngine();
        Put("keep.ab", "keep");
        // The good line stands first, so a check that worked line by line would already have
        // queued it and made its folder before it met the bad one.
        var list = Line("first/a.ab", Md5("a")) + "\n" + bad + "\n";

        var check = VersionFileCheck.Run(list, Util.DataPath, FileDigestRecord.Load(FileDigestRecord.DefaultPath));

        Assert.NotNull(check.Error);
        Assert.Contains(bad, check.Error);
        Assert.Empty(check.Queue);
        Assert.False(Directory.Exists(Util.DataPath + "first"));
        Assert.False(Directory.Exists(Util.DataPath + "ok"));
        Assert.Contains(engine.Lines, l => l.Text.Contains(bad, StringComparison.Ordinal));
    }

    [Fact]
    public void The_digest_record_hashes_only_files_whose_size_or_time_changed()
    {
        using var engine = new ClientTestEngine();
        Put("a.ab", "aaaa");
        Put("b.ab", "bbbb");
        var list = Line("a.ab", Md5("aaaa")) + "\n" + Line("b.ab", Md5("bbbb"));
        var first = FileDigestRecord.Load(FileDigestRecord.DefaultPath);
        Assert.Empty(VersionFileCheck.Run(list, Util.DataPath, first).Queue);
        Assert.Equal(2, first.Hashed);

        var unchanged = FileDigestRecord.Load(FileDigestRecord.DefaultPath);
        Assert.Empty(VersionFileCheck.Run(list, Util.DataPath, unchanged).Queue);
        Assert.Equal(0, unchanged.Hashed);

        // same size, new bytes, a new time: hashed again and queued
        File.WriteAllText(Util.DataPath + "b.ab", "BBBB");
        // The size stays 4, so only the time can tell the change. It is set a minute ahead because
        // a quick rewrite might otherwise keep the old time.
        File.SetLastWriteTimeUtc(Util.DataPath + "b.ab", DateTime.UtcNow.AddMinutes(1));
        var changed = FileDigestRecord.Load(FileDigestRecord.DefaultPath);
        Assert.Equal(new[] { "b.ab" }, VersionFileCheck.Run(list, Util.DataPath, changed).Queue.Select(f => f.Path));
        Assert.Equal(1, changed.Hashed);

        // a record written by hand in the line form is taken as it is
        long Ticks(string name) => new FileInfo(Util.DataPath + name).LastWriteTimeUtc.Ticks;
        // The fields are path, size, last write time in UTC ticks and lower-case digest, with both
        // line ends used. The record agrees with b.ab on disk, but the list still wants the digest
        // of "bbbb", so b.ab is queued without any hashing.
        File.WriteAllText(FileDigestRecord.DefaultPath, $"a.ab|4|{Ticks("a.ab")}|{Md5("aaaa")}\r\nb.ab|4|{Ticks("b.ab")}|{Md5("BBBB")}\n");
        var written = FileDigestRecord.Load(FileDigestRecord.DefaultPath);
        Assert.Single(VersionFileCheck.Run(list, Util.DataPath, written).Queue);
        Assert.Equal(0, written.Hashed);

        // a damaged record is no record: everything is hashed again (an upper-case digest is no digest of the record)
        File.WriteAllText(FileDigestRecord.DefaultPath, "a.ab|4|x|" + Md5("aaaa") + $"\nb.ab|4|{Ticks("b.ab")}|{Md5("BBBB").ToUpperInvariant()}\nb.ab|4");
        var damaged = FileDigestRecord.Load(FileDigestRecord.DefaultPath);
        // b.ab still holds "BBBB", so hashing again leads to the same single entry.
        Assert.Single(VersionFileCheck.Run(list, Util.DataPath, damaged).Queue);
        Assert.Equal(2, damaged.Hashed);
    }
}
