/*
 * Covers the game thread's per-frame tick and the path of a scene switch. A switch sets the scene
 * type and raises the loading page at once; the scene then loads, the page comes down, message 504
 * reports the scene's index to the server and the scripts get OnLevelLoaded with the same index.
 * The tests pump the rig until these effects appear and then compare the recorded script events
 * and received frames. The last tests check that the main HUD is not opened twice and which
 * globals the scripts can reach.
 */
using Vorn.Engine;
using Vorn.Game;
using static Vorn.Game.GameThread;

namespace Vorn.Client.Tests.Core;

/// <summary>The game thread's tick and its switches between the scene logics, with the scene loads they start.</summary>
public sealed class GameThreadSceneTests : IDisposable
{
    /// <summary>
    /// One frame at 30 per second, used where the clock must advance in small steps for the
    /// throttled send to go out.
    /// </summary>
    private const double Frame = 1.0 / 30;

    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void PostPhysSyncTick_runs_on_every_fourth_frame_with_the_time_gathered_since_the_last()
    {
        var thread = new GameThread(null, null, null);
        var logic = new RecordingLogic();
        thread.SetCurrentLogic(logic);
        // Stops at frame 6 so that ticking starts off the four-frame rhythm, which makes the first
        // gathered time shorter than the later ones.
        while (_rig.Host.Clock.frameCount < 6)
        {
            _rig.Host.Frame();
        }
        // A quarter is exact in binary, so the summed times can be compared without a tolerance.
        const float t = 0.25f;
        _rig.Host.AddFrameStep(FramePhase.Tasks, () => thread.Tick(t));

        _rig.Engine.Frames(10);

        // The first tick falls on frame 7, so frame 8 carries two frames' time and later ones four.
        Assert.Equal([(8, 2 * t), (12, 4 * t), (16, 4 * t)], logic.PostPhys);
        // Ten frames, 7 to 16, give ten ticks but only three PostPhysSyncTick calls, at 8, 12 and
        // 16.
        Assert.Equal(10, logic.Calls.Count(c => c == "Tick"));
    }

    /// <summary>
    /// Each row holds a label, the steps, the scene type expected after each step, the index sent
    /// in message 504 for each, and the HUD events of the whole run in order. The indexes are not
    /// the enum's values: the city is 0, the world map 1, a battle or hunt 2 and the junk plant 3.
    /// A switch out of a battle leads back to the scene it was entered from.
    /// </summary>
    public static TheoryData<string, string[], SCENE_LOGIN_TYPE[], int[], string[]> Sequences => new()
    {
        {
            "twice from the city returns to the city", ["switch", "switch"],
            [SCENE_LOGIN_TYPE.WORLD, SCENE_LOGIN_TYPE.CITY], [1, 0],
            ["page UIMain", "ChangeController string 1", "CloseMenu", "page UIMain", "ChangeController string 0"]
        },
        {
            "a battle entered from the world map returns to it", ["switch", "battle", "switch"],
            [SCENE_LOGIN_TYPE.WORLD, SCENE_LOGIN_TYPE.BATTLE, SCENE_LOGIN_TYPE.WORLD], [1, 2, 1],
            ["page UIMain", "ChangeController string 1", "CloseMenu", "VisibleUI false", "VisibleUI true", "page UIMain", "ChangeController string 1"]
        },
        {
            "a battle entered from the city returns to it", ["battle", "switch"],
            [SCENE_LOGIN_TYPE.BATTLE, SCENE_LOGIN_TYPE.CITY], [2, 0],
            ["VisibleUI false", "VisibleUI true", "page UIMain", "ChangeController string 0"]
        },
        {
            "a hunt hides the march page and returns to the city", ["hunt", "switch"],
            [SCENE_LOGIN_TYPE.BATTLE, SCENE_LOGIN_TYPE.CITY], [2, 0],
            ["NewHideUI UIMarch", "VisibleUI false", "VisibleUI true", "page UIMain", "ChangeController string 0"]
        },
        {
            "the junk plant returns to the city", ["junk", "switch"],
            [SCENE_LOGIN_TYPE.JUNK, SCENE_LOGIN_TYPE.CITY], [3, 0],
            ["page UIMain", "ChangeController string 0"]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_switch_loads_its_scene_behind_the_loading_page_and_reports_it(string name, string[] steps, SCENE_LOGIN_TYPE[] types,
        int[] reported, string[] hud)
    {
        _ = name;
        var thread = _rig.EnterGame();
        // The battle scene's page, board and units come from packages of the data folder.
        Battle.ReplayRig.CopyPackages();
        // Entering the game leaves frames and events behind; both lists are emptied so that the
        // waits below can count from zero, with step i finished at i + 1 reports and notices.
        _rig.Peer.ClearReceived();
        _rig.ClearEvents();

        for (var i = 0; i < steps.Length; i++)
        {
            switch (steps[i])
            {
                case "switch": thread.SwitchMap(); break;
                case "battle": thread.BattleReplay(Battle.BattleRecords.Minimal); break;
                case "hunt": thread.HuntReplay(Battle.BattleRecords.Minimal, GameRig.Received(22003)); break;
                case "junk": thread.GoToJunkLogic(); break;
            }
            // Checked before any frame has run: the type changes within the call itself, while the
            // scene is still loading behind the page.
            Assert.Equal(types[i], thread.GetSceneType());
            Assert.True(_rig.Screens.IsLoadingShowing);
            _rig.Pump(() => !_rig.Screens.IsLoadingShowing, "the scene of step " + i);
            // The send throttle lets one 504 out every 0.6 s.
            _rig.Pump(() => _rig.Peer.Received.Count(f => f.MessageId == 504) == i + 1, "the report of step " + i, Frame);
            // The battle tells the scripts once its page's package has arrived, which may be a few frames later.
            _rig.Pump(() => _rig.Events.Count(e => e.StartsWith("OnLevelLoaded", StringComparison.Ordinal)) == i + 1, "the scripts' notice of step " + i);
        }

        var frames = _rig.WaitForFrames(504, steps.Length);
        Assert.Equal(reported, frames.Select(f => (int)f.Body.Single()));
        Assert.All(frames, f => Assert.Equal(0, f.SessionId));
        // Keeps the expected events plus anything starting with "page ", then compares in order.
        // An extra page or a repeated HUD call fails the test, while unrelated script events are
        // ignored.
        var expected = hud.ToList();
        Assert.Equal(expected, _rig.Events.Where(e => expected.Contains(e) || e.StartsWith("page ", StringComparison.Ordinal)).ToList());
        Assert.Equal(reported.Select(i => "OnLevelLoaded " + i), _rig.Events.Where(e => e.StartsWith("OnLevelLoaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_loading_page_stays_up_until_the_loaded_scene_has_been_handled()
    {
        var thread = _rig.EnterGame();
        _rig.ClearEvents();

        thread.SwitchMap();
        _rig.Pump(() => _rig.Events.Contains("OnLevelLoaded 1"), "the world map's preload");

        // The scripts hear of the map once its preload has delivered its templates.
        var events = _rig.Events.ToList();
        // The order is page up, scene loaded, then page down and the scripts' notice. Nothing is
        // claimed about which of the last two comes first.
        Assert.True(events.IndexOf("loading shown") < events.IndexOf("scene WorldMap"));
        Assert.True(events.IndexOf("scene WorldMap") < events.IndexOf("loading hidden"));
        Assert.True(events.IndexOf("scene WorldMap") < events.IndexOf("OnLevelLoaded 1"));
        Assert.False(_rig.Screens.IsLoadingShowing);
    }

    [Fact]
    public void The_scene_type_and_the_loaded_scene_index_number_the_world_map_apart()
    {
        var thread = _rig.EnterGame();
        _rig.Peer.ClearReceived();

        thread.SwitchMap();
        _rig.Pump(() => !_rig.Screens.IsLoadingShowing, "the world map");
        // Longer than the 0.6 s send throttle, so the report has its turn to go out.
        _rig.Step(0.7, Frame);

        Assert.Equal(SCENE_LOGIN_TYPE.WORLD, thread.GetSceneType());
        // The enum numbers the world map 0 while the report below carries 1, so casting the scene
        // type into message 504 would announce the city instead.
        Assert.Equal(0, (int)thread.GetSceneType());
        Assert.Equal([1], _rig.WaitForFrames(504, 1).Single().Body);
    }

    [Fact]
    public void The_main_HUD_opens_once_per_game_thread_and_is_not_reopened_while_it_shows()
    {
        var thread = _rig.EnterGame();
        Assert.Equal(["UIMain"], _rig.Screens.Pages);
        Assert.Equal(2, _rig.Events.Count(e => e == "InitServerChat"));
        // Makes the scripts answer that the HUD is already open; the switches then have to leave
        // the page alone.
        _rig.Lua!.Lua!.DoString("HudShowing = true");

        // Two switches lead out to the world map and back, so the HUD's logic must be the city's
        // again at the end.
        thread.SwitchMap();
        thread.SwitchMap();

        Assert.Equal(["UIMain"], _rig.Screens.Pages);
        Assert.Same(thread.iCityLogic, thread.MAINUI!.m_iLogicBase);
    }

    [Fact]
    public void Scripts_reach_the_game_thread_as_a_global()
    {
        var thread = _rig.EnterGame();

        var r = _rig.Lua!.Lua!.DoString("return GameThread:GetSceneType(), GameThread.iCityLogic == CityLogic, CurrentLogic");

        // Lua numbers come back as doubles and nil as null, hence the cast of the enum value.
        Assert.Equal(new object?[] { (double)SCENE_LOGIN_TYPE.CITY, true, null }, r);
        Assert.NotNull(thread.iCityLogic);

        // The other globals of the game thread's start, each with its value (CurrentLogic is nil, above).
        var g = _rig.Lua.Lua.DoString("""
            return WorldMapLogic == GameThread.iWorldMapLogic, JunkLogic == GameThread.iJunkLogic,
              PlayerInfoIns == Vorn.Game.Data.PlayerInfo.Instance, CityInfoIns == Vorn.Game.Data.CityInfo.Instance,
              TroopArmyInfo.Num, OfficerInfo.SkillList.Count, type(UnitsListInfo),
              E_SORT_TYPE.Strength .. E_SORT_TYPE.ArmyType .. E_SORT_TYPE.Quqlity .. E_SORT_TYPE.Level,
              type(UIMessageBox.ShowError), UIPopupMsg == Vorn.Game.UI.UIPopupMsg.Instance, type(GoWrapper.SetWrapTarget)
            """);
        // The text "0123" is the four sort types joined in order, which pins Strength to 0,
        // ArmyType to 1, Quqlity to 2 and Level to 3.
        Assert.Equal(new object?[] { true, true, true, true, 0.0, 0.0, "userdata", "0123", "function", true, "function" }, g);

        // The UI tools: an instance whose operations are the static ones, out values as further results.
        var t = _rig.Lua.Lua.DoString("local x, y = UITools.GetPosXY(1998) return type(UITools), UITools.NumTOString(18250), x, y, UITools.col_max");
        // Position 1998 is 2 × 999 + 0, which with a col_max of 999 gives x 2 and y 0.
        Assert.Equal(new object?[] { "userdata", "18,250", 2.0, 0.0, 999.0 }, t);
    }
}
