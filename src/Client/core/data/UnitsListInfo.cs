/*
 * Gathers one unit's values in a single flat record: where it comes from, its kind, its officer
 * and its army. The officer's details are stored here as values of their own rather than through
 * an OfficerInfo, so a later change to such an object does not reach this one. The properties
 * store what they are given, with no check between related numbers.
 */
namespace Vorn.Game.Data;

/// <summary>One unit: an army led by an officer, with its strength, soldiers and load.</summary>
public class UnitsListInfo
{
    /// <summary>
    /// Defaults to Own, the enum's zero member, so a record whose source was never set looks like
    /// one of the player's own.
    /// </summary>
    private UNIT_GET_FROM unitsSource;
    private long unitsID;
    private int unitsStrength;
    private UNIT_TYPE unitsType;
    private byte march;
    private long officerID;
    private string? officerName;
    private int officerAttack;
    private int offierHp;
    private int unitsArmyID;
    private int unitsArmyCurrentNum;
    private int unitsArmyMaxNum;
    private string? unitsOfficerArtRes;
    private int unitsOfficerLevel;
    private int unitsOfficerQuality;
    private int unitsOfficerDefences;
    private int unitsBurdenNum;

    public UNIT_GET_FROM UnitsSource
    {
        get => unitsSource;
        set => unitsSource = value;
    }

    public long UnitsID
    {
        get => unitsID;
        set => unitsID = value;
    }

    public int UnitsStrength
    {
        get => unitsStrength;
        set => unitsStrength = value;
    }

    /// <summary>
    /// Starts as Normal (0). C# does not range-check enum values, so a number cast to UNIT_TYPE is
    /// kept even when no member has it.
    /// </summary>
    public UNIT_TYPE UnitsType
    {
        get => unitsType;
        set => unitsType = value;
    }

    public byte MarchState
    {
        get => march;
        set => march = value;
    }

    /// <summary>
    /// A long like OfficerInfo.ID; narrowing it to int could lose the upper bits.
    /// </summary>
    public long OfficerID
    {
        get => officerID;
        set => officerID = value;
    }

    public string? OfficerName
    {
        get => officerName;
        set => officerName = value;
    }

    public int OfficerAttack
    {
        get => officerAttack;
        set => officerAttack = value;
    }

    public int OffierHp
    {
        get => offierHp;
        set => offierHp = value;
    }

    public int ArmyID
    {
        get => unitsArmyID;
        set => unitsArmyID = value;
    }

    public int ArmyCurrentNum
    {
        get => unitsArmyCurrentNum;
        set => unitsArmyCurrentNum = value;
    }

    /// <summary>
    /// Not enforced as a limit: with 100 here, assigning 120 to ArmyCurrentNum is stored as 120.
    /// </summary>
    public int ArmyMaxNum
    {
        get => unitsArmyMaxNum;
        set => unitsArmyMaxNum = value;
    }

    public string? OfficerArtRes
    {
        get => unitsOfficerArtRes;
        set => unitsOfficerArtRes = value;
    }

    public int OfficerLevel
    {
        get => unitsOfficerLevel;
        set => unitsOfficerLevel = value;
    }

    public int OfficerQuality
    {
        get => unitsOfficerQuality;
        set => unitsOfficerQuality = value;
    }

    public int OfficerDefenece
    {
        get => unitsOfficerDefences;
        set => unitsOfficerDefences = value;
    }

    public int BurdenNum
    {
        get => unitsBurdenNum;
        set => unitsBurdenNum = value;
    }
}
