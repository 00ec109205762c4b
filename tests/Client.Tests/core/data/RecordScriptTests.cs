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
        foreach (var list in ScriptBindings.All())
        {
            _lua.Register(list);
        }
        _lua.SetGlobal("PlayerInfoIns", PlayerInfo.Instance);
        _lua.SetGlobal("CityInfoIns", CityInfo.Instance);
    }

    public void Dispose()
    {
        _lua.Dispose();
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
        _engine.Dispose();
    }

    private object? Eval(string code)
    {
        var results = _lua.DoString(code, "=test");
        Assert.True(results != null, "script failed: " + _lua.LastError?.Message);
        return results.Length > 0 ? results[0] : null;
    }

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
        Assert.Equal(expected, Convert.ToString(Eval(code), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_64_bit_officer_id_stored_by_a_script_keeps_all_its_bits()
    {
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
        Assert.Equal("Vel", Eval("return CityInfoIns.DirOfficerList[PlayerInfoIns.PlayerId].Name"));
    }

    [Fact]
    public void After_an_account_switch_the_scripts_see_empty_records_in_the_objects_they_hold()
    {
        FillFromReplies();
        Eval("heads = CityInfoIns.DirHeadProto player = PlayerInfoIns");

        PlayerInfo.Instance.Clear();
        CityInfo.Instance.Clear();

        Assert.Equal("true 0 0 true", Eval(
            "return tostring(player == PlayerInfoIns) .. ' ' .. heads.Count .. ' ' .. PlayerInfoIns.VIPLevel .. ' ' .. tostring(PlayerInfoIns.MailMessage == nil)"));
    }

    private static void FillFromReplies()
    {
        byte[] role =
        [
            2,                                              // camp 2
            0, 0, 0, 5,                                     // VIP level 5
            0, 0, 0, 0, 0, 0, 0x30, 0x39,                   // power 12345
            0, 0, 0, 0, 0, 0, 0, 1,                         // prosperity 1
            0xFF, 0xFF, 0xFF, 0xFF,                         // diamonds -1
            0x80, 0, 0, 0, 0, 0, 0, 0x01,                   // flags: bits 63 and 0
            1,                                              // alliance state 1
            0, 0, 0, 0, 0, 0, 0x01, 0x00,                   // alliance id 256
            .. Str("fl_3"),                                 // alliance flag art
            0x01, 0x23, 0x45, 0x67, 0x89, 0xAB, 0xCD, 0xEF, // player id 0x0123456789ABCDEF
            0, 0x20, 0, 0, 0, 0, 0, 0x07,                   // city object id 2^53 + 7
            .. Str("head_9"),                               // head id
            0, 0, 0, 10,                                    // city level 10
            0, 0x01, 0x86, 0xA0,                            // city map id 100000
            0, 0, 0x27, 0x0F,                               // guide part 9999
            1,                                              // alliance card
            0,                                              // monthly card
        ];
        Assert.True(PlayerInfo.Instance.ReadRoleInfo(Received(1005, role), out var map));
        CityInfo.Instance.CityHexIndex = map;
        Assert.True(PlayerInfo.Instance.ReadMailInfo(Received(17001, [0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 1, 0 /* 4, 0, 256 */])));
        byte[] city = [0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 3, 0, 0, 0, 4, 0, 0, 0, 5, 0, 0, 0, 6, 0, 0, 0, 7, 0, 0, 0, 8, 0, 0, 0, 9, 0xFF, 0xFF, 0xFF, 0xF6 /* 1 .. 9, -10 */];
        Assert.True(CityInfo.Instance.ReadCityInfo(Received(4001, city)));
        byte[] heads =
        [
            0, 0, 0, 3,                       // three heads
            .. Str("a"), .. Str("pa1"), 1,    // "a", art "pa1", a player portrait
            .. Str("b"), .. Str("pb"), 0,     // "b", art "pb"
            .. Str("a"), .. Str("pa2"), 0,    // "a" again, art "pa2"
        ];
        Assert.True(CityInfo.Instance.ReadHeadProtos(Received(1015, heads)));
        byte[] bases =
        [
            0, 0, 0, 2,                                                                     // two armies
            0, 0, 0, 11, .. Str("Raider"), .. Str("fast"), .. Str("i11"), .. Str("m11"), 3, 1, 0, 1, // 11: texts, class 3, faction 1, employ 0, train 1
            0, 0, 0, 12, .. Str("Tank"), .. Str("slow"), .. Str("i12"), .. Str("m12"), 2, 0, 1, 0,   // 12: texts, class 2, faction 0, employ 1, train 0
        ];
        Assert.True(CityInfo.Instance.ReadArmyProtoBases(Received(9033, bases)));
        byte[] protos = [0, 0, 0, 2 /* two prototypes */, .. Proto(11, 1), .. Proto(12, 2)];
        Assert.True(CityInfo.Instance.ReadArmyProtos(Received(9034, protos)));
    }

    // Army id and level, strength 3, nineteen more ints of 0, three empty texts, two rates of 0.
    private static byte[] Proto(byte armyId, byte level) =>
        [0, 0, 0, armyId, 0, 0, 0, level, 0, 0, 0, 3, .. new byte[19 * 4], .. Str(""), .. Str(""), .. Str(""), .. new byte[2 * 4]];
}
