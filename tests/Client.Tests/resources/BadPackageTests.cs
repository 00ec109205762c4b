/*
 * Feeds broken package files to the resource loader and checks that they end in logged errors and
 * empty results, not in exceptions. Valid describes a sound package, which the damaged cases alter
 * or cut. One test goes through known kinds of damage and then repairs the file; the other
 * overwrites random bytes many times over. PackageRig holds the files and collects events, errors
 * and exceptions.
 */
using System.IO.Compression;
using System.Text;
using Vorn.Engine;
using Vorn.Engine.Tests.Assets;

namespace Vorn.Client.Tests.Resources;

public class BadPackageTests
{
    /// <summary>
    /// Returns the fixture unbuilt, so that a caller can still spoil its manifest, name or entries
    /// before calling Build.
    /// </summary>
    private static PackageFixture Valid(CompressionLevel compression = CompressionLevel.Optimal)
    {
        var f = new PackageFixture { Package = "test", Compression = compression };
        f.Add("assets/build/test/a.txt", "text", "test/a.txt", "text of test/a");
        f.Add("assets/build/test/b.png", "texture", "test/b.png", PackageFixture.Png1x1);
        f.Add("assets/build/test/c.prefab", "template", "test/c.prefab",
            """{ "name": "c", "position": [1, 2, 3], "children": [ { "name": "d", "active": false } ] }""");
        return f;
    }

    /// <summary>
    /// The last value is a fragment that the logged reason must contain. The cut archive keeps its
    /// first 150 bytes and so loses the directory that a zip has at its end. TEST/A.TXT differs
    /// from an existing entry only in case, which must already count as a duplicate.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged() => new()
    {
        { "not a zip", () => Encoding.UTF8.GetBytes("plain text"), "not a readable zip archive" },
        { "cut short", () => Valid().Build()[..150], "not a readable zip archive" },
        { "no manifest", () => { var f = Valid(); f.WriteManifest = false; return f.Build(); }, "has no manifest.json" },
        { "bad manifest", () => { var f = Valid(); f.ManifestText = "{\"version\": 1, \"package\": 5}"; return f.Build(); }, "bad manifest.json" },
        { "duplicate entries", () => { var f = Valid(); f.ExtraEntries.Add(("TEST/A.TXT", [1])); return f.Build(); }, "is there twice" },
        { "another package's name", () => { var f = Valid(); f.Package = "ui/common"; return f.Build(); }, "it holds the package 'ui/common', not 'test'" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_package_opens_neither_way_and_a_later_request_tries_again(string what, Func<byte[]> bytes, string reason)
    {
        using var rig = new PackageRig();
        var path = rig.WriteFile("test", bytes());

        Assert.Null(VGResource.LoadTxtAsync("test/a"));
        VGResource.LoadTxtAsync("test/a", rig.Note<TextAsset>("async"), []);
        rig.Release();
        rig.Frames(1);

        Assert.Equal(["1: async <- none"], rig.Events);
        // One error from the synchronous load and one from the asynchronous load: a failed open is
        // not remembered, and the second request reads the file again.
        Assert.Equal(2, rig.Errors.Count(e => e.Contains("Load Bundle From File Error : " + path + " (") && e.Contains(reason)));
        Assert.False(rig.Package("test").IsLoadPackage, what);
        Assert.False(rig.Package("test").IsLoading);

        // Nothing is unloaded in between, so the failed attempt itself must leave the package open
        // to a new try.
        rig.WriteFile("test", Valid().Build());
        VGResource.LoadTxtAsync("test/a", rig.Note<TextAsset>("repaired"), []);
        rig.Release();
        rig.Frames(2);
        // One frame ran before the repair and two after it, hence frame 3.
        Assert.Equal("3: repaired <- text of test/a", rig.Events.Last());
        Assert.Empty(rig.Exceptions);
    }

    [Fact]
    public void Thousands_of_mutated_packages_give_only_declared_errors_and_nothing_reaches_the_frame_loop()
    {
        using var rig = new PackageRig();
        // Stored entries let a changed byte hit the contents directly, while compressed ones also
        // put the decompressor to the test. The passes alternate, 1000 for each.
        var originals = new[] { Valid(CompressionLevel.NoCompression).Build(), Valid().Build() };
        // A fixed seed makes a failing pass repeatable.
        var random = new Random(20261227);
        var delivered = 0;
        for (var i = 0; i < 2000; i++)
        {
            var bytes = (byte[])originals[i % 2].Clone();
            // One to three bytes are overwritten; a new value may equal the old one, so a pass can
            // also load an undamaged package.
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            // Without this a package opened in an earlier pass could answer instead of the new
            // file.
            PackageManager.UnloadAll();
            rig.WriteFile("test", bytes);
            VGResource.LoadTxtAsync("test/a", (t, _) => delivered++, []);
            VGResource.LoadGameObjectAsync("test/c", (go, _) =>
            {
                // A failed load gives null; a template that did load is instantiated too, so that
                // damaged values in it are put to use.
                if (go != null)
                {
                    GameObject.Destroy(GameObject.Instantiate(go));
                }
            }, []);
            rig.Release();
            rig.Frames(4);
            VGResource.LoadTexture2D("test/b");
        }

        // The callback must also come when the load fails, or a caller would wait for ever.
        Assert.Equal(2000, delivered);
        Assert.Empty(rig.Exceptions);
        // Two forms are allowed: the package does not open, or a single asset in an opened package
        // is bad.
        var undeclared = rig.Errors.Where(e => !e.Contains("Load Bundle From File Error : ") && !e.Contains("asset package 'test': asset ")).ToList();
        Assert.Empty(undeclared);
    }
}
