/*
 * Follows the message box from the C# call to the tap on its button. ShowError stores the two
 * callbacks in static state and asks the Lua module to open the page; OnOkCall and OnCancelCall
 * then run what is stored. The first tests look at the arguments and callbacks alone, the later
 * ones load the shipped module and send pointer events to the real page. Those tests advance the
 * clock by half a second before tapping, so that the show transition is over.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The message box: what the page receives, the stored callbacks, and the shipped page on screen.</summary>
public class UIMessageBoxTests
{
    [Fact]
    public void The_page_receives_its_name_then_the_eight_values_and_the_callbacks_are_the_callers()
    {
        using var fx = new PageFixture();
        fx.WriteScript("UIManager.lua", UIManagerTests.Recorder);
        fx.Manager!.DoFile("UIManager");
        var oks = 0;
        UIMessageBox.ShowError("MB_NOTICE", "MB_CONNECT_FAILED", false, () => oks++, null, "Retry", "Quit");
        // Nine arguments: the page name and eight values. The recorder writes "callback" for the
        // OK function and nil for the cancel function that was not given.
        Assert.Equal("NewOpenUI 9 UIMessageBoxLua MB_NOTICE MB_CONNECT_FAILED callback nil Retry Quit true false",
            fx.Run("return calls[1]")[0]);
        // The recorder kept the raw arguments in last: 1 is the page name, 2 the title, 3 the text
        // and 4 the OK function.
        fx.Run("last[4]()"); // after the page name
        Assert.Equal(1, oks);
    }

    [Fact]
    public void Callbacks_stay_until_the_next_box_replaces_them_and_an_empty_one_does_nothing()
    {
        // No page module is loaded, so the box cannot open; the callbacks are stored all the same.
        using var fx = new PageFixture();
        var runs = new List<string>();
        // Nothing is stored at this point, and the calls must pass without an exception and
        // without adding to runs.
        UIMessageBox.OnOkCall();
        UIMessageBox.OnCancelCall();
        UIMessageBox.ShowError("a", "first", false, () => runs.Add("ok1"), () => runs.Add("cancel1"));
        // Called twice on purpose: running a callback does not use it up, so "ok1" appears twice
        // in the result.
        UIMessageBox.OnOkCall();
        UIMessageBox.OnOkCall();
        UIMessageBox.OnCancelCall();
        UIMessageBox.ShowError("b", "second", false, () => runs.Add("ok2"), null);
        // The second box passed null for cancel, which replaces cancel1 too, so this call adds
        // nothing.
        UIMessageBox.OnCancelCall();
        UIMessageBox.OnOkCall();
        Assert.Equal(new[] { "ok1", "ok1", "cancel1", "ok2" }, runs);
    }

    [Fact]
    public void Scripts_reach_the_static_operations_through_an_instance_and_may_add_callbacks()
    {
        using var fx = new PageFixture();
        var r = fx.Run("""
            UIMessageBox = Vorn.Game.UI.UIMessageBox.Instance
            local seen = ""
            UIMessageBox.ShowError("t", "x", false, function() seen = seen .. "a" end, nil, "", "")
            UIMessageBox.add_OnOkEvent(function() seen = seen .. "b" end)
            UIMessageBox.OnOkCall()
            return seen
            """);
        // The function given to ShowError runs first and the added one after it, hence "a" before
        // "b".
        Assert.Equal("ab", r[0]);
    }

    /// <summary>
    /// Columns: a label for the case, whether a cancel callback is given, the page of the "type"
    /// controller, the OK caption and the button to tap.
    /// </summary>
    public static TheoryData<string, bool, int, string, string> Boxes => new()
    {
        // the socket client's fatal box: no cancel, default captions, above the loading page
        { "fatal status", false, 1, "OK", "ok" },
        { "retry or quit", true, 0, "Retry", "cancel" },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_shipped_page_shows_the_box_and_a_tap_on_its_button_runs_the_callback(
        string name, bool withCancel, int typePage, string okTitle, string tapped)
    {
        // The label only tells the cases apart in the test list; the discard marks it as used.
        _ = name;
        using var fx = new PageFixture();
        fx.Run("require 'UIManager'");
        var runs = new List<string>();
        if (withCancel)
        {
            UIMessageBox.ShowError("Login", "[V3] failed", false, () => runs.Add("ok"), () => runs.Add("cancel"), "Retry", "Quit");
        }
        else
        {
            // The loading page goes up first, so that the box has to beat its sorting order to
            // become the top window.
            UILoadingPage.Instance.Show();
            UIMessageBox.ShowError("MB_NOTICE", "status -10", true, () => runs.Add("ok"), null, "", "");
        }
        fx.Engine.Frames(2, 0.25); // the page's show transition

        var root = fx.Engine.Host.UIRoot;
        var box = Assert.IsType<LuaWindow>(root.Windows.Single(w => w.Name == "UIMessageBoxLua"));
        var content = box.ContentPane!;
        Assert.Equal(typePage, content.GetController("type")!.SelectedIndex);
        Assert.Equal(okTitle, content.GetChild<UIButton>("sureBtn")!.Title);
        Assert.Equal(withCancel, content.GetChild("cancelBtn")!.IsVisibleInTree);
        Assert.Equal(withCancel ? "[V3] failed" : "status -10", content.GetChild<UITextField>("text")!.Text);
        // The case with the flag set to true gets the highest possible order, and the other one
        // the usual order of a shown window.
        Assert.Equal(withCancel ? UIBase.ShownSortingOrder : int.MaxValue, box.SortingOrder);
        Assert.Same(box, root.TopWindow); // the fatal box shows above the loading page

        var button = content.GetChild(tapped == "ok" ? "sureBtn" : "cancelBtn")!;
        // The tap lands in the middle of the button, converted to root coordinates because pointer
        // events are given in those.
        var at = button.LocalToGlobal(new Vector2(button.Width / 2, button.Height / 2));
        Assert.True(root.PointerDown(0, at));
        root.PointerUp(0, at);
        Assert.Equal(new[] { tapped }, runs);
        // The tap closes the box as well as running the one callback.
        Assert.False(box.IsShowing);
    }

    [Fact]
    public void A_box_shows_and_takes_taps_above_the_modal_wait_cover_while_the_cover_takes_keys()
    {
        using var fx = new PageFixture();
        fx.Run("require 'UIManager'");
        var host = fx.Engine.Host;
        var root = host.UIRoot;
        var form = new UIWindow { Name = "form" };
        var input = new UITextInput { Name = "name" };
        input.SetSize(200, 40);
        form.ContentPane = new UIComponent();
        form.ContentPane.AddChild(input);
        form.Show();
        root.Focus = input;
        // Escape is held from here to the end of the test, so the later checks show the cover
        // masking the key, not a release.
        host.Keys.SetKey(KeyCode.Escape, true);

        GlobalModalWaiting.ShowModalWaiting();
        // The text counts as handled although it never reaches the focused field, which is still
        // empty two lines below.
        Assert.True(root.TextEntered("x"));
        Assert.True(root.KeyDown(UIKey.Backspace));
        Assert.Equal("", input.Text);
        Assert.False(host.Keys.GetKey(KeyCode.Escape)); // the game hears no key either

        var oks = 0;
        UIMessageBox.ShowError("Disconnected", "The connection to the server is lost", false, () => oks++, null, "", "");
        fx.Engine.Frames(2, 0.25);
        var box = root.Windows.Single(w => w.Name == "UIMessageBoxLua");
        // The last entry in the draw order is painted on top, so the box lies above the wait cover
        // and can be tapped.
        Assert.Same(box, root.DrawOrder[^1]);
        var ok = box.ContentPane!.GetChild("sureBtn")!;
        var at = ok.LocalToGlobal(new Vector2(ok.Width / 2, ok.Height / 2));
        Assert.True(root.PointerDown(0, at));
        root.PointerUp(0, at);
        Assert.Equal(1, oks);

        GlobalModalWaiting.CloseModalWaiting();
        root.Focus = input; // the tap on the box took the focus
        Assert.True(root.TextEntered("y"));
        Assert.Equal("y", input.Text);
        // The key was never let go, so it reads as pressed again once the cover is closed.
        Assert.True(host.Keys.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Without_the_common_package_the_box_and_the_notice_show_in_the_built_in_look()
    {
        using var fx = new PageFixture();
        fx.Run("require 'UIManager'");
        // Removed after the module is loaded and before either window opens, so both have to build
        // their content without it.
        fx.Engine.Host.UI.Packages.RemovePackage("common");
        var runs = new List<string>();
        UIMessageBox.ShowError("MB_NOTICE", "the package is broken", false, () => runs.Add("ok"), null, "", "");
        UIPopupMsg.Instance.Show();
        UIPopupMsg.Instance.SetCutUICon("still told");
        fx.Engine.Frames(2, 0.25);

        var root = fx.Engine.Host.UIRoot;
        var content = root.Windows.Single(w => w.Name == "UIMessageBoxLua").ContentPane!;
        Assert.Equal(UIFallbackLook.PackageName, content.PackageItem!.Package.Name);
        Assert.Equal("the package is broken", content.GetChild<UITextField>("text")!.Text);
        Assert.Equal("still told", UIPopupMsg.Instance.popupUIText!.Text);
        var button = content.GetChild("sureBtn")!;
        var at = button.LocalToGlobal(new Vector2(button.Width / 2, button.Height / 2));
        root.PointerDown(0, at);
        root.PointerUp(0, at);
        Assert.Equal(new[] { "ok" }, runs);
        // One error for the box and one for the notice.
        Assert.Equal(2, fx.Errors.Count(e => e.Contains("a built-in look stands in")));
    }
}
