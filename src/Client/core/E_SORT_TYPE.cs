/// <summary>Sort orders of the scripts' army lists, set as fields of the script table "E_SORT_TYPE".</summary>
public enum E_SORT_TYPE
{
    Strength = 0,
    ArmyType = 1,
    Quqlity = 2,
    Level = 3,
}
