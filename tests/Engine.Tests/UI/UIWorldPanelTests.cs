/*
 * Checks how a world panel places its component in the scene, when its content signature changes,
 * and how copies and missing components behave. The constructor registers a small in-memory
 * package, and Panel makes an object with a panel set to one of its components; the component is
 * built when ui is first read. xUnit creates a new instance of the class for each test, so every
 * test has its own engine and package.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>World-space panels: a package component at the object's transform, one UI pixel to one unit of the object's space.</summary>
public sealed class UIWorldPanelTests : IDisposable
{
    private const string Package = """
        { "name": "p", "items": [
          { "name": "card", "type": "component", "width": 200, "height": 100, "children": [
            { "type": "text", "name": "num", "width": 200, "height": 50, "fontSize": 30, "text": "1" },
            { "type": "graph", "name": "bg", "y": 50, "width": 200, "height": 50, "fill": "#202020" } ] } ] }
        """;

    private readonly TestEngine _engine = new();

    public UIWorldPanelTests() => _engine.Host.UI.Packages.AddPackage("p", new MemorySource(Package));

    public void Dispose() => _engine.Dispose();

    private UIWorldPanel Panel(string component = "card")
    {
        var panel = new GameObject(_engine.Host, "holder").AddComponent<UIWorldPanel>();
        panel.packageName = "p";
        panel.componentName = component;
        return panel;
    }

    [Fact]
    public void A_panel_shows_its_component_with_the_pivot_at_its_object_one_pixel_a_unit_of_its_space()
    {
        var panel = Panel();
        panel.pivot = new Vector2(0.5f, 1f);
        panel.transform.position = new Vector3(1, 2, 3);
        panel.transform.localScale = new Vector3(0.01f);

        Assert.Equal("card", panel.ui!.Name);
        Assert.True(panel.IsShowing);
        // The pivot (0.5, 1) of a 200 by 100 card is the pixel (100, 100), which must land exactly
        // on the object's position.
        Assert.Equal(new Vector3(1, 2, 3), panel.UIToWorld(new Vector2(100, 100)));
        // The corner is 100 pixels left of the pivot and 100 above it; at scale 0.01 that is one
        // unit each way, from (1, 2, 3) to (0, 3, 3). UI y runs down while world y runs up.
        var topLeft = panel.UIToWorld(Vector2.Zero);
        Assert.True(Vector3.Distance(new Vector3(0, 3, 3), topLeft) < 1e-5f, topLeft.ToString());

        panel.transform.eulerAngles = new Vector3(0, 90, 0);
        // Subtracting two points removes the position and leaves the direction alone: a quarter
        // turn about y takes the card's right side to -z, and 100 pixels are one unit.
        var right = panel.UIToWorld(new Vector2(200, 100)) - panel.UIToWorld(new Vector2(100, 100));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), right) < 1e-5f, right.ToString());
    }

    [Fact]
    public void The_signature_changes_with_what_shows_and_only_then()
    {
        var panel = Panel();
        var first = panel.ContentSignature();
        Assert.Equal(first, panel.ContentSignature());

        var num = (UITextField)panel.ui!.GetChild("num")!;
        num.Text = "2";
        var second = panel.ContentSignature();
        Assert.NotEqual(first, second);
        panel.transform.position = Vector3.One; // where it stands is the drawing's business, not the picture's
        Assert.Equal(second, panel.ContentSignature());
        // A change in any child's look counts, not only in text.
        panel.ui.GetChild("bg")!.Alpha = 0.5f;
        Assert.NotEqual(second, panel.ContentSignature());

        panel.ui.Visible = false;
        Assert.False(panel.IsShowing);
    }

    [Fact]
    public void A_copy_builds_its_own_component_and_a_missing_component_is_logged_once()
    {
        var errors = LogRecorder.Errors(_engine.Host);
        var panel = Panel();
        _ = panel.ui;
        var copy = GameObject.Instantiate(panel.gameObject).GetComponent<UIWorldPanel>()!;
        Assert.NotSame(panel.ui, copy.ui);

        var missing = Panel("nothing");
        Assert.Null(missing.ui);
        // The count is taken after the first failed read, so the second read must return null
        // again without another entry.
        var logged = errors.Count;
        Assert.Null(missing.ui);
        Assert.Equal(logged, errors.Count);
        Assert.Contains(errors, e => e.Contains("world panel holder", StringComparison.Ordinal) && e.Contains("nothing", StringComparison.Ordinal));

        GameObject.Destroy(panel.gameObject);
        _engine.Frames(1);
        // The copy's component outlives the destroyed panel's, which it would not if the two
        // shared one. It has no parent, as a panel's UI is not part of the screen's tree.
        Assert.True(copy.ui!.Parent == null && !copy.ui.IsDisposed);
    }
}
