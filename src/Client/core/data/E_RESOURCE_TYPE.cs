/*
 * Numbers the resource kinds from 1 to 12, so a zeroed value matches no named member.
 */
namespace Vorn.Game.Data;

/// <summary>The numbering of resource kinds.</summary>
public enum E_RESOURCE_TYPE
{
    Wood = 1,
    Steel = 2,
    Leather = 3,
    Rubber = 4,
    Aluminum = 5,
    Copper = 6,
    Oil = 7,
    Gears = 8,
    Fiberglass = 9,
    Circuitry = 10,
    Mutated_Organ = 11,
    BallisticFiber = 12,
}
