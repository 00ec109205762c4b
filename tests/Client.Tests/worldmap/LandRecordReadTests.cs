/*
 * Decodes the fixture records with LandBase and LandObject and compares the fields that come out.
 * LandBytes turns a fixture's text into a message or a bare body, Create makes the record, and
 * ReadFromServer fills it and returns whether that succeeded. Ground records are compared as a
 * tuple, object records as one line of text made by Describe. The same rows with their last byte
 * taken off must make the read return false, and kind bytes such as 8 must give no object.
 */
using static Vorn.Client.Tests.WorldMap.LandRecordFixtures;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>The cell and object records read from hand-written bytes, field by field, and every one cut short.</summary>
public sealed class LandRecordReadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case starts with its own
    /// engine and its own log lines.
    /// </summary>
    private readonly ClientTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// After the fixture and its length in bytes, the values follow the order of the test's
    /// parameters. The 99 is not in the bytes: it is the relation a record must show when
    /// vestInOther 0 leaves the relation out.
    /// </summary>
    public static IEnumerable<object[]> Grounds =>
    [
        [GroundPlain, 9, 500453, 0, 0, 1, 0, 0, 99, 0, 2],
        [GroundCover, 11, 5000, 1, 1301, 0, 1, 0, 99, 0, 0],
        [GroundTerritory, 13, 5001, 1, 2501, 1, 0, 1, 2, 0x44, 3],
    ];

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_ground_record_reads_its_branches(string fixture, int length, int mapId, int layer, int cover, int canPlace, int battle,
        int vest, int relation, int manor, int marked)
    {
        // Checks the fixture itself first, so a wrong builder shows up as a wrong length and not
        // as a reader's error.
        Assert.Equal(length, LandBytes.Body(fixture).Length);
        var record = LandBase.Create(null);
        Assert.True(record.ReadFromServer(LandBytes.Message(fixture)));
        // One tuple compares all fields together, so a field read at the wrong place shows next to
        // its neighbours; the casts give both sides the same type.
        Assert.Equal((mapId, layer, cover, canPlace, battle, vest, relation, manor, marked),
            (record.mapId, (int)record.physicalLayer, (int)record.nCoverID, (int)record.canPlace, (int)record.battle, (int)record.vestInOther,
                (int)record.allianceRelation, (int)record.manorInfo, (int)record.markedType));
        Assert.False(record.isVirtual);
    }

    /// <summary>
    /// The byte is the kind handed to Create, the text is what Describe must return. Some values
    /// are worked out by the record: tag "AB", level 3 and build name "Flag" become the name "[AB]
    /// LV3 Flag", and an idle alliance mine shows relation 255, which its bytes do not hold.
    /// </summary>
    public static TheoryData<string, byte, string> Objects => new()
    {
        { CityPlain, 0, "City 500229 11 Ron 4 c -1 -1 | 22 4 2 1 0 1 0 0 ''" },
        { CityAllianceTroops, 0, "City 500229 11 [AB] Ron 2 c 7 -1 | troops 1 1 | 22 0 0 0 1 0 1 1 AB" },
        { AllianceFlag, 2, "Alliance 100 33 [AB] LV3 Flag 3 a 9 -1 | troops 1 3 | 1 AB 2 1011 Flag f 1 5" },
        { AllianceCity, 2, "Alliance 101 34 [AB] LV2 City 2 a -1 -1 | 0 AB 0 1001 City '' 0 5" },
        { MineTroops, 3, "Mines 200 44 w 3 m 1 -1 | troops 1 4 | 55 2" },
        { AllianceMineIdle, 4, "AllianceMine 300 66 g 1 b -1 -1 | 10 0 255 0 2" },
        { AllianceMineOwnTroops, 4, "AllianceMine 300 66 g 1 b 6 -1 | troops 1 0 | 10 1 0 77 1" },
        { AllianceMineOtherTroops, 4, "AllianceMine 300 66 g 1 b 4 -1 | troops 1 2 | 10 1 3 0 1" },
        { Monster, 1, "Monster 400 88 n 5 m -1 -1 | 4" },
        { Monster, 7, "InvasionMonster 400 88 n 5 m -1 -1 | 4" },
        { HuntMonster, 5, "AllianceNpc 500 99 h 6 m -1 -1 | 1" },
        { Miracle, 6, "Miracle 600 0 m 0 x -1 -1 | 1700000000000" },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void An_object_record_reads_its_kind_and_branches(string fixture, byte kind, string expected)
    {
        // The names of alliance buildings contain the text for "LV", so the table is set here to
        // make the expected names independent of a language file.
        Language.Replace(new Dictionary<string, string> { ["LV"] = "LV" });
        var record = LandObject.Create(kind, null)!;
        Assert.True(record.ReadFromServer(LandBytes.Message(fixture)));
        Assert.Equal(expected, Describe(record));
    }

    [Theory]
    [MemberData(nameof(Objects))]
    public void An_object_record_cut_one_byte_short_reports_the_failure(string fixture, byte kind, string expected)
    {
        // The rows are shared with the test above; the expected text has no use in a failing read
        // beyond this check.
        Assert.NotEmpty(expected);
        var body = LandBytes.Body(fixture);
        var record = LandObject.Create(kind, null)!;
        // The missing byte belongs to the record's last field, so the reader gets through all
        // earlier ones before it must report false.
        Assert.False(record.ReadFromServer(LandBytes.Message(3001, body[..^1])));
    }

    public static TheoryData<string> GroundRecords => new() { GroundPlain, GroundCover, GroundTerritory };

    [Theory]
    [MemberData(nameof(GroundRecords))]
    public void A_ground_record_cut_one_byte_short_reports_the_failure(string fixture)
    {
        var body = LandBytes.Body(fixture);
        Assert.False(LandBase.Create(null).ReadFromServer(LandBytes.Message(3001, body[..^1])));
    }

    /// <summary>
    /// 8 is the first value after the highest kind read above, 7, and 255 is the largest a byte can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(255)]
    public void A_kind_byte_outside_the_kinds_makes_nothing_and_is_logged(byte kind)
    {
        Assert.Null(LandObject.Create(kind, null));
        Assert.Contains(_engine.Lines, l => l.Text.Contains("map object of unknown kind " + kind, StringComparison.Ordinal));
    }

    /// <summary>The common fields, the troops when stationed, then the kind's own fields.</summary>
    internal static string Describe(LandObject o)
    {
        // Shows an empty text as '' so that it stays visible between the spaces of the line.
        static string T(string s) => s.Length == 0 ? "''" : s;
        var common = $"{o.landObjType} {o.mapId} {o.id} {T(o.name)} {o.level} {T(o.art)} {o.troopsToStayNum} {o.troopsToStayNumLast}";
        // Left out unless troops are stationed, so a record without them has one separator fewer.
        var troops = o.troopsToStay == 1 ? $" | troops {o.troopsToStay} {o.troopsToStayRoleRelation}" : "";
        var own = o switch
        {
            LandObjectCity c => $"{c.playerId} {c.roleRelation} {c.state} {c.destoryCity} {c.avoidWarByte} {c.plunderByte} {c.spyByte} {c.haveAlliance} {T(c.allianceTag)}",
            LandObjectAlliance a => $"{a.relation} {a.allianceTag} {a.state} {a.protoID} {a.buildName} {T(a.flagTextureArt)} {a.plunderByte} {a.maxLevel}",
            LandObjectMines m => $"{m.troopsID} {m.protoID}",
            LandObjectAllianceMines m => $"{m.nPoint} {m.isGather} {m.relation} {m.troopsId} {m.state}",
            LandObjectMonster m => $"{m.roleRelation}",
            LandObjectInvasionMonster m => $"{m.roleRelation}",
            LandObjectAllianceNpc n => $"{n.state}",
            LandObjectMiracle m => $"{m.date}",
            _ => "",
        };
        return common + troops + " | " + own;
    }
}
