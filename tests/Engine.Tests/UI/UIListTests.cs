/*
 * Exercises UIList: pooling of items, placement by layout, selection and drag scrolling by touch,
 * and the virtual mode that holds objects just for the rows near the view. Tests take a list from
 * MakeList, set its options and then NumItems, which makes the list create, reuse or pool children
 * and call ItemRenderer if one is set. In virtual mode a child's index is not its item's index, so
 * the two conversion methods link them.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIListTests
{
    /// <summary>
    /// The package is added first because GetItemURL finds the address through it. Its button is
    /// 300 x 96, so the line gap of 4 puts rows 100 apart.
    /// </summary>
    private static UIList MakeList(TestEngine engine)
    {
        engine.Host.UI.Packages.AddPackage("UI/common");
        var list = new UIList { ItemUrl = engine.Host.UI.Packages.GetItemURL("common", "Button_common"), LineGap = 4 };
        list.SetSize(300, 250);
        engine.Host.UIRoot.AddChild(list);
        return list;
    }

    [Fact]
    public void Items_come_back_from_the_pool_instead_of_being_built_again()
    {
        using var engine = new TestEngine();
        var list = MakeList(engine);
        list.ItemRenderer = (i, item) => { item.Data = 100 + i; ((UIButton)item).Title = "item " + i; };
        list.NumItems = 5;
        var first = list.Children.ToArray();
        list.NumItems = 2;
        Assert.Equal(3, list.Pool.Count);
        list.NumItems = 5;
        Assert.Equal(0, list.Pool.Count);
        // Compared as sets: the same five objects must return, but may do so in another order. The
        // checks below make sure data and title fit the places they now hold.
        Assert.Equal(first.ToHashSet(), list.Children.ToHashSet());
        Assert.Equal(new object?[] { 100, 101, 102, 103, 104 }, list.Children.Select(c => c.Data));
        Assert.Equal("item 4", ((UIButton)list.GetChildAt(4)).Title);
        list.RemoveChildrenToPool();
        Assert.Equal((0, 5), (list.NumChildren, list.Pool.Count));
    }

    // Three 300 x 96 items, gaps of 4, in a 300 x 250 list; columns 0 wraps a flow at the list's edge.
    [Theory]
    [InlineData(UIListLayout.SingleColumn, 0, 1, 0, 100, 300, 296)]
    [InlineData(UIListLayout.SingleRow, 0, 1, 304, 0, 908, 96)]
    [InlineData(UIListLayout.FlowHorizontal, 2, 2, 0, 100, 604, 196)]
    [InlineData(UIListLayout.FlowHorizontal, 2, 1, 304, 0, 604, 196)]
    [InlineData(UIListLayout.FlowHorizontal, 0, 1, 0, 100, 300, 296)]
    [InlineData(UIListLayout.FlowVertical, 2, 1, 0, 100, 604, 196)]
    [InlineData(UIListLayout.FlowVertical, 2, 2, 304, 0, 604, 196)]
    [InlineData(UIListLayout.FlowVertical, 0, 2, 304, 0, 604, 196)]
    public void Layouts_place_items(UIListLayout layout, int columns, int index, float x, float y, float contentWidth, float contentHeight)
    {
        using var engine = new TestEngine();
        var list = MakeList(engine);
        list.ColumnGap = 4;
        list.Columns = columns;
        list.Layout = layout;
        list.NumItems = 3;
        var item = list.GetChildAt(index);
        // With two columns, FlowHorizontal fills a row first, so index 2 starts the second row at
        // y 96 + 4 = 100, while FlowVertical puts index 1 there. Two across make 300 + 4 + 300 =
        // 604, two down 96 + 4 + 96 = 196.
        Assert.Equal((x, y), (item.X, item.Y));
        Assert.Equal((contentWidth, contentHeight), (list.ContentWidth, list.ContentHeight));
    }

    [Fact]
    public void A_tap_on_an_item_selects_it_and_a_drag_scrolls_without_clicking()
    {
        using var engine = new TestEngine();
        var list = MakeList(engine);
        list.NumItems = 6; // 6 x 100 = 596 high in a 250 high list
        UIObject? clicked = null;
        list.OnClickItem.Add(ctx => clicked = (UIObject)ctx.Data!);
        var root = engine.Host.UIRoot;
        root.PointerDown(0, new Vector2(150, 150));
        root.PointerUp(0, new Vector2(150, 150));
        Assert.Same(list.GetChildAt(1), clicked);
        Assert.Equal(1, list.SelectedIndex);

        clicked = null;
        root.PointerDown(0, new Vector2(150, 200));
        root.PointerMove(0, new Vector2(150, 150));
        root.PointerMove(0, new Vector2(150, 80));
        root.PointerUp(0, new Vector2(150, 80));
        Assert.Null(clicked);
        // The drag runs from y 200 to 80, so the list scrolls by 120. Screen y 200 is then content
        // y 320, inside item 3 (300 to 396); the hit is a part of the button, hence Parent.
        Assert.Equal(120f, list.ScrollPosition.Y);
        Assert.Same(list.GetChildAt(3), root.HitTest(new Vector2(150, 200))?.Parent);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(10_000)]
    public void A_virtual_list_keeps_only_the_rows_in_view_and_shows_the_right_ones_to_the_end(int rows)
    {
        using var engine = new TestEngine();
        var list = MakeList(engine); // 300 x 250: rows of 96 and gaps of 4 give three in view at a time
        var renders = 0;
        list.ItemRenderer = (i, item) => { renders++; ((UIButton)item).Title = "row " + i; };
        list.SetVirtual();
        list.NumItems = rows;
        Assert.Equal(rows, list.NumItems);
        Assert.Equal(rows * 100 - 4, list.ContentHeight);
        var built = new HashSet<UIObject>(ReferenceEqualityComparer.Instance);
        for (var step = 0; list.ScrollPosition.Y < list.ContentHeight - list.Height; step++)
        {
            // A step of 37 does not line up with the row pitch of 100, so partly shown rows occur:
            // at offset 74 the view reaches 324 and touches rows 0 to 3, the limit of four.
            list.ScrollBy(new Vector2(0, 37));
            Assert.InRange(list.NumChildren, 1, 4);
            built.UnionWith(list.Children);
            // Stops the test if scrolling no longer advances; 10,000 rows need 999,746 / 37, about
            // 27,021 steps.
            Assert.True(step < 30_000);
        }
        // Rows are reused: a handful of objects ever exist however many rows there are.
        Assert.InRange(built.Count + list.Pool.Count, 1, 8);
        Assert.Equal(rows - 1, Enumerable.Range(0, list.NumChildren).Max(list.ChildIndexToItemIndex));
        var bottom = list.GetChildAt(list.ItemIndexToChildIndex(rows - 1));
        Assert.Equal("row " + (rows - 1), ((UIButton)bottom).Title);
        Assert.Equal(list.ContentHeight - 96, bottom.Y);
        Assert.Equal(-1, list.ItemIndexToChildIndex(0)); // scrolled out of view
        Assert.InRange(renders, rows, rows + 8); // each row rendered once as it comes into view

        // A tap selects the row by its index, not by the child that shows it.
        var at = bottom.LocalToGlobal(new Vector2(10, 10));
        engine.Host.UIRoot.PointerDown(0, at);
        engine.Host.UIRoot.PointerUp(0, at);
        Assert.Equal(rows - 1, list.SelectedIndex);
        list.ScrollToView(0);
        Assert.Equal("row 0", ((UIButton)list.GetChildAt(list.ItemIndexToChildIndex(0))).Title);
    }
}
