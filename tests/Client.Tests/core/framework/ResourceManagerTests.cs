/*
 * Checks two uses of asset packages: the resource manager loading the shader package and keeping
 * it, and the panel manager building a panel from a template in a package. PackageRig supplies the
 * engine and controls when a pending load may finish; packages are put into the data folder before
 * the managers ask for them.
 */
using Stavix;
using Vorn.Client.Tests.Resources;
using Vorn.Engine;
using Vorn.Engine.Tests.Assets;

namespace Vorn.Client.Tests.Core.Framework;

public class ResourceManagerTests
{
    [Fact]
    public void Initialize_opens_the_shader_package_for_good_and_logs_when_it_is_there()
    {
        using var rig = new PackageRig();
        ShippedPackages.UnpackIntoDataFolder();
        var manager = new GameObject(rig.Engine.Host, "resources").AddComponent<ResourceManager>();

        manager.Initialize();
        // The load is still held by the rig here. The completion line may appear only after
        // Release and a frame.
        Assert.DoesNotContain(rig.Engine.Lines, l => l.Text.Contains("加载 Shader 资源完成！"));
        rig.Release();
        rig.Frames(1);

        Assert.Contains(rig.Engine.Lines, l => l.Text.EndsWith("初始化加载 Shader 资源", StringComparison.Ordinal));
        Assert.Contains(rig.Engine.Lines, l => l.Text.EndsWith("加载 Shader 资源完成！", StringComparison.Ordinal));
        var shaders = rig.Package("artresources/shaders");
        Assert.True(shaders.IsForverBundle && shaders.IsLoadPackage);
        // An update pass of the package manager must not drop a permanent package: the lookup
        // below still gives the same instance.
        PackageManager.UpdateFrame(5);
        Assert.Same(shaders, PackageManager.GetPackage("artresources/shaders"));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void CreatePanel_instantiates_the_template_of_the_panel_package()
    {
        using var rig = new PackageRig();
        var fixture = new PackageFixture { Package = "shop" };
        fixture.Add("assets/build/shop/shoppanel.prefab", "template", "ShopPanel.prefab",
            """{ "name": "ShopPanel", "layer": 5, "position": [4, 4, 4], "children": [ { "name": "Title" } ] }""");
        Directory.CreateDirectory(Util.DataPath);
        File.WriteAllBytes(Util.DataPath + "shop.assetpak", fixture.Build());
        AppFacade.ResetForTests();
        AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        var panels = AppFacade.Instance.AddManager<PanelManager>(ManagerName.Panel)!;

        // "Shop" leads to the package file shop.assetpak and the template ShopPanel; "Missing" has
        // no file, and its error names missing.assetpak.
        panels.CreatePanel("Shop");
        panels.CreatePanel("Missing");

        var panel = GameObject.Find("ShopPanel")!;
        Assert.NotNull(panel.transform.Find("Title"));
        // The template has layer 5 and position (4, 4, 4), so the zeros prove that CreatePanel
        // resets both on the new panel.
        Assert.Equal((0, System.Numerics.Vector3.Zero), (panel.layer, panel.transform.localPosition));
        // The package file must not stay open once the panel is made.
        Assert.Empty(rig.Engine.Host.Bundles.OpenBundles);
        Assert.Contains(rig.Errors, e => e.Contains("missing.assetpak"));
        AppFacade.ResetForTests();
    }
}
