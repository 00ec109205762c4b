using System.Numerics;

namespace Vorn.Game.Data;

/// <summary>
/// The one record of the logged-in player, filled from the server's replies and read and written by the
/// scene logics and the scripts (as "PlayerInfoIns").
/// </summary>
public class PlayerInfo
{
    private static PlayerInfo? m_PlayerInfo;

    private long m_nPlayerId;
    private long m_nCityObjectID;
    private int m_nVipLevel;
    private long m_nPower;
    private long nDiamond;
    private int m_cityLevel;
    private long m_nPlayerFlag;
    private byte m_Alliance;
    private long m_AllianceID;
    private string? m_AllianceFlagArt;
    private byte m_Camp;
    private int m_guidePart;
    private int m_AllianceMainBuildingID;
    private int m_AllianceMaxDisntace;
    private int m_AllianceHelpCount;
    private byte m_NewMailByte;
    private byte m_IsDailyLogin;
    private MailInfo? m_nMail;
    private int m_nAllianceAidCount;
    private int m_nCanRequestAid;
    private Dictionary<int, int> dicRangePoint;
    private List<Vector2> listRange;
    private byte m_IsSpecialSara;
    private int m_SaraShowID;
    private byte m_nIsHeroStrengthen;
    private byte m_nIsFormationZZZ;
    private int m_nAllianceHuntCount;
    private byte m_haveAllianceHuntEnraged;
    private byte m_nIsAllianceCard;
    private byte m_nIsMonthlyCard;
    private long m_Prosperity;
    private string? m_headId;

    public PlayerInfo()
    {
        dicRangePoint = new Dictionary<int, int>();
        listRange = new List<Vector2>();
    }

    /// <summary>The single record, made on first use.</summary>
    public static PlayerInfo Instance => m_PlayerInfo ??= new PlayerInfo();

    public long PlayerId
    {
        get => m_nPlayerId;
        set => m_nPlayerId = value;
    }

    public long CityObjectID
    {
        get => m_nCityObjectID;
        set => m_nCityObjectID = value;
    }

    public int VIPLevel
    {
        get => m_nVipLevel;
        set => m_nVipLevel = value;
    }

    public long Power
    {
        get => m_nPower;
        set => m_nPower = value;
    }

    public long Diamond
    {
        get => nDiamond;
        set => nDiamond = value;
    }

    public int CityLevel
    {
        get => m_cityLevel;
        set => m_cityLevel = value;
    }

    public long PlayerFlag
    {
        get => m_nPlayerFlag;
        set => m_nPlayerFlag = value;
    }

    public byte AllianceState
    {
        get => m_Alliance;
        set => m_Alliance = value;
    }

    public long AllianceID
    {
        get => m_AllianceID;
        set => m_AllianceID = value;
    }

    public string? AllianceFlagArt
    {
        get => m_AllianceFlagArt;
        set => m_AllianceFlagArt = value;
    }

    public byte CampType
    {
        get => m_Camp;
        set => m_Camp = value;
    }

    public int GuidePart
    {
        get => m_guidePart;
        set => m_guidePart = value;
    }

    public int AllianceMainBuildingID
    {
        get => m_AllianceMainBuildingID;
        set => m_AllianceMainBuildingID = value;
    }

    public int AllianceMaxDisntace
    {
        get => m_AllianceMaxDisntace;
        set => m_AllianceMaxDisntace = value;
    }

    public int AllianceHelpCount
    {
        get => m_AllianceHelpCount;
        set => m_AllianceHelpCount = value;
    }

    public byte NewMailByte
    {
        get => m_NewMailByte;
        set => m_NewMailByte = value;
    }

    public byte IsDailyLogin
    {
        get => m_IsDailyLogin;
        set => m_IsDailyLogin = value;
    }

    public MailInfo? MailMessage
    {
        get => m_nMail;
        set => m_nMail = value;
    }

    public int AllianceAidCount
    {
        get => m_nAllianceAidCount;
        set => m_nAllianceAidCount = value;
    }

    public int AllianceCanRequestAid
    {
        get => m_nCanRequestAid;
        set => m_nCanRequestAid = value;
    }

    public Dictionary<int, int> DicRangePoint
    {
        get => dicRangePoint;
        set => dicRangePoint = value;
    }

    public List<Vector2> ListRange
    {
        get => listRange;
        set => listRange = value;
    }

    public byte IsSpecialSara
    {
        get => m_IsSpecialSara;
        set => m_IsSpecialSara = value;
    }

    public int SaraShowID
    {
        get => m_SaraShowID;
        set => m_SaraShowID = value;
    }

    public byte IsHeroStrengthen
    {
        get => m_nIsHeroStrengthen;
        set => m_nIsHeroStrengthen = value;
    }

    public byte IsFormationZZZ
    {
        get => m_nIsFormationZZZ;
        set => m_nIsFormationZZZ = value;
    }

    public int AllianceHuntCount
    {
        get => m_nAllianceHuntCount;
        set => m_nAllianceHuntCount = value;
    }

    public byte HaveAllianceHuntEnraged
    {
        get => m_haveAllianceHuntEnraged;
        set => m_haveAllianceHuntEnraged = value;
    }

    public byte IsAllianceCard
    {
        get => m_nIsAllianceCard;
        set => m_nIsAllianceCard = value;
    }

    public byte IsMonthlyCard
    {
        get => m_nIsMonthlyCard;
        set => m_nIsMonthlyCard = value;
    }

    public long Prosperity
    {
        get => m_Prosperity;
        set => m_Prosperity = value;
    }

    public string? HeadID
    {
        get => m_headId;
        set => m_headId = value;
    }

    /// <summary>1 when bit <paramref name="num"/> (taken modulo 64) of <see cref="PlayerFlag"/> is set, else 0.</summary>
    public int FlagToNum(int num) => (int)(((ulong)m_nPlayerFlag >> (num & 63)) & 1UL);

    /// <summary>
    /// Empties the record for a fresh login, a new game or an account switch, so that one account never
    /// sees another's values. The object stays the one the scripts hold, and so do its map and list,
    /// which are emptied in place.
    /// </summary>
    internal void Clear()
    {
        m_nPlayerId = 0;
        m_nCityObjectID = 0;
        m_nVipLevel = 0;
        m_nPower = 0;
        nDiamond = 0;
        m_cityLevel = 0;
        m_nPlayerFlag = 0;
        m_Alliance = 0;
        m_AllianceID = 0;
        m_AllianceFlagArt = null;
        m_Camp = 0;
        m_guidePart = 0;
        m_AllianceMainBuildingID = 0;
        m_AllianceMaxDisntace = 0;
        m_AllianceHelpCount = 0;
        m_NewMailByte = 0;
        m_IsDailyLogin = 0;
        m_nMail = null;
        m_nAllianceAidCount = 0;
        m_nCanRequestAid = 0;
        // The scripts may have swapped in containers of their own, or none.
        if (dicRangePoint == null)
        {
            dicRangePoint = new Dictionary<int, int>();
        }
        else
        {
            dicRangePoint.Clear();
        }
        if (listRange == null)
        {
            listRange = new List<Vector2>();
        }
        else
        {
            listRange.Clear();
        }
        m_IsSpecialSara = 0;
        m_SaraShowID = 0;
        m_nIsHeroStrengthen = 0;
        m_nIsFormationZZZ = 0;
        m_nAllianceHuntCount = 0;
        m_haveAllianceHuntEnraged = 0;
        m_nIsAllianceCard = 0;
        m_nIsMonthlyCard = 0;
        m_Prosperity = 0;
        m_headId = null;
    }

    /// <summary>Forgets the single record, so the next read of <see cref="Instance"/> makes a new one (tests).</summary>
    internal static void ResetForTests() => m_PlayerInfo = null;
}
