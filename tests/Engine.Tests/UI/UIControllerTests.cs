/*
 * Checks UIController, whose selected page decides how the parts of a component look, and its use
 * by a button. Two tests build objects from the common package and read the state of their
 * children after a page change; the button test reaches its pages through pointer events on the
 * root. The middle one uses a bare controller to check which selections count as a change.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIControllerTests
{
    [Theory]
    [InlineData(0, true, true, 180f, 620f)]
    [InlineData(1, true, false, 400f, 620f)]
    [InlineData(2, false, true, 180f, 400f)]
    public void Pages_decide_what_shows_and_where(int page, bool sureShown, bool cancelShown, float sureX, float cancelX)
    {
        using var engine = new TestEngine();
        engine.Host.UI.Packages.AddPackage("UI/common");
        var box = (UIComponent)engine.Host.UI.Packages.CreateObject("common", "Component_messagebox")!;
        var type = box.GetController("type")!;
        type.SelectedIndex = 2;
        type.SelectedIndex = page; // from another page, so the values really come from the gears
        var sure = box.GetChild("sureBtn")!;
        var cancel = box.GetChild("cancelBtn")!;
        Assert.Equal((sureShown, cancelShown), (sure.IsVisibleEffective, cancel.IsVisibleEffective));
        // A position is compared only for a button that shows. Page 1 has the sure button alone,
        // at 400 instead of 180.
        if (sureShown) Assert.Equal(sureX, sure.X);
        if (cancelShown) Assert.Equal(cancelX, cancel.X);
    }

    [Fact]
    public void Pages_are_selected_by_name_and_a_page_out_of_range_is_ignored()
    {
        using var engine = new TestEngine();
        var c = new UIController("state", new[] { "scene", "login" });
        var owner = new UIComponent();
        owner.AddController(c);
        var changes = new List<int>();
        c.OnChanged.Add(ctx => changes.Add(((UIController)ctx.Data!).SelectedIndex));
        c.SelectedPage = "login";
        Assert.Equal(1, c.SelectedIndex);
        // None of these three counts as a change: an index past the last page, an unknown name and
        // the page already selected. The event list keeps its single entry and PreviousIndex stays
        // 0.
        c.SelectedIndex = 5;
        c.SelectedPage = "nothing";
        c.SelectedIndex = 1;
        Assert.Equal((1, "login", 0), (c.SelectedIndex, c.SelectedPage, c.PreviousIndex));
        Assert.Equal(new[] { 1 }, changes);
    }

    [Fact]
    public void A_button_look_follows_its_state_and_a_check_button_toggles()
    {
        using var engine = new TestEngine();
        engine.Host.UI.Packages.AddPackage("UI/common");
        var button = (UIButton)engine.Host.UI.Packages.CreateObject("common", "Button_common")!;
        engine.Host.UIRoot.AddChild(button);
        var look = button.GetController("look")!;
        var bg = (UIGraph)button.GetChild("bg")!;
        var root = engine.Host.UIRoot;
        // Half the size is the middle in the button's own coordinates; the root expects global
        // ones. Press and release use the same point, so together they make a click.
        var centre = button.LocalToGlobal(button.Size / 2);
        root.PointerDown(0, centre);
        Assert.Equal(("down", UIColor.Parse("#2A5CA6")), (look.SelectedPage, (UIColor?)bg.FillColor));
        root.PointerUp(0, centre);
        Assert.Equal("up", look.SelectedPage);
        // In Check mode the same click also flips Selected, and the look settles on "selected"
        // instead of going back to "up".
        button.Mode = UIButtonMode.Check;
        root.PointerDown(0, centre);
        root.PointerUp(0, centre);
        Assert.True(button.Selected);
        Assert.Equal("selected", look.SelectedPage);
    }
}
