namespace Vorn.Game.Data;

/// <summary>Where a unit comes from.</summary>
public enum UNIT_GET_FROM
{
    Own = 0,
    Alliance = 1,
    Camp = 2,
}
