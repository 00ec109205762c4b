/*
 * Describes one officer as a bag of mutable values, with the officer's skills in a nested record
 * type. The properties read and write their fields directly, so no value is derived from another
 * and nothing checks that related ones agree. Numbers start at 0, texts at null and the skill list
 * empty, which makes a new object usable before it is filled.
 */
namespace Vorn.Game.Data;

/// <summary>One officer of the city, free or placed in a formation.</summary>
public class OfficerInfo
{
    private long m_nID;
    private int m_nLevel;
    private string? m_strArtRes;
    private int m_nQuality;
    private byte m_btInFormation;
    private int m_nFormationID;
    private int m_nFormationStrength;
    private byte m_btFormationStatus;
    private byte m_enhanceArmyType;
    private string? m_strName;
    private int m_nAttack;
    private int m_nDefence;
    private int m_nLeaderShip;
    private int m_nSkillCount;
    private int m_currentExp;
    private int m_levelExp;
    private List<SkillInof> m_listSkill = new();

    public long ID
    {
        get => m_nID;
        set => m_nID = value;
    }

    public int Level
    {
        get => m_nLevel;
        set => m_nLevel = value;
    }

    public string? ArtRes
    {
        get => m_strArtRes;
        set => m_strArtRes = value;
    }

    public int Quailty
    {
        get => m_nQuality;
        set => m_nQuality = value;
    }

    /// <summary>
    /// A byte flag independent of the formation fields below: changing it does not reset
    /// FormationID, FormationStrength or FormationStatus, so a caller moving an officer must update
    /// them together.
    /// </summary>
    public byte InFormation
    {
        get => m_btInFormation;
        set => m_btInFormation = value;
    }

    public int FormationID
    {
        get => m_nFormationID;
        set => m_nFormationID = value;
    }

    public int FormationStrength
    {
        get => m_nFormationStrength;
        set => m_nFormationStrength = value;
    }

    public byte FormationStatus
    {
        get => m_btFormationStatus;
        set => m_btFormationStatus = value;
    }

    public byte EnhanceArmyType
    {
        get => m_enhanceArmyType;
        set => m_enhanceArmyType = value;
    }

    public string? Name
    {
        get => m_strName;
        set => m_strName = value;
    }

    public int Attack
    {
        get => m_nAttack;
        set => m_nAttack = value;
    }

    public int Defence
    {
        get => m_nDefence;
        set => m_nDefence = value;
    }

    public int LeaderShip
    {
        get => m_nLeaderShip;
        set => m_nLeaderShip = value;
    }

    /// <summary>
    /// Not computed from SkillList. After two skills are added to a new officer this still reads 0
    /// until it is assigned.
    /// </summary>
    public int SkillCount
    {
        get => m_nSkillCount;
        set => m_nSkillCount = value;
    }

    /// <summary>
    /// Setting this never raises Level, even when it reaches LevelExp; the three values change only
    /// by assignment.
    /// </summary>
    public int CurrentExp
    {
        get => m_currentExp;
        set => m_currentExp = value;
    }

    public int LevelExp
    {
        get => m_levelExp;
        set => m_levelExp = value;
    }

    /// <summary>
    /// Hands out the live list, so adding or removing through the getter alters this officer; the
    /// setter keeps the reference it is given, and later changes to that list show here too.
    /// </summary>
    public List<SkillInof> SkillList
    {
        get => m_listSkill;
        set => m_listSkill = value;
    }

    /// <summary>One skill of an officer.</summary>
    public class SkillInof
    {
        /// <summary>
        /// Starts at 0 like the level, while the description starts at null, so a reader of Desc
        /// must allow for a missing text.
        /// </summary>
        private int nID;
        private int nLevel;
        private string? strDesc;

        public int ID
        {
            get => nID;
            set => nID = value;
        }

        public int Level
        {
            get => nLevel;
            set => nLevel = value;
        }

        public string? Desc
        {
            get => strDesc;
            set => strDesc = value;
        }
    }
}
