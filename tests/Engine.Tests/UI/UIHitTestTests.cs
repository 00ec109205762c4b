/*
 * Exercises pointer input through the UI root, from picking the object under a point to deciding
 * whether the UI or the scene owns a touch. Tests build small trees with Box or from HudPackage,
 * send down, move and up calls with a touch id, and compare the returned flags, IsTouchOnUI and
 * the recorded clicks. Phases the UI does not take arrive through PointerPassed, which represents
 * the scene. Ownership is settled at the down and holds until the matching up, so the order of
 * calls matters.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIHitTestTests
{
    /// <summary>
    /// Coordinates are those of the parent the box is added to, so b at (50, 50) in a group left at
    /// the origin spans 50 to 150 on both axes.
    /// </summary>
    private static UIGraph Box(string name, float x, float y, float w = 100, float h = 100)
    {
        var g = new UIGraph { Name = name };
        g.SetXY(x, y);
        g.SetSize(w, h);
        g.DrawRect(0, UIColor.Clear, UIColor.White);
        return g;
    }

    [Theory]
    [InlineData("the later child is on top", "", "b")]
    [InlineData("a higher sorting order wins over child order", "a.order", "a")]
    [InlineData("a hidden object takes no tap", "b.hidden", "a")]
    [InlineData("an untouchable object lets the tap through", "b.untouchable", "a")]
    [InlineData("an untouchable parent takes its children out", "group.untouchable", "a")]
    [InlineData("a display rule that hides it on the page takes it out", "b.page", "a")]
    [InlineData("nothing there: the scene gets it", "a.hidden b.hidden", null)]
    public void The_top_most_touchable_object_takes_the_tap(string name, string changes, string? expected)
    {
        _ = name;
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        var a = Box("a", 0, 0);
        // The group is not opaque, so its own empty area takes nothing; with b out of play the
        // point falls through to a, which was added earlier and lies beneath.
        var group = new UIComponent { Name = "group", Opaque = false };
        group.SetSize(200, 200);
        var b = Box("b", 50, 50);
        group.AddChild(b);
        var pages = new UIController("p", new[] { "one", "two" });
        group.AddController(pages);
        // The gear ties the display of b to page 0, the page selected at the start, so b shows
        // until the "page" change selects index 1.
        var gear = new UIGear(b, pages, UIGearProperty.Display);
        gear.Pages.Add(0);
        b.Gears.Add(gear);
        root.AddChild(a);
        root.AddChild(group);
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (target, what) = (change.Split('.')[0], change.Split('.')[1]);
            UIObject o = target switch { "a" => a, "b" => b, _ => group };
            switch (what)
            {
                case "order": o.SortingOrder = 5; break;
                case "hidden": o.Visible = false; break;
                case "untouchable": o.Touchable = false; break;
                case "page": pages.SelectedIndex = 1; break;
            }
        }
        var clicks = new List<string>();
        a.OnClick.Add(_ => clicks.Add("a"));
        b.OnClick.Add(_ => clicks.Add("b"));
        var passed = new List<UIPointerPhase>();
        root.PointerPassed += e => passed.Add(e.Phase);

        // The point lies where a (0 to 100) and b (50 to 150) overlap, so either could take it and
        // only the change under test decides.
        var at = new Vector2(75, 75);
        Assert.Equal(expected, root.HitTest(at)?.Name);
        Assert.Equal(expected != null, root.PointerDown(1, at));
        Assert.Equal(expected != null, root.IsTouchOnUI);
        root.PointerUp(1, at);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, clicks);
        Assert.Equal(expected == null ? new[] { UIPointerPhase.Down, UIPointerPhase.Up } : Array.Empty<UIPointerPhase>(), passed);
    }

    /// <summary>
    /// The button covers 1700 to 2000 by 1000 to 1100 in a window that otherwise lets touches
    /// through. Cover does not mention opaque, and the cover row relies on that default taking
    /// touches.
    /// </summary>
    private const string HudPackage = """
        { "name": "hud", "items": [
          { "name": "Hud", "type": "component", "width": 2048, "height": 1152, "opaque": false, "children": [
            { "type": "graph", "name": "button", "x": 1700, "y": 1000, "width": 300, "height": 100 } ] },
          { "name": "Cover", "type": "component", "width": 2048, "height": 1152 } ] }
        """;

    [Theory]
    // Where the touch goes down, where it moves to and comes up; what the UI holds; the phases the scene gets.
    [InlineData("the empty area of a pass-through window", "", "middle", "middle", false, "Down Move Up")]
    [InlineData("a button on it", "", "button", "button", true, "")]
    [InlineData("a full-screen opaque cover above it", "cover", "middle", "middle", true, "")]
    [InlineData("a script makes the window opaque", "opaque", "middle", "middle", true, "")]
    [InlineData("a drag from the button onto the scene stays with the UI", "", "button", "middle", true, "")]
    [InlineData("a drag from the scene onto the button stays with the scene", "", "middle", "button", false, "Down Move Up")]
    public void A_touch_reaches_the_scene_only_where_no_ui_takes_it(string name, string setup, string down, string up, bool onUI, string passed)
    {
        _ = name;
        using var engine = new TestEngine();
        var ui = engine.Host.UI;
        var root = ui.Root;
        ui.Packages.AddPackage("hud", new MemorySource(HudPackage));
        var hud = new UIWindow { ContentPane = (UIComponent)ui.Packages.CreateObject("hud", "Hud")! };
        hud.MakeFullScreen();
        hud.Show();
        if (setup == "cover")
        {
            new UIWindow { ContentPane = (UIComponent)ui.Packages.CreateObject("hud", "Cover")! }.Show();
        }
        if (setup == "opaque")
        {
            hud.Opaque = true;
        }
        var clicks = 0;
        hud.ContentPane!.GetChild("button")!.OnClick.Add(() => clicks++);
        var phases = new List<UIPointerPhase>();
        root.PointerPassed += e => phases.Add(e.Phase);
        // (1800, 1050) is inside the button and (1000, 600) is well clear of it.
        Vector2 At(string where) => where == "button" ? new Vector2(1800, 1050) : new Vector2(1000, 600);

        Assert.Equal(onUI, root.PointerDown(0, At(down)));
        Assert.Equal(onUI, root.IsTouchOnUI);
        // The move goes to the end point but must report the owner chosen at the down: from the
        // button to the middle it still returns true, from the middle to the button false.
        Assert.Equal(onUI, root.PointerMove(0, At(up)));
        Assert.Equal(onUI, root.IsTouchOnUI);
        Assert.Equal(onUI, root.PointerUp(0, At(up)));
        Assert.Equal(passed, string.Join(" ", phases));
        Assert.Equal(down == "button" && up == "button" ? 1 : 0, clicks);
        // With no touch down, the pointer over the button is on the UI and over the empty area it is not.
        root.PointerMove(0, At("button"));
        Assert.True(root.IsTouchOnUI);
        root.PointerMove(0, At("middle"));
        // No touch is down, so hover alone decides: the plain hud lets the middle through, while
        // the cover or an opaque hud holds it.
        Assert.Equal(setup != "", root.IsTouchOnUI);
    }

    [Fact]
    public void Clipped_children_cannot_be_touched_outside_their_parent()
    {
        using var engine = new TestEngine();
        // The parent is 50 x 50 and its child 200 x 200, so (100, 100) is inside the child but
        // outside the clip.
        var clip = new UIComponent { ClipChildren = true, Opaque = false };
        clip.SetSize(50, 50);
        clip.AddChild(Box("inner", 0, 0, 200, 200));
        engine.Host.UIRoot.AddChild(clip);
        Assert.Equal("inner", engine.Host.UIRoot.HitTest(new Vector2(25, 25))?.Name);
        Assert.Null(engine.Host.UIRoot.HitTest(new Vector2(100, 100)));
    }

    /// <summary>
    /// The scale is the smaller of the two screen to design ratios, and the root is the screen
    /// divided by it. For 1000 x 1000 that is 1000 / 2048 rather than 1000 / 1152, giving a root of
    /// 2048 x 2048; for 2400 x 1152 it is 1, so the root becomes wider than the design.
    /// </summary>
    [Theory]
    [InlineData(1024, 576, 0.5f, 2048, 1152)]
    [InlineData(2400, 1152, 1f, 2400, 1152)]
    [InlineData(1000, 1000, 1000f / 2048, 2048, 2048)]
    public void The_root_fits_the_design_size_to_the_screen(float sw, float sh, float scale, float rootW, float rootH)
    {
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        root.SetContentScaleFactor(2048, 1152);
        root.SetScreenSize(sw, sh);
        Assert.Equal(scale, root.ContentScaleFactor, 4);
        Assert.Equal(rootW, root.Width, 1);
        Assert.Equal(rootH, root.Height, 1);
        // A design-space box at (1000, 500) is hit at the scaled screen point.
        root.AddChild(Box("box", 1000, 500, 40, 40));
        // The box spans 1000 to 1040 across, so 1020 is in it and 1060 is past its edge; both are
        // scaled because HitTest takes screen points.
        Assert.Equal("box", root.HitTest(new Vector2(1020 * scale, 520 * scale))?.Name);
        Assert.Null(root.HitTest(new Vector2(1060 * scale, 520 * scale)));
    }

    [Fact]
    public void Rotated_and_scaled_objects_are_hit_in_their_own_space()
    {
        using var engine = new TestEngine();
        var box = Box("box", 100, 100, 100, 20);
        box.SetPivot(0.5f, 0.5f);
        box.Rotation = 90; // now a 20 x 100 bar around (150, 110)
        engine.Host.UIRoot.AddChild(box);
        // Without the rotation both answers would flip: the unturned box covers 100 to 200 by 100
        // to 120, the turned one 140 to 160 by 60 to 160.
        Assert.Equal("box", engine.Host.UIRoot.HitTest(new Vector2(150, 150))?.Name);
        Assert.Null(engine.Host.UIRoot.HitTest(new Vector2(190, 110)));
    }

    [Fact]
    public void The_modal_wait_cover_takes_every_touch_until_it_closes()
    {
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        var button = Box("button", 0, 0);
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        root.AddChild(button);
        root.ShowModalWait();
        // Shown twice but closed once below: the calls are not counted, so a single close must
        // lift the cover.
        root.ShowModalWait();
        Assert.True(root.ModalWaiting);
        Assert.True(root.PointerDown(0, new Vector2(50, 50)));
        root.PointerUp(0, new Vector2(50, 50));
        Assert.True(root.PointerDown(0, new Vector2(1500, 900))); // even where there is no UI
        root.PointerUp(0, new Vector2(1500, 900));
        Assert.Equal(0, clicks);
        root.CloseModalWait();
        Assert.False(root.ModalWaiting);
        root.PointerDown(0, new Vector2(50, 50));
        root.PointerUp(0, new Vector2(50, 50));
        Assert.Equal(1, clicks);
        Assert.False(root.PointerDown(0, new Vector2(1500, 900)));
        Assert.Equal(0, engine.Host.Timers.Count); // the waiting sign stopped turning
    }

    [Fact]
    public void A_drag_on_a_draggable_object_moves_it_and_is_no_click()
    {
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        var box = Box("box", 0, 0);
        box.Draggable = true;
        var events = new List<string>();
        box.OnClick.Add(() => events.Add("click"));
        box.OnDragStart.Add(() => events.Add("start"));
        box.OnDragEnd.Add(() => events.Add("end"));
        root.AddChild(box);
        root.PointerDown(0, new Vector2(10, 10));
        root.PointerMove(0, new Vector2(15, 10)); // within the threshold: still a tap
        Assert.Equal(0f, box.X);
        root.PointerMove(0, new Vector2(60, 40));
        root.PointerUp(0, new Vector2(60, 40));
        // Past the threshold the box follows the full distance from the down point, first 5 units
        // included: 60 - 10 = 50 and 40 - 10 = 30.
        Assert.Equal((50f, 30f), (box.X, box.Y));
        Assert.Equal(new[] { "start", "end" }, events);
    }

    [Fact]
    public void Touches_in_the_no_click_target_state_go_to_the_scene()
    {
        using var engine = new TestEngine();
        var root = engine.Host.UIRoot;
        root.AddChild(Box("box", 0, 0));
        root.TouchDisabled = true;
        Assert.False(root.PointerDown(0, new Vector2(50, 50)));
        Assert.False(root.IsTouchOnUI);
        // The touch is lifted before touches are enabled again, so the move below is a hover with
        // no touch down.
        root.PointerUp(0, new Vector2(50, 50));
        root.TouchDisabled = false;
        Assert.True(root.PointerMove(0, new Vector2(50, 50))); // hover over the UI
        Assert.True(root.IsTouchOnUI);
    }
}
