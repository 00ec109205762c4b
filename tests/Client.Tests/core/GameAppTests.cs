/*
 * Follows GameApp as it swaps its current module: cut scene, initialization, account login, game
 * login and the game itself. Short tests build a GameApp by hand on a rig without scripts and tick
 * it, while the full runs let GameRig start the entry object and play against a peer on loopback.
 * Order is checked through the rig's event list and the engine's log lines. Whatever belongs to an
 * old module set must be captured before a fresh login, because the same GameApp then gets new
 * modules.
 */
using Stavix;
using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Client.Tests.Core;

/// <summary>The application's module set and its switches, from the first launch to the game and back to a fresh login.</summary>
public sealed class GameAppTests
{
    public static TheoryData<string, int, Type, int> FirstModules => new()
    {
        { "a first launch plays the cut scene", 0, typeof(CutScene), 1 },
        { "a later launch starts the initialization", 1, typeof(GameInitialization), 0 },
    };

    [Theory]
    [MemberData(nameof(FirstModules))]
    public void The_cut_scene_preference_chooses_the_first_module(string name, int seen, Type first, int updateScreenHidden)
    {
        _ = name;
        // The rig is told not to mark the cut scene as seen, so the value written on the next line
        // is the only one that counts.
        using var rig = new GameRig(scripts: false, cutSceneSeen: false);
        rig.Host.Prefs.SetInt(AppConst.CutSceneString, seen);
        var app = new GameApp();

        app.Create(false);

        Assert.IsType(first, app.m_iCurrentMoudle);
        Assert.Equal(updateScreenHidden, rig.Screens.UpdateScreenHidden);
    }

    [Fact]
    public void An_account_switch_never_plays_the_cut_scene()
    {
        // With the preference unset, Create would choose the cut scene, so reaching the
        // initialization shows that SwitchAccount does not go by it.
        using var rig = new GameRig(scripts: false, cutSceneSeen: false);
        var app = new GameApp();

        app.SwitchAccount();

        Assert.IsType<GameInitialization>(app.m_iCurrentMoudle);
        Assert.False(app.m_aVornLogin!.newGame);
    }

    [Fact]
    public void An_account_switch_starts_from_empty_records_in_the_same_instances()
    {
        using var rig = new GameRig(scripts: false, cutSceneSeen: true);
        var player = Vorn.Game.Data.PlayerInfo.Instance;
        var city = Vorn.Game.Data.CityInfo.Instance;
        // Any non-zero id will do, so that the reset can be seen. The records are cleared in
        // place, which keeps references held elsewhere valid.
        player.PlayerId = 0x0123456789ABCDEF;
        var app = new GameApp();

        app.SwitchAccount();

        Assert.Same(player, Vorn.Game.Data.PlayerInfo.Instance);
        Assert.Same(city, Vorn.Game.Data.CityInfo.Instance);
        Assert.Equal(0, player.PlayerId);
    }

    [Fact]
    public void A_first_launch_goes_from_the_cut_scene_through_the_logins_to_the_city()
    {
        using var rig = new GameRig(cutSceneSeen: false);

        var thread = rig.EnterGame();

        // The rig's data folder has the scene packages but no UI packages: the story ends as its last tap would.
        Assert.Contains(rig.Errors, e => e.Contains("CutScene: the UI bundle UI/DialogPanel could not be loaded", StringComparison.Ordinal));
        Assert.Equal(1, rig.Host.Prefs.GetInt(AppConst.CutSceneString));
        var events = rig.Events.ToList();
        // The first "define" comes from the rig starting its scripts, before the entry object
        // exists; the second shows the scripts being run again on the way to the login. The update
        // screen is hidden twice, once on each side of the cut scene's battle scene.
        Assert.Equal(
            ["define", "update screen hidden", "scene BattleScene", "update screen hidden", "define", "LoginSucceedInit", "scene city_base_main", "OnLevelLoaded 0"],
            events.Where(e => e is "define" or "update screen hidden" or "LoginSucceedInit" || e.StartsWith("scene ", StringComparison.Ordinal)
                || e.StartsWith("OnLevelLoaded", StringComparison.Ordinal)));
        // The game thread takes over the connection that the login opened instead of making a
        // second one.
        Assert.Same(rig.App!.m_aLoginMoudle!.Net, thread.Net);
        Assert.IsType<GameMain>(rig.App.m_iCurrentMoudle);
        Assert.Equal(ELoginState.ENull, rig.App.m_aLoginMoudle.m_eloginState);
    }

    [Fact]
    public void A_later_launch_hides_the_update_screen_when_the_login_has_its_server_and_shows_it_connecting()
    {
        using var rig = new GameRig(cutSceneSeen: true);

        rig.EnterGame();

        var events = rig.Events.ToList();
        Assert.Equal(1, rig.Screens.UpdateScreenHidden);
        var connecting = events.IndexOf("loading state 1");
        // This form checks two things at once: a missing event has index -1 and falls below the
        // range, and one that comes too late lies above it. If the later event is missing, the
        // upper bound becomes -2 and the check fails as well.
        Assert.InRange(connecting, 0, events.IndexOf("update screen hidden") - 1);
        Assert.InRange(events.IndexOf("update screen hidden"), 0, events.IndexOf("LoginSucceedInit") - 1);
        Assert.Equal("loading shown", events[connecting - 1]);
    }

    [Fact]
    public void A_switch_releases_the_previous_module_before_the_next_one_starts()
    {
        using var rig = new GameRig(scripts: false);
        var app = new GameApp();
        app.GameMoudleInit(false);
        app.SetCurrentMoudle(new RecordingModule());

        app.ChangeToInitializationMoudle();

        var lines = rig.Engine.Lines.Select(l => l.Text).ToList();
        var released = lines.IndexOf(RecordingModule.Released);
        // The line ending in "Connecting gate" marks the start of the initialization, so the
        // release must be logged before it.
        Assert.InRange(released, 0, lines.FindIndex(l => l.EndsWith("Connecting gate", StringComparison.Ordinal)) - 1);
        Assert.IsType<GameInitialization>(app.m_iCurrentMoudle);
    }

    [Fact]
    public void The_initialization_hands_over_to_the_login_and_is_released_on_the_way()
    {
        using var rig = new GameRig(scripts: false);
        var app = new GameApp();
        app.GameMoudleInit(false);
        app.ChangeToInitializationMoudle();
        var init = app.m_aGameInitializatioon!;

        // The initialization takes one step per tick and finishes on the fourth, so after three it
        // must still be current.
        for (var i = 0; i < 3; i++)
        {
            app.Tick(1f / 30);
        }
        Assert.Same(init, app.m_iCurrentMoudle);
        app.Tick(1f / 30);

        // With the accounts on, the account login comes next.
        Assert.Same(app.m_aVornLogin, app.m_iCurrentMoudle);
        // The finish event releases the module, which sets its time to 0, and the rest of that
        // same tick then adds its own frame. That leaves one frame of 1/30 s, not four.
        Assert.Equal(1f / 30, init.m_dTimeOut, 6);
    }

    [Fact]
    public void A_reply_asking_for_a_fresh_login_starts_again_from_the_start_in_order()
    {
        using var rig = new GameRig();
        var thread = rig.EnterGame();
        thread.SwitchMap();
        // Waits until the world map is up, so the fresh login starts from a settled scene and not
        // from the middle of a load.
        rig.Pump(() => !rig.Screens.IsLoadingShowing, "the world map");
        var oldApp = rig.App!;
        var oldMain = oldApp.m_aGameMain!;
        var oldPeerSide = rig.Peer.Connections.Single();
        var oldHandler = thread.m_iLuaMessageAgent!.func!;
        var lua = rig.Lua!.Lua!;
        Assert.Same(thread, lua.GetGlobal("GameThread"));
        // Opened only so that the check further down can show that the fresh login closes it.
        rig.Host.UIRoot.ShowModalWait();
        rig.ClearEvents();

        // Status -2 on this reply is what asks for the fresh login. The module set is replaced
        // during a later frame, so the test pumps until m_aGameMain is another object.
        rig.Push(1005, -2);
        rig.Pump(() => oldApp.m_aGameMain != oldMain, "the fresh module set");
        Assert.True(oldHandler.IsDisposed);
        Assert.Null(lua.GetGlobal("GameThread")); // no script reaches the released thread

        Assert.Equal(["HideAllUI", "loading shown", "scene Empty", "define", "CloseMenu"],
            rig.Events.Where(e => e is "HideAllUI" or "loading shown" or "scene Empty" or "define" or "CloseMenu"));
        Assert.False(rig.Host.UIRoot.ModalWaiting);
        Assert.IsType<GameInitialization>(oldApp.m_iCurrentMoudle);
        // Set on this path, but not after SwitchAccount or SwitchLogin; the other tests check that
        // it is false there.
        Assert.True(oldApp.m_aVornLogin!.newGame);
        Assert.Null(oldMain.m_iGameThread);
        Assert.Null(thread.GetCurrentLogic());
        // The peer notices the close on its own threads, so this needs waiting even though the
        // client has already let go.
        rig.Pump(() => !oldPeerSide.IsOpen, "the old connection to close");

        var again = rig.EnterGameAgain();
        Assert.NotSame(thread, again);
        Assert.Same(again, lua.GetGlobal("GameThread"));
    }

    [Fact]
    public void A_page_failing_to_hide_does_not_stop_the_fresh_login()
    {
        using var rig = new GameRig();
        var thread = rig.EnterGame();
        var oldApp = rig.App!;
        var oldMain = oldApp.m_aGameMain!;
        // Replaces the script function with one that raises a Lua error, so the first step of
        // leaving the game fails.
        Assert.NotNull(rig.Lua!.Lua!.DoString("UIManager.HideAllUI = function() error('a page would not hide') end"));

        rig.Push(1005, -2);
        rig.Pump(() => oldApp.m_aGameMain != oldMain, "the fresh module set");

        Assert.Contains(rig.Errors, e => e.Contains("UIManager.HideAllUI failed"));
        // The empty scene is loaded after the pages are hidden, so seeing it proves that the error
        // was logged and the sequence carried on.
        Assert.Contains("scene Empty", rig.Events);
        Assert.NotSame(thread, rig.EnterGameAgain());
    }

    [Fact]
    public void A_released_game_thread_neither_reconnects_nor_keeps_its_logic()
    {
        using var rig = new GameRig();
        var thread = rig.EnterGame();
        var logic = new RecordingLogic();
        thread.SetCurrentLogic(logic);
        AppConst.UserPort = 1;
        // The connection is lost before the fresh login, so the old thread is in the state from
        // which it might try to reconnect.
        rig.Peer.CutAll();
        rig.Pump(() => thread.IsDisconnect, "the lost notice");

        rig.App!.ReLogin();
        // 240 frames of 0.25 s, time enough for a retry to show up in m_nRetryTimes if the
        // released thread still acted.
        rig.Step(60);

        // Ticks are left out because their number depends on how many frames the pump needed.
        Assert.Equal(["Init", "Release"], logic.Calls.Where(c => c != "Tick"));
        Assert.Equal(0, thread.m_nRetryTimes);
        // The only box is the new login's: one of its web requests or its game-server replies did not come through in
        // the stepped minute (which one depends on how fast the loopback answers in real time).
        Assert.All(rig.Screens.Boxes, b => Assert.Matches(@"(\[\d+\]|\[V\d+\]Request timeout)$", b.Text));
    }

    [Fact]
    public void Leaving_for_the_login_screen_disconnects_and_builds_a_fresh_set()
    {
        using var rig = new GameRig();
        var thread = rig.EnterGame();
        var app = rig.App!;
        var peerSide = rig.Peer.Connections.Single();
        rig.Host.UIRoot.ShowModalWait();

        thread.SwitchLogin();

        // SwitchLogin does its work within the call, so these checks need no frame in between;
        // only the peer's view of the close has to be waited for.
        Assert.True(thread.IsDisconnect);
        Assert.False(rig.Host.UIRoot.ModalWaiting);
        Assert.Contains("HideAllUI", rig.Events);
        Assert.IsType<GameInitialization>(app.m_iCurrentMoudle);
        Assert.False(app.m_aVornLogin!.newGame);
        rig.Pump(() => !peerSide.IsOpen, "the connection to close");
    }

    [Fact]
    public void Quitting_in_game_closes_the_connection()
    {
        using var rig = new GameRig();
        rig.EnterGame();
        var peerSide = rig.Peer.Connections.Single();

        rig.Host.NotifyQuit();

        rig.Pump(() => !peerSide.IsOpen, "the connection to close");
        Assert.False(rig.Socket!.Connected);
    }

    [Fact]
    public void The_in_game_module_before_its_game_thread_and_without_a_connection_does_no_harm()
    {
        using var rig = new GameRig(scripts: false);
        // With no arguments and no game thread, each call has to tolerate the missing parts,
        // including a quit that comes after the release.
        var module = new GameMain(null, null, null);

        module.Tick(0.1f);
        module.OnLevelLoaded(0);
        module.Release();
        module.OnApplicationQuit();

        Assert.Null(module.m_iGameThread);
        Assert.Null(module.m_iCurMoudle);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void An_initialization_time_out_costs_only_the_error_line()
    {
        using var rig = new GameRig(scripts: false);
        var app = new GameApp();
        app.GameMoudleInit(false);
        app.ChangeToInitializationMoudle();
        // 29.99 + 0.02 passes the 30 s limit on the first tick. The failure sets the time back to
        // 0 but keeps the module and its progress, so three more ticks complete the four steps.
        app.m_aGameInitializatioon!.m_dTimeOut = 29.99;

        app.Tick(0.02f);

        Assert.Same(app.m_aGameInitializatioon, app.m_iCurrentMoudle);
        Assert.Equal(0, app.m_aGameInitializatioon.m_dTimeOut);
        Assert.Contains(rig.Engine.Lines, l => l.Type == LogType.Error && l.Text == "Connect Gate Fail");
        app.Tick(0.02f);
        app.Tick(0.02f);
        app.Tick(0.02f);
        Assert.Same(app.m_aVornLogin, app.m_iCurrentMoudle);
    }
}
