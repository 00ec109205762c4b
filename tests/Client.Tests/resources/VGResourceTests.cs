/*
 * Pins down when and how often VGResource answers its loads, and which paths it refuses. Most
 * cases are scripts: each acts on a fresh PackageRig, which logs deliveries with their frame
 * number along with plain notes, and Loads_frame_by_frame compares that log with the expected
 * lines. Reads finish only when a script calls Release, and queued work moves only when it calls
 * Frames, so the order of those calls decides the frame numbers. Frame 0 in a log means the answer
 * came before any frame had run. The remaining tests cover error texts, refused paths and the
 * payload type.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

public class VGResourceTests
{
    /// <summary>
    /// The full asset name under which the package keeps "test/a"; UnloadRes and NoteCounts take
    /// this form, while the loads take the short path.
    /// </summary>
    private const string A = "assets/build/test/a.txt";

    /// <summary>Scripted frames: what the script does, then every delivery ("frame: tag &lt;- what [payload]") and note.</summary>
    public static TheoryData<string, Action<PackageRig>, string[]> Scripts() => new()
    {
        {
            "two loads of one uncached asset of an open package in one frame", r =>
            {
                r.WritePackage("test", "test/a", "test/b");
                // This synchronous load opens the package without reading "test/a", so both loads
                // below find an open bundle but no cached asset, need no Release, and are answered
                // together in frame 1.
                VGResource.LoadTxtAsync("test/b");
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("first"), []);
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("second"), []);
                r.Frames(2);
                r.NoteCounts("test", A);
            },
            ["1: first <- text of test/a", "1: second <- text of test/a", "counts 2,0"]
        },
        {
            "three loads while the bundle opens are served one per frame in arrival order", r =>
            {
                r.WritePackage("test", "test/a", "test/b", "test/c");
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("a"), []);
                VGResource.LoadTxtAsync("test/b", r.Note<TextAsset>("b"), ["pb"]);
                VGResource.LoadTxtAsync("test/c", r.Note<TextAsset>("c"), []);
                // All three loads share the single read of the package file.
                r.Note("reads " + r.WaitingReads);
                r.Release();
                // The first asset arrives in frame 2 and the others follow in 3 and 4; by the end
                // of frame 5 the queue must be empty, hence "queued False".
                r.Frames(5);
                r.Note("queued " + r.Package("test").IsCacheNeedLoad);
            },
            ["reads 1", "2: a <- text of test/a", "3: b <- text of test/b [pb]", "4: c <- text of test/c", "queued False"]
        },
        {
            "an asynchronous load's reference dropped takes the entry out; the next load reads the bundle again", r =>
            {
                r.WritePackage("test", "test/a");
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("first"), []);
                r.Release();
                r.Frames(2);
                r.NoteCounts("test", A);
                // The delivery had raised the count to 1, so this one unload brings it to zero and
                // removes the entry. "counts " with nothing after it means no entry, unlike
                // "counts 0", an entry nobody holds.
                VGResource.UnloadAsset("test/a", "txt");
                r.NoteCounts("test", A);
                // Only the asset was dropped, not the bundle, so this load needs no Release and
                // arrives one frame later, in frame 3.
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("again"), []);
                r.Frames(1);
                r.NoteCounts("test", A);
                r.Note("bundle open " + r.Package("test").IsLoadPackage);
            },
            ["2: first <- text of test/a", "counts 1", "counts ", "3: again <- text of test/a", "counts 1", "bundle open True"]
        },
        {
            "a synchronous load counts nothing, so one unload takes the entry out", r =>
            {
                r.WritePackage("test", "test/a");
                r.Note(VGResource.LoadTxtAsync("test/a")!.text);
                r.NoteCounts("test", A);
                // The entry stands at 0 after the synchronous load, and an unload still removes
                // it. A caller that mixes synchronous loads with unloads can thus drop an asset
                // someone else is using.
                r.Note("removed " + r.Package("test").UnloadRes(A));
                r.NoteCounts("test", A);
            },
            ["text of test/a", "counts 0", "removed True", "counts "]
        },
        {
            "a never-unloaded package hands out its bundle, typed loads of it get none", r =>
            {
                r.WritePackage("artresources/shaders", "ArtResources/Shaders/s");
                // The package is stored in lower case, so the mixed-case path must be matched to
                // it. The delivery puts the forever flag ahead of the caller's own payload, so "a"
                // moves from index 0 to index 1.
                VGResource.LoadForeverBundleAsync("ArtResources/Shaders", r.Note<AssetBundle>("forever"), ["a", "b"]);
                r.Release();
                r.Frames(1);
                // Asking for a typed asset in such a package gives none, both here and in the
                // synchronous call below, while the UI loads return the bundle itself.
                VGResource.LoadTxtAsync("ArtResources/Shaders/s", r.Note<TextAsset>("typed"), []);
                VGResource.LoadUIAsync("ArtResources/Shaders", r.Note<AssetBundle>("ui"), []);
                r.Note("LoadUI " + PackageRig.Describe(VGResource.LoadUI("ArtResources/Shaders")));
                r.Note("LoadTxtAsync " + PackageRig.Describe(VGResource.LoadTxtAsync("ArtResources/Shaders/s")));
            },
            [
                "1: forever <- bundle artresources/shaders [loadBundleForeverFlag, a, b]", "1: typed <- none",
                "1: ui <- bundle artresources/shaders", "LoadUI bundle artresources/shaders", "LoadTxtAsync none",
            ]
        },
        {
            "a package first loaded for preloading stays marked until the sweep takes it", r =>
            {
                r.WritePackage("test", "test/a", "test/b");
                // The flag in the payload marks the package for automatic release, and it is also
                // handed on to the callback.
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("pre"), [VGResource.PRESTRAIN_FLAG]);
                r.Release();
                r.Frames(2);
                // A later load without the flag does not clear the mark, so the package is still
                // swept although an ordinary load has used it.
                VGResource.LoadTxtAsync("test/b", r.Note<TextAsset>("plain"), ["other"]);
                r.Frames(1);
                r.Note("auto " + r.Package("test").IsAutoRelease);
                PackageManager.UpdateFrame(5);
                r.Note("registered " + (PackageManager.GetPackage("test") != null));
                // Registers the package anew, now without the mark. Its read is not released, so
                // "fresh" has no line in the expected log.
                VGResource.LoadTxtAsync("test/b", r.Note<TextAsset>("fresh"), []);
                r.Note("auto " + r.Package("test").IsAutoRelease);
            },
            ["2: pre <- text of test/a [PrestrainFlag]", "3: plain <- text of test/b [other]", "auto True", "registered False", "auto False"]
        },
        {
            "a cached asset is delivered inside the call", r =>
            {
                r.WritePackage("test", "test/a");
                // Puts the asset in the cache with a count of 0; the load below then answers at
                // once and raises it to 1.
                VGResource.LoadTxtAsync("test/a");
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("cached"), [7]);
                // Logged after the delivery, which proves the callback ran before the call
                // returned; callers must be ready for that.
                r.Note("returned");
                r.NoteCounts("test", A);
            },
            ["0: cached <- text of test/a [7]", "returned", "counts 1"]
        },
        {
            "the one-argument text load reads the full language table at once", r =>
            {
                AppConst.language = "EN";
                r.WritePackage("language/en", "Language/EN");
                r.Note(VGResource.LoadTxtAsync("Language/EN")!.text);
            },
            ["text of Language/EN"]
        },
        {
            "a failed bundle load tells its requester and the queue once; a later load tries again", r =>
            {
                // Three bytes that cannot be read as an archive, so the bundle fails once its read
                // is released.
                r.WriteFile("test", [1, 2, 3]);
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("first"), []);
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("queued"), []);
                r.Release();
                r.Frames(1);
                // The good file replaces the bad one under the same name. The failure must not be
                // remembered: the new read opens the bundle in frame 2 and the text arrives in
                // frame 3.
                r.WritePackage("test", "test/a");
                VGResource.LoadTxtAsync("test/a", r.Note<TextAsset>("later"), []);
                r.Release();
                r.Frames(3);
            },
            ["1: first <- none", "1: queued <- none", "3: later <- text of test/a"]
        },
        {
            "a scene package asked for twice while it loads is opened once", r =>
            {
                r.WritePackage("scenes/city", "Scenes/city/x");
                // The scene's bundle itself is the answer, so it comes in frame 1, when the read
                // completes, and not a frame later as an asset from a fresh bundle does.
                VGResource.LoadSceneAsync("Scenes/city", r.Note<AssetBundle>("one"), []);
                VGResource.LoadSceneAsync("Scenes/city", r.Note<AssetBundle>("two"), []);
                r.Note("reads " + r.WaitingReads);
                r.Release();
                r.Frames(1);
                // The bundle is already open, so this answer comes inside the call, still in frame
                // 1, and the number of open bundles stays at 1.
                VGResource.LoadSceneAsync("Scenes/city", r.Note<AssetBundle>("three"), []);
                r.Note("open " + r.Engine.Host.Bundles.OpenBundles.Count);
            },
            ["reads 1", "1: one <- bundle scenes/city", "1: two <- bundle scenes/city", "1: three <- bundle scenes/city", "open 1"]
        },
        {
            "an empty path answers at once, with a cube for a template", r =>
            {
                VGResource.LoadGameObjectAsync("", r.Note<GameObject>("template"), [1]);
                VGResource.LoadTxtAsync("", r.Note<TextAsset>("text"), []);
                VGResource.LoadSceneAsync("", r.Note<AssetBundle>("scene"), []);
                r.Note("packages " + PackageManager.Packages.Count);
            },
            ["0: template <- object Cube [1]", "0: text <- none", "0: scene <- none", "packages 0"]
        },
        {
            "a missing package file answers none at once", r =>
            {
                VGResource.LoadTxtAsync("nothing/a", r.Note<TextAsset>("async"), []);
                r.Note("sync " + PackageRig.Describe(VGResource.LoadTxtAsync("nothing/a")));
                // The package entry exists even though its file does not, so a non-null GetPackage
                // does not mean that the bundle could be opened.
                r.Note("registered " + (PackageManager.GetPackage("nothing") != null));
            },
            ["0: async <- none", "sync none", "registered True"]
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Loads_frame_by_frame(string what, Action<PackageRig> script, string[] expected)
    {
        using var rig = new PackageRig();
        script(rig);
        // SequenceEqual inside Assert.True lets the failure message show the whole log, which
        // tells more than the first differing line.
        Assert.True(expected.SequenceEqual(rig.Events), what + ":\n" + string.Join("\n", rig.Events));
        Assert.Empty(rig.Exceptions);
    }

    [Fact]
    public void The_failure_messages_name_the_path()
    {
        using var rig = new PackageRig();
        var bad = rig.WriteFile("bad", [1, 2, 3]);
        // The five loads run in the order of the messages checked below: empty text path, empty
        // template path, missing file asynchronously, missing file synchronously, unreadable file.
        VGResource.LoadTxtAsync("", null, []);
        VGResource.LoadGameObjectAsync("", null, []);
        VGResource.LoadTxtAsync("nothing/a", null, []);
        VGResource.LoadTxtAsync("nothing/a");
        VGResource.LoadTxtAsync("bad/a");
        var missing = PackageManager.GetPackagePath("nothing");

        var errors = rig.Errors.ToList();
        Assert.Equal(
        [
            "<color=red>[ERROR]</color><color=red>加载 TxtAsset Bundle 资源路径为空!!!</color>",
            "<color=red>[ERROR]</color><color=red>加载 GameObject Bundle 资源路径为空!!!</color>",
            $"<color=red>[ERROR]</color><color=red>LoadBundleAsync</color> PackagePath not exits!!! -> <color=yellow>{missing}</color>",
            $"<color=red>[ERROR]</color><color=red>LoadBundle</color> PackagePath not exits!!! -> <color=yellow>{missing}</color>",
        ], errors.Take(4));
        // Checked by its beginning only, because the reason in brackets continues with further
        // detail.
        Assert.StartsWith($"<color=red>[ERROR]</color>Load Bundle From File Error : {bad} (not a readable zip archive", errors[4]);
        // One message per call, so none of the failures is reported twice on its way up.
        Assert.Equal(5, errors.Count);
    }

    /// <summary>
    /// Covers rooted paths, parent and current folder steps, a backslash, a NUL character and the
    /// bare folder names "ui" and "Scenes", which name no package below them.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside/x")]
    [InlineData("test/../../x")]
    [InlineData("test/./x")]
    [InlineData("test\\x")]
    [InlineData("test/x\0")]
    [InlineData("ui")]
    [InlineData("Scenes")]
    public void A_path_that_could_leave_the_package_tree_is_refused_and_counts_as_missing(string path)
    {
        using var rig = new PackageRig();
        Assert.Null(VGResource.LoadTxtAsync(path));
        Assert.Null(VGResource.LoadUI(path));
        VGResource.LoadTxtAsync(path, rig.Note<TextAsset>("async"), []);
        VGResource.LoadSceneAsync(path, rig.Note<AssetBundle>("scene"), []);

        Assert.Equal(["0: async <- none", "0: scene <- none"], rig.Events);
        // Refusal comes before registration; a file that is merely missing does leave a package
        // entry behind.
        Assert.Empty(PackageManager.Packages);
        Assert.Equal(0, rig.WaitingReads);
        // Two synchronous and two asynchronous calls, each logging its refusal once.
        Assert.Equal(4, rig.Errors.Count(e => e.Contains("Refused resource path")));
    }

    [Fact]
    public void A_language_code_that_would_leave_the_data_folder_is_refused()
    {
        using var rig = new PackageRig();
        // The requested path is harmless here; the language code becomes part of the package path,
        // so it has to pass the same check.
        AppConst.language = "../../outside";
        Assert.Null(VGResource.LoadTxtAsync("Language/x"));
        Assert.Empty(PackageManager.Packages);
        Assert.Contains(rig.Errors, e => e.Contains("Refused resource path"));
    }

    [Fact]
    public void LoadEventData_hands_back_elements_by_kind()
    {
        var ev = VGResource.ParseFrom(["text", 3, true, 2.5, null]);
        Assert.Equal("text", ev.Get<string>(0));
        Assert.Equal(3, ev.Get<int>(1));
        Assert.True(ev.Get<bool>(2));
        Assert.Equal(2.5, ev.Get<double>(3));
        Assert.Null(ev.Get(4));
        // An index past the end gives null, just like the stored null at index 4, so callers
        // cannot tell the two apart.
        Assert.Null(ev.Get(9));
        // A wrong type is not converted or replaced by a default.
        Assert.Throws<InvalidCastException>(() => ev.Get<int>(0));
        // A new instance has an empty array, not null, so it can be read without a check.
        Assert.Empty(new LoadEventData().data);
    }
}
