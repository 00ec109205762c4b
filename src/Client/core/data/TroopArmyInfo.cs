/*
 * Represents one army line as plain mutable values, without computing or checking any of them.
 * State flags are bytes rather than booleans, and the texts are null until assigned, so readers
 * compare flags with numbers and allow for missing texts.
 */
namespace Vorn.Game.Data;

/// <summary>One army line of a troop as the scripts list it; the level is kept as text.</summary>
public class TroopArmyInfo
{
    private int index;
    private int m_nNum;
    private byte m_nlock;
    private string? m_nLockReason;
    private byte m_nCanBeGOTO;
    private int m_nArmyID;
    private string? m_strArmyName;
    private string? m_strModleName;
    private byte m_btArmyClass;
    private string? m_nLevel;
    private int m_nStrength;
    private int m_nAttackDistance;
    private byte isRestrain;
    private byte isRestrained;

    public int Index
    {
        get => index;
        set => index = value;
    }

    public int Num
    {
        get => m_nNum;
        set => m_nNum = value;
    }

    public byte Lock
    {
        get => m_nlock;
        set => m_nlock = value;
    }

    /// <summary>
    /// Independent of Lock: changing the flag leaves an earlier reason in place, so a reused object
    /// needs both set.
    /// </summary>
    public string? LockReason
    {
        get => m_nLockReason;
        set => m_nLockReason = value;
    }

    public byte CanBeGOTO
    {
        get => m_nCanBeGOTO;
        set => m_nCanBeGOTO = value;
    }

    public int ArmyID
    {
        get => m_nArmyID;
        set => m_nArmyID = value;
    }

    public string? ArmyName
    {
        get => m_strArmyName;
        set => m_strArmyName = value;
    }

    public string? ModleName
    {
        get => m_strModleName;
        set => m_strModleName = value;
    }

    /// <summary>
    /// Stored as a raw byte, not as T_ARMY_TYPE, so nothing limits it to that enum's 0 to 4.
    /// </summary>
    public byte ArmyClass
    {
        get => m_btArmyClass;
        set => m_btArmyClass = value;
    }

    /// <summary>
    /// Text, so comparing two levels by size needs parsing first: in ordinal order "10" comes
    /// before "9".
    /// </summary>
    public string? Level
    {
        get => m_nLevel;
        set => m_nLevel = value;
    }

    public int Strength
    {
        get => m_nStrength;
        set => m_nStrength = value;
    }

    public int AttackDistance
    {
        get => m_nAttackDistance;
        set => m_nAttackDistance = value;
    }

    public byte IsRestrain
    {
        get => isRestrain;
        set => isRestrain = value;
    }

    /// <summary>
    /// Separate from IsRestrain; setting one does not clear or set the other, so both can be
    /// nonzero at once.
    /// </summary>
    public byte IsRestrained
    {
        get => isRestrained;
        set => isRestrained = value;
    }
}
