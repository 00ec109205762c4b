/*
 * Verifies the packed content from build output to unpacked files. The first test unpacks the
 * archive lying beside the tests and compares the result with its own file list. The other two
 * pack the content folder afresh: one writes an update tree and checks its list, hashes and the
 * one newer package, the other writes archives under different settings and compares them byte for
 * byte. Those two write under uniquely named temporary folders that are removed in a finally
 * block.
 */
using Stavix;
using Vorn.ContentPack;

namespace Vorn.Client.Tests.Resources;

public class ShippedPackagesTests
{
    /// <summary>
    /// Inside this class the name means this folder path, not the type whose Packages member the
    /// scene tests use.
    /// </summary>
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_builds_own_shipped_archive_unpacks_into_a_fresh_folder_with_every_digest_matching_its_file_list()
    {
        using var engine = new ClientTestEngine();
        var content = Util.AppContentPath();
        Assert.True(File.Exists(content + "streaming.upk"), "the test build packs the content beside the tests");
        Assert.False(Directory.Exists(content + "packages")); // no loose packages beside the executable
        var receiver = new RecordingUnpack(engine.Host);
        var unpack = UPKEngine.UnpackStreaming(content + "streaming.txt", content + "streaming.upk", Util.DataPath, receiver);
        // One frame lets the routine start its worker, JoinWorker waits for the worker to end, and
        // the frames after that deliver the queued calls to the receiver.
        engine.Frames(1, 0.1);
        unpack.JoinWorker();
        engine.Frames(5, 0.1);
        Assert.Equal("streaming finished", receiver.Names[^1]);

        var lines = File.ReadAllLines(HotEngine.FILES_PATH);
        // files.txt is left out because the list has no entry for itself. Both sides are compared
        // in sequence, so the list must also be in ordinal order.
        var unpacked = Directory.GetFiles(Util.DataPath, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Util.DataPath, f)).Where(f => f != "files.txt").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(unpacked, lines.Select(l => l.Split('|')[0]));
        foreach (var line in lines)
        {
            // A line is path|md5|version|size, and each field is checked against the unpacked file
            // or the build's version.
            var parts = line.Split('|');
            Assert.Equal(4, parts.Length);
            Assert.Equal(Util.md5file(Util.DataPath + parts[0]), parts[1]);
            Assert.Equal(VersionInfo.BundleVersion, parts[2]);
            Assert.Equal(new FileInfo(Util.DataPath + parts[0]).Length.ToString(), parts[3]);
        }
        Assert.Contains("ui/common.ab", unpacked);
        Assert.Contains("lua/lua_common.assetpak", unpacked);
        Assert.Contains("artresources/shaders.ab", unpacked);
    }

    [Fact]
    public void The_update_tree_lists_every_package_with_the_changed_language_package_at_its_newer_version()
    {
        var update = Path.Combine(Path.GetTempPath(), "vorn-update-tree-" + Guid.NewGuid().ToString("N"));
        try
        {
            var packages = ContentPacker.Pack(ShippedContent);
            Assert.True(UpdateTree.Write(packages, ShippedContent, update) > packages.Count);
            // A repeat over unchanged packages must report 0, which shows that existing identical
            // output is left alone.
            Assert.Equal(0, UpdateTree.Write(packages, ShippedContent, update));

            var list = VersionFile.ReadFileInfo(File.ReadAllText(Path.Combine(update, "windows", "files.txt")));
            Assert.Equal(packages.Select(p => p.File).Order(StringComparer.Ordinal), list.Select(f => f.Path));
            // Exactly one entry may carry a version other than the build's, and the next line pins
            // it to the English language package.
            var language = Assert.Single(list, f => f.Version != VersionInfo.BundleVersion);
            Assert.Equal(("language/en.ab", "1.6.1"), (language.Path, language.Version));
            // Rebuilds the package in its shipped form. Its hash must differ from the listed one,
            // or the newer version number would announce a change that is not there.
            var shipped = PackageOutput.Build(packages.Single(p => p.File == "language/en.ab"));
            Assert.NotEqual(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(shipped)), language.Hash);
            foreach (var file in list)
            {
                // Files are stored under WebPath, while the list is compared with the packages by
                // Path, so the two must not be swapped.
                var bytes = File.ReadAllBytes(Path.Combine(update, "windows", file.WebPath));
                Assert.Equal((file.Hash, file.Size), (Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), (long)bytes.Length));
            }
        }
        finally
        {
            Directory.Delete(update, true);
        }
    }

    [Fact]
    public void The_archives_come_out_the_same_twice_and_compressed_with_a_first_package_when_the_settings_say_so()
    {
        var scratch = Path.Combine(Path.GetTempPath(), "vorn-archives-" + Guid.NewGuid().ToString("N"));
        try
        {
            var packages = ContentPacker.Pack(ShippedContent);
            var plain = Path.Combine(scratch, "plain", "content");
            var again = Path.Combine(scratch, "again", "content");
            var packed = Path.Combine(scratch, "packed", "content");
            var update = Path.Combine(scratch, "packed", "update");
            // Write returns 2 for default settings, and 4 further down when compression and the
            // first package are both on.
            Assert.Equal(2, ShippedArchives.Write(packages, plain, Path.Combine(scratch, "plain", "update"), new BuildSettings()));
            // The content is packed again instead of reusing the list, so a 0 shows that packing
            // is repeatable as well as that unchanged archives are not rewritten.
            Assert.Equal(0, ShippedArchives.Write(ContentPacker.Pack(ShippedContent), plain, Path.Combine(scratch, "plain", "update"), new BuildSettings()));
            // A fresh folder forces a real second write; the comparison below then does not depend
            // on the skipping just tested.
            ShippedArchives.Write(packages, again, Path.Combine(scratch, "again", "update"), new BuildSettings());
            Assert.Equal(File.ReadAllBytes(Path.Combine(plain, "streaming.upk")), File.ReadAllBytes(Path.Combine(again, "streaming.upk")));
            Assert.Equal(File.ReadAllText(Path.Combine(plain, "streaming.txt")), File.ReadAllText(Path.Combine(again, "streaming.txt")));
            Assert.False(File.Exists(Path.Combine(plain, "first.txt")));
            // The file list has to be the last entry of the archive.
            Assert.Equal("files.txt", File.ReadAllLines(Path.Combine(plain, "streaming.txt"))[^1].Split('|')[0]);

            Assert.Equal(4, ShippedArchives.Write(packages, packed, update, new BuildSettings { IsCompression = true, IsFirstPackage = true }));
            var decoded = Path.Combine(scratch, "decoded.upk");
            // Compression only wraps the archive: decoding must give back the plain archive's
            // exact bytes.
            VCompress.DecompressFileLZMA(Path.Combine(packed, "streaming.upk"), decoded);
            Assert.Equal(File.ReadAllBytes(Path.Combine(plain, "streaming.upk")), File.ReadAllBytes(decoded));
            var first = UPKInfo.Read(File.ReadAllText(Path.Combine(packed, "first.txt")));
            Assert.NotEmpty(first);
            Assert.All(first, i => Assert.StartsWith("lua/", i.relativePath));
            // Compared as "path|length" text, so each entry of the first package must also be in
            // the full archive with the same length.
            var streaming = UPKInfo.Read(File.ReadAllText(Path.Combine(packed, "streaming.txt"))).Select(i => i.ToString()).ToList();
            Assert.All(first, i => Assert.Contains(i.ToString(), streaming));
            Assert.True(File.Exists(Path.Combine(update, "windows", VersionInfo.BundleVersion, "first.upk")));
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }
}
