/*
 * Checks the packer that turns a content folder into package files, from packing to loading. Good
 * content must give identical bytes on each run and names that agree with the paths PackageManager
 * works out at run time. Bad content must raise a ContentPackException that names the culprit, and
 * the command must turn that into an exit code and a line on stderr. Files made here go under
 * _scratch, which Dispose removes.
 */
using Stavix;
using Vorn.ContentPack;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

public class ContentPackTests : IDisposable
{
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "vorn-contentpack-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, true);
        }
    }

    [Fact]
    public void The_shipped_content_packs_to_the_same_bytes_twice_and_every_package_opens_with_nothing_logged()
    {
        var first = Path.Combine(_scratch, "first");
        var second = Path.Combine(_scratch, "second");
        var packages = ContentPacker.Pack(ShippedContent);
        // Write returns how many files it wrote: the full count into a new folder, 0 when nothing
        // has changed.
        Assert.Equal(packages.Count, PackageOutput.Write(packages, first));
        // Packs again instead of reusing the first result, so that the comparison covers packing
        // as well as writing.
        Assert.Equal(packages.Count, PackageOutput.Write(ContentPacker.Pack(ShippedContent), second));
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(first, "lua/lua_common.assetpak"));
        Assert.Equal(0, PackageOutput.Write(ContentPacker.Pack(ShippedContent), first)); // unchanged: not rewritten
        // The unchanged time stamp backs up the returned 0 with evidence from the disk.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(first, "lua/lua_common.assetpak")));

        var files = Directory.GetFiles(first, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(first, f)).Order().ToList();
        Assert.Contains("artresources/shaders.ab", files);
        Assert.Contains("ui/common.ab", files);
        Assert.Contains("lua/lua_common.assetpak", files);
        foreach (var file in files)
        {
            // A file missing from the second folder fails here too, as reading it throws.
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, file)), File.ReadAllBytes(Path.Combine(second, file)));
        }

        using var engine = new ClientTestEngine();
        AppConst.language = "en";
        foreach (var plan in packages)
        {
            var bundle = AssetBundle.LoadFromMemory(engine.Host, File.ReadAllBytes(Path.Combine(first, plan.File)), plan.Name);
            foreach (var asset in plan.Assets)
            {
                if (asset.Kind == "scene")
                {
                    Assert.Contains(asset.Name, bundle.GetAllScenePaths()); // a scene loads by name, not as an asset
                }
                else
                {
                    Assert.NotNull(bundle.LoadAsset(asset.Name));
                }
                // The path rules below are checked only for assets under assets/build/ and outside
                // the ui/ packages.
                if (asset.Name.StartsWith("assets/build/", StringComparison.Ordinal) && !plan.Name.StartsWith("ui/", StringComparison.Ordinal))
                {
                    // The resource path is the entry without its extension: test/a.txt gives
                    // test/a here, and txt is passed to GetAssetName below.
                    var resourcePath = asset.Entry[..asset.Entry.LastIndexOf('.')];
                    Assert.Equal(plan.Name, PackageManager.GetPackageName(resourcePath));
                    // GetPackagePath starts with the data folder; cutting off that prefix leaves
                    // the relative file name that the plan holds.
                    Assert.Equal(plan.File, PackageManager.GetPackagePath(plan.Name)[Util.DataPath.Length..]);
                    Assert.Equal(asset.Name, PackageManager.GetAssetName(resourcePath, asset.Entry[(asset.Entry.LastIndexOf('.') + 1)..]));
                }
            }
        }
        // Covers the whole loop: an asset that loads but logs a warning fails the test as well.
        Assert.DoesNotContain(engine.Lines, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    /// <summary>
    /// A row holds a label, the files to write, the file to be blamed and a fragment of the
    /// message. The duplicate row relies on a.txt and A.txt being two files on disk whose asset
    /// names clash once case is ignored.
    /// </summary>
    public static TheoryData<string, (string File, string Text)[], string, string> BadContent() => new()
    {
        { "bad JSON", [("assets/test/a.prefab", "{ \"name\": ")], "assets/test/a.prefab", "bad JSON" },
        {
            "an entry of another package",
            [("assets/test/a.prefab", "{ \"name\": \"a\", \"components\": [ { \"type\": \"T\", \"fields\": { \"m\": { \"entry\": \"other/m.glb\" } } } ] }"), ("assets/other/m.glb", "glTF\u0002\0\0\0\u000c\0\0\0")],
            "assets/test/a.prefab", "the entry 'other/m.glb' is not a file of the package test"
        },
        { "a duplicate name", [("assets/test/a.txt", "1"), ("assets/test/A.txt", "2")], "assets/test/a.txt", "is taken by" },
        { "a script folder without a package", [("lua/Tools/x.lua", "")], "lua/Tools/x.lua", "has no script package" },
        { "an unknown kind of asset", [("assets/test/a.exe", "")], "assets/test/a.exe", "is not a kind of asset" },
        { "a picture that is no PNG", [("assets/test/a.png", "GIF89a...........................")], "assets/test/a.png", "not a PNG picture" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_fails_naming_the_file(string what, (string File, string Text)[] files, string culprit, string cause)
    {
        var content = Path.Combine(_scratch, "content");
        foreach (var (file, text) in files)
        {
            var path = Path.Combine(content, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        var error = Assert.Throws<ContentPackException>(() => ContentPacker.Pack(content));
        // The culprit may stand in File or in the message. With two clashing names, this passes
        // whichever of the pair is reported, as long as the expected one is mentioned.
        Assert.True(error.File.EndsWith(culprit, StringComparison.Ordinal) || error.Message.Contains(culprit), what + ": " + error.File);
        Assert.Contains(cause, error.Message);
    }

    [Fact]
    public void A_source_outside_the_content_folder_fails_naming_the_link()
    {
        var content = Path.Combine(_scratch, "content");
        Directory.CreateDirectory(Path.Combine(content, "assets/test"));
        var outside = Path.Combine(_scratch, "secret.txt");
        File.WriteAllText(outside, "not content");
        // The link itself lies inside the content folder and only its target is outside, so
        // checking the link's own path would not catch it.
        File.CreateSymbolicLink(Path.Combine(content, "assets/test/a.txt"), outside);

        var error = Assert.Throws<ContentPackException>(() => ContentPacker.Pack(content));
        // The error gives the link's path, which is what the content's author has to change, and
        // not the target's.
        Assert.EndsWith("assets/test/a.txt", error.File);
        Assert.Contains("outside", error.Message);
    }

    [Fact]
    public void The_command_names_the_file_and_fails()
    {
        var content = Path.Combine(_scratch, "content");
        Directory.CreateDirectory(Path.Combine(content, "assets/test"));
        File.WriteAllText(Path.Combine(content, "assets/test/a.scene"), "[");
        var stderr = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally block must put the old writer
        // back even when the assertion fails.
        Console.SetError(stderr);
        try
        {
            Assert.Equal(1, Vorn.ContentPack.Program.Main([content, Path.Combine(_scratch, "out")]));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Contains("assets/test/a.scene: bad JSON", stderr.ToString());
        // Packing fails before anything is written, so not even the output folder may appear.
        Assert.False(Directory.Exists(Path.Combine(_scratch, "out")));
    }
}
