/*
 * Numbers the building kinds from 1 to 13, so a zeroed value matches none of the named members.
 */
namespace Vorn.Game.Data;

/// <summary>The numbering of building kinds.</summary>
public enum E_BUILDING_TYPE
{
    Town_Hall = 1,
    Wall = 2,
    Barrack = 3,
    Laboratory = 4,
    Watchtower = 5,
    Taphouse = 6,
    Workshop = 7,
    Hospital = 8,
    Military_HQ = 9,
    Depot = 10,
    Scavenge_Station = 11,
    Helipad = 12,
    Embassy = 13,
}
