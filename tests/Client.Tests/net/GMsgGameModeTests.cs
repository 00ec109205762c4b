/*
 * Pushes server messages at a client that has logged in to a simulated world and checks what the
 * game thread's handler makes of them. A test enters the city or the world map through GameRig,
 * clears noted events or received frames where leftovers of the login would mislead it, pushes a
 * message and pumps frames until an effect shows. Results are read from the script notes, the
 * screens, the peer's received frames and the records in PlayerInfo and CityInfo. Where nothing
 * should happen, Delivered shows that the push was handled, and NothingSent then shows that no
 * request followed.
 */
using System.Numerics;
using Stavix;
using Vorn.Client.Tests.Battle;
using Vorn.Client.Tests.Core;
using Vorn.Client.Tests.WorldMap;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.TestPeer;
using static Vorn.Game.GameThread;

namespace Vorn.Client.Tests.Net;

/// <summary>
/// The game thread's handler, after a real login against the peer's world: the server clock, refreshes by id
/// and scene, the hunt result, the world map follow-up of a role update, and the chain's replies that ask for
/// no more than their refresh in the game.
/// </summary>
public sealed class GMsgGameModeTests : IDisposable
{
    // The script functions the handler calls in the game, each noting its call.
    private const string Scripts = GameRig.FirstScript + """

        UIMainQueueResourcesMgr = { GetTime = function() note('GetTime') end }
        UIMainAniMgr = { ChangeRes = function() note('ChangeRes') end }
        AllianceAffairs = { RequestList = function() note('RequestList') end }
        UIMainFun.CheckAlliacneGuide = function(id) note('CheckAlliacneGuide ' .. id) end
        UIMainFun.SetFindComXY = function(id) note('SetFindComXY ' .. id) end
        UIManager.RefreshRoleInfo = function() note('RefreshRoleInfo') end
        UIManager.HandleHuntReslut = function(msg) note('HandleHuntReslut ' .. msg:ReadInt() .. ' ' .. msg:ReadInt()) end
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one logs in with its own rig
    /// and Dispose ends it.
    /// </summary>
    private readonly GameRig _rig = new(firstScript: Scripts);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns only when the map's own start-up traffic is over. A test that clears the peer's
    /// frames afterwards can therefore take any later 8009 for the answer to its own push.
    /// </summary>
    private GameThread EnterWorldMap()
    {
        MapView.Register(_rig.Host);
        var thread = _rig.EnterGame();
        thread.SwitchMap();
        _rig.Pump(() => thread.GetSceneType() == SCENE_LOGIN_TYPE.WORLD && !_rig.Screens.IsLoadingShowing, "the world map");
        // The loaded map asks for the marches around the own city; that request is not what the tests look at.
        _rig.Pump(() => _rig.Peer.Received.Any(f => f.MessageId == 8009), "the first march request");
        // Nor is the block of cells around it, whose reply moves the HUD's finder.
        _rig.Pump(() => thread.iWorldMapLogic!.mapLogic.CacheHaveLand(CityInfo.Instance.CityHexIndex), "the block around the own city");
        return thread;
    }

    // Anything sent before the marker has reached the peer once the marker has.
    private bool NothingSent(GameThread thread, int id)
    {
        // The check covers everything received since the last ClearReceived, so a caller asking
        // about an id that the login also sends has to clear first. Call it once per test: the
        // marker stays in Received, and a second call would find the old one and wait for nothing.
        thread.SendMessage(new Vorn.Net.CNetMessage { MessageID = 9999, SessionID = 77 });
        _rig.Pump(() => _rig.Peer.Received.Any(f => f.MessageId == 9999), "the marker");
        return _rig.Peer.Received.All(f => f.MessageId != id);
    }

    /// <summary>
    /// Starts above the clock values the tests push themselves (1.8 and 1.9 million million), so a
    /// marker cannot be mistaken for one of them.
    /// </summary>
    private long _mark = 2_000_000_000_000;

    // Everything pushed before has been handled once a heartbeat pushed after it has set the clock.
    private void Delivered(GameThread thread)
    {
        // Incremented before use: the first marker is 2_000_000_000_001, and a second call in the
        // same test waits for a new value instead of matching the old one.
        var mark = ++_mark;
        _rig.Push(501, 0, f => f.Long(mark).String("UTC").String("S").String("K").String("V"));
        _rig.Pump(() => thread.GetCurrentServerTime() == mark, "the marker heartbeat");
    }

    /// <summary>
    /// Whole frames as hex, header included, in the order the peer received them. An empty array
    /// means that none of the ids arrived.
    /// </summary>
    private string[] Sent(params int[] ids) =>
        _rig.Peer.Received.Where(f => ids.Contains(f.MessageId)).Select(f => Convert.ToHexString(f.Raw)).ToArray();

    /// <summary>
    /// The login chain ends with a heartbeat of its own, whose reply is the one that calls GetTime.
    /// Waiting for that note first makes the final Assert.Single meaningful: the two pushed
    /// heartbeats must add no second one.
    /// </summary>
    [Fact]
    public void Each_heartbeat_sets_the_server_clock_and_only_the_first_calls_the_queue_timer_script()
    {
        var thread = _rig.EnterGame();
        _rig.Pump(() => _rig.Events.Contains("GetTime"), "the reply to the chain's heartbeat");

        _rig.Push(501, 0, f => f.Long(1_800_000_000_000).String("Europe/Paris").String("S2").String("K2").String("V2"));
        _rig.Pump(() => thread.GetCurrentServerTime() == 1_800_000_000_000, "the pushed heartbeat");
        // Compared before the Step below moves the host's clock. After those 2 s the server time
        // reads 2000 ms more than the pushed value, while the next heartbeat replaces the time
        // rather than adding to it.
        Assert.Equal(_rig.Host.Clock.TickCount, thread.loginCount);
        Assert.Equal(("Europe/Paris", "S2", "K2", "V2"), (AppConst.TimeZoneCode, AppConst.ServerName, AppConst.ServerKey, AppConst.ServerVersion));
        _rig.Step(2);
        Assert.Equal(1_800_000_002_000, thread.GetServerTime());

        _rig.Push(501, 0, f => f.Long(1_900_000_000_000).String("UTC").String("S3").String("K3").String("V3"));
        _rig.Pump(() => thread.GetCurrentServerTime() == 1_900_000_000_000, "the second pushed heartbeat");
        Assert.Equal(1_900_000_000_000, thread.GetServerTime());
        Assert.Single(_rig.Events, e => e == "GetTime");
    }

    /// <summary>
    /// The last column selects the check: hex is the exact frame expected, an empty string means no
    /// request at all, and "script" means that the RequestList script is called and no frame goes
    /// out. The length field does not count its own four bytes: 12 for an empty body, and 12 + 8 =
    /// 20 (0x14) for the two integers of 8009.
    /// </summary>
    public static TheoryData<string, bool, int, string> Refreshes => new()
    {
        { "in the city any other id goes out at once with an empty body", false, 3001, "0000000C 564F524E 00000BB9 00000001" },
        { "in the city the march list is not asked for", false, 8008, "" },
        { "in the city the march lines are not asked for", false, 8009, "" },
        { "on the world map the march list goes out", true, 8008, "0000000C 564F524E 00001F48 00000001" },
        {
            "on the world map the march lines around the view's centre, range 20", true, 8009,
            "00000014 564F524E 00001F49 00000001 | 0007A120 | 00000014" // centre 500000, range 20
        },
        { "the alliance affairs list is the scripts' own request", false, 12041, "script" },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_refresh_asks_again_by_id_and_scene(string what, bool worldMap, int id, string expected)
    {
        var thread = worldMap ? EnterWorldMap() : _rig.EnterGame();
        if (worldMap)
        {
            // A fixed centre makes the expected bytes of 8009 independent of where the player's
            // city lies.
            MapView.CentreOn(thread.iWorldMapLogic!, 500000);
        }
        _rig.Peer.ClearReceived();

        // The body of 502 is the id of the message to ask for again.
        _rig.Push(502, 0, f => f.Int(id));
        if (expected.Length > 0 && expected != "script")
        {
            // Each frame counts as 0.1 s, so a hold of 0.6 s, such as the throttle puts on an id
            // sent a moment ago, is over after about six frames.
            _rig.Pump(() => Sent(id).Length > 0, "the request", secondsPerFrame: 0.1);
            Assert.Equal(new[] { Hex.Of(Hex.Bytes(expected)) }, Sent(id));
            // The list is static, so an entry left in it would outlast this test's rig.
            Assert.Empty(GMsg.refreshMessageList);
            return;
        }
        // Order matters: the heartbeat shows that 502 has been handled, and only then can the
        // outgoing marker in NothingSent show that no request came of it.
        Delivered(thread);
        Assert.Equal(expected == "script", _rig.Events.Contains("RequestList"));
        Assert.True(NothingSent(thread, id), what);
    }

    /// <summary>
    /// Statuses 0 and 1 both start the replay. The battle logic keeps the message as well as the
    /// record, because the rewards, here 150 and 7, lie behind the record and are read when the
    /// replay ends.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_hunt_result_is_replayed_from_its_compressed_record(int status)
    {
        var thread = _rig.EnterGame();
        var record = BattleRecords.Good;
        _rig.Push(22003, (sbyte)status, f => f.GzipString(record).Int(150).Int(7));
        _rig.Pump(() => thread.GetCurrentLogic() is BattleLogic, "the battle logic");

        var battle = thread.iBattleLogic!;
        Assert.Equal(record, battle.m_strBattleJson);
        Assert.Equal(5, battle.m_Battleinfo.bulist!.Count);
        Assert.True(battle.m_bIsHunt);
        var msg = battle.m_HuntMsg!;
        Assert.Equal(22003, msg.MessageID);
        Assert.Empty(_rig.Screens.Boxes);
        // The end of the replay reads the message again from its status and past the record: the rewards follow.
        msg.ReWind();
        Assert.Equal(status, msg.ReadByte());
        Assert.Equal(record, msg.ReadCompressedString());
        Assert.Equal((150, 7), (msg.ReadInt(), msg.ReadInt()));
    }

    /// <summary>
    /// This record unpacks but fails the record check, so there is no replay to wait for and the
    /// scripts get the message straight away. Their note "150 7" also shows that the read position
    /// stands just behind the record.
    /// </summary>
    [Fact]
    public void A_hunt_result_whose_record_is_refused_hands_the_rewards_to_the_scripts_at_once()
    {
        var thread = _rig.EnterGame();
        _rig.ClearEvents();
        _rig.Push(22003, 0, f => f.GzipString(BattleRecords.Text("bad/rno-repeated.json")).Int(150).Int(7));
        _rig.Pump(() => _rig.Events.Any(e => e.StartsWith("HandleHuntReslut", StringComparison.Ordinal)), "the scripts' hunt result");

        Assert.Equal("HandleHuntReslut 150 7", _rig.Events.Single(e => e.StartsWith("HandleHuntReslut", StringComparison.Ordinal)));
        Assert.Contains(_rig.Errors, e => e.Contains(BattleRecordCheck.RefusedPrefix + "rList[2].rNO", StringComparison.Ordinal));
        // Half a second more gives a late scene change time to show before its absence is
        // asserted.
        _rig.Step(0.5);
        Assert.IsType<CityLogic>(thread.GetCurrentLogic());
        Assert.DoesNotContain("scene " + BattleLogic.SceneName, _rig.Events);
        Assert.DoesNotContain("NewHideUI UIMarch", _rig.Events);
    }

    [Fact]
    public void A_battle_report_whose_record_is_refused_shows_the_notice_and_stays_in_the_city()
    {
        var thread = _rig.EnterGame();
        // The popup's English text is asserted below, so the full table has to be loaded before
        // the replay is refused.
        Language.Init(_rig.Host.Resources.LoadText("BaseLanguage/en")!, null);
        _rig.Pump(() => Language.IsInitComplete, "the full language table");

        // The refusal happens within the call: no frame is pumped before the asserts. The JSON has
        // a bsList but no bulist, which is the reason the logged error names.
        thread.BattleReplay("{\"bsList\":[]}");

        Assert.IsType<CityLogic>(thread.GetCurrentLogic());
        Assert.False(_rig.Screens.IsLoadingShowing);
        Assert.True(UIPopupMsg.Instance.IsShowing);
        Assert.Equal("This battle record is damaged and cannot be replayed.", UIPopupMsg.Instance.popupUIText!.Text);
        Assert.Contains(_rig.Errors, e => e.Contains(BattleRecordCheck.RefusedPrefix + "bulist is absent", StringComparison.Ordinal));
    }

    /// <summary>
    /// Status 2 carries no rewards behind the record. The box's callbacks are invoked directly, and
    /// the event count taken before them separates what they cause from what the login noted.
    /// </summary>
    [Fact]
    public void A_hunt_result_with_status_2_offers_the_month_gift_instead()
    {
        var thread = _rig.EnterGame();
        _rig.Push(22003, 2, f => f.GzipString("{}"));
        _rig.Pump(() => _rig.Screens.Boxes.Count > 0, "the box");

        Assert.IsType<CityLogic>(thread.GetCurrentLogic());
        var box = Assert.Single(_rig.Screens.Boxes);
        Assert.False(box.IsLoad);
        // The cancel only closes the box: nothing opens, hides or switches.
        var before = _rig.Events.Count;
        box.OnCancel!();
        Assert.Equal(before, _rig.Events.Count);
        Assert.IsType<CityLogic>(thread.GetCurrentLogic());

        box.OnOk!();
        Assert.Equal(new[] { "NewOpenUI UIShopMonthGift", "NewHideUI UIMarch" }, _rig.Events.Skip(before));
    }

    [Fact]
    public void A_hunt_result_whose_record_is_not_gzip_is_not_replayed()
    {
        var thread = _rig.EnterGame();
        // Laid out like a compressed string, a length of 4 and then four bytes, but gzip data
        // would have to begin with 1F 8B.
        _rig.Push(22003, 0, f => f.Int(4).Bytes(1, 2, 3, 4));
        _rig.Pump(() => _rig.Errors.Any(e => e.Contains("hunt result without a readable battle record", StringComparison.Ordinal)), "the error");
        _rig.Step(0.5);
        Assert.IsType<CityLogic>(thread.GetCurrentLogic());
    }

    /// <summary>
    /// The follow-up runs only when the map is shown and the id is new. A pending effect does not
    /// decide that; it is merely used up when the follow-up runs.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> RoleUpdates => new()
    {
        // what, on the world map, a new map id, the move-city effect pending, the follow-up runs
        { "a moved city on the world map: the map follows and shows the effect", true, true, true, true },
        { "a moved city on the world map without a pending effect", true, true, false, true },
        { "the same city on the world map: nothing to follow", true, false, true, false },
        { "a moved city while the city is shown: only the id is stored", false, true, true, false },
    };

    [Theory]
    [MemberData(nameof(RoleUpdates))]
    public void A_role_update_in_the_game_lets_the_world_map_follow_a_moved_city(string what, bool worldMap, bool moved, bool effect, bool follows)
    {
        var thread = worldMap ? EnterWorldMap() : _rig.EnterGame();
        var world = thread.iWorldMapLogic!;
        // Values the follow-up resets to false and zero, so the asserts can tell a reset from
        // fields left untouched.
        world.m_bCheckCamera = true;
        world.m_vCheckPos = new Vector3(1, 2, 3);
        world.moveCityByte = effect;
        var player = _rig.World.Player;
        // Fifty rows away: a finder that measured from the old city would turn the compass instead of naming the cell.
        var mapId = moved ? player.CityMapId + 50 * 999 : player.CityMapId;
        // The login has already noted RefreshRoleInfo and sent 1015. Without both clears the wait
        // below would end before the push was handled, and the last assert would find the old
        // request.
        _rig.ClearEvents();
        _rig.Peer.ClearReceived();

        var updated = new WorldPlayer { CityMapId = mapId, PlayerId = player.PlayerId, HeadId = player.HeadId, CityLevel = 9 };
        _rig.Push(1005, 0, f => WorldReplies.RoleInfo(f, updated));
        _rig.Pump(() => _rig.Events.Contains("RefreshRoleInfo"), "the role update");

        Assert.Equal(mapId, CityInfo.Instance.CityHexIndex);
        Assert.Equal(9, PlayerInfo.Instance.CityLevel);
        Assert.Equal(follows ? new[] { "SetFindComXY " + mapId, "CheckAlliacneGuide " + mapId } : [],
            _rig.Events.Where(e => e.StartsWith("SetFindComXY", StringComparison.Ordinal) || e.StartsWith("CheckAlliacneGuide", StringComparison.Ordinal)));
        Assert.Equal(follows ? (false, Vector3.Zero) : (true, new Vector3(1, 2, 3)), (world.m_bCheckCamera, world.m_vCheckPos));
        // Stays set only where an effect was pending and nothing followed, as in the third and
        // fourth rows.
        Assert.Equal(effect && !follows, world.moveCityByte);
        Assert.True(NothingSent(thread, 1015), what);
    }

    /// <summary>
    /// During the login 4001 is followed by the request 5021; in the game the same reply must stop
    /// at the records and the resource bar.
    /// </summary>
    [Fact]
    public void City_information_in_the_game_refreshes_the_resource_bar_and_asks_for_no_city_map()
    {
        var thread = _rig.EnterGame();
        _rig.Peer.ClearReceived();
        var city = new WorldCity { Energy = 11, EnergyMax = 12, Wood = 99 };
        _rig.Push(4001, 0, f => WorldReplies.CityInfo(f, city));
        _rig.Pump(() => _rig.Events.Contains("ChangeRes"), "the resource bar script");

        Assert.Equal((11, 12, 99), (CityInfo.Instance.EnergyNum, CityInfo.Instance.EnergyMax, CityInfo.Instance.WoodNum));
        Assert.True(NothingSent(thread, 5021));
    }

    [Fact]
    public void Buildings_outside_the_city_rerun_the_chain_from_the_mail_to_the_army_bases_and_stop()
    {
        var thread = EnterWorldMap();
        _rig.Peer.ClearReceived();
        _rig.Push(5002, 0, f => f.Int(0).Int(0));
        // Both ids went out during the login moments ago: the throttle holds them for 0.6 s.
        _rig.Pump(() => _rig.Peer.Received.Any(f => f.MessageId == 9033), "the army base request", 1.0 / 30);

        Assert.True(NothingSent(thread, 9034));
        // The marker that NothingSent has just sent is among the frames, so it is filtered out
        // together with 504 before the exact order is compared.
        Assert.Equal(new[] { 17001, 9033 }, _rig.Peer.Received.Select(f => f.MessageId).Where(id => id is not (504 or 9999)));
    }

    [Fact]
    public void Buildings_in_the_city_are_the_city_logics_and_ask_for_nothing()
    {
        var thread = _rig.EnterGame();
        _rig.Peer.ClearReceived();
        _rig.Push(5002, 0, f => f.Int(0).Int(0));
        // Without this wait the next check could pass simply because 5002 had not been handled
        // yet.
        Delivered(thread);
        Assert.True(NothingSent(thread, 17001));
    }

    [Fact]
    public void Army_prototypes_in_the_game_fill_the_table_and_raise_nothing()
    {
        var thread = _rig.EnterGame();
        _rig.Peer.ClearReceived();
        // Reuses an id that has a base, since a prototype takes its name and model from the base
        // of the same id. Level 9 gives the key the wait below looks for.
        var army = _rig.World.Armies[0];
        var raised = new WorldArmy { ArmyId = army.ArmyId, Level = 9, Strength = 777, SkillName = "x", SkillMessage = "y", SkillArt = "z" };
        _rig.Push(9034, 0, f => WorldReplies.Armies(f, [raised]));
        _rig.Pump(() => CityInfo.Instance.DirArmyProto.ContainsKey(new ArmyPrototypeKey(army.ArmyId, 9)), "the new prototype");

        Assert.Equal(777, CityInfo.Instance.DirArmyProto[new ArmyPrototypeKey(army.ArmyId, 9)].Strength);
        Assert.True(NothingSent(thread, 501));
    }

    /// <summary>
    /// Each byte of the pushed integer is 5, so a counter would take a visible value whether it was
    /// read as a byte or as an integer. Delivered makes the unchanged values count as proof.
    /// </summary>
    [Theory]
    [InlineData(12068)]
    [InlineData(1025)]
    [InlineData(17018)]
    public void The_login_counters_are_ignored_in_the_game(int id)
    {
        var thread = _rig.EnterGame();
        var before = (PlayerInfo.Instance.AllianceHelpCount, PlayerInfo.Instance.IsDailyLogin, PlayerInfo.Instance.NewMailByte);
        _rig.Push(id, 0, f => f.Int(0x05050505));
        Delivered(thread);
        Assert.Equal(before, (PlayerInfo.Instance.AllianceHelpCount, PlayerInfo.Instance.IsDailyLogin, PlayerInfo.Instance.NewMailByte));
    }
}
