namespace Vorn.Game.Data;

/// <summary>The kind of a unit.</summary>
public enum UNIT_TYPE
{
    Normal = 0,
    Service = 1,
    Distress = 2,
}
