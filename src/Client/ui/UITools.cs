/*
 * Turns raw game values into what the screens show: texts, item addresses, list rows, colours and
 * controller pages. Time spans are counted in milliseconds, and numbers are written with the
 * invariant culture so that the device's language does not change them. Quality and icon lookups
 * compose an item name and pass it through ItemURL to the host's UI packages. The list fillers
 * rebuild their rows from the pool, and the officer one then hands over to SortList. InstallID
 * rests on MD5WithCurrentTime, which rests on MD5Encode. Package, clock, log and preference access
 * needs EngineHost.Current to exist already.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Data;

/// <summary>
/// Small services for the screens: number and time texts, item addresses of quality frames and icons, Roman
/// numerals, map ids as coordinates, strong and weak army classes, list filling and sorting, digests and the
/// install id. All static; the scripts reach them through the instance in the global "UITools".
/// </summary>
public class UITools
{
    /// <summary>
    /// The preferences key of InstallID; under a changed key the stored id is no longer found and a
    /// new one is made.
    /// </summary>
    public const string InstallIdKey = "INSTALLID";

    public static readonly string COMMON_PACKAGE = "common";
    /// <summary>
    /// A prefix that the getters complete with a number: quality 3 asks for the item "quality_3".
    /// It has to match the item names in the UI package.
    /// </summary>
    public static readonly string QUALITY = "quality_";
    public static readonly string DOWN_QUALITY = "quality_units_";
    public static readonly string HEX_QUALITY = "quality_hexagon_";
    public static readonly string ITEM_HEAD_PATH = "Component_head";
    public static readonly string BATTLE_PACKAGE = "battle";
    public static readonly string BATTLE_QUAILTY = "quality_battle_";
    public static readonly string ARMY_TYPEBAC = "quality_type_";
    /// <summary>
    /// An item name within the common package, not an address; GetArmyTypeIconURL turns it into
    /// one.
    /// </summary>
    public static readonly string typeURL_Melee = "icon_armstype_melee";
    public static readonly string typeURL_Armored = "icon_armstype_armored";
    public static readonly string typeURL_Blitz = "icon_armstype_blitz";
    public static readonly string typeURL_Ranged = "icon_armstype_ranged";
    /// <summary>
    /// The divisor by which GetPosXY splits a map id; a change moves the coordinates read from
    /// existing ids.
    /// </summary>
    public static readonly int col_max = 999;
    public static readonly string skillDetailsComPath = "skill_bg_ditail";
    public static readonly string skillDetaisNamePath = "ditail_skill_name";
    public static readonly string skillDetaisTextPath = "ditail_skill_text";
    /// <summary>
    /// Read by a skill button's Index together with officerSkillDetails, so both lists must keep
    /// the same order. Only the reference is read-only; the entries can change.
    /// </summary>
    public static readonly List<string> officerSkillName = new();
    public static readonly List<string> officerSkillDetails = new();
    public static readonly string headIamgeLoderPath = "loder_head";
    public static readonly string upQualityPath = "quality";
    public static readonly string downQualityPath = "quality_units";
    public static readonly string armyTypeIconPath = "icon_type";
    public static readonly string armyTypeBacPath = "Component_bg_head_tpye";
    public static readonly string headImageURLPath = "icon_lieutenants_01";

    private const string OfficerCombatPrefix = "office_combat_";
    /// <summary>
    /// The number of icon slots, whose child names run from "office_combat_1" to "office_combat_7".
    /// </summary>
    private const int OfficerCombatIcons = 7;
    private const string ModelsMarker = "ArtResources/Models/";
    private const string PrefabMarker = "/prefab";

    /// <summary>
    /// Shortens a count for display: 999 stays "999", 12345 becomes "12,345" and 123456 becomes
    /// "123.4K". Abbreviation starts at 100000, and a negative number gives "WrongNumber".
    /// </summary>
    public static string NumTOString(int n)
    {
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (n < 0)
        {
            return "WrongNumber";
        }
        if (n < 1000)
        {
            return I(n);
        }
        if (n < 100000)
        {
            // The remainder is padded to three digits, otherwise 1005 would read "1,5".
            return I(n / 1000) + "," + (n % 1000).ToString("000", CultureInfo.InvariantCulture);
        }
        if (n < 1000000)
        {
            return Abbreviated(n, 1000, 100, "K");
        }
        if (n < 1000000000)
        {
            return Abbreviated(n, 1000000, 100000, "M");
        }
        return Abbreviated(n, 1000000000, 100000000, "B");

        static string Abbreviated(int n, int unit, int tenth, string letter)
        {
            // One decimal, cut off and not rounded: 1990000 gives q 1 and r 990000, hence "1.9M".
            // A remainder below one tenth drops the decimal, so 1050000 is "1M" and not "1.0M".
            int q = n / unit, r = n % unit;
            return r < tenth
                ? q.ToString(CultureInfo.InvariantCulture) + letter
                : q.ToString(CultureInfo.InvariantCulture) + "." + (r / tenth).ToString(CultureInfo.InvariantCulture) + letter;
        }
    }

    /// <summary>
    /// Takes a span in milliseconds, not an instant: 3661000 gives "1:01:01".
    /// </summary>
    public static string LongToTime(long time) => Clock(time, "", "", "");

    // The span is taken in 64 bits: the low 32 bits alone wrap after 24.8 days.
    public static string TimeDifferFromServerTime(long server, long n) => Clock(n - server, "H", "M", "S");

    /// <summary>
    /// Splits milliseconds into hours, minutes and seconds and starts at the largest part that is
    /// not zero. The leading part is unpadded and the later ones have two digits: 65000 gives
    /// "1:05", or "1M:05S" with units. Hours are not carried into days, so 90000000 reads
    /// "25:00:00".
    /// </summary>
    private static string Clock(long t, string hUnit, string mUnit, string sUnit)
    {
        long h = t / 3600000, m = t % 3600000 / 60000, s = t % 60000 / 1000;
        string P(long v) => v.ToString("00", CultureInfo.InvariantCulture);
        string D(long v) => v.ToString(CultureInfo.InvariantCulture);
        if (h != 0)
        {
            return D(h) + hUnit + ":" + P(m) + mUnit + ":" + P(s) + sUnit;
        }
        if (m != 0)
        {
            return D(m) + mUnit + ":" + P(s) + sUnit;
        }
        // Below one minute the seconds stay unpadded: 5000 gives "0:5".
        return "0:" + D(s) + sUnit;
    }

    /// <summary>The base address of the web pictures, for scripts that compose a picture's address.</summary>
    public static string WebImageUrl() => Stavix.AppConst.WebImageUrl;

    /// <summary>
    /// Widens only; an int of milliseconds reaches just under 25 days, so longer spans need the
    /// other overload.
    /// </summary>
    public static string LongToDayTIme(int sub) => LongToDayTIme((long)sub);

    public static string LongToDayTIme(long sub)
    {
        // The day part is split off first, so the hours stay below 24: 90061000 leaves 1 day and a
        // rest of 3661000, which reads "01:01:01" after the day text.
        long d = sub / 86400000, rest = sub % 86400000;
        long h = rest / 3600000, m = rest % 3600000 / 60000, s = rest % 60000 / 1000;
        string P(long v) => v.ToString("00", CultureInfo.InvariantCulture);
        // The translated day unit is looked up only for spans of at least one day.
        var day = sub < 86400000 ? "" : d.ToString(CultureInfo.InvariantCulture) + Language.Get("DATE_D") + " ";
        string hh = P(h) + ":", mm = P(m) + ":", ss = P(s);
        // Leading parts that are zero are left out, while those after the first shown one stay:
        // 65000 gives "01:05" and 45000 gives "45s".
        if (d > 0)
        {
            return day + hh + mm + ss;
        }
        if (h > 0)
        {
            return hh + mm + ss;
        }
        if (m > 0)
        {
            return mm + ss;
        }
        return s.ToString(CultureInfo.InvariantCulture) + "s";
    }

    // In 64 bits, like the countdowns: "30 days ago" stays positive.
    public static string GetLastOnlineTime(long serverTime, long last)
    {
        var t = serverTime - last;
        // Every part is cut off, and only the largest that is not zero is shown: 47 hours reads "1
        // Days Ago", 90 minutes "1 Hours Ago".
        long days = t / 86400000, hours = t % 86400000 / 3600000, minutes = t % 3600000 / 60000;
        if (days != 0)
        {
            return days.ToString(CultureInfo.InvariantCulture) + " Days Ago";
        }
        if (hours != 0)
        {
            return hours.ToString(CultureInfo.InvariantCulture) + " Hours Ago";
        }
        if (minutes != 0)
        {
            return minutes.ToString(CultureInfo.InvariantCulture) + " Minutes Ago";
        }
        return "Less than one  Minute";
    }

    /// <summary>The instant itself in local time, so that a summer date reads its summer offset.</summary>
    public static string ConvertLongDateTime(long d)
    {
        var zone = EngineHost.Current.TimeProvider.LocalTimeZone;
        // The input is milliseconds since the Unix epoch. The checked product raises an
        // OverflowException for a huge value instead of wrapping to a wrong date.
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.UnixEpoch.AddTicks(checked(d * TimeSpan.TicksPerMillisecond)), zone);
        // The invariant culture keeps "/" and ":" literal; another culture could put its own
        // separators there.
        return local.ToString("d/MM/yyyy HH:mm", CultureInfo.InvariantCulture);
    }

    public static string ChangeToRoma(int level)
    {
        if (level is >= 1 and <= 10)
        {
            // Unicode holds the numerals one to ten in a row from U+2160, so level 4 gives U+2163.
            // The result is one character, not the letters "IV", and the font needs a glyph for
            // it.
            return ((char)(0x2160 + level - 1)).ToString();
        }
        EngineHost.Current.Log.Write(LogType.Log, "wrong");
        return "";
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string? ItemURL(string package, string item) => EngineHost.Current.UI.Packages.GetItemURL(package, item);

    public static string? GetColorByQuality(int nQuality) => ItemURL(COMMON_PACKAGE, QUALITY + I(nQuality));

    public static string? GetDownColorByQuality(int nQuality) => ItemURL(COMMON_PACKAGE, DOWN_QUALITY + I(nQuality));

    public static string? GetHexColorQuality(int nQuality) => ItemURL(COMMON_PACKAGE, HEX_QUALITY + I(nQuality));

    public static string? GetArmyTypeBacByQuality(int nQuality) => ItemURL(COMMON_PACKAGE, ARMY_TYPEBAC + I(nQuality));

    public static string? GetEnhanceByQuality(int nQuality) => ItemURL(COMMON_PACKAGE, "enhance_" + I(nQuality));

    public static string? GetBattlColorByQuality(int nQuality) => ItemURL(BATTLE_PACKAGE, BATTLE_QUAILTY + I(nQuality));

    /// <summary>
    /// A class outside 1 to 4 gives an empty text without asking the packages.
    /// </summary>
    public static string? GetArmyTypeIconURL(int nClassID) => nClassID switch
    {
        1 => ItemURL(COMMON_PACKAGE, typeURL_Melee),
        2 => ItemURL(COMMON_PACKAGE, typeURL_Armored),
        3 => ItemURL(COMMON_PACKAGE, typeURL_Blitz),
        4 => ItemURL(COMMON_PACKAGE, typeURL_Ranged),
        _ => "",
    };

    /// <summary>
    /// Grade 3 at level 1 asks for "icon_t3_a"; any other level of that grade asks for "icon_t3_b".
    /// </summary>
    public static string? GetArmyLevelIconURL(int grade, int level) =>
        ItemURL(COMMON_PACKAGE, "icon_t" + I(grade) + "_" + (level == 1 ? "a" : "b"));

    public static void GetPosXY(int mapID, out int x, out int y)
    {
        // The quotient is x and the remainder y, so map id 2500 gives x 2 and y 502.
        x = mapID / col_max;
        y = mapID % col_max;
    }

    /// <summary>Extends the two texts with the classes the army restrains and is restrained by; "None" when empty.</summary>
    public static void GetWeakAdnStrong(int nArmyID, ref string strStrong, ref string strWeak)
    {
        var city = CityInfo.Instance;
        var restrain = city.DirArmyRestrainProto[nArmyID];
        // A null text counts as empty, while text the caller passes in is kept and the names are
        // added behind it.
        strStrong ??= "";
        strWeak ??= "";
        foreach (var entry in restrain.ListProto)
        {
            // The two flags are tested separately, so one class can appear in both texts.
            if (entry.IsRestrain == 1)
            {
                strStrong = Append(strStrong, city.DirArmyClassProto[entry.ClassType].ClassName);
            }
            if (entry.IsRestrained == 1)
            {
                strWeak = Append(strWeak, city.DirArmyClassProto[entry.ClassType].ClassName);
            }
        }
        if (strStrong.Length == 0)
        {
            strStrong = "None";
        }
        if (strWeak.Length == 0)
        {
            strWeak = "None";
        }

        static string Append(string text, string? name) => text.Length == 0 ? name ?? "" : text + "," + name;
    }

    /// <summary>Descending exchange sort of officer items by quality or level; items without an officer id stay put.</summary>
    public static void SortList(UIList list, E_SORT_TYPE sorttype, Dictionary<long, OfficerInfo> dirlist)
    {
        // Any other sort type leaves the order as it is.
        if (sorttype != E_SORT_TYPE.Quqlity && sorttype != E_SORT_TYPE.Level)
        {
            return;
        }
        var count = list.NumChildren;
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                // Both children are read again on every turn, because an exchange changes which
                // item stands at i. Levels 3, 7, 5 become 7, 3, 5 in the first pass and 7, 5, 3 in
                // the second.
                var a = list.GetChildAt(i);
                var b = list.GetChildAt(j);
                if (OfficerId(a.Data) is not long idA || OfficerId(b.Data) is not long idB)
                {
                    continue;
                }
                // Each id must be in the dictionary; a missing one raises a KeyNotFoundException.
                OfficerInfo oa = dirlist[idA], ob = dirlist[idB];
                // The comparison is strict, so two items with equal values are not exchanged with
                // each other.
                var swap = sorttype == E_SORT_TYPE.Quqlity ? oa.Quailty < ob.Quailty : oa.Level < ob.Level;
                if (swap)
                {
                    // Two moves make one exchange: b goes to the front place i, then a to the
                    // place j that b left.
                    list.SetChildIndex(b, i);
                    list.SetChildIndex(a, j);
                }
            }
        }
    }

    // Scripts hand ids over as 64-bit integers or, for small ones, as numbers.
    private static long? OfficerId(object? data) => data switch
    {
        null => null,
        long l => l,
        int n => n,
        double d => (long)d,
        IConvertible c => c.ToInt64(CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// Makes one row per dictionary entry; the entries are only counted here, not written into the
    /// rows. The old rows go back to the pool first, otherwise each call would add to them.
    /// </summary>
    public static void InitOfficerList(UIComponent? contentPane, UIList list, Dictionary<long, OfficerInfo> officerlist, int curentArmyType)
    {
        list.RemoveChildrenToPool();
        var url = ItemURL(COMMON_PACKAGE, ITEM_HEAD_PATH);
        foreach (var _ in officerlist)
        {
            list.AddItemFromPool(url);
        }
        SortList(list, E_SORT_TYPE.Level, officerlist);
    }

    /// <summary>
    /// A null or empty dictionary leaves the list cleared, with its sorting order untouched. The
    /// reference is not replaced, so the caller keeps the same list object.
    /// </summary>
    public static void InitUnitsList(UIComponent? contentPane, ref UIList list, Dictionary<long, UnitsListInfo>? dirList)
    {
        list.RemoveChildrenToPool();
        if (dirList == null || dirList.Count == 0)
        {
            return;
        }
        list.SortingOrder = 100;
        var url = ItemURL(COMMON_PACKAGE, ITEM_HEAD_PATH);
        foreach (var _ in dirList)
        {
            list.AddItemFromPool(url);
        }
    }

    /// <summary>Fills the seven combat icons: attack icons first, then health icons; the rest stay empty.</summary>
    public static void IniteOfficerAttackHp(UIComponent contentPane, int attack, int hp)
    {
        var loaders = new UILoader?[OfficerCombatIcons];
        for (var i = 0; i < OfficerCombatIcons; i++)
        {
            loaders[i] = contentPane.GetChild<UILoader>(OfficerCombatPrefix + I(i + 1));
            if (loaders[i] != null)
            {
                // Cleared first, so that icons of an earlier officer do not remain in slots this
                // one leaves empty.
                loaders[i]!.Url = null;
            }
        }
        var damage = ItemURL(COMMON_PACKAGE, "icon_office_damage");
        var health = ItemURL(COMMON_PACKAGE, "icon_office_health");
        for (var i = 0; i < OfficerCombatIcons; i++)
        {
            if (loaders[i] == null)
            {
                continue;
            }
            // With attack 3 and hp 2, slots 1 to 3 show damage, 4 and 5 health, and 6 and 7 stay
            // empty. Attack comes first, so whatever exceeds seven is cut from the end.
            if (i < attack)
            {
                loaders[i]!.Url = damage;
            }
            else if (i < attack + hp)
            {
                loaders[i]!.Url = health;
            }
        }
    }

    /// <summary>
    /// Finds where two endless lines meet, each given by a point and a direction. False, with a
    /// zero point, means that they are parallel, pass each other in space or have a zero direction.
    /// </summary>
    public static bool LineLineIntersection(out Vector3 intersection, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        var d = linePoint2 - linePoint1;
        var c12 = Vector3.Cross(lineVec1, lineVec2);
        var c32 = Vector3.Cross(d, lineVec2);
        var planar = Vector3.Dot(d, c12);
        var square = c12.LengthSquared();
        // The first test requires the lines to share a plane, the second that they are not
        // parallel; it also keeps the division below away from zero. Directions are not
        // normalised, so their lengths affect both limits.
        if (MathF.Abs(planar) < 0.0001f && square > 0.0001f)
        {
            // The distance along the first line in units of lineVec1. From the origin along
            // (1,0,0), against (2,-1,0) along (0,1,0), c12 is (0,0,1) and c32 is (0,0,2), so s is
            // 2 and the point (2,0,0).
            var s = Vector3.Dot(c32, c12) / square;
            intersection = linePoint1 + lineVec1 * s;
            return true;
        }
        intersection = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// True as soon as one unit is below its maximum; false when all are filled or the dictionary
    /// is empty.
    /// </summary>
    public static bool GetArmyNumFull(Dictionary<long, UnitsListInfo> dir) => dir.Values.Any(u => u.ArmyCurrentNum < u.ArmyMaxNum);

    public static void SetComCon(UIComponent item, int one, int two)
    {
        var controller = item.GetController("技能状态");
        if (controller != null)
        {
            // The second flag wins over the first: page 2 whenever two is 1, else page 1 when one
            // is 1, else page 0.
            controller.SelectedIndex = two == 1 ? 2 : one == 1 ? 1 : 0;
        }
    }

    /// <summary>
    /// Cuts out the folder between the two markers, ignoring case:
    /// "x/ArtResources/Models/tank/prefab/t.prefab" gives "tank". Without the first marker the
    /// result is empty; without the second it is all that follows the first.
    /// </summary>
    public static string GetArmyHeadUrl(string modelPath)
    {
        var start = modelPath.IndexOf(ModelsMarker, StringComparison.OrdinalIgnoreCase);
        if (start < 0)
        {
            return "";
        }
        // The search for the end begins behind the first marker, so an earlier "/prefab" cannot
        // give a range that ends before it starts.
        start += ModelsMarker.Length;
        var end = modelPath.IndexOf(PrefabMarker, start, StringComparison.OrdinalIgnoreCase);
        return end < 0 ? modelPath[start..] : modelPath[start..end];
    }

    public static bool GetLongLessThanInt(long d, int cur) => d < cur;

    public static bool GetLongBigThanInt(long d, int num) => d > num;

    public static long GetLongAdd(long fir, long sec) => fir + sec;

    public static long GetLongSub(long fir, long sec) => fir - sec;

    /// <summary>
    /// A difference that does not fit an int raises an OverflowException instead of wrapping.
    /// </summary>
    public static int GetSubTime(long currentLong, long lastTime) => checked((int)(currentLong - lastTime));

    /// <summary>
    /// Exact up to 2^53 in size; larger values are rounded to the nearest double.
    /// </summary>
    public static double ChangeToDouble(long dd) => dd;

    /// <summary>
    /// Accepts digits with an optional leading sign only; blanks, separators or an empty text raise
    /// a FormatException.
    /// </summary>
    public static long StringToLong(string str) => long.Parse(str, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static long IntToLong(int num) => num;

    public static UIColor GetColorByRelation(int nType) => nType switch
    {
        0 => new UIColor(0, 255, 0),
        1 => new UIColor(0, 0, 255),
        2 => new UIColor(255, 0, 0),
        _ => UIColor.White,
    };

    public static bool BuildingIsLock(int id) => false;

    /// <summary>
    /// The real time elapsed since startup, not the moment of the start.
    /// </summary>
    public static float GetGameStart() => EngineHost.Current.Clock.realtimeSinceStartup;

    /// <summary>The MD5 digest of the UTF-8 bytes of a text as 32 lower-case hexadecimal digits.</summary>
    public static string MD5Encode(string originString) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(originString ?? string.Empty)));

    /// <summary>The digest of the text followed by the local time now as "yyyyMMddHHmmss".</summary>
    public static string MD5WithCurrentTime(string originString)
    {
        var time = EngineHost.Current.TimeProvider;
        // Time and zone both come from the host's provider, so a substituted provider determines
        // the digest. The text is exact to the second: equal input within one second gives an
        // equal digest.
        var now = TimeZoneInfo.ConvertTime(time.GetUtcNow(), time.LocalTimeZone);
        return MD5Encode((originString ?? string.Empty) + now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
    }

    public static void SetColor(UIImage image, byte a, byte b, byte t) => image.Color = new UIColor(a, b, t);

    public static void PlayAniByName(GameObject go, string name, bool loop)
    {
        var animation = go.GetComponent<Animation>();
        if (animation == null)
        {
            return;
        }
        // Set before playing, in both cases, because the mode stays on the component and a former
        // loop would otherwise carry over.
        animation.wrapMode = loop ? WrapMode.Loop : WrapMode.Default;
        animation.Play(name);
    }

    public static void ClearAniPlaying(GameObject go, string name)
    {
        var animation = go.GetComponent<Animation>();
        // Stops only when the named clip is running; Stop itself is given no name, so it is not
        // limited to that clip.
        if (animation != null && animation.isPlaying && animation.IsPlaying(name))
        {
            animation.Stop();
        }
    }

    /// <summary>Shows the skill detail of the touched skill button; nothing in the client registers it.</summary>
    public static void TouchSkillButtonCallBack(UIEventContext context)
    {
        if (context.Sender.Data is not SkillButtonObj button || button.ContPanel?.GetChild(skillDetailsComPath) is not UIComponent detail)
        {
            return;
        }
        detail.Center();
        // When the list is too short for the button's index, the field keeps its former text.
        if (detail.GetChild(skillDetaisNamePath) is UITextField name && button.Index < officerSkillName.Count)
        {
            name.Text = officerSkillName[button.Index];
        }
        if (detail.GetChild(skillDetaisTextPath) is UITextField text && button.Index < officerSkillDetails.Count)
        {
            text.Text = officerSkillDetails[button.Index];
        }
        // Made visible last, once the position and texts are set.
        detail.Visible = true;
    }

    public static void EndSkillButtonCallBack(UIEventContext context)
    {
        // Counterpart of TouchSkillButtonCallBack: finds the same detail child through the
        // button's panel and hides it.
        if (context.Sender.Data is SkillButtonObj { ContPanel: { } panel } && panel.GetChild(skillDetailsComPath) is { } detail)
        {
            detail.Visible = false;
        }
    }

    public static void ShowSkillDetails(int index)
    {
    }

    public static void HideSkillDetails(int index)
    {
    }

    /// <summary>The install id: made once from the system id and the time, then kept in the preferences.</summary>
    public static string InstallID
    {
        get
        {
            var prefs = EngineHost.Current.Prefs;
            var id = prefs.GetString(InstallIdKey);
            // An empty stored text counts as no id yet.
            if (id.Length > 0)
            {
                return id;
            }
            id = MD5WithCurrentTime(VornSession.GetSystemId());
            // Must be stored before it is returned: the digest contains the current time, so
            // computing it again later would give another id.
            prefs.SetString(InstallIdKey, id);
            return id;
        }
    }
}
