/*
 * Checks that children keep their designed distances to the edges they relate to when a component
 * or the screen changes size. Tests build a panel from the Package text or load the shipped hud,
 * resize it through a window and the root or directly with SetSize, and compare rectangles. The
 * growth beyond the design size drives the expected numbers: right and bottom move a child by all
 * of it, center and middle by half, and width and height stretch the child.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIRelationTests
{
    // A 1000 x 500 component with one child per relation, each 100 x 50 at (300, 200) as designed.
    private const string Package = """
        { "name": "rel", "items": [ { "name": "panel", "type": "component", "width": 1000, "height": 500, "opaque": false,
          "children": [
            { "type": "graph", "name": "none", "x": 300, "y": 200, "width": 100, "height": 50 },
            { "type": "graph", "name": "right", "x": 300, "y": 200, "width": 100, "height": 50, "relations": ["right"] },
            { "type": "graph", "name": "center", "x": 300, "y": 200, "width": 100, "height": 50, "relations": ["center", "middle"] },
            { "type": "graph", "name": "stretch", "x": 300, "y": 200, "width": 100, "height": 50, "relations": ["width", "height"] },
            { "type": "graph", "name": "corner", "x": 300, "y": 200, "width": 100, "height": 50, "relations": ["right", "bottom"] },
            { "type": "graph", "name": "screen", "x": 300, "y": 200, "width": 100, "height": 50, "relations": ["screen:right", "screen:bottom"] }
          ] } ] }
        """;

    /// <summary>
    /// On a 900 x 900 screen the root is 2048 x 2048, which is 896 taller than the design, so the
    /// panel is 500 + 896 = 1396 high. Bottom moves y to 200 + 896 = 1096, middle to 200 + 448 =
    /// 648, and height stretches 50 to 946. At 1800 x 600 the root is 3456 wide, 1408 more, so
    /// right gives x 300 + 1408 = 1708 and center 300 + 704 = 1004.
    /// </summary>
    [Theory]
    // Screen size, then the panel's new size; each child's rectangle follows from its relations.
    [InlineData(2048, 1152, 1000, 500, "300,200,100,50", "300,200,100,50", "300,200,100,50", "300,200,100,50", "300,200,100,50")]
    [InlineData(900, 900, 1000, 1396, "300,200,100,50", "300,648,100,50", "300,200,100,946", "300,1096,100,50", "300,1096,100,50")]
    [InlineData(1800, 600, 2408, 500, "1708,200,100,50", "1004,200,100,50", "300,200,1508,50", "1708,200,100,50", "1708,200,100,50")]
    [InlineData(3840, 1080, 3048, 500, "2348,200,100,50", "1324,200,100,50", "300,200,2148,50", "2348,200,100,50", "2348,200,100,50")]
    public void Children_keep_their_distances_to_the_edges_they_relate_to(int screenW, int screenH, float panelW, float panelH,
        string right, string center, string stretch, string corner, string screen)
    {
        using var engine = new TestEngine();
        var ui = engine.Host.UI;
        ui.Root.SetContentScaleFactor(2048, 1152);
        ui.Root.SetScreenSize(screenW, screenH);
        ui.Packages.AddPackage("rel", new MemorySource(Package));
        var panel = (UIComponent)ui.Packages.CreateObject("rel", "panel")!;
        var window = new UIWindow { ContentPane = panel };
        // The window grows with the screen beyond the design size; the panel follows the window.
        window.SetSize(1000 + ui.Root.Width - 2048, 500 + ui.Root.Height - 1152);
        window.Show();
        ui.Root.Validate();
        Assert.Equal((panelW, panelH), (panel.Width, panel.Height));
        // The child without relations is the control: it stays at its designed rectangle on all
        // four screens.
        Assert.Equal("300,200,100,50", Rect(panel, "none"));
        Assert.Equal(right, Rect(panel, "right"));
        Assert.Equal(center, Rect(panel, "center"));
        Assert.Equal(stretch, Rect(panel, "stretch"));
        Assert.Equal(corner, Rect(panel, "corner"));
        // The screen relations follow the root rather than the panel; as the window grows by the
        // same amount as the root, the result equals that of "corner".
        Assert.Equal(screen, Rect(panel, "screen"));
    }

    [Fact]
    public void Each_size_change_applies_only_its_difference_and_back_again_restores_the_design()
    {
        using var engine = new TestEngine();
        var ui = engine.Host.UI;
        ui.Packages.AddPackage("rel", new MemorySource(Package));
        var panel = (UIComponent)ui.Packages.CreateObject("rel", "panel")!;
        panel.SetSize(1200, 700);
        panel.SetSize(1500, 450);
        // Measured from the design, the panel is now 500 wider and 50 lower: the corner is at 300
        // + 500 = 800 and 200 - 50 = 150, and stretch is 100 + 500 = 600 wide and 50 - 50 = 0
        // high. Applying the full difference at both steps would count the first 200 twice.
        Assert.Equal("800,150,100,50", Rect(panel, "corner"));
        Assert.Equal("300,200,600,0", Rect(panel, "stretch"));
        panel.SetSize(1000, 500);
        foreach (var c in panel.Children)
        {
            Assert.Equal("300,200,100,50", Rect(panel, c.Name));
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 900)]
    [InlineData(1800, 600)]
    public void The_shipped_hud_reaches_the_screen_edges_at_any_window_shape(int screenW, int screenH)
    {
        using var engine = new TestEngine();
        var ui = engine.Host.UI;
        ui.Root.SetContentScaleFactor(2048, 1152);
        ui.Root.SetScreenSize(screenW, screenH);
        ui.Packages.AddPackage("UI/common");
        ui.Packages.AddPackage("UI/main");
        var window = new UIWindow { ContentPane = (UIComponent)ui.Packages.CreateObject("main", "UIMain")! };
        window.MakeFullScreen();
        window.Show();
        ui.Root.Validate();
        // The expected edges come from the root's own size, not the screen's pixels, because the
        // layout works in scaled units: 900 x 900 gives a root of 2048 x 2048.
        var (w, h) = (ui.Root.Width, ui.Root.Height);
        var content = window.ContentPane!;
        var bar = content.GetChild("top_bar")!;
        Assert.Equal((0f, 0f, w), (bar.X, bar.Y, bar.Width));
        var button = content.GetChild("btn_switch")!;
        // The button's far corner keeps 48 units to the right edge and 36 to the bottom.
        Assert.Equal((w - 48, h - 36), (button.X + button.Width, button.Y + button.Height));
        var view = content.GetChild("text_view")!;
        Assert.Equal((24f, h - 32), (view.X, view.Y + view.Height));
    }

    private static string Rect(UIComponent parent, string name)
    {
        var o = parent.GetChild(name)!;
        // Rounding hides small float errors from scaling, and the invariant culture keeps the text
        // the same under any regional settings.
        return string.Join(",", new[] { o.X, o.Y, o.Width, o.Height }.Select(v => MathF.Round(v).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
