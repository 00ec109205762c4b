/*
 * Builds, as text, the sample map records that the read tests decode. Each static field holds one
 * finished record, made by a layout builder such as Ground or City, or by Record directly where a
 * kind has a single shape here. The builders turn values into lines through Byte, Short, Int, Long
 * or Text, drop absent branches with When, and Record joins the lines. Numbers are big-endian and
 * the order of the lines is the order of the bytes, so moving a line changes the record. The
 * expected values stand in the tests and must change together with a row.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>
/// The wire records of the map area reply, one per layout branch, written one field a line: its bytes in hex,
/// then "//" and the field with its value. Each kind's layout is one builder; the records are its rows.
/// </summary>
internal static class LandRecordFixtures
{
    /// <summary>
    /// With no cover and no territory only the fixed fields remain: four bytes of map id and five
    /// single bytes, 9 in all.
    /// </summary>
    public static readonly string GroundPlain = Ground(500453, cover: null, canPlace: 1, battle: 0, territory: null, marked: 2);
    public static readonly string GroundCover = Ground(5000, cover: 1301, canPlace: 0, battle: 1, territory: null, marked: 0);
    /// <summary>
    /// Takes both branches at once: the 9 fixed bytes, 2 for the cover id and 2 for relation and
    /// manor info give 13.
    /// </summary>
    public static readonly string GroundTerritory = Ground(5001, cover: 2501, canPlace: 1, battle: 0, territory: (2, 0x44), marked: 3);

    public static readonly string CityPlain =
        City(level: 4, roleRelation: 4, state: 2, destroyed: 1, avoidWar: 0, plunder: 1, spy: 0, allianceTag: null, troops: null);
    /// <summary>
    /// Takes both optional branches that CityPlain leaves out, so the two rows together cover
    /// either value of haveAlliance and of troopsToStay.
    /// </summary>
    public static readonly string CityAllianceTroops =
        City(level: 2, roleRelation: 0, state: 0, destroyed: 0, avoidWar: 1, plunder: 0, spy: 1, allianceTag: "AB", troops: (1, 7));

    /// <summary>
    /// The builder writes the art field when flagArt is given and does not look at protoId, so a
    /// row has to keep the two in agreement.
    /// </summary>
    public static readonly string AllianceFlag =
        Alliance(100, 33, protoId: 1011, flagArt: "f", "Flag", level: 3, relation: 1, state: 2, plunder: 1, troops: (3, 9));
    public static readonly string AllianceCity =
        Alliance(101, 34, protoId: 1001, flagArt: null, "City", level: 2, relation: 0, state: 0, plunder: 0, troops: null);

    /// <summary>
    /// No count follows the troops' relation here, only their id; the read test still expects a
    /// troop count of 1.
    /// </summary>
    public static readonly string MineTroops = Record(
        Int("mapId", 200), Long("id", 44), Int("protoID", 2), Int("level", 3), Text("name", "w"), Text("art", "m"),
        Byte("troopsToStay", 1), Byte("troopsToStayRoleRelation", 4), Long("troopsID", 55));

    /// <summary>
    /// With gather null the comparison of its relation with 0 is false as well, so no troops' id
    /// slips in after isGather 0.
    /// </summary>
    public static readonly string AllianceMineIdle = AllianceMine(state: 2, gather: null);
    /// <summary>
    /// Troops relation 0 puts the id 77 between the relation and the count 6.
    /// </summary>
    public static readonly string AllianceMineOwnTroops = AllianceMine(state: 1, gather: (0, 0, 77, 6));
    /// <summary>
    /// Troops relation 2 leaves the id out, so the 0 given for it is not written and the count 4
    /// follows the relation directly.
    /// </summary>
    public static readonly string AllianceMineOtherTroops = AllianceMine(state: 1, gather: (3, 2, 0, 4));

    /// <summary>
    /// The read test decodes these same bytes as kind 1 and as kind 7, so a change here touches
    /// both of its rows.
    /// </summary>
    public static readonly string Monster = Record(
        Int("mapId", 400), Long("id", 88), Text("name", "n"), Int("level", 5), Text("art", "m"), Byte("roleRelation", 4));

    // state 1: enraged
    public static readonly string HuntMonster = Record(
        Int("mapId", 500), Long("id", 99), Text("name", "h"), Text("art", "m"), Int("level", 6), Byte("state", 1));

    /// <summary>
    /// The date is larger than an int can hold, hence eight bytes. The record has no id and no
    /// level, and the read test expects 0 for both.
    /// </summary>
    public static readonly string Miracle = Record(Int("mapId", 600), Text("name", "m"), Text("art", "x"), Long("date", 1700000000000));

    // A cover's id follows physicalLayer 1; a territory cell (vestInOther 1) carries the alliance relation and manor info.
    private static string Ground(int mapId, int? cover, int canPlace, int battle, (int Relation, int Manor)? territory, int marked) => Record(
    [
        Int("mapId", mapId),
        Byte("physicalLayer", cover == null ? 0 : 1),
        .. When(cover != null, Short("nCoverID", cover ?? 0)),
        Byte("canPlace", canPlace),
        Byte("battle", battle),
        Byte("vestInOther", territory == null ? 0 : 1),
        .. When(territory != null, Byte("allianceRelation", territory?.Relation ?? 0), Byte("manorInfo", territory?.Manor ?? 0)),
        Byte("markedType", marked),
    ]);

    // The city 500229 of player 22 named "Ron"; a tag follows haveAlliance 1, the troops' relation and count troopsToStay 1.
    private static string City(int level, int roleRelation, int state, int destroyed, int avoidWar, int plunder, int spy, string? allianceTag,
        (int Relation, int Num)? troops) => Record(
    [
        Int("mapId", 500229),
        Long("id", 11),
        Long("playerId", 22),
        Text("name", "Ron"),
        Int("level", level),
        Text("art", "c"),
        Byte("roleRelation", roleRelation),
        Byte("state", state),
        Byte("destoryCity", destroyed),
        Byte("avoidWarByte", avoidWar),
        Byte("plunderByte", plunder),
        Byte("spyByte", spy),
        Byte("haveAlliance", allianceTag == null ? 0 : 1),
        .. When(allianceTag != null, Text("allianceTag", allianceTag ?? "")),
        Byte("troopsToStay", troops == null ? 0 : 1),
        .. When(troops != null, Byte("troopsToStayRoleRelation", troops?.Relation ?? 0), Int("troopsToStayNum", troops?.Num ?? 0)),
    ]);

    // A building of the alliance "AB" at most level 5; a flag (protoID 1011) carries its art, stationed troops their relation and count.
    private static string Alliance(int mapId, long id, int protoId, string? flagArt, string buildName, int level, int relation, int state,
        int plunder, (int Relation, int Num)? troops) => Record(
    [
        Int("mapId", mapId),
        Text("allianceTag", "AB"),
        Long("id", id),
        Int("protoID", protoId),
        .. When(flagArt != null, Text("flagTextureArt", flagArt ?? "")),
        Text("buildName", buildName),
        Text("art", "a"),
        Int("level", level),
        Int("maxLevel", 5),
        Byte("relation", relation),
        Byte("state", state),
        Byte("plunderByte", plunder),
        Byte("troopsToStay", troops == null ? 0 : 1),
        .. When(troops != null, Byte("troopsToStayRoleRelation", troops?.Relation ?? 0), Int("troopsToStayNum", troops?.Num ?? 0)),
    ]);

    // The mine 300 of 10 points; isGather 0 ends the record, a troops relation 0 (the own) is followed by the troops' id.
    private static string AllianceMine(int state, (int Relation, int TroopsRelation, long TroopsId, int Num)? gather) => Record(
    [
        Int("mapId", 300),
        Long("id", 66),
        Int("level", 1),
        Text("name", "g"),
        Text("art", "b"),
        Byte("state", state),
        Int("nPoint", 10),
        Byte("isGather", gather == null ? 0 : 1),
        .. When(gather != null,
            Byte("relation", gather?.Relation ?? 0),
            Byte("troopsToStay", 1),
            Byte("troopsToStayRoleRelation", gather?.TroopsRelation ?? 0)),
        .. When(gather?.TroopsRelation == 0, Long("troopsId", gather?.TroopsId ?? 0)),
        .. When(gather != null, Int("troopsToStayNum", gather?.Num ?? 0)),
    ]);

    /// <summary>
    /// The last line gets its line end too, so each field is one complete line.
    /// </summary>
    private static string Record(params string[] fields) => string.Join("\n", fields) + "\n";

    // The fields of a branch the record takes only in some cases.
    private static string[] When(bool taken, params string[] fields) => taken ? fields : [];

    /// <summary>
    /// The rows pass only values from 0 to 255, so the cast loses nothing and the hex agrees with
    /// the decimal beside it: 0x44 gives 44 and "manorInfo 68".
    /// </summary>
    private static string Byte(string name, int value) => Field(name, value, [(byte)value]);

    /// <summary>
    /// High byte first: 1301 is 0x0515 and becomes 05 15.
    /// </summary>
    private static string Short(string name, int value) => Field(name, value, [(byte)(value >> 8), (byte)value]);

    private static string Int(string name, int value) => Field(name, value, BigEndian(value));

    /// <summary>
    /// High byte first in eight bytes, so the id 11 is seven bytes of 00 and then 0B.
    /// </summary>
    private static string Long(string name, long value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        return Field(name, value, bytes);
    }

    // A text: its UTF-8 length, then its bytes.
    private static string Text(string name, string value) =>
        Line([.. BigEndian(Encoding.UTF8.GetByteCount(value)), .. Encoding.UTF8.GetBytes(value)], $"{name} \"{value}\"");

    /// <summary>
    /// Serves Int and the length in front of a text, so both have the same four-byte form: 500453
    /// becomes 00 07 A2 E5.
    /// </summary>
    private static byte[] BigEndian(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Takes a long so that the helpers of all widths can share it; the invariant culture keeps the
    /// digits independent of the machine's settings.
    /// </summary>
    private static string Field(string name, long value, byte[] bytes) => Line(bytes, name + " " + value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Pads the hex to 18 columns so that the meanings line up: six bytes take 17. Longer fields
    /// are not cut; the eight bytes of a Long take 23 and push their meaning to the right.
    /// </summary>
    private static string Line(byte[] bytes, string meaning) =>
        $"{string.Join(" ", bytes.Select(b => b.ToString("X2", CultureInfo.InvariantCulture))),-18} // {meaning}";
}
