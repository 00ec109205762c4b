using Vorn.Net;
using static Vorn.Game.Data.RecordParts;

namespace Vorn.Game.Data;

/// <summary>
/// The one record of the player's city and the home of the prototype tables. The tables are maps from a
/// key to one entry: storing under a present key replaces the entry where it stands, and enumeration
/// follows the order in which keys were first stored, as long as nothing was removed. The scripts see
/// the record as "CityInfoIns".
/// </summary>
public class CityInfo
{
    private static CityInfo? m_CityInfo;

    private int m_nCityMapHexIndex;
    private int m_nPopulationNum;
    private int m_nPopulationMax;
    private long m_nPopulationRefreshCycle;
    private double m_nPopulationRate;
    private long m_nPopulationRefreshTiming;
    private int m_nEnergyNum;
    private int m_nEnergyMax;
    private long m_nEnergyRefreshCycle;
    private long m_nEnergyRefreshTiming;
    private int m_nOilNum;
    private int m_nStrengthMax;
    private long m_nStrengthRefreshCycle;
    private long m_nStrengthRefreshTiming;
    private int m_nCapNum;
    private int m_nJunkTotalWeight;
    private int m_nResTotalWeight;
    private int m_nFoodNum;
    private int m_nWaterNum;
    private int m_nWoodNum;
    private byte m_nIsHaveResources;

    private Dictionary<int, ResourcesInfo> m_DicResource = new();
    private Dictionary<int, ResourcesProtoInfo> m_DirResourceType = new();
    private Dictionary<int, JunkProtoInfo> m_DirJunkType = new();
    private Dictionary<long, OfficerInfo> m_DirOfficers = new();
    private Dictionary<long, OfficerInfo> m_DirFreeOfficers = new();
    private Dictionary<ArmyPrototypeKey, ArmyPrototypeInfo> m_DirArmyProto = new();
    private Dictionary<byte, ArmyClassProtoTypeInfo> m_DirArmyClassProto = new();
    private Dictionary<int, BrrackArmyInfo> m_DirBrrackArmyInfo = new();
    private Dictionary<int, ArmyRestrainProto> m_DirArmyRestrainProto = new();
    private Dictionary<int, ArmySpecialProto> m_DirArmySpecialProto = new();
    private Dictionary<long, UnitsListInfo> m_DirUnitsListInfo = new();
    private Dictionary<int, UnitsListInfo> m_DirAlliceUnitsInfo = new();
    private Dictionary<int, OrderSkillProto> m_OrderSkillProtoInfo = new();
    private Dictionary<int, TechTypeProto> m_TechTypeProtoInfo = new();
    private Dictionary<int, TechProto> m_TechProtoInfo = new();
    private Dictionary<string, HeadProto> m_DirHeadProto = new();
    private Dictionary<int, ArmyPrototypeBase> m_DirArmyProtoBase = new();

    /// <summary>Twelve building fence model names, indexed from 0; entry 0 is empty.</summary>
    public List<string> BuildingModelArt = new(DefaultBuildingModelArt);

    private static readonly string[] DefaultBuildingModelArt =
    [
        "",
        "building_fence_1_cityhall",
        "building_fence_2_barrack",
        "building_fence_3_embassy",
        "building_fence_4_factionhouse",
        "building_fence_5_headquarter",
        "building_fence_6_laboratory",
        "building_fence_7_taphouse",
        "building_fence_8_scavengercamp",
        "building_fence_9_marketplace",
        "building_fence_10_wall",
        "building_fence_11_warehouse",
    ];

    /// <summary>The single record, made on first use.</summary>
    public static CityInfo Instance => m_CityInfo ??= new CityInfo();

    public int CityHexIndex
    {
        get => m_nCityMapHexIndex;
        set => m_nCityMapHexIndex = value;
    }

    public int PopulationNum
    {
        get => m_nPopulationNum;
        set => m_nPopulationNum = value;
    }

    public int PopulationMax
    {
        get => m_nPopulationMax;
        set => m_nPopulationMax = value;
    }

    public long PopulationRefreshCycle
    {
        get => m_nPopulationRefreshCycle;
        set => m_nPopulationRefreshCycle = value;
    }

    public double PopulationRate
    {
        get => m_nPopulationRate;
        set => m_nPopulationRate = value;
    }

    public long PopulationRefreshTiming
    {
        get => m_nPopulationRefreshTiming;
        set => m_nPopulationRefreshTiming = value;
    }

    public int EnergyNum
    {
        get => m_nEnergyNum;
        set => m_nEnergyNum = value;
    }

    public int EnergyMax
    {
        get => m_nEnergyMax;
        set => m_nEnergyMax = value;
    }

    public long EnergyRefreshCycle
    {
        get => m_nEnergyRefreshCycle;
        set => m_nEnergyRefreshCycle = value;
    }

    public long EnergyRefreshTiming
    {
        get => m_nEnergyRefreshTiming;
        set => m_nEnergyRefreshTiming = value;
    }

    public int OilNum
    {
        get => m_nOilNum;
        set => m_nOilNum = value;
    }

    public int OilMax
    {
        get => m_nStrengthMax;
        set => m_nStrengthMax = value;
    }

    public long StrengthRefreshCycle
    {
        get => m_nStrengthRefreshCycle;
        set => m_nStrengthRefreshCycle = value;
    }

    public long StrengthRefreshTiming
    {
        get => m_nStrengthRefreshTiming;
        set => m_nStrengthRefreshTiming = value;
    }

    public int CapNum
    {
        get => m_nCapNum;
        set => m_nCapNum = value;
    }

    public int JunkTotalWeight
    {
        get => m_nJunkTotalWeight;
        set => m_nJunkTotalWeight = value;
    }

    public int ResTotalWeight
    {
        get => m_nResTotalWeight;
        set => m_nResTotalWeight = value;
    }

    public int FoodNum
    {
        get => m_nFoodNum;
        set => m_nFoodNum = value;
    }

    public int WaterNum
    {
        get => m_nWaterNum;
        set => m_nWaterNum = value;
    }

    public int WoodNum
    {
        get => m_nWoodNum;
        set => m_nWoodNum = value;
    }

    public byte IsHaveResources
    {
        get => m_nIsHaveResources;
        set => m_nIsHaveResources = value;
    }

    public Dictionary<int, ResourcesInfo> DicResource
    {
        get => m_DicResource;
        set => m_DicResource = value;
    }

    public Dictionary<int, ResourcesProtoInfo> ResourcePrototype
    {
        get => m_DirResourceType;
        set => m_DirResourceType = value;
    }

    public Dictionary<int, JunkProtoInfo> DirJunkType
    {
        get => m_DirJunkType;
        set => m_DirJunkType = value;
    }

    public Dictionary<long, OfficerInfo> DirOfficerList
    {
        get => m_DirOfficers;
        set => m_DirOfficers = value;
    }

    public Dictionary<long, OfficerInfo> DirFreeOfficerList
    {
        get => m_DirFreeOfficers;
        set => m_DirFreeOfficers = value;
    }

    public Dictionary<ArmyPrototypeKey, ArmyPrototypeInfo> DirArmyProto
    {
        get => m_DirArmyProto;
        set => m_DirArmyProto = value;
    }

    public Dictionary<byte, ArmyClassProtoTypeInfo> DirArmyClassProto
    {
        get => m_DirArmyClassProto;
        set => m_DirArmyClassProto = value;
    }

    public Dictionary<int, BrrackArmyInfo> DirBrrackArmyList
    {
        get => m_DirBrrackArmyInfo;
        set => m_DirBrrackArmyInfo = value;
    }

    public Dictionary<int, ArmyRestrainProto> DirArmyRestrainProto
    {
        get => m_DirArmyRestrainProto;
        set => m_DirArmyRestrainProto = value;
    }

    public Dictionary<int, ArmySpecialProto> DirArmySpecialProto
    {
        get => m_DirArmySpecialProto;
        set => m_DirArmySpecialProto = value;
    }

    // Internal: the scripts never reach this table.
    internal Dictionary<long, UnitsListInfo> DirUnitsListInfo
    {
        get => m_DirUnitsListInfo;
        set => m_DirUnitsListInfo = value;
    }

    public Dictionary<int, UnitsListInfo> DirAlliceUnitsInfo
    {
        get => m_DirAlliceUnitsInfo;
        set => m_DirAlliceUnitsInfo = value;
    }

    public Dictionary<int, OrderSkillProto> OrderSkillProtoInfo
    {
        get => m_OrderSkillProtoInfo;
        set => m_OrderSkillProtoInfo = value;
    }

    public Dictionary<int, TechTypeProto> DirTechTypeProto
    {
        get => m_TechTypeProtoInfo;
        set => m_TechTypeProtoInfo = value;
    }

    public Dictionary<int, TechProto> DirTechProto
    {
        get => m_TechProtoInfo;
        set => m_TechProtoInfo = value;
    }

    public Dictionary<string, HeadProto> DirHeadProto
    {
        get => m_DirHeadProto;
        set => m_DirHeadProto = value;
    }

    public Dictionary<int, ArmyPrototypeBase> DirArmyProtoBase
    {
        get => m_DirArmyProtoBase;
        set => m_DirArmyProtoBase = value;
    }

    /// <summary>The army prototype of an army id at a level, or none when the table has no such key.</summary>
    public ArmyPrototypeInfo? GetArmyPrototypeInfo(int nID, int nLevel)
    {
        var key = new ArmyPrototypeKey(nID, nLevel);
        return m_DirArmyProto.TryGetValue(key, out var info) ? info : null;
    }

    // ---- readers of the server's replies ------------------------------------------------------------
    // Each reads its whole layout into locals first and stores only when every field was there, so a
    // reply cut short leaves the tables as they were. The caller has read the status byte and judged it.

    /// <summary>Takes the ten stocks and caps of a city-information reply (4001).</summary>
    internal bool ReadCityInfo(CNetMessage msg)
    {
        Span<int> v = stackalloc int[10];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = msg.ReadInt();
        }
        if (Incomplete(msg, "city"))
        {
            return false;
        }
        m_nEnergyNum = v[0];
        m_nEnergyMax = v[1];
        m_nPopulationNum = v[2];
        m_nPopulationMax = v[3];
        m_nOilNum = v[4];
        m_nStrengthMax = v[5];
        m_nCapNum = v[6];
        m_nFoodNum = v[7];
        m_nWaterNum = v[8];
        m_nWoodNum = v[9];
        return true;
    }

    /// <summary>Stores the heads of a head-prototype reply (1015) under their ids.</summary>
    internal bool ReadHeadProtos(CNetMessage msg)
    {
        return ReadTable(msg, ref m_DirHeadProto, static m => new HeadProto { Id = m.ReadString(), Art = m.ReadString(), IsPlayerHead = m.ReadByte() },
            static head => head.Id!);
    }

    /// <summary>Stores the armies of an army-base reply (9033) under their army ids.</summary>
    internal bool ReadArmyProtoBases(CNetMessage msg)
    {
        return ReadTable(msg, ref m_DirArmyProtoBase, static m => new ArmyPrototypeBase
        {
            ArmyID = m.ReadInt(),
            ArmyName = m.ReadString(),
            ArmyDes = m.ReadString(),
            Icon2D = m.ReadString(),
            ModleName = m.ReadString(),
            ArmyClass = m.ReadByte(),
            Faction = m.ReadByte(),
            Employ = m.ReadByte(),
            Train = m.ReadByte(),
        }, static b => b.ArmyID);
    }

    /// <summary>
    /// Stores the armies of an army-prototype reply (9034) under (army id, level), each completed with the
    /// descriptive values of its base prototype. An army without a base prototype makes the reply unusable:
    /// nothing of it is stored, so the table never holds a prototype without a name or model.
    /// </summary>
    internal bool ReadArmyProtos(CNetMessage msg)
    {
        var protos = ReadList(msg, "city", static m => new ArmyPrototypeInfo
        {
            ArmyID = m.ReadInt(),
            Level = m.ReadInt(),
            Strength = m.ReadInt(),
            Labor = m.ReadInt(),
            AttackDistance = m.ReadInt(),
            MoveDistance = m.ReadInt(),
            OrdinaryAttack = m.ReadInt(),
            OrdinaryDefense = m.ReadInt(),
            SpecialAttack = m.ReadInt(),
            SpecialDefense = m.ReadInt(),
            Resilience = m.ReadInt(),
            OfficerLevel = m.ReadInt(),
            CostFood = m.ReadInt(),
            CostWater = m.ReadInt(),
            CostWood = m.ReadInt(),
            CostPopulation = m.ReadInt(),
            CostTokenID = m.ReadInt(),
            CostTokenNum = m.ReadInt(),
            UpgradeTokenID = m.ReadInt(),
            UpgradeTokenNum = m.ReadInt(),
            UpgradePopulation = m.ReadInt(),
            UpgradeCaps = m.ReadInt(),
            SkillName = m.ReadString(),
            SkillMessage = m.ReadString(),
            SkillArt = m.ReadString(),
            AttackRate = m.ReadInt(),
            DefenseRate = m.ReadInt(),
        });
        if (protos == null)
        {
            return false;
        }
        // In reply order: an army without its base prototype ends the handling there, the ones before it stay.
        m_DirArmyProto ??= new();
        foreach (var proto in protos)
        {
            if (m_DirArmyProtoBase == null || !m_DirArmyProtoBase.TryGetValue(proto.ArmyID, out var source))
            {
                VGLog.Error("message {0}: army {1} at level {2} has no base prototype; it and the armies after it are not stored",
                    msg.MessageID, proto.ArmyID, proto.Level);
                return false;
            }
            proto.CopyFromBase(source);
            m_DirArmyProto[new ArmyPrototypeKey(proto.ArmyID, proto.Level)] = proto;
        }
        return true;
    }

    /// <summary>Stores the skills of an order-skill list under their skill ids.</summary>
    internal bool ReadOrderSkillProtos(CNetMessage msg)
    {
        return ReadTable(msg, ref m_OrderSkillProtoInfo, static m => new OrderSkillProto
        {
            SkillID = m.ReadInt(),
            SkillName = m.ReadString(),
            SkillType = m.ReadByte(),
            ArtRes = m.ReadString(),
        }, static skill => skill.SkillID);
    }

    // A list reply stored in one of the tables under each entry's key, a later equal key replacing the
    // earlier entry; nothing is stored when the reply ends first.
    private static bool ReadTable<TKey, TValue>(CNetMessage msg, ref Dictionary<TKey, TValue> table,
        Func<CNetMessage, TValue> readOne, Func<TValue, TKey> keyOf)
        where TKey : notnull
    {
        var entries = ReadList(msg, "city", readOne);
        if (entries == null)
        {
            return false;
        }
        table ??= new();
        foreach (var entry in entries)
        {
            table[keyOf(entry)] = entry;
        }
        return true;
    }

    /// <summary>
    /// Empties the record for a fresh login, a new game or an account switch, so that one account never
    /// sees another's tables. The object and its tables stay the ones the scripts hold; they are emptied
    /// in place, and the fence model list is put back to its twelve names.
    /// </summary>
    internal void Clear()
    {
        m_nCityMapHexIndex = 0;
        m_nPopulationNum = 0;
        m_nPopulationMax = 0;
        m_nPopulationRefreshCycle = 0;
        m_nPopulationRate = 0;
        m_nPopulationRefreshTiming = 0;
        m_nEnergyNum = 0;
        m_nEnergyMax = 0;
        m_nEnergyRefreshCycle = 0;
        m_nEnergyRefreshTiming = 0;
        m_nOilNum = 0;
        m_nStrengthMax = 0;
        m_nStrengthRefreshCycle = 0;
        m_nStrengthRefreshTiming = 0;
        m_nCapNum = 0;
        m_nJunkTotalWeight = 0;
        m_nResTotalWeight = 0;
        m_nFoodNum = 0;
        m_nWaterNum = 0;
        m_nWoodNum = 0;
        m_nIsHaveResources = 0;
        m_DicResource = Emptied(m_DicResource);
        m_DirResourceType = Emptied(m_DirResourceType);
        m_DirJunkType = Emptied(m_DirJunkType);
        m_DirOfficers = Emptied(m_DirOfficers);
        m_DirFreeOfficers = Emptied(m_DirFreeOfficers);
        m_DirArmyProto = Emptied(m_DirArmyProto);
        m_DirArmyClassProto = Emptied(m_DirArmyClassProto);
        m_DirBrrackArmyInfo = Emptied(m_DirBrrackArmyInfo);
        m_DirArmyRestrainProto = Emptied(m_DirArmyRestrainProto);
        m_DirArmySpecialProto = Emptied(m_DirArmySpecialProto);
        m_DirUnitsListInfo = Emptied(m_DirUnitsListInfo);
        m_DirAlliceUnitsInfo = Emptied(m_DirAlliceUnitsInfo);
        m_OrderSkillProtoInfo = Emptied(m_OrderSkillProtoInfo);
        m_TechTypeProtoInfo = Emptied(m_TechTypeProtoInfo);
        m_TechProtoInfo = Emptied(m_TechProtoInfo);
        m_DirHeadProto = Emptied(m_DirHeadProto);
        m_DirArmyProtoBase = Emptied(m_DirArmyProtoBase);
        BuildingModelArt = Emptied(BuildingModelArt);
        BuildingModelArt.AddRange(DefaultBuildingModelArt);
    }

    /// <summary>Forgets the single record, so the next read of <see cref="Instance"/> makes a new one (tests).</summary>
    internal static void ResetForTests() => m_CityInfo = null;
}
