/*
 * Plays finger input on a 1280 by 720 UI root and checks where a dragged troop's data ends up.
 * StartDrag attaches an agent to the touch, moves carry it along, and the release offers the data
 * to the component under the finger or, failing that, to the subscribers of the manager. The
 * manager is one shared instance, and each test collects its results in the drop list in the order
 * they happen.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The march drag and drop: a troop head dragged by the finger from a page's element and dropped on another.</summary>
public sealed class MarchDragAndDropTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    private readonly UIComponent _source = new() { Name = "troop" };
    private readonly UIComponent _target = new() { Name = "target" };
    private readonly UIComponent _plain = new() { Name = "plain" };
    private readonly List<string> _drops = new();

    public MarchDragAndDropTests()
    {
        _engine.Host.UI.Packages.AddPackage("UI/common");
        var root = _engine.Host.UIRoot;
        root.SetScreenSize(1280, 720);
        _source.SetSize(100, 100);
        root.AddChild(_source);
        _target.SetXY(600, 300);
        _target.SetSize(300, 300);
        // Relative to its parent, so on the root this child covers 650 to 750 across and 350 to
        // 450 down. The point (700, 400) used by the tests therefore hits the child, which has no
        // drop handler of its own.
        _plain.SetXY(50, 50);
        _plain.SetSize(100, 100);
        _target.AddChild(_plain);
        root.AddChild(_target);
    }

    public void Dispose() => _engine.Dispose();

    private static MarchDragAndDropManager Drags => MarchDragAndDropManager.inst;

    private UIRoot Root => _engine.Host.UIRoot;

    // A point of the root's own coordinates on the screen.
    private Vector2 At(float x, float y) => Root.LocalToGlobal(new Vector2(x, y));

    [Fact]
    public void A_drop_on_a_plain_child_reaches_the_component_with_the_handler()
    {
        _target.OnDrop.Add(c => _drops.Add("target " + c.Data));
        Drags.AddInitFinishEvent(d => _drops.Add("nowhere " + d));
        Root.PointerDown(0, At(50, 50));
        Drags.StartDrag(_source, "icon", "troop 7", 0);
        Assert.True(Drags.dragging);
        Assert.Equal("hexagon", Drags.dragAgent.GetChildAt(0).Name);
        // The agent's corner sits 50 left of the finger, 50 - 50 = 0, and keeps that distance: at
        // (700, 400) it stands at (650, 350).
        Assert.Equal(0, Drags.dragAgent.X, 0.01f);

        Root.PointerMove(0, At(400, 300));
        Root.PointerMove(0, At(700, 400));
        Assert.Equal((650, 350), ((int)MathF.Round(Drags.dragAgent.X), (int)MathF.Round(Drags.dragAgent.Y)));
        Root.PointerUp(0, At(700, 400));

        Assert.Equal(["target troop 7"], _drops);
        Assert.False(Drags.dragging);
        Assert.Same(_target, Root.FocusedObject);
    }

    [Fact]
    public void A_second_start_keeps_the_first_data_and_a_drop_nowhere_goes_to_the_subscribers()
    {
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same text would not match it.
        MarchDragAndDropManager.test nowhere = d => _drops.Add("nowhere " + d);
        Drags.AddInitFinishEvent(nowhere);
        Root.PointerDown(0, At(50, 50));
        Drags.StartDrag(_source, null, "first", 0);
        Drags.StartDrag(_source, null, "second", 0);
        // This point lies below both the source and the target, so no component takes the drop.
        Root.PointerMove(0, At(300, 650));
        Root.PointerUp(0, At(300, 650));
        Assert.Equal(["nowhere first"], _drops);

        // Without a subscriber a drop nowhere does nothing.
        Drags.RemoveInitFinishEvent(nowhere);
        Root.PointerDown(0, At(50, 50));
        Drags.StartDrag(_source, null, "third", 0);
        Root.PointerUp(0, At(300, 650));
        Assert.Equal(["nowhere first"], _drops);
        Assert.False(Drags.dragging);
    }

    [Fact]
    public void A_cancelled_drag_drops_nothing_and_a_cancel_when_idle_does_nothing()
    {
        _target.OnDrop.Add(c => _drops.Add("target " + c.Data));
        Drags.Cancel();
        Assert.False(Drags.dragging);
        Root.PointerDown(0, At(50, 50));
        Drags.StartDrag(_source, null, "troop", 0);
        // The finger is already over the target when the drag is cancelled, so the release below
        // would reach the handler if the cancel left anything behind.
        Root.PointerMove(0, At(700, 400));
        Drags.Cancel();
        Assert.False(Drags.dragging);
        Root.PointerUp(0, At(700, 400));
        Assert.Empty(_drops);
    }

    [Fact]
    public void A_drag_started_from_a_touch_on_the_map_follows_it_too()
    {
        _target.OnDrop.Add(c => _drops.Add("target " + c.Data));
        // False means no UI element took the touch, as on open map. After the drag starts, the
        // same touch returns true for move and release, so the UI now claims it and the map does
        // not pan with it.
        Assert.False(Root.PointerDown(0, At(300, 650)));
        Drags.StartDrag(null, null, "troop", 0);
        Assert.True(Root.PointerMove(0, At(700, 400)));
        Assert.True(Root.PointerUp(0, At(700, 400)));
        Assert.Equal(["target troop"], _drops);
    }
}
