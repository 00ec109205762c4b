/*
 * Drags a troop head across the shipped march page with pointer calls on the UI root, and checks
 * the text the page shows after the drop. The page is opened from Lua through UIManager, and its
 * ContentPane is handed back so that the test can find the children by name.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The shipped march page: a troop head dragged with the pointer onto a target, and beside the targets.</summary>
public sealed class MarchPageTests
{
    private static Vector2 Centre(UIObject o) => o.LocalToGlobal(new Vector2(o.Width / 2, o.Height / 2));

    [Theory]
    [InlineData("target_city", "Tanks to Attack city")]
    [InlineData("btn_close", "Tanks: dropped on no target")]
    public void A_troop_head_dragged_onto_a_target_is_dropped_there(string onto, string result)
    {
        using var fx = new PageFixture();
        var root = fx.Engine.Host.UIRoot;
        root.SetScreenSize(1280, 720);
        fx.Engine.Host.UI.Packages.AddPackage("UI/main");
        fx.Run("require 'UIManager'; UIManager.NewOpenUI('UIMarchDrag')");
        var page = (UIComponent)fx.Run("return UIManager.pages.UIMarchDrag.window.ContentPane")[0]!;
        fx.Engine.Frames(1);
        var troop = page.GetChild("troop_1")!;
        var target = onto == "btn_close" ? page.GetChild("bg")! : page.GetChild(onto)!;

        root.PointerDown(0, Centre(troop));
        // The btn_close row lets go over the centre of the title text, where no target takes the
        // drop.
        var to = onto == "btn_close" ? Centre(page.GetChild("text_title")!) : Centre(target);
        // Moves in three steps, the last one exactly onto the drop point; the drag must be under
        // way before the pointer is lifted.
        foreach (var t in new[] { 0.2f, 0.6f, 1f })
        {
            root.PointerMove(0, Vector2.Lerp(Centre(troop), to, t));
        }
        Assert.True(MarchDragAndDropManager.inst.dragging);
        root.PointerUp(0, to);

        Assert.False(MarchDragAndDropManager.inst.dragging);
        Assert.Equal(result, ((UITextField)page.GetChild("text_result")!).Text);
        Assert.DoesNotContain(fx.Errors, e => e.Contains(".lua", StringComparison.Ordinal) || e.Contains("script", StringComparison.Ordinal));
    }
}
