/*
 * Checks how VGUIPackage counts registrations by key and passes bundles on to the engine's UI
 * packages. The first AddPackage for a key adds the bundle, later ones only raise the count, and
 * RemovePackage takes the package out when the count reaches zero. RemoveAllPackage ignores the
 * counts.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

public class VGUIPackageTests
{
    /// <summary>
    /// Opens a shipped bundle from memory under the engine's host, so each test's engine has its
    /// own bundle.
    /// </summary>
    private static AssetBundle Shipped(ClientTestEngine engine, string package) =>
        AssetBundle.LoadFromMemory(engine.Host, File.ReadAllBytes(ShippedContent.Packages + package + ".ab"), package);

    [Fact]
    public void Registrations_count_and_only_the_first_bundle_is_added_and_the_last_removal_takes_it_out()
    {
        using var engine = new ClientTestEngine();
        var packages = engine.Host.UI.Packages;
        VGUIPackage.AddPackage("UI/common", Shipped(engine, "ui/common"));
        // A different bundle under the same key, so the checks below can tell which of the two was
        // used.
        VGUIPackage.AddPackage("UI/common", Shipped(engine, "ui/loading"));
        Assert.Equal(2, VGUIPackage.GetData("UI/common")!.refCount);
        Assert.NotNull(packages.GetPackage("common"));
        Assert.Null(packages.GetPackage("loading")); // the second bundle is never added
        Assert.NotNull(packages.CreateObject("common", "Component_messagebox")); // read from the asset package

        VGUIPackage.RemovePackage("UI/common");
        Assert.NotNull(packages.GetPackage("common"));
        VGUIPackage.RemovePackage("common"); // another key: the registration stays
        Assert.Equal(1, VGUIPackage.GetData("UI/common")!.refCount);
        VGUIPackage.RemovePackage("UI/common");
        Assert.Null(packages.GetPackage("common"));
        Assert.Null(VGUIPackage.GetData("UI/common"));
    }

    [Fact]
    public void Removing_all_takes_every_package_out_and_later_removals_do_nothing()
    {
        using var engine = new ClientTestEngine();
        var packages = engine.Host.UI.Packages;
        foreach (var name in new[] { "common", "loading", "main" })
        {
            VGUIPackage.AddPackage("UI/" + name, Shipped(engine, "ui/" + name));
        }
        // The key is already registered, so the null bundle only raises its count to 2; removing
        // all must still take it out in one call.
        VGUIPackage.AddPackage("UI/main", null);
        VGUIPackage.RemoveAllPackage();

        Assert.All(new[] { "common", "loading", "main" }, n => Assert.Null(packages.GetPackage(n)));
        Assert.Null(VGUIPackage.GetData("UI/main"));
        // The key is gone by now, and removing it again must not log an error.
        VGUIPackage.RemovePackage("UI/main");
        Assert.DoesNotContain(engine.Lines, l => l.Type is LogType.Error or LogType.Exception);
        VGUIPackage.AddPackage("UI/loading", Shipped(engine, "ui/loading")); // registered anew from the bundle given now
        Assert.NotNull(packages.GetPackage("loading"));
    }
}
