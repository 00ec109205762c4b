/// <summary>
/// Condition codes for a map object; zero, the default, is Normal.
/// </summary>
public enum WorldMap_Object_State
{
    Normal = 0,
    Repairing = 1,
    Seiged = 2,
}
