using System.Numerics;
using Vorn.Net;
using static Vorn.Game.Data.RecordParts;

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

    // ---- readers of the server's replies ------------------------------------------------------------
    // Each reads its whole layout into locals first and stores only when every field was there, so a
    // reply cut short leaves the record as it was. The caller has read the status byte and judged it.

    /// <summary>
    /// Fills the record from a role-information reply (1005) and gives the city's map id, which the
    /// caller stores in the city record after its own comparison with the old one.
    /// </summary>
    internal bool ReadRoleInfo(CNetMessage msg, out int nCityHexIndex)
    {
        var camp = msg.ReadByte();
        var vip = msg.ReadInt();
        var power = msg.ReadLong();
        var prosperity = msg.ReadLong();
        long diamond = msg.ReadInt();
        var flag = msg.ReadLong();
        var alliance = msg.ReadByte();
        long allianceId = 0;
        string? allianceFlagArt = null;
        if (alliance == 1)
        {
            allianceId = msg.ReadLong();
            allianceFlagArt = msg.ReadString();
        }
        var playerId = msg.ReadLong();
        var cityObjectId = msg.ReadLong();
        var headId = msg.ReadString();
        var cityLevel = msg.ReadInt();
        var mapId = msg.ReadInt();
        var guidePart = msg.ReadInt();
        var allianceCard = msg.ReadByte();
        var monthlyCard = msg.ReadByte();
        nCityHexIndex = 0;
        if (Incomplete(msg, "player"))
        {
            return false;
        }
        m_Camp = camp;
        m_nVipLevel = vip;
        m_nPower = power;
        m_Prosperity = prosperity;
        nDiamond = diamond;
        m_nPlayerFlag = flag;
        m_Alliance = alliance;
        m_AllianceID = allianceId;
        m_AllianceFlagArt = allianceFlagArt;
        m_nPlayerId = playerId;
        m_nCityObjectID = cityObjectId;
        m_headId = headId;
        m_cityLevel = cityLevel;
        m_guidePart = guidePart;
        m_nIsAllianceCard = allianceCard;
        m_nIsMonthlyCard = monthlyCard;
        nCityHexIndex = mapId;
        return true;
    }

    /// <summary>Stores a new mail record with the counts of a mail-information reply (17001).</summary>
    internal bool ReadMailInfo(CNetMessage msg)
    {
        var mail = new MailInfo
        {
            PrivateMail = msg.ReadInt(),
            ReportMail = msg.ReadInt(),
            SystemMail = msg.ReadInt(),
        };
        return StoreIfRead(msg, mail, ref m_nMail);
    }

    /// <summary>
    /// Records one of the counters and flags that arrive during login (1025, 8041, 9037, 11015, 12068,
    /// 12084, 12085, 17018), chosen by the message id; false for any other id.
    /// </summary>
    internal bool ReadLoginCounter(CNetMessage msg)
    {
        switch (msg.MessageID)
        {
            case 1025:
                return StoreIfRead(msg, msg.ReadByte(), ref m_IsDailyLogin);
            case 8041:
                return StoreIfRead(msg, msg.ReadByte(), ref m_nIsFormationZZZ);
            case 9037:
                return StoreIfRead(msg, msg.ReadByte(), ref m_nIsHeroStrengthen);
            case 11015:
            {
                var count = msg.ReadInt();
                var enraged = msg.ReadByte();
                if (Incomplete(msg, "player"))
                {
                    return false;
                }
                m_nAllianceHuntCount = count;
                m_haveAllianceHuntEnraged = enraged;
                return true;
            }
            case 12068:
                return StoreIfRead(msg, msg.ReadInt(), ref m_AllianceHelpCount);
            case 12084:
                return StoreIfRead(msg, msg.ReadInt(), ref m_nAllianceAidCount);
            case 12085:
                m_nCanRequestAid = 1;
                return true;
            case 17018:
                return StoreIfRead(msg, msg.ReadByte(), ref m_NewMailByte);
            default:
                return false;
        }
    }

    /// <summary>
    /// Takes the alliance point ranges: a count, then pairs of distance bound and points. A bound met again
    /// gets the new points in the map and is not listed a second time, so repeated deliveries do not pile up.
    /// </summary>
    internal bool ReadAlliancePointRanges(CNetMessage msg)
    {
        var pairs = ReadList(msg, "player", static m => (Bound: m.ReadInt(), Points: m.ReadInt()));
        if (pairs == null)
        {
            return false;
        }
        dicRangePoint ??= new Dictionary<int, int>();
        listRange ??= new List<Vector2>();
        foreach (var (bound, points) in pairs)
        {
            dicRangePoint[bound] = points;
            var range = new Vector2(0, bound);
            if (!listRange.Contains(range))
            {
                listRange.Add(range);
            }
        }
        return true;
    }

    // One field read from a reply, stored only when the reply held all of it.
    private static bool StoreIfRead<T>(CNetMessage msg, T value, ref T field)
    {
        if (Incomplete(msg, "player"))
        {
            return false;
        }
        field = value;
        return true;
    }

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
        dicRangePoint = Emptied(dicRangePoint);
        listRange = Emptied(listRange);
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
