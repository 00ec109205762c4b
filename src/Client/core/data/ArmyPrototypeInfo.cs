/*
 * Joins two server replies into one record per army and level. CityInfo.ReadArmyProtos creates the
 * object and fills 27 values from reply 9034, then CopyFromBase adds the other eight from the
 * ArmyPrototypeBase with the same army id, and the result is stored in DirArmyProto under (ArmyID,
 * Level). Until CopyFromBase has run, the descriptive strings are null and the descriptive bytes
 * are 0. Readers fetch a record through CityInfo.GetArmyPrototypeInfo.
 */
namespace Vorn.Game.Data;

/// <summary>One army at one level: the numbers of the army prototype reply plus the descriptive values of its base prototype.</summary>
public class ArmyPrototypeInfo
{
    /// <summary>
    /// Used twice while a reply is stored: first to find the base prototype, then as the first half
    /// of the table key.
    /// </summary>
    private int m_nArmyID;
    /// <summary>
    /// This field and the next six, up to the faction, are not part of reply 9034, and neither are
    /// the employ and train bytes; CopyFromBase sets them, whereas army id and level come from the
    /// reply.
    /// </summary>
    private string? m_strArmyName;
    private string? m_icon2D;
    private string? m_strArmyDes;
    private string? m_strModleName;
    private byte m_btArmyClass;
    private byte m_nFaction;
    /// <summary>
    /// Second half of the table key: army 3 at levels 1 and 2 gives two objects, under (3, 1) and
    /// (3, 2). The key is a copy made when storing, so a later change here leaves the entry under
    /// its old level.
    /// </summary>
    private int m_nLevel;
    private byte m_nEmploy;
    private byte m_nTrain;
    private int m_nStrength;
    private int m_nAttackDistance;
    private int m_nMoveDistance;
    private int m_nOfficerLevel;
    private int m_nCostFood;
    private int m_nCostWater;
    private int m_nCostWood;
    private int m_nCostPopulation;
    /// <summary>
    /// Token id and amount belong together and stand side by side in the reply, as do the two
    /// upgrade token values below.
    /// </summary>
    private int m_nCostTokenID;
    private int m_nCostTokenNum;
    private int m_nUpgradeTokenID;
    private int m_nUpgradeTokenNum;
    private int m_nUpgradePopulation;
    private int m_nUpgradeCaps;
    /// <summary>
    /// The reply does not follow the order of these fields: it carries ordinary attack, ordinary
    /// defense, special attack, special defense. The initializer in CityInfo.ReadArmyProtos fixes
    /// the reading order, so moving fields here changes nothing, while moving lines there shifts
    /// values into the wrong properties.
    /// </summary>
    private int m_nOrdinaryAttack;
    private int m_nSpecialAttack;
    private int m_nOrdinaryDefense;
    private int m_nSpecialDefense;
    private int m_nResilience;
    /// <summary>
    /// The three skill strings come with the per-level reply, not from the base prototype, so two
    /// levels of one army can carry different skills.
    /// </summary>
    private string? m_strSkillName;
    private string? m_strSkillMessage;
    private string? m_strSkillArt;
    private int m_nAttackRate;
    private int m_nDefenseRate;
    /// <summary>
    /// Read fourth in the reply, straight after Strength, although it is declared last here.
    /// </summary>
    private int m_nLabor;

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

    public string? Icon2D
    {
        get => m_icon2D;
        set => m_icon2D = value;
    }

    public string? ArmyDes
    {
        get => m_strArmyDes;
        set => m_strArmyDes = value;
    }

    public string? ModleName
    {
        get => m_strModleName;
        set => m_strModleName = value;
    }

    public byte ArmyClass
    {
        get => m_btArmyClass;
        set => m_btArmyClass = value;
    }

    public byte Faction
    {
        get => m_nFaction;
        set => m_nFaction = value;
    }

    public int Level
    {
        get => m_nLevel;
        set => m_nLevel = value;
    }

    public byte Employ
    {
        get => m_nEmploy;
        set => m_nEmploy = value;
    }

    public byte Train
    {
        get => m_nTrain;
        set => m_nTrain = value;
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

    public int MoveDistance
    {
        get => m_nMoveDistance;
        set => m_nMoveDistance = value;
    }

    public int OfficerLevel
    {
        get => m_nOfficerLevel;
        set => m_nOfficerLevel = value;
    }

    public int CostFood
    {
        get => m_nCostFood;
        set => m_nCostFood = value;
    }

    public int CostWater
    {
        get => m_nCostWater;
        set => m_nCostWater = value;
    }

    public int CostWood
    {
        get => m_nCostWood;
        set => m_nCostWood = value;
    }

    public int CostPopulation
    {
        get => m_nCostPopulation;
        set => m_nCostPopulation = value;
    }

    public int CostTokenID
    {
        get => m_nCostTokenID;
        set => m_nCostTokenID = value;
    }

    public int CostTokenNum
    {
        get => m_nCostTokenNum;
        set => m_nCostTokenNum = value;
    }

    public int UpgradeTokenID
    {
        get => m_nUpgradeTokenID;
        set => m_nUpgradeTokenID = value;
    }

    public int UpgradeTokenNum
    {
        get => m_nUpgradeTokenNum;
        set => m_nUpgradeTokenNum = value;
    }

    public int UpgradePopulation
    {
        get => m_nUpgradePopulation;
        set => m_nUpgradePopulation = value;
    }

    public int UpgradeCaps
    {
        get => m_nUpgradeCaps;
        set => m_nUpgradeCaps = value;
    }

    public int OrdinaryAttack
    {
        get => m_nOrdinaryAttack;
        set => m_nOrdinaryAttack = value;
    }

    public int SpecialAttack
    {
        get => m_nSpecialAttack;
        set => m_nSpecialAttack = value;
    }

    public int OrdinaryDefense
    {
        get => m_nOrdinaryDefense;
        set => m_nOrdinaryDefense = value;
    }

    public int SpecialDefense
    {
        get => m_nSpecialDefense;
        set => m_nSpecialDefense = value;
    }

    public int Resilience
    {
        get => m_nResilience;
        set => m_nResilience = value;
    }

    public string? SkillName
    {
        get => m_strSkillName;
        set => m_strSkillName = value;
    }

    public string? SkillMessage
    {
        get => m_strSkillMessage;
        set => m_strSkillMessage = value;
    }

    public string? SkillArt
    {
        get => m_strSkillArt;
        set => m_strSkillArt = value;
    }

    public int AttackRate
    {
        get => m_nAttackRate;
        set => m_nAttackRate = value;
    }

    public int DefenseRate
    {
        get => m_nDefenseRate;
        set => m_nDefenseRate = value;
    }

    public int Labor
    {
        get => m_nLabor;
        set => m_nLabor = value;
    }

    /// <summary>Kept for the scripts, which may call it; there is nothing to do.</summary>
    public void CallBack()
    {
    }

    /// <summary>Takes the eight descriptive values from the army's base prototype.</summary>
    internal void CopyFromBase(ArmyPrototypeBase source)
    {
        // Overwrites whatever the eight values held, nulls included. The source must not be null;
        // ReadArmyProtos calls this only after its lookup has found a base. The values are taken
        // once, so a base replaced by a later 9033 reply does not show in records already stored;
        // they change when reply 9034 is read again. The army id is not copied because the lookup
        // already matched on it.
        m_strArmyName = source.ArmyName;
        m_icon2D = source.Icon2D;
        m_strModleName = source.ModleName;
        m_btArmyClass = source.ArmyClass;
        m_nFaction = source.Faction;
        m_nEmploy = source.Employ;
        m_nTrain = source.Train;
        m_strArmyDes = source.ArmyDes;
    }

    /// <summary>A resource id and an amount; the scripts make and use these.</summary>
    public class UseResources
    {
        /// <summary>
        /// Both numbers start at 0, and the setters take any int without a check.
        /// </summary>
        private int id;
        private int num;

        public int ID
        {
            get => id;
            set => id = value;
        }

        public int Num
        {
            get => num;
            set => num = value;
        }
    }
}
