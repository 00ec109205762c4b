/*
 * Follows the client's start-up from the first frame to the enter-game step, then the work of its
 * manager: hiding the update screen, passing keys and application notices to the scripts, and
 * closing down. StartUpFixture builds the scene and plays the servers; a test changes settings or
 * the clock before Start, then runs frames to the state it needs. The analytics events serve as
 * the record of which steps ran and in what order. Script stubs are set after Start, because the
 * Lua runtime exists only from then on.
 */
using Stavix;
using Vorn.Engine;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.Core.Framework;

public class StartUpSequenceTests
{
    [Fact]
    public void Set_up_readies_the_engine_and_shows_the_update_screen()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Engine.Time.Advance(2.5);
        fx.Start();

        Assert.Equal(SleepTimeout.NeverSleep, fx.Host.SleepTimeout);
        Assert.Equal(30, fx.Host.Clock.targetFrameRate);
        Assert.Equal((2048f, 1152f), (fx.Host.UIRoot.DesignWidth, fx.Host.UIRoot.DesignHeight));
        Assert.Equal("Helvetica Condensed", fx.Host.UI.DefaultFont);
        // The clock was moved 2.5 seconds before the start; the upper limit leaves room for the
        // first frame's own step.
        Assert.InRange(AppConst.InitGameTime, 2.5f, 2.6f);
        var framework = GameObject.Find(ManagerName.Game)!;
        Assert.Same(fx.Host.Scenes.PersistentScene, framework.Scene);
        Assert.NotNull(framework.GetComponent<CoroutineManager>());
        Assert.True(fx.Screen.IsShowing);
        Assert.Equal(Vorn.Game.UI.UIBase.ShownSortingOrder, fx.Screen.SortingOrder);
        // This early table is ready within the first frame, while the full one, seen in
        // IsInitComplete, is read only near the end of the start-up.
        Assert.True(Language.IsInit2Complete);
    }

    [Fact]
    public void A_develop_start_runs_every_step_in_order_and_enters_the_game()
    {
        using var fx = new StartUpFixture(BT.DEVELOP_SELECT_SERVER);
        fx.Start();
        fx.RunUntilEnterGame();

        // The list must match in full, so an added, missing or moved event fails the test.
        // "ConfirmToUpdate" comes without any tap: online, this update goes ahead without an
        // answer from the player.
        Assert.Equal(new[]
        {
            "BeginToGetTheConfiguration", "SucceedToGetTheConfiguration", "BeginToCheckVersionInfo", "SucceedToCheckVersionInfo",
            "BeginToDecompressFiles", "SucceedToDecompressFiles", "BeginToCheckingUpdate", "SucceedToCheckingUpdate", "ConfirmToUpdate",
            "BeginToDownloadUpdate : 1", "SucceedToDownloadUpdate", "StartingGame", "BeginToLoadTheLanguage", "SucceedToLoadTheLanguage",
        }, fx.Events);
        // the shipped language package is older than the update tree's: it is the one file fetched
        Assert.Equal(new[] { "/platform/windows/files.txt", "/platform/windows/1.6.1/language/en.ab" },
            fx.Web.Received.Select(r => r.Path).Where(p => p.StartsWith("/platform/windows/", StringComparison.Ordinal)));
        Assert.Equal(HotConfig.Text(1, 1, 1), File.ReadAllText(HotEngine.CONFIG_PATH));
        Assert.Contains(fx.Engine.Lines, l => l.Text == "Config Url " + fx.Web.BaseUrl + GameManager.DevConfigPath);
        Assert.True(Language.IsInitComplete);
        Assert.Equal("Notice (updated)", Language.Get("MB_NOTICE")); // the full table of the fetched language package
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
        Assert.NotNull(lua.loop);
        Assert.Same(fx.Host.Scenes.PersistentScene, GameObject.Find(GameManager.MainObjectName)!.Scene);
        // The update screen stays until the login hides it.
        Assert.True(fx.Screen.IsShowing);
    }

    [Fact]
    public void The_enter_game_action_runs_half_a_second_after_the_full_table_is_read()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Start();
        // The shipped archive's unpack is polled on the timer service, so the clock must move to get there.
        fx.RunUntil(() => Language.IsInitComplete, "the full language table", 0.05);
        var left = fx.Screen.leftText!;
        Assert.Equal(Language.Get2("UPDATE_36"), left.Text);

        // Eight frames of 0.05 make 0.4 seconds, too early for the action; four more make 0.6 and
        // pass the half second. The status text is already cleared during the wait.
        fx.Engine.Frames(8, 0.05);
        Assert.Equal("", left.Text);
        Assert.Null(GameObject.Find(GameManager.MainObjectName));
        fx.Engine.Frames(4, 0.05);
        Assert.NotNull(GameObject.Find(GameManager.MainObjectName));
    }

    [Theory]
    [InlineData(true, "Notice (updated)")]
    [InlineData(false, "Notice")]
    public void The_full_table_comes_from_the_language_package_in_the_data_folder_else_from_the_built_in_base_table(bool package, string notice)
    {
        using var fx = new StartUpFixture(BT.DEVELOP_SELECT_SERVER);
        fx.Start();
        fx.RunUntilEnterGame(); // the update has brought the language package of 1.6.1
        // Both statics are cleared so that the table is really read again; otherwise the first
        // run's table or its loaded package would still be there.
        Language.ResetForTests();
        PackageManager.ResetForTests();
        if (!package)
        {
            File.Delete(Util.DataPath + "language/en.ab");
        }
        // The first run has already sent events with the same names, so only those after this
        // count belong to the second read.
        var before = fx.Events.Count;
        // Repeats only the last part of the start-up, without another configuration or update
        // check that could fetch the deleted package again.
        fx.Screen.EnterGame();
        fx.RunUntil(() => Language.IsInitComplete, "the full language table", 0.05);

        Assert.Equal(notice, Language.Get("MB_NOTICE"));
        Assert.Equal("The account could not be switched.", Language.Get("UI_ACCOUNTSWITCH_FAILED"));
        // The fallback announces itself with an event of its own, sent only when the package is
        // missing; the success event comes either way.
        Assert.Equal(!package, fx.Events.Skip(before).Contains("BeginToLoadBaseTheLanguage"));
        Assert.Contains("SucceedToLoadTheLanguage", fx.Events.Skip(before));
    }

    [Fact]
    public void A_full_table_read_earlier_in_the_run_does_not_hold_up_the_enter_game_step()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        // Leaves a full table marked as read before the start-up begins, the state that could make
        // a wait for its completion go wrong.
        Language.Init(System.Text.Encoding.UTF8.GetBytes("EARLIER=1"), null);
        fx.Engine.Frames(1);
        fx.Start();
        fx.RunUntilEnterGame();
        Assert.Contains("SucceedToLoadTheLanguage", fx.Events);
    }

    [Fact]
    public void Offline_quit_on_the_download_question_declines_the_update_and_quits()
    {
        using var fx = new StartUpFixture(BT.DEVELOP_SELECT_SERVER);
        fx.Host.internetReachability = NetworkReachability.NotReachable;
        fx.Start();
        // Time must pass in this wait, because the unpack before the file list is polled on the
        // timer service.
        fx.RunUntil(() => fx.Events.Contains("SucceedToCheckingUpdate"), "the file list", 0.05);
        Assert.True(fx.Screen.IsPopupShowing);
        Assert.Equal(("Network", "Retry", "Quit"), (fx.PopupTitle, fx.SureLabel, fx.CancelLabel));

        fx.ClickCancel();
        // Cancel must record the refusal as well as quit; the event comes last and no confirmation
        // is sent.
        Assert.Equal("CancelToUpdate", fx.Events[^1]);
        Assert.True(fx.Host.QuitRequested);
        Assert.DoesNotContain("ConfirmToUpdate", fx.Events);
    }

    [Fact]
    public void HideUpdateUI_clears_hides_and_releases_the_screen_after_a_tenth_of_a_second()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Start();
        fx.RunUntilEnterGame();
        // Kept in a variable because the fixture's Screen property throws once the manager has let
        // go of the screen.
        var screen = fx.Screen;

        fx.Manager.HideUpdateUI();
        // Two frames of 0.04 make 0.08 seconds, so the screen is still up; the third makes 0.12
        // and passes the tenth of a second.
        fx.Engine.Frames(2, 0.04);
        Assert.True(screen.IsShowing);
        fx.Engine.Frames(1, 0.04);
        Assert.True(screen.IsDisposed);
        Assert.Null(fx.Manager.HotUI);
        Assert.Null(fx.Host.UI.Packages.GetPackage(HotUI.PackageName));
    }

    [Fact]
    public void Holding_A_tells_the_scripts_once_per_press()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Start();
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;
        lua.DoString("presses = 0; UIManager = { KeyDown = function() presses = presses + 1 end }");

        // The key is set in the input phase of each frame, from the frame number, so the presses
        // do not depend on real time.
        fx.Host.AddFrameStep(FramePhase.Input, () => fx.Host.Keys.SetKey(KeyCode.A, Held(fx.Host.Clock.frameCount)));
        fx.Engine.Frames(12);

        // The key is down in seven frames (four, then three) but only the two changes from up to
        // down count.
        Assert.Equal(2.0, lua.GetGlobal("presses"));
    }

    // Held over frames 3 to 6 and 9 to 11.
    private static bool Held(int frame) => frame is >= 3 and <= 6 or >= 9 and <= 11;

    [Fact]
    public void Pause_focus_and_quit_reach_the_scripts()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Start();
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;
        lua.DoString("""
            seen = ""
            UIManager = {
              OnApplicationPause = function(p) seen = seen .. "pause:" .. tostring(p) .. " " end,
              OnApplicationFocus = function(f) seen = seen .. "focus:" .. tostring(f) .. " " end,
              OnApplicationQuit = function() seen = seen .. "quit" end,
            }
            """);

        // The notices reach the scripts within the call; no frame runs before the result is read.
        // The joined text shows the order, the arguments and that each came once.
        fx.Host.NotifyPause(true);
        fx.Host.NotifyFocus(false);
        fx.Host.NotifyQuit();

        Assert.Equal("pause:true focus:false quit", lua.GetGlobal("seen"));
    }

    [Fact]
    public void A_script_error_in_a_notice_is_logged_and_the_frame_goes_on()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Start();
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;
        lua.DoString("UIManager = { OnApplicationPause = function() error('boom') end }");

        fx.Host.NotifyPause(true);
        // Reaching the enter-game step proves that the error neither escaped into the engine nor
        // stopped the start-up.
        fx.RunUntilEnterGame();
        Assert.Contains(fx.Engine.Lines, l => l.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_start_up_manager_unloads_the_network_script_and_closes_the_runtime()
    {
        using var fx = new StartUpFixture(BT.DEVELOP);
        fx.Start();
        var manager = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
        // The stub prints, which leaves a line in the engine's log whose place can be compared
        // with the manager's own.
        manager.Lua!.DoString("Network = { Unload = function() print('network unloaded') end }");

        GameObject.Destroy(fx.Manager);
        fx.Host.Frame();

        var lines = fx.Engine.Lines.Select(l => l.Text).ToList();
        var unloaded = lines.FindIndex(t => t.Contains("network unloaded", StringComparison.Ordinal));
        // Covers three failures at once: a missing script line gives -1, below the lower limit; a
        // missing manager line makes the upper limit -2; and a wrong order puts the script line
        // past the limit.
        Assert.InRange(unloaded, 0, lines.IndexOf("~GameManager was destroyed") - 1);
        Assert.Null(manager.Lua);
    }
}
