using Vorn.Game;
using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>
/// What the scripts see of the game: the logic bases (the sub-logic fan-out is theirs alone), the game thread
/// with its two delegate types, the scene logics they reach, the world map's grid, cell records and menu
/// parameters, and the language table.
/// </summary>
public static class GameBindings
{
    public static LuaBindingList List() => new LuaBindingList("game")
        .Add<AFClass>()
        .Add<AFBaseClass>()
        .Add<LogicBase>()
        .Add<GameThread>()
        .Add<GameThread.PublicServerCheckFail>()
        .Add<GameThread.ChangToInitalization>()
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
        .Add<LandObject>()
        .Add<LandObjectCity>()
        .Add<LandObjectAlliance>()
        .Add<LandObjectMines>()
        .Add<LandObjectAllianceMines>()
        .Add<LandObjectMonster>()
        .Add<BattleLogic>()
        .Add<JunkLogic>()
        .Add<Dictionary<int, int>>("Vorn.Game.IntIntDictionary")
        .Add<List<Vorn.Game.Data.ResourcesInfo>>("Vorn.Game.ResourcesInfoList")
        .Add<GFormationManage>()
        .Add<FormationLand>()
        .Add<FormationLandType>()
        .Add<Language>()
        .Add<RandomNoiseControl>()
        .Add<MarchDragAndDropManager>()
        .Add<MarchDragAndDropManager.test>("MarchDragAndDropManager.test")
        .Add<MiniMap>()
        .Add<MapLogic>()
        .Add<MapLogic.PREVIEW_TYPE>();
}
