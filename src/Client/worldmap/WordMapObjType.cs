/// <summary>The kind of object a world map cell record holds.</summary>
public enum WordMapObjType
{
    City = 0,
    Monster = 1,
    MarchUnits = 2,
    WorldMap = 3,
    Building = 4,
    AllianceBuilding = 5,
    ResourcesBuilding = 6,
    AllianceMines = 7,
    Ruin = 8,
    Preview = 9,
}
