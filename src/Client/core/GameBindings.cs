using Vorn.Game;
using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>
/// What the scripts see of the game: the game thread, the scene logics they reach, the world map's grid, cell
/// records and menu parameters, and the language table.
/// </summary>
public static class GameBindings
{
    public static LuaBindingList List() => new LuaBindingList("game")
        .Add<GameThread>()
        .Add<CityLogic>()
        .Add<WorldMapLogic>()
        .Add<WorldMessage>()
        .Add<ParamObject>()
        .Add<MAPMENU_TYPE>()
        .Add<BaseCell>()
        .Add<CellInfo>()
        .Add<Dictionary<int, CellInfo>>("Vorn.Game.CellInfoDictionary")
        .Add<WordMapObjType>()
        .Add<PlayerRelation>()
        .Add<WorldMap_Object_State>()
        .Add<TypeDirection>()
        .Add<HexGrid>()
        .Add<HexCell>()
        .Add<HexCellArray>()
        .Add<HexCoordinates>()
        .Add<HexDirection>()
        .Add<HexGridCoverData>()
        .Add<BattleLogic>()
        .Add<JunkLogic>()
        .Add<Language>();
}
