using Vorn.Game.Data;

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
        Assert.Null(city.GetArmyPrototypeInfo(2, 7));
    }

    [Fact]
    public void A_replaced_entry_keeps_its_place_in_enumeration_order()
    {
        var city = new CityInfo();
        var first = new ArmyPrototypeInfo { ArmyID = 3, Level = 1 };
        var second = new ArmyPrototypeInfo { ArmyID = 2, Level = 0 };
        var third = new ArmyPrototypeInfo { ArmyID = 1, Level = 1 };
        city.DirArmyProto[new(3, 1)] = first;
        city.DirArmyProto[new(2, 0)] = second;
        city.DirArmyProto[new(1, 1)] = third;
        var replacement = new ArmyPrototypeInfo { ArmyID = 3, Level = 1, Strength = 99 };
        city.DirArmyProto[new(3, 1)] = replacement;

        Assert.Equal(new[] { replacement, second, third }, city.DirArmyProto.Values);
        Assert.Equal(new ArmyPrototypeKey[] { new(3, 1), new(2, 0), new(1, 1) }, city.DirArmyProto.Keys);
    }

    [Fact]
    public void Head_ids_compare_as_exact_text()
    {
        var city = new CityInfo();
        city.DirHeadProto["a"] = new HeadProto { Id = "a" };
        city.DirHeadProto["A"] = new HeadProto { Id = "A" };
        Assert.Equal(2, city.DirHeadProto.Count);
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
