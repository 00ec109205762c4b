using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>What scripts switch on the toolkit's objects: touches through a window, relations, markup.</summary>
public class UIScriptSwitchesTests
{
    [Fact]
    public void A_script_lets_touches_through_a_window_relates_an_object_to_its_parent_and_chooses_markup()
    {
        using var fx = new PageFixture();
        var root = fx.Engine.Host.UIRoot;
        var passed = 0;
        root.PointerPassed += _ => passed++;
        var r = fx.Run("""
            local w = LuaWindow.New()
            local content = Vorn.Engine.UI.UIComponent.New()
            content:SetSize(400, 300)
            local badge = Vorn.Engine.UI.UIGraph.New()
            badge:SetSize(50, 50)
            badge:SetXY(340, 240)
            content:AddChild(badge)
            badge:AddRelation(Vorn.Engine.UI.UIRelationType.Right)
            badge:AddRelation(Vorn.Engine.UI.UIRelationType.Bottom)
            w.ContentPane = content
            w.Opaque = false
            w:Show()
            w:SetSize(800, 600)
            local name = Vorn.Engine.UI.UIRichTextField.New()
            name.Text = "[color=#FF0000]not red[/color]"
            local plain = name.TextWidth
            name.MarkupText = "[color=#FF0000]red red red[/color]"
            return badge.X, badge.Y, plain, name.TextWidth
            """);
        Assert.Equal((740.0, 540.0), (Convert.ToDouble(r[0]), Convert.ToDouble(r[1])));
        // The markup of text set plainly shows as written, so it is wider than the same length of markup read.
        Assert.True(Convert.ToDouble(r[2]) > 2 * Convert.ToDouble(r[3]), $"{r[2]} against {r[3]}");
        foreach (var other in root.Windows.Where(w => w is not LuaWindow).ToList())
        {
            other.HideImmediately(); // the update screen the framework's start put up
        }
        root.PointerDown(0, new Vector2(10, 10));
        root.PointerUp(0, new Vector2(10, 10));
        Assert.Equal(2, passed); // the window's empty corner lets the touch through
    }
}
