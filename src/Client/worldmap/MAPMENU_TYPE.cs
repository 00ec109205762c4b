/// <summary>What the script map menu opens for: the <see cref="ParamObject.type"/> codes.</summary>
public enum MAPMENU_TYPE
{
    CITY = 1,
    ALLIANCE_BUILDING = 2,
    MINE_BIG = 3,
    MINE_SMALL = 4,
    TROOPS = 5,
    LAND = 6,
    BUILD = 7,
    PREVIEW = 8,
    MOVECITY = 9,
}
