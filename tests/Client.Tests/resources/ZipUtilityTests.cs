/*
 * Packs and unpacks archives with ZipUtility in a test engine's data folder and compares the files
 * that come out. The constructor lays out a source folder with two files and a subfolder, which
 * the packing tests share. One test builds its archive with another library instead, to get entry
 * names that point outside the target folder. ZipUtility reports most failures here by returning
 * false, but a wrong password by throwing.
 */
using ICSharpCode.SharpZipLib.Zip;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

public sealed class ZipUtilityTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    private readonly string _dir;

    /// <summary>
    /// The subfolder's file is there to be left out: ZipDir takes only the files directly inside
    /// the folder.
    /// </summary>
    public ZipUtilityTests()
    {
        _dir = _engine.DataPath;
        Directory.CreateDirectory(Path.Combine(_dir, "src", "sub"));
        File.WriteAllText(Path.Combine(_dir, "src", "a.txt"), "alpha");
        File.WriteAllBytes(Path.Combine(_dir, "src", "b.bin"), UnpackRig.Data(300_000, 1));
        File.WriteAllText(Path.Combine(_dir, "src", "sub", "left-out.txt"), "not packed");
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("secret")]
    public void A_folder_packs_its_own_files_and_unpacks_with_the_same_password(string? password)
    {
        var zip = Path.Combine(_dir, "out.zip");
        Assert.True(ZipUtility.ZipDir(Path.Combine(_dir, "src"), zip, password));
        var names = Names(zip);
        Assert.Equal(["a.txt", "b.bin"], names.Order());
        // Encryption has to follow the password: all entries are encrypted with one, none without.
        Assert.All(Entries(zip), e => Assert.Equal(password != null, e.IsCrypted));

        var outDir = Path.Combine(_dir, "unpacked");
        Assert.True(ZipUtility.UnZip(zip, outDir, password));
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(outDir, "a.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, "src", "b.bin")), File.ReadAllBytes(Path.Combine(outDir, "b.bin")));
        Assert.False(Directory.Exists(Path.Combine(outDir, "sub")));
        if (password != null)
        {
            // ThrowsAny accepts any exception type, so the test pins that a wrong password throws,
            // not what it throws.
            Assert.ThrowsAny<Exception>(() => ZipUtility.UnZip(zip, Path.Combine(_dir, "wrong"), "not it"));
        }
    }

    [Fact]
    public void A_folder_path_ending_in_a_separator_with_no_archive_path_writes_the_archive_beside_it()
    {
        // The trailing separator must be dropped before the name is formed: "src/" gives "src.zip"
        // beside the folder, not a ".zip" inside it.
        Assert.True(ZipUtility.ZipDir(Path.Combine(_dir, "src") + "/", null, null));
        Assert.True(File.Exists(Path.Combine(_dir, "src.zip")));
        // A missing folder and an empty path both return false instead of throwing.
        Assert.False(ZipUtility.ZipDir(Path.Combine(_dir, "missing"), null, null));
        Assert.False(ZipUtility.ZipDir("", null, null));
    }

    [Fact]
    public void One_file_packs_under_its_name_and_unpacks_from_bytes()
    {
        var zip = Path.Combine(_dir, "one.zip");
        Assert.True(ZipUtility.ZipFile(Path.Combine(_dir, "src", "a.txt"), zip, "pw"));
        Assert.Equal(["a.txt"], Names(zip));
        var outDir = Path.Combine(_dir, "from-bytes");
        // The overload for bytes unpacks the same archive without being given its path.
        Assert.True(ZipUtility.UnZip(File.ReadAllBytes(zip), outDir, "pw"));
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(outDir, "a.txt")));
        Assert.False(ZipUtility.UnZip(Path.Combine(_dir, "none.zip"), outDir, null));
    }

    [Fact]
    public void Folder_entries_make_folders_and_escaping_entries_are_skipped_and_logged()
    {
        var zip = Path.Combine(_dir, "crafted.zip");
        // Written by another zip library, which keeps the names exactly as given.
        using (var z = new System.IO.Compression.ZipArchive(File.Create(zip), System.IO.Compression.ZipArchiveMode.Create))
        {
            // A name ending in a slash is a folder entry: it has no content and must only make the
            // folder.
            z.CreateEntry("dir/");
            Add(z, "dir/inner/x.txt", "inside");
            Add(z, "../escaped.txt", "up");
            Add(z, "/abs.txt", "rooted");
            // Read with backslashes as separators, this climbs out of "dir" and then out of the
            // target, ending beside it.
            Add(z, "dir\\..\\..\\back.txt", "backslashes");
            // Comes after the refused entries, to show that unpacking goes on past them.
            Add(z, "last.txt", "still unpacked");
        }
        var outDir = Path.Combine(_dir, "unzipped");
        // Refused entries make the result false even though the others are unpacked, so false does
        // not mean that nothing was written.
        Assert.False(ZipUtility.UnZip(zip, outDir, null));
        Assert.True(Directory.Exists(Path.Combine(outDir, "dir")));
        Assert.Equal("inside", File.ReadAllText(Path.Combine(outDir, "dir", "inner", "x.txt")));
        Assert.Equal("still unpacked", File.ReadAllText(Path.Combine(outDir, "last.txt")));
        Assert.False(File.Exists(Path.Combine(_dir, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(_dir, "back.txt")));
        Assert.False(File.Exists("/abs.txt"));
        // One error for each refused entry: the climbing, the rooted and the backslash name.
        Assert.Equal(3, _engine.Lines.Count(l => l.Type == LogType.Error && l.Text.Contains("refused")));
    }

    /// <summary>
    /// The writer is closed before the method returns, because an archive being created allows only
    /// one open entry at a time.
    /// </summary>
    private static void Add(System.IO.Compression.ZipArchive z, string name, string text)
    {
        using var w = new StreamWriter(z.CreateEntry(name).Open());
        w.Write(text);
    }

    private static List<ZipEntry> Entries(string zip)
    {
        using var f = new ZipFile(zip);
        // The list is filled before the archive closes, as a lazy sequence would read from a
        // closed file.
        return f.Cast<ZipEntry>().ToList();
    }

    private static List<string> Names(string zip) => Entries(zip).Select(e => e.Name).ToList();
}
