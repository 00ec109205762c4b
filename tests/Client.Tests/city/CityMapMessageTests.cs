/*
 * Feeds hand-built bodies of messages 5021 and 5002 to the shared CityMap and compares the whole
 * slot table as text. 5021 creates the slots with their descriptions, and 5002 then fills in the
 * state of slots that already exist, so each update case sends Base first. A theory row pairs a
 * body builder with the expected table and an error fragment, or null when nothing may be logged.
 * The last test skips 5002 and asks the lookup methods about missing slots.
 */
using Vorn.TestPeer;

namespace Vorn.Client.Tests.City;

/// <summary>The two building messages applied to the slot table, good and bad bodies alike.</summary>
public sealed class CityMapMessageTests : IDisposable
{
    /// <summary>
    /// Without the scene no slot gets a model component, so both handlers must work on the table
    /// data alone.
    /// </summary>
    private readonly CityRig _rig = new(scene: false);

    public void Dispose() => _rig.Dispose();

    private static CityMap Map => CityMap.Inst;

    // Slots 1 and 2 are buildings, 101 a facility.
    private static void Base(FrameBuilder f) => f.Int(3)
        .Int(1).Byte(0).String("Town Hall").String("i1").String("a1").String("b1").String("d1").Int(25)
        .Int(2).Byte(0).String("Barrack").String("i2").String("a2").String("b2").String("d2").Int(25)
        .Int(101).Byte(1).String("Farm").String("i3").String("a3").String("b3").String("d3").Int(20);

    /// <summary>Each slot as "key=id/level/canUpgrade/premisePass" in table order.</summary>
    private static string Table() =>
        string.Join(" ", Map.mapObjectDic.Select(p => $"{p.Key}={p.Value.id}/{p.Value.level}/{p.Value.canUpgrade}/{p.Value.premisePass}"));

    /// <summary>
    /// A building record is id, level and a canUpgrade byte. A facility record has two bytes,
    /// premisePass first and canUpgrade second, the reverse of the order Table prints:
    /// Int(101).Int(3).Byte(1).Byte(0) reads back as 101/3/0/1. A record cut short changes nothing
    /// in its slot: building 2 with level 4 but no byte stays 0/0/0/0.
    /// </summary>
    public static TheoryData<string, Action<FrameBuilder>, string, string?> Updates => new()
    {
        { "no buildings: the facilities follow at once", f => f.Int(0).Int(1).Int(101).Int(3).Byte(1).Byte(1),
            "1=0/0/0/0 2=0/0/0/0 101=101/3/1/1", null },
        { "an unknown id mid-message is logged and the rest applied", f => f.Int(3).Int(1).Int(5).Byte(1).Int(7).Int(9).Byte(1).Int(2).Int(4).Byte(2).Int(0),
            "1=1/5/1/0 2=2/4/2/0 101=0/0/0/0", "建筑视图数据错误 ： 7" },
        { "an unknown facility is logged", f => f.Int(0).Int(2).Int(120).Int(1).Byte(1).Byte(1).Int(101).Int(2).Byte(0).Byte(1),
            "1=0/0/0/0 2=0/0/0/0 101=101/2/1/0", "设施视图数据错误 ： 120" },
        { "a facility count of 0 reads no facility", f => f.Int(1).Int(1).Int(5).Byte(1).Int(0).Int(101).Int(9).Byte(1).Byte(1),
            "1=1/5/1/0 2=0/0/0/0 101=0/0/0/0", null },
        { "a facility count of -1 reads no facility", f => f.Int(0).Int(-1).Int(101).Int(9).Byte(1).Byte(1),
            "1=0/0/0/0 2=0/0/0/0 101=0/0/0/0", null },
        { "a building count past the body stops at the cut", f => f.Int(3).Int(1).Int(5).Byte(1).Int(2).Int(4),
            "1=1/5/1/0 2=0/0/0/0 101=0/0/0/0", "runs past the end" },
        { "a facility count past the body stops at the cut", f => f.Int(0).Int(2).Int(101).Int(3).Byte(1).Byte(0),
            "1=0/0/0/0 2=0/0/0/0 101=101/3/0/1", "runs past the end" },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void A_building_reply_applies_what_it_reads_and_then_refreshes_the_scripts(string name, Action<FrameBuilder> body, string table, string? error)
    {
        // Fixes the table at keys 1, 2 and 101, all with id 0. 5002 adds no slot, so an id outside
        // these three can only be logged.
        Map.Handle5021(Core.GameRig.Received(5021, 0, Base));
        Map.Handle5002(Core.GameRig.Received(5002, 0, body));

        Assert.True(table == Table(), name + ": " + Table());
        // The list must match exactly: 5021 notes no call here, and 5002 refreshes once even when
        // its body was cut short.
        Assert.Equal(["RefreshAllObject"], _rig.Calls);
        if (error == null)
        {
            Assert.Empty(_rig.Errors);
        }
        else
        {
            // Single fails on a second error line, so one bad record must not cause further
            // errors.
            Assert.Contains(error, Assert.Single(_rig.Errors));
        }
    }

    /// <summary>
    /// A record is id, type byte, five strings and the maximum level. In the repeated case 1:A:5,
    /// 2:B:5, 1:C:9 ends as 1:C:9 2:B:5, because the later record takes over the first one's
    /// position. In the cut case slot 2 ends after its name and is left out entirely.
    /// </summary>
    public static TheoryData<string, Action<FrameBuilder>, string, string?> Descriptions => new()
    {
        { "none", f => f.Int(0), "", null },
        { "a repeated id replaces the earlier record in its place",
            f => f.Int(3).Int(1).Byte(0).String("A").String("").String("").String("").String("").Int(5)
                .Int(2).Byte(0).String("B").String("").String("").String("").String("").Int(5)
                .Int(1).Byte(0).String("C").String("").String("").String("").String("").Int(9),
            "1:C:9 2:B:5", "lists slot 1 twice" },
        { "a count past the body keeps the whole records before the cut",
            f => f.Int(3).Int(1).Byte(0).String("A").String("").String("").String("").String("").Int(5).Int(2).Byte(0).String("B"),
            "1:A:5", "runs past the end" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void A_building_base_reply_makes_a_fresh_table(string name, Action<FrameBuilder> body, string table, string? error)
    {
        // Leaves older slots behind on purpose: key 101 is in no later body, so finding it would
        // mean the second reply merged instead of replacing.
        Map.Handle5021(Core.GameRig.Received(5021, 0, Base));
        Map.Handle5021(Core.GameRig.Received(5021, 0, body));

        var got = string.Join(" ", Map.mapObjectDic.Select(p => $"{p.Key}:{p.Value.baseObject!.name}:{p.Value.baseObject.maxLevel}"));
        Assert.True(table == got, name + ": " + got);
        // The slot's own id stays 0 because only 5002 sets it; the described id lives in
        // baseObject.
        Assert.All(Map.mapObjectDic.Values, o => Assert.Equal((0, false), (o.id, o.noneObject)));
        Assert.Empty(_rig.Calls);
        if (error == null)
        {
            Assert.Empty(_rig.Errors);
        }
        else
        {
            Assert.Contains(error, Assert.Single(_rig.Errors));
        }
    }

    [Fact]
    public void Queries_of_unknown_ids_and_none_objects_answer_the_none_values()
    {
        Map.Handle5021(Core.GameRig.Received(5021, 0, Base));
        // Level 4 and maximum 8 are filled in so that an answer of -1 can only come from the none
        // flag, not from absent data.
        Map.mapObjectDic[55] = new CityMapObject(true) { level = 4, baseObject = new CityBaseObject { name = "X", maxLevel = 8 } };

        Assert.Equal((-1, -1, "ErrorName"), (Map.GetMapObjectLevel(55), Map.GetMapObjectMaxLevel(55), Map.GetMapObjecName(55)));
        Assert.Equal((-1, -1, "ErrorName"), (Map.GetMapObjectLevel(9), Map.GetMapObjectMaxLevel(9), Map.GetMapObjecName(9)));
        // Level 0 is a real answer for a described slot that no 5002 has named, distinct from the
        // -1 of an unknown one.
        Assert.Equal((0, 25, "Town Hall"), (Map.GetMapObjectLevel(1), Map.GetMapObjectMaxLevel(1), Map.GetMapObjecName(1)));
        Assert.Equal(System.Numerics.Vector3.Zero, Map.GetHintPosition(9));
        // Four lookups of 9 were made, three in the tuple and one through GetHintPosition, and
        // each logs its own line.
        Assert.Equal(4, _rig.Errors.Count(e => e.Contains(">>>>>>>>>>>获取建筑失败 ：  9", StringComparison.Ordinal)));
    }
}
