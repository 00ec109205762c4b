/*
 * Checks how PackageManager turns resource paths into package names, asset names and files, and
 * when it drops packages. The naming tests need only an engine and a language, while the others
 * use PackageRig, which writes real package files and resets the static registry around each test.
 * A package is created or loaded, marked for release or not, and then UpdateFrame is fed seconds
 * by hand, so the sweep runs without real time passing.
 */
using Stavix;

namespace Vorn.Client.Tests.Resources;

public class PackageManagerTests
{
    /// <summary>
    /// Names come out in lower case, and the top folder decides where the path is cut:
    /// Music/City/city keeps one segment, UI/update/update keeps two, and under ArtResources/Models
    /// a Prefab folder ends the name. Paths too short for their rule give odd but fixed results:
    /// ArtResources alone gives an empty name, and ArtResources/Models keeps a trailing slash. A
    /// leading slash also gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("ArtResources/Models/character/marauder/Prefab/marauder", "artresources/models/character/marauder")]
    [InlineData("ArtResources/Effects/Prefab/hit_2", "artresources/effects")]
    [InlineData("UI/update/update", "ui/update")]
    [InlineData("Music/City/city", "music")]
    [InlineData("minimap/icon_self", "minimap")]
    [InlineData("Language/en", "language/en")]
    [InlineData("test/Quad_1", "test")]
    [InlineData("Cross", "cross")]
    [InlineData("ArtResources", "")]
    [InlineData("ArtResources/Models", "artresources/models/")]
    [InlineData("ArtResources/Models/character", "artresources/models/character/")]
    [InlineData("ArtResources/Models/worldmap/Maps/Prefab/area_grave_bush_01", "artresources/models/worldmap/maps")]
    [InlineData("ArtResources/Models/props/rock", "artresources/models/props")]
    [InlineData("ArtResources/Sences", "artresources/sences/")]
    [InlineData("ArtResources/Sences/city/x", "artresources/sences/city")]
    [InlineData("ArtResources/Shaders", "artresources/shaders")]
    [InlineData("ArtResources/Shaders/Unlit/Color", "artresources/shaders")]
    [InlineData("ArtResources/Textures/x", "artresources")]
    [InlineData("Scenes/WorldMap", "scenes/worldmap")]
    [InlineData("UIEffects/x", "uieffects")]
    [InlineData("SoundEffect/battlefield_attack_flamer", "soundeffect")]
    [InlineData("RenderTexture/RenderImageCamera", "rendertexture")]
    [InlineData("/test/x", "")]
    [InlineData("", "")]
    public void Package_names_of_resource_paths(string path, string package)
    {
        using var engine = new ClientTestEngine();
        AppConst.language = "en";
        Assert.Equal(package, PackageManager.GetPackageName(path));
    }

    [Theory]
    [InlineData("en", "language/en")]
    [InlineData("EN", "language/en")]
    [InlineData("zh_CN", "language/zh_cn")]
    public void The_language_package_takes_the_build_language_lowered(string code, string package)
    {
        using var engine = new ClientTestEngine();
        AppConst.language = code;
        Assert.Equal(package, PackageManager.GetPackageName("Language/" + code));
    }

    [Theory]
    [InlineData("ArtResources/Models/character/marauder/Prefab/marauder", "prefab", "assets/build/artresources/models/character/marauder/prefab/marauder.prefab")]
    [InlineData("Music/City/city", "ogg", "assets/build/music/city/city.ogg")]
    [InlineData("test/Quad_1", "prefab", "assets/build/test/quad_1.prefab")]
    [InlineData("ArtResources/Shaders", "", "assets/build/artresources/shaders.")]
    public void Asset_names_and_package_files(string path, string suffix, string asset)
    {
        using var engine = new ClientTestEngine();
        // The asset name is assets/build/, the lowered path, a dot and the suffix; the dot stays
        // even when the suffix is empty, as the Shaders case shows.
        Assert.Equal(asset, PackageManager.GetAssetName(path, suffix));
        Assert.Equal(Util.DataPath + "artresources/models/character/marauder.ab", PackageManager.GetPackagePath("ArtResources/Models/character/Marauder"));
    }

    // Which packages a sweep takes: loaded, nothing queued, not UI, marked for automatic release, not forever.
    [Theory]
    [InlineData("test", true, false, true, false, true)]
    [InlineData("test", false, false, true, false, false)]
    [InlineData("test", true, true, true, false, false)]
    [InlineData("uieffects", true, false, true, false, false)]
    [InlineData("ui/common", true, false, true, false, false)]
    [InlineData("test", true, false, false, false, false)]
    [InlineData("test", true, false, true, true, false)]
    public void The_sweep_unloads_only_idle_packages_marked_for_release(string name, bool loaded, bool queued, bool auto, bool forever, bool swept)
    {
        using var rig = new PackageRig();
        rig.WritePackage(name, "x/a");
        var package = PackageManager.CreatePackage(name);
        package.IsAutoRelease = auto;
        package.IsForverBundle = forever;
        // The rig's file reads wait for Release, which this test never calls, yet the bundle is
        // expected to be there afterwards, so LoadBundle has to finish before it returns.
        if (loaded)
        {
            package.LoadBundle();
        }
        // No engine frame runs after this, so the request is still pending when the sweep looks at
        // the package.
        if (queued)
        {
            package.AddCache("assets/build/x/a.txt", null, new LoadEventData());
        }

        // The clock adds up across calls: 4.9 seconds leave every case registered, and the next
        // 0.1 brings it to 5 and triggers the sweep.
        PackageManager.UpdateFrame(4.9f);
        Assert.Same(package, PackageManager.GetPackage(name));
        PackageManager.UpdateFrame(0.1f);

        Assert.Equal(swept, PackageManager.GetPackage(name) == null);
        // The bundle is gone if the package was swept, and was never there if it was not loaded;
        // in the remaining cases it must have survived.
        Assert.Equal(swept || !loaded, package.GetBundle() == null);
    }

    [Fact]
    public void A_six_second_frame_sweeps_once_and_restarts_the_clock()
    {
        using var rig = new PackageRig();
        rig.WritePackage("test", "test/a");
        var first = PackageManager.CreatePackage("test");
        first.IsAutoRelease = true;
        first.LoadBundle();

        PackageManager.UpdateFrame(6f);
        Assert.Null(PackageManager.GetPackage("test"));

        // The sweep removed the first package from the registry, so the name has to be registered
        // and marked again.
        var second = PackageManager.CreatePackage("test");
        second.IsAutoRelease = true;
        second.LoadBundle();
        // Had the sweep carried over 6 - 5 = 1 second, the clock would now read 5.5 and this
        // package would be swept; counted from zero it reads 4.5 and the package stays.
        PackageManager.UpdateFrame(4.5f);
        Assert.Same(second, PackageManager.GetPackage("test")); // the extra second of the long frame was dropped
    }

    [Fact]
    public void UnloadAll_forgets_every_package_and_its_marks()
    {
        using var rig = new PackageRig();
        rig.WritePackage("test", "test/a");
        // The flag travels in the payload and marks the package for automatic release, as the
        // assertion below confirms; no callback is passed.
        VGResource.LoadTxtAsync("test/a", null, [VGResource.PRESTRAIN_FLAG]);
        var before = rig.Package("test");
        Assert.True(before.IsAutoRelease);

        VGResource.UnloadAll();
        Assert.Null(PackageManager.GetPackage("test"));
        // The package file is still on disk, so this load registers a new package. It passes no
        // flag, which is why the release mark must be off below.
        Assert.Equal("text of test/a", VGResource.LoadTxtAsync("test/a")!.text);

        Assert.NotSame(before, rig.Package("test"));
        Assert.False(rig.Package("test").IsAutoRelease);
        PackageManager.UnloadPackage("nothing"); // not registered: nothing happens
        PackageManager.UnloadAsset("nothing/a", "txt");
    }
}
