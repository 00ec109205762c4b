/*
 * Numbers the army classes from 0, so a default value reads as Defending.
 */
namespace Vorn.Game.Data;

/// <summary>The army classes.</summary>
public enum T_ARMY_TYPE
{
    Defending = 0,
    Melee = 1,
    Armored = 2,
    Blitz = 3,
    Ranged = 4,
}
