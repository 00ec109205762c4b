/*
 * Drives LuaWindow from real Lua and checks which page steps run, in which order and with which
 * sorting order. Each test opens its own PageFixture, runs a script that connects a table of step
 * functions with ConnectLua, and then shows, hides, refreshes or disposes the window. Most of them
 * start from Recorder, whose steps append to a global list that Log reads back. Globals such as
 * win and page last between Run calls on one fixture, so a later call goes on with the same
 * window.
 */
namespace Vorn.Client.Tests.UI;

/// <summary>Script pages driven through their script table, with real Lua.</summary>
public class LuaWindowTests
{
    // A page whose steps write what they see into the global "log".
    private const string Recorder = """
        log = {}
        local function note(text) log[#log + 1] = text end
        page = {}
        function page.OnInit(w) note("init") end
        function page.OnShown(w) note("shown:" .. w.SortingOrder) end
        function page.OnHide(w) note("hidden") end
        win = LuaWindow.New()
        win.Name = "recorder"
        win.SortingOrder = 5

        """;

    /// <summary>
    /// Joins the entries with spaces, so one comparison covers the steps, their order and the
    /// absence of extra ones.
    /// </summary>
    private static string Log(PageFixture fx) => (string)fx.Run("return table.concat(log, ' ')")[0]!;

    [Fact]
    public void Init_runs_once_and_each_showing_runs_the_shown_step_after_the_order_is_set_to_100()
    {
        using var fx = new PageFixture();
        // Recorder ends with a line break, so the text added to it starts on a line of its own.
        // The order is 5 before the first showing and 7 before the second, yet both log 100: it is
        // set at each showing, before OnShown runs.
        fx.Run(Recorder + """
            win:ConnectLua(page)
            win:Show()
            win:Hide()
            win.SortingOrder = 7
            win:Show()
            """);
        Assert.Equal("init shown:100 hidden shown:100", Log(fx));
    }

    [Fact]
    public void A_script_show_animation_delays_the_shown_step_until_it_ends()
    {
        using var fx = new PageFixture();
        // The functions are replaced in the page table before ConnectLua receives it. With
        // DoShowAnimation present, the showing is completed by the script's call to
        // EndShowAnimation, made here when the transition ends.
        fx.Run(Recorder + """
            function page.OnInit(w)
              log[#log + 1] = "init"
              w.ContentPane = Vorn.Engine.UI.UIPackage.CreateObject("common", "Component_messagebox")
            end
            function page.DoShowAnimation(w)
              log[#log + 1] = "show"
              w.ContentPane:GetTransition("show"):Play(function() w:EndShowAnimation() end)
            end
            win:ConnectLua(page)
            win:Show()
            """);
        // After 0.125 s of the transition the window already counts as showing, but its order is
        // still 5 and OnShown has not run.
        fx.Engine.Frames(1, 0.125);
        Assert.Equal("init show", Log(fx));
        Assert.Equal(true, fx.Run("return win.IsShowing")[0]);
        Assert.Equal(5.0, fx.Run("return win.SortingOrder")[0]);
        fx.Engine.Frames(1, 0.125); // the 0.2 s transition ends
        Assert.Equal("init show shown:100", Log(fx));
    }

    [Fact]
    public void A_script_hide_animation_keeps_the_page_on_screen_until_the_script_removes_it()
    {
        using var fx = new PageFixture();
        fx.Run(Recorder + """
            function page.DoHideAnimation(w) log[#log + 1] = "hide" end
            win:ConnectLua(page)
            win:Show()
            win:Hide()
            """);
        // DoHideAnimation takes the place of the removal, and this one only logs. The window
        // therefore stays until HideImmediately is called, and OnHide runs only then.
        Assert.Equal(true, fx.Run("return win.IsShowing")[0]);
        fx.Run("win:HideImmediately()");
        Assert.Equal("init shown:100 hide hidden", Log(fx));
    }

    [Fact]
    public void A_table_without_step_functions_gives_a_plain_window_that_still_moves_to_order_100()
    {
        using var fx = new PageFixture();
        // The table has a field but no step, which ConnectLua accepts. Show and OnNewRefreshUI
        // then do without script functions, and the pane that nobody set comes back as null.
        var r = fx.Run("""
            local w = LuaWindow.New()
            w:ConnectLua({ Title = "not a step" })
            w:Show()
            w:OnNewRefreshUI()
            return w.SortingOrder, w.IsShowing, w.ContentPane
            """);
        Assert.Equal(new object?[] { 100.0, true, null }, r);
    }

    [Fact]
    public void A_refresh_runs_the_tables_refresh_function_with_the_window()
    {
        using var fx = new PageFixture();
        // The window is refreshed without having been shown, so the log holds no "init" or "shown"
        // entry.
        fx.Run(Recorder + """
            function page.OnNewRefreshUI(w) log[#log + 1] = "refresh:" .. w.Name end
            win:ConnectLua(page)
            win:OnNewRefreshUI()
            """);
        Assert.Equal("refresh:recorder", Log(fx));
    }

    [Fact]
    public void A_script_error_in_a_step_is_logged_with_the_page_and_the_page_goes_on_working()
    {
        using var fx = new PageFixture();
        // OnInit raises on its only run and OnShown on the first of two. Both raise before writing
        // an entry, so the log keeps just the hiding and the second showing.
        fx.Run(Recorder + """
            local shown = 0
            function page.OnInit(w) error("init broke") end
            function page.OnShown(w)
              shown = shown + 1
              if shown == 1 then error("first showing broke") end
              log[#log + 1] = "shown:" .. w.SortingOrder
            end
            win:ConnectLua(page)
            win:Show()
            win:Hide()
            win:Show()
            """);
        Assert.Contains(fx.Errors, e => e.Contains("page recorder: script OnInit failed") && e.Contains("init broke"));
        Assert.Contains(fx.Errors, e => e.Contains("page recorder: script OnShown failed") && e.Contains("first showing broke"));
        Assert.Equal("hidden shown:100", Log(fx));
        Assert.Equal(true, fx.Run("return win.IsShowing")[0]);
    }

    [Theory]
    [InlineData("nil")]
    [InlineData("{ OnShown = 5 }")]
    [InlineData("{ OnHide = {} }")]
    public void A_refused_table_is_an_error_to_the_script_and_the_earlier_table_stays(string table)
    {
        using var fx = new PageFixture();
        // pcall takes a plain function, so the window is passed by hand as its first argument. The
        // Show after the refused table must still run the steps of page.
        var r = fx.Run(Recorder + $"""
            win:ConnectLua(page)
            local ok = pcall(win.ConnectLua, win, {table})
            win:Show()
            return ok
            """);
        Assert.Equal(false, r[0]);
        Assert.Equal("init shown:100", Log(fx));
    }

    [Theory]
    [InlineData("win:ConnectLua({ OnShown = function() end })")]
    [InlineData("win:Dispose()")]
    public void A_second_table_or_the_disposal_releases_the_references_to_the_first(string release)
    {
        using var fx = new PageFixture();
        // Weak entries disappear only when garbage is collected, so a collection has to come
        // before the count.
        const string Live = """
            collectgarbage("collect")
            collectgarbage("collect")
            local n = 0
            for _ in pairs(held) do n = n + 1 end
            return n
            """;
        // The keys of held are weak and first is local to this chunk, so afterwards only the
        // window keeps the table and its two functions alive.
        fx.Run("""
            held = setmetatable({}, { __mode = "k" })
            local first = { OnInit = function() end, OnShown = function() end }
            held[first] = true
            held[first.OnInit] = true
            held[first.OnShown] = true
            win = LuaWindow.New()
            win:ConnectLua(first)
            """);
        // Finding all 3 before the release shows that the window holds them; without this, the 0
        // below would prove nothing.
        Assert.Equal(3.0, fx.Run(Live)[0]);
        fx.Run(release);
        Assert.Equal(0.0, fx.Run(Live)[0]);
    }
}
