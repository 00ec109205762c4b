/*
 * Tests how CityInfo stores and finds its records: lookup by exact army key, replacement by a
 * later reply, case-sensitive head ids and the values of a new city. Each test makes its own
 * CityInfo, so no state is shared, and replies are hand-built bodies wrapped by Received.
 */
using Vorn.Game.Data;
using static Vorn.Client.Tests.Core.Data.ReplyFixture;

namespace Vorn.Client.Tests.Core.Data;

public class CityInfoTests
{
    [Fact]
    public void GetArmyPrototypeInfo_answers_only_the_exact_key()
    {
        var city = new CityInfo();
        var stored = new ArmyPrototypeInfo { ArmyID = 7, Level = 2 };
        city.DirArmyProto[new ArmyPrototypeKey(7, 2)] = stored;

        Assert.Same(stored, city.GetArmyPrototypeInfo(7, 2));
        Assert.Null(city.GetArmyPrototypeInfo(7, 3));
        // The swapped pair has the same hash as the stored key, 7 ^ 2 = 2 ^ 7 = 5, so only the
        // comparison of both values keeps it out.
        Assert.Null(city.GetArmyPrototypeInfo(2, 7));
    }

    [Fact]
    public void A_later_reply_replaces_the_prototypes_in_place_keeping_the_first_order()
    {
        var city = new CityInfo();
        // The bases go in first because a prototype whose army has no base is refused.
        Assert.True(city.ReadArmyProtoBases(Received(9033, ArmyBases)));
        Assert.True(city.ReadArmyProtos(Received(9034, [0, 0, 0, 2, .. ArmyProto(12, 2), .. ArmyProto(11, 1)])));
        var first = city.GetArmyPrototypeInfo(12, 2);

        Assert.True(city.ReadArmyProtos(Received(9034, [0, 0, 0, 2, .. ArmyProto(11, 1), .. ArmyProto(12, 2)])));

        // The second reply sends 11 before 12, yet the keys stay in the order of the first; the
        // entry for (12, 2) is a new object, so a reference taken earlier goes stale.
        Assert.Equal(new ArmyPrototypeKey[] { new(12, 2), new(11, 1) }, city.DirArmyProto.Keys);
        Assert.NotSame(first, city.GetArmyPrototypeInfo(12, 2));
    }

    [Fact]
    public void Head_ids_from_a_reply_compare_as_exact_text()
    {
        var city = new CityInfo();
        // Two heads, each an id, a picture and a flag byte. The ids differ only in case and must
        // remain two entries.
        byte[] heads = [0, 0, 0, 2, .. Str("a"), .. Str("pa"), 1, .. Str("A"), .. Str("pA"), 0];
        Assert.True(city.ReadHeadProtos(Received(1015, heads)));
        Assert.Equal(["a", "A"], city.DirHeadProto.Keys);
    }

    [Fact]
    public void A_new_city_has_zero_stocks_and_the_twelve_fence_models()
    {
        var city = new CityInfo();
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
            new[] { city.EnergyNum, city.EnergyMax, city.PopulationNum, city.PopulationMax, city.OilNum, city.OilMax, city.CapNum, city.FoodNum, city.WaterNum, city.WoodNum });
        Assert.Equal(12, city.BuildingModelArt.Count);
        Assert.Equal("", city.BuildingModelArt[0]);
        Assert.Equal("building_fence_5_headquarter", city.BuildingModelArt[5]);
        Assert.Equal("building_fence_11_warehouse", city.BuildingModelArt[11]);
    }
}
