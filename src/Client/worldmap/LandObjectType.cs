/// <summary>The kind of object record a world map cell holds; the kind byte of a map area reply.</summary>
public enum LandObjectType
{
    City = 0,
    Monster = 1,
    Alliance = 2,
    Mines = 3,
    AllianceMine = 4,
    AllianceNpc = 5,
    Miracle = 6,
    InvasionMonster = 7,
    None = 8,
}
