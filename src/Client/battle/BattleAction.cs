using System.Numerics;

/// <summary>One playback step of a battle unit, converted from a record entry.</summary>
public class BattleAction
{
    public enum E_BattleAction
    {
        E_BattleAction_Move = 0,
        E_BattleAction_Attack = 1,
        E_BattleAction_Dead = 2,
        E_BattleAction_BuffBegin = 3,
        E_BattleAction_BuffEnd = 4,
        E_BattleAction_Skill = 5,
        E_BattleAction_Rage_Up = 6,
        E_BattleAction_Rage_Down = 7,
        E_BattleAction_Heal = 8,
        E_BattleAction_Poison = 9,
        E_BattleAction_Status = 10,
        E_BattleAction_Core_Skill = 11,
    }

    /// <summary>The unit that plays the step.</summary>
    public string? strUnitID;

    public E_BattleAction e_Action_Type = E_BattleAction.E_BattleAction_Move;

    /// <summary>A move's waypoints, the world positions of its board cells.</summary>
    public List<Vector3> WayPoints = new();

    /// <summary>An attack's main target.</summary>
    public string? strID;

    /// <summary>The record's order of the step; 0 for status steps.</summary>
    public int nOrder;

    public int nLostUnit;

    public List<AddAttackAction> addList = new();

    public string? buffImageRes;

    public string? buffEffectRes;

    public float fRageUp;

    public float fRageDown;

    public int nReliveCount;

    public BattleStatus CurrentStatus = new();

    public string? damageType;

    public string? skillName;

    public string? skillIcon;

    public string? restrictingType;
}
