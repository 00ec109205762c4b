using Vorn.Game.Data;
using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>
/// What the scripts see of the player and city records and their entry types. The tables' other entry
/// types (army classes, restraints, barrack armies, units) and the building art and animation pairs stay
/// native: the scripts reach those tables but cannot make or read their entries.
/// </summary>
public static class DataBindings
{
    public static LuaBindingList List() => new LuaBindingList("data")
        .Add<PlayerInfo>()
        .Add<CityInfo>()
        .Add<ArmyPrototypeKey>()
        .Add<ArmyPrototypeBase>()
        .Add<Dictionary<long, OfficerInfo>>("OfficerInfoDictionary")
        .Add<Dictionary<int, ArmyPrototypeBase>>("ArmyPrototypeBaseDictionary")
        .Add<ArmyPrototypeInfo>()
        .Add<ArmyPrototypeInfo.UseResources>()
        .Add<ArmySpecialProto>()
        .Add<OfficerInfo>()
        .Add<TroopArmyInfo>()
        .Add<BuildingInfo>()
        .Add<TechTypeProto>()
        .Add<TechProto>()
        .Add<JunkProtoInfo>()
        .Add<JunkResourcesInfo>()
        .Add<ResourcesInfo>()
        .Add<ResourcesProtoInfo>()
        .Add<HeadProto>()
        .Add<MailInfo>()
        .Add<OrderSkillProto>();
}
