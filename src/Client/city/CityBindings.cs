using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>What the scripts see of the city view: the city map, its slots and their descriptions, the slot kinds and ids.</summary>
public static class CityBindings
{
    public static LuaBindingList List() => new LuaBindingList("city")
        .Add<CityMap>()
        .Add<CityMapObject>()
        .Add<CityBaseObject>()
        .Add<CityObjectComponent>()
        .Add<CITY_BUILDING_TYPE>()
        .Add<CITY_OBJECT_TYPE>()
        .Add<Dictionary<int, CityMapObject>>("CityMapObjectDictionary");
}
