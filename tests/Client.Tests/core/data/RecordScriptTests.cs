/*
 * Runs Lua snippets against the player and city records, filled either from byte-level replies or
 * by the script itself, and compares what comes back with expected values. The constructor builds
 * a Lua state, registers the bindings and publishes the two record instances as globals.
 * FillFromReplies then changes those same instances, so scripts see the new data without the
 * globals being set again. Eval runs each snippet and fails the test when the script fails.
 */
using Vorn.Game.Data;
using Vorn.Lua;
using static Vorn.Client.Tests.Core.Data.ReplyFixture;

namespace Vorn.Client.Tests.Core.Data;

/// <summary>The records as the scripts see them, through the real Lua runtime and the client's bindings.</summary>
public class RecordScriptTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    private readonly LuaState _lua;

    public RecordScriptTests()
    {
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
        _lua = new LuaState(new LuaStateOptions { Log = _engine.Host.Log });
        // Scripts reach the records' members and names such as Vorn.Game.Data.TechProto through
        // these bindings, so they are all registered before any snippet runs.
        foreach (var list in ScriptBindings.All())
        {
            _lua.Register(list);
        }
        _lua.SetGlobal("PlayerInfoIns", PlayerInfo.Instance);
        _lua.SetGlobal("CityInfoIns", CityInfo.Instance);
    }

    public void Dispose()
    {
        // The Lua state goes before the engine, whose log it was given.
        _lua.Dispose();
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
        _engine.Dispose();
    }

    /// <summary>
    /// DoString gives null when a script fails, and the assertion then shows the Lua error. A
    /// script that returns nothing gives an empty result and so null here; of several results only
    /// the first is kept.
    /// </summary>
    private object? Eval(string code)
    {
        var results = _lua.DoString(code, "=test");
        Assert.True(results != null, "script failed: " + _lua.LastError?.Message);
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>
    /// Each row is a script and the text its first result must have. 9007199254740999 is 2^53 + 7,
    /// which a double cannot hold, so the ids must reach Lua as userdata and not as numbers. Flags
    /// with bits 63 and 0 set make the three FlagToNum calls join to "110". Head "a" arrives twice:
    /// it keeps its first place but takes the later art, hence "a=pa2 b=pb ".
    /// "12building_fence_11_warehouse" is the count 12 followed by the item at index 11.
    /// </summary>
    public static TheoryData<string, string> Snippets => new()
    {
        // the player record filled from a reply, 64-bit ids with all their bits
        { "return int64.tostring(PlayerInfoIns.PlayerId)", "81985529216486895" },
        { "return type(PlayerInfoIns.PlayerId)", "userdata" },
        { "return int64.tostring(PlayerInfoIns.CityObjectID)", "9007199254740999" },
        { "return PlayerInfoIns.Diamond .. ' ' .. PlayerInfoIns.VIPLevel .. ' ' .. PlayerInfoIns.HeadID .. ' ' .. PlayerInfoIns.AllianceFlagArt", "-1 5 head_9 fl_3" },
        { "return PlayerInfoIns:FlagToNum(63) .. PlayerInfoIns:FlagToNum(0) .. PlayerInfoIns:FlagToNum(1)", "110" },
        { "return PlayerInfoIns.MailMessage.SystemMail .. ' ' .. PlayerInfoIns.MailMessage.CurrentBattleID", "256 -1" },
        { "return tostring(PlayerInfoIns == Vorn.Game.Data.PlayerInfo.Instance)", "true" },
        { "return tostring(Vorn.Game.Data.PlayerInfo.New() == PlayerInfoIns)", "false" },
        // the city record and its tables in first-insertion order
        { "return CityInfoIns.CityHexIndex .. ' ' .. CityInfoIns.WoodNum", "100000 -10" },
        { "local o = '' for k, v in CityInfoIns.DirHeadProto:Pairs() do o = o .. k .. '=' .. v.Art .. ' ' end return o", "a=pa2 b=pb " },
        { "return CityInfoIns:GetArmyPrototypeInfo(11, 1).ArmyName .. ' ' .. tostring(CityInfoIns:GetArmyPrototypeInfo(11, 2))", "Raider nil" },
        { "return CityInfoIns.DirArmyProto[Vorn.Game.Data.ArmyPrototypeKey.New(12, 2)].Strength", "3" },
        { "local k = Vorn.Game.Data.ArmyPrototypeKey.New() return k.ID .. k.Level", "00" },
        // a key handed to the scripts is a copy: changing it moves no entry
        { "for k, v in CityInfoIns.DirArmyProto:Pairs() do k.Level = 9 end return CityInfoIns:GetArmyPrototypeInfo(11, 1).ArmyName .. ' ' .. tostring(CityInfoIns:GetArmyPrototypeInfo(11, 9))", "Raider nil" },
        { "return CityInfoIns.BuildingModelArt.Count .. CityInfoIns.BuildingModelArt[11]", "12building_fence_11_warehouse" },
        { "local ok, e = pcall(function() return CityInfoIns.DirUnitsListInfo end) return e", "test:1: 'DirUnitsListInfo' is not a member of Vorn.Game.Data.CityInfo" },
        // the scripts fill a table of their own records
        { "local t = Vorn.Game.Data.TechProto.New() t.TachID = 4 t.NextTechList:Add(5) CityInfoIns.DirTechProto:Add(4, t) return CityInfoIns.DirTechProto[4].NextTechList[0]", "5" },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void Scripts_read_the_records_filled_from_replies(string code, string expected)
    {
        FillFromReplies();
        // The last row returns a Lua number, not text; the invariant culture turns it into "5"
        // whatever the machine's settings.
        Assert.Equal(expected, Convert.ToString(Eval(code), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_64_bit_officer_id_stored_by_a_script_keeps_all_its_bits()
    {
        // The id starts as text because a double would round 9223372036854775807 to 2^63. The
        // subtraction happens in int64 and gives 9223372036854775801, which no double can hold, so
        // a detour through a Lua number would show.
        Eval("""
            local o = Vorn.Game.Data.OfficerInfo.New()
            o.ID = int64.new('9223372036854775807') - 6
            o.Name = 'Vel'
            CityInfoIns.DirOfficerList:Add(o.ID, o)
            PlayerInfoIns.PlayerId = o.ID
            """);
        const long id = long.MaxValue - 6;
        Assert.Equal("Vel", CityInfo.Instance.DirOfficerList[id].Name);
        Assert.Equal(id, CityInfo.Instance.DirOfficerList[id].ID);
        Assert.Equal(id, PlayerInfo.Instance.PlayerId);
        // Uses the stored player id as the key, so a 64-bit value that a script reads from one
        // record must match the key it was stored under in the other.
        Assert.Equal("Vel", Eval("return CityInfoIns.DirOfficerList[PlayerInfoIns.PlayerId].Name"));
    }

    [Fact]
    public void After_an_account_switch_the_scripts_see_empty_records_in_the_objects_they_hold()
    {
        FillFromReplies();
        // Without "local" these are Lua globals, so they last into the next Eval and still refer
        // to the objects taken before Clear.
        Eval("heads = CityInfoIns.DirHeadProto player = PlayerInfoIns");

        PlayerInfo.Instance.Clear();
        CityInfo.Instance.Clear();

        Assert.Equal("true 0 0 true", Eval(
            "return tostring(player == PlayerInfoIns) .. ' ' .. heads.Count .. ' ' .. PlayerInfoIns.VIPLevel .. ' ' .. tostring(PlayerInfoIns.MailMessage == nil)"));
    }

    private static void FillFromReplies()
    {
        Assert.True(PlayerInfo.Instance.ReadRoleInfo(Received(1005, RoleInAlliance), out var map));
        // The map id (100000) comes with the role reply, not the city reply, so it is carried over
        // to the city record by hand.
        CityInfo.Instance.CityHexIndex = map;
        Assert.True(PlayerInfo.Instance.ReadMailInfo(Received(17001, [0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 1, 0 /* 4, 0, 256 */])));
        Assert.True(CityInfo.Instance.ReadCityInfo(Received(4001, CityStocks)));
        Assert.True(CityInfo.Instance.ReadHeadProtos(Received(1015, ThreeHeads)));
        // The prototype bodies carry no army name. The "Raider" that the snippets expect for army
        // 11 is in this reply, which is read before the prototypes.
        Assert.True(CityInfo.Instance.ReadArmyProtoBases(Received(9033, ArmyBases)));
        byte[] protos = [0, 0, 0, 2 /* two prototypes */, .. ArmyProto(11, 1), .. ArmyProto(12, 2)];
        Assert.True(CityInfo.Instance.ReadArmyProtos(Received(9034, protos)));
    }
}
