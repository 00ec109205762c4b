/*
 * Exercises UI packages from description to objects: adding them from content or memory, resolving
 * item addresses, building components, and removing them again. A package has two handles, the id
 * it was added under ("UI/common") and the name in its description ("common"); addresses use the
 * name, while removal accepts either. Faulty descriptions are checked through the log, with a bad
 * package refused whole and a bad entry costing only itself. The folder source is tested on its
 * own against real temporary files.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIPackageTests
{
    [Theory]
    [InlineData("common", "panel_bg", "pkg://common/panel_bg")]
    [InlineData("common", "Button_common", "pkg://common/Button_common")]
    [InlineData("common", "no_such_item", null)]
    [InlineData("nowhere", "panel_bg", null)]
    public void Item_addresses_of_a_content_package(string package, string item, string? expected)
    {
        using var engine = new TestEngine();
        Assert.NotNull(engine.Host.UI.Packages.AddPackage("UI/common"));
        // The package is added by its path but looked up by name, so "nowhere" and an unknown item
        // both give null rather than an address that leads to nothing.
        Assert.Equal(expected, engine.Host.UI.Packages.GetItemURL(package, item));
    }

    [Fact]
    public void A_component_item_builds_its_children_controllers_and_widgets()
    {
        using var engine = new TestEngine();
        var packages = engine.Host.UI.Packages;
        packages.AddPackage("UI/common");
        // IsType demands the exact class, so a UIButton or other subclass of UIComponent would
        // fail here.
        var box = Assert.IsType<UIComponent>(packages.CreateObject("common", "Component_messagebox"));
        Assert.Equal((1100f, 620f), (box.Width, box.Height));
        var sure = Assert.IsType<UIButton>(box.GetChild("sureBtn"));
        Assert.Equal("OK", sure.Title);
        Assert.Equal("OK", sure.TitleField!.Text);
        Assert.Equal("Cancel", box.GetChild<UIButton>("cancelBtn")!.Title);
        // A dot steps into a child: "sureBtn.title" finds sureBtn, then title inside it, which
        // must be the very object TitleField holds. A missing last step gives null.
        Assert.Same(sure.TitleField, box.GetChildByPath("sureBtn.title"));
        Assert.Null(box.GetChildByPath("sureBtn.nothing"));
        var image = Assert.IsType<UIImage>(box.GetChild("bg"));
        Assert.Equal((64, 64), (image.Texture!.Width, image.Texture.Height)); // read from the PNG header
        Assert.Equal(new float[] { 20, 20, 20, 20 }, image.Item!.Scale9);
        Assert.NotNull(box.GetTransition("show"));
        Assert.Equal("pkg://common/Component_messagebox", box.PackageItem!.Url);
        Assert.Equal((0.5f, 0.5f), (box.PivotX, box.PivotY)); // what the item says of itself
        var notice = packages.CreateObject("common", "panel_floating_cue")!;
        Assert.False(notice.Touchable);
    }

    [Fact]
    public void Removing_a_package_by_id_or_name_releases_its_pictures_and_addresses()
    {
        using var engine = new TestEngine();
        var packages = engine.Host.UI.Packages;
        var common = packages.AddPackage("UI/common")!;
        Assert.Same(common, packages.AddPackage("UI/common")); // the same id twice adds nothing
        // The texture is fetched before the removal so that the test still holds it afterwards and
        // can see it disposed.
        var texture = common.GetItem("white")!.Texture!;
        var removed = new List<string>();
        packages.PackageRemoved += p => removed.Add(p.Name);
        Assert.True(packages.RemovePackage("common"));
        Assert.True(texture.IsDisposed);
        Assert.Null(packages.GetItemURL("common", "white"));
        // The package is already gone by name, so removing it by id finds nothing, returns false
        // and raises no second event; the list below therefore holds one name.
        Assert.False(packages.RemovePackage("UI/common"));
        Assert.Equal(new[] { "common" }, removed);
        packages.AddPackage("UI/common");
        // Added afresh, the package can now be removed by its id, the other handle.
        Assert.True(packages.RemovePackage("UI/common"));
    }

    [Theory]
    [InlineData("not json at all", "not valid")]
    [InlineData("{ \"items\": [] }", "has no name")]
    public void A_broken_description_adds_no_package_and_logs_why(string description, string logged)
    {
        using var engine = new TestEngine();
        var lines = new List<string>();
        engine.Host.Log.MessageReceived += (text, _, _) => lines.Add(text);
        var source = new MemorySource { ["package.json"] = System.Text.Encoding.UTF8.GetBytes(description) };
        Assert.Null(engine.Host.UI.Packages.AddPackage("broken", source));
        Assert.Contains(lines, l => l.Contains(logged));
        Assert.Empty(engine.Host.UI.Packages.Packages);
    }

    [Fact]
    public void Wrong_entries_are_logged_and_the_rest_of_the_package_still_works()
    {
        using var engine = new TestEngine();
        var lines = new List<string>();
        engine.Host.Log.MessageReceived += (text, _, _) => lines.Add(text);
        // One description holds several faults side by side: a missing picture file, an unknown
        // item type, an unknown child type, a source that does not exist, a missing controller and
        // a component that contains itself.
        var source = new MemorySource
        {
            ["package.json"] = """
                { "name": "p", "items": [
                  { "name": "pic", "type": "image", "file": "missing.png" },
                  { "name": "odd", "type": "hologram" },
                  { "name": "box", "type": "component", "width": 10, "height": 10, "children": [
                      { "type": "spaceship", "name": "a" },
                      { "type": "item", "src": "nothing", "name": "b" },
                      { "type": "graph", "name": "c", "display": { "controller": "none", "pages": [0] } },
                      { "type": "item", "src": "box", "name": "self" } ] } ] }
                """u8.ToArray(),
        };
        var package = engine.Host.UI.Packages.AddPackage("p", source)!;
        // The two bad items end differently: "pic" stays in the package with a null texture, while
        // "odd", whose type is unknown, is left out.
        Assert.Null(package.GetItem("pic")!.Texture);
        Assert.Null(package.GetItem("odd"));
        var box = Assert.IsType<UIComponent>(engine.Host.UI.Packages.CreateObject("p", "box"));
        // The display rule of "c" names a missing controller, yet the child itself is still built.
        Assert.NotNull(box.GetChild("c"));
        Assert.Contains(lines, l => l.Contains("missing.png"));
        Assert.Contains(lines, l => l.Contains("hologram"));
        Assert.Contains(lines, l => l.Contains("spaceship"));
        Assert.Contains(lines, l => l.Contains("no controller 'none'"));
        Assert.Contains(lines, l => l.Contains("item box includes itself")); // an item holding itself stops, it does not overflow
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/../../outside.json")]
    public void A_content_folder_source_does_not_read_outside_its_folder(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-pkg-" + Guid.NewGuid().ToString("N"));
        // The source is rooted at the inner folder and outside.json sits one level up, so
        // "../outside.json" names a file that exists: null has to come from the folder limit, not
        // from a missing file.
        Directory.CreateDirectory(Path.Combine(dir, "pkg"));
        File.WriteAllText(Path.Combine(dir, "outside.json"), "secret");
        try
        {
            var source = new UIContentFolderSource(Path.Combine(dir, "pkg"));
            Assert.Null(source.Read(name));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
