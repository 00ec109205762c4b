/*
 * Feeds hand-written reply bodies to the readers of PlayerInfo and CityInfo and compares the
 * stored fields with the numbers in the bytes. Received wraps a body as a message with an id, a
 * Read method stores it and returns whether it succeeded, and the test then reads the record. Both
 * records are static instances, so they are reset before and after each test. The last theory
 * covers the opposite case: a reply that ends too early must return false, log a line and change
 * nothing.
 */
using System.Numerics;
using Vorn.Game.Data;
using static Vorn.Client.Tests.Core.Data.ReplyFixture;

namespace Vorn.Client.Tests.Core.Data;

/// <summary>The records filled from hand-written reply bodies, field by field.</summary>
public class RecordReaderTests : IDisposable
{
    /// <summary>
    /// Collects the log lines the readers write, which the failure tests search for the message id.
    /// As a field initialiser it runs before the resets in the constructor.
    /// </summary>
    private readonly ClientTestEngine _engine = new();

    public RecordReaderTests()
    {
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
    }

    /// <summary>
    /// Resetting here as well keeps the filled records from leaking into tests of other classes
    /// that use the same instances.
    /// </summary>
    public void Dispose()
    {
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
        _engine.Dispose();
    }

    // Role information, no alliance: the next field after the state is the player id.
    private static readonly byte[] RoleNoAlliance =
    [
        1,                                              // camp 1
        0, 0, 0, 0,                                     // VIP level 0
        0, 0, 0, 0, 0, 0, 0, 1,                         // power 1
        0, 0, 0, 0, 0, 0, 0, 2,                         // prosperity 2
        0, 0, 0, 3,                                     // diamonds 3
        0, 0, 0, 0, 0, 0, 0, 0,                         // flags none
        0,                                              // alliance state 0: no alliance fields
        0x7F, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, // player id: largest 64-bit value
        0, 0, 0, 0, 0, 0, 0, 4,                         // city object id 4
        .. Str(""),                                     // head id ""
        0, 0, 0, 1,                                     // city level 1
        0, 0, 0, 0,                                     // city map id 0
        0, 0, 0, 0,                                     // guide part 0
        0,                                              // no alliance card
        1,                                              // monthly card
    ];

    /// <summary>
    /// Each row pairs a body with the full text of the record it must give. The alliance fields
    /// exist in the body only when the state byte is not 0, so the two rows check that the reader
    /// finds the player id in both layouts. The extreme values, such as 4294967296 and the largest
    /// 64-bit number, would be cut by a read of only 32 bits.
    /// </summary>
    public static TheoryData<string, byte[], string> RoleLayouts => new()
    {
        {
            "in an alliance", RoleInAlliance,
            "camp 2 vip 5 power 12345 prosperity 4294967296 diamond -1 flag -9223372036854775807 state 1 alliance 256 fl_3 "
            + "player 81985529216486895 city 9007199254740999 head head_9 level 10 map 100000 guide 9999 cards 1 0"
        },
        {
            "in no alliance", RoleNoAlliance,
            "camp 1 vip 0 power 1 prosperity 2 diamond 3 flag 0 state 0 alliance 0 <none> "
            + "player 9223372036854775807 city 4 head  level 1 map 0 guide 0 cards 0 1"
        },
    };

    [Theory]
    [MemberData(nameof(RoleLayouts))]
    public void Role_information_fills_the_player_record(string name, byte[] body, string expected)
    {
        _ = name;
        var player = PlayerInfo.Instance;
        player.AllianceID = 77;
        player.AllianceFlagArt = "old";
        var msg = Received(1005, body);

        Assert.True(player.ReadRoleInfo(msg, out var map));

        var p = player;
        Assert.Equal(expected,
            $"camp {p.CampType} vip {p.VIPLevel} power {p.Power} prosperity {p.Prosperity} diamond {p.Diamond} flag {p.PlayerFlag} "
            + $"state {p.AllianceState} alliance {p.AllianceID} {p.AllianceFlagArt ?? "<none>"} player {p.PlayerId} city {p.CityObjectID} "
            + $"head {p.HeadID} level {p.CityLevel} map {map} guide {p.GuidePart} cards {p.IsAllianceCard} {p.IsMonthlyCard}");
        // The count includes 13 bytes ahead of the body. A field read at the wrong width near the
        // end could still give a plausible value, but it would move this total.
        Assert.Equal(12 + 1 + body.Length, msg.ActualLenght); // the whole body read, nothing more
    }

    /// <summary>
    /// Ten different values in a row make any swapped pair of stocks visible, and the closing -10
    /// shows that they are read as signed numbers.
    /// </summary>
    [Fact]
    public void City_information_fills_the_ten_stocks_in_order()
    {
        var city = CityInfo.Instance;
        Assert.True(city.ReadCityInfo(Received(4001, CityStocks)));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, -10 },
            new[] { city.EnergyNum, city.EnergyMax, city.PopulationNum, city.PopulationMax, city.OilNum, city.OilMax, city.CapNum, city.FoodNum, city.WaterNum, city.WoodNum });
    }

    /// <summary>
    /// The reply repeats the id "a". The later record wins, so its picture is pa2, but it keeps the
    /// place of the first, ahead of "b".
    /// </summary>
    [Fact]
    public void Heads_are_stored_by_id_the_later_of_two_equal_ids_in_the_first_place()
    {
        var city = CityInfo.Instance;
        Assert.True(city.ReadHeadProtos(Received(1015, ThreeHeads)));
        Assert.Equal("a:pa2:0 b:pb:0", string.Join(" ", city.DirHeadProto.Select(e => $"{e.Key}:{e.Value.Art}:{e.Value.IsPlayerHead}")));
        Assert.Equal("a", city.DirHeadProto["a"].Id);
    }

    [Fact]
    public void Mail_information_replaces_the_mail_record()
    {
        byte[] body =
        [
            0, 0, 0, 4,  // private mail 4
            0, 0, 0, 0,  // report mail 0
            0, 0, 1, 0,  // system mail 256
        ];
        var player = PlayerInfo.Instance;
        // The old record is kept in a variable to show that a new MailInfo is put in its place:
        // the earlier one still reads 9 afterwards. The battle id is not part of the body and so
        // has its default, -1.
        var earlier = new MailInfo { PrivateMail = 9 };
        player.MailMessage = earlier;
        Assert.True(player.ReadMailInfo(Received(17001, body)));
        var mail = player.MailMessage!;
        Assert.NotSame(earlier, mail);
        Assert.Equal((4, 0, 256, -1L), (mail.PrivateMail, mail.ReportMail, mail.SystemMail, mail.CurrentBattleID));
        Assert.Equal(9, earlier.PrivateMail);
    }

    /// <summary>
    /// Ids 11 and 12 become the keys. The faction 255 of the second army shows that the byte is
    /// read as unsigned.
    /// </summary>
    [Fact]
    public void Army_base_prototypes_are_stored_by_army_id()
    {
        var city = CityInfo.Instance;
        Assert.True(city.ReadArmyProtoBases(Received(9033, ArmyBases)));
        Assert.Equal("11 Raider fast icon_11 mdl_11 3 1 0 1|12 Tank slow icon_12 mdl_12 2 255 1 0",
            string.Join("|", city.DirArmyProtoBase.Select(e =>
                $"{e.Key} {e.Value.ArmyName} {e.Value.ArmyDes} {e.Value.Icon2D} {e.Value.ModleName} {e.Value.ArmyClass} {e.Value.Faction} {e.Value.Employ} {e.Value.Train}")));
    }

    /// <summary>
    /// A prototype is put together from two replies: the numbers and skill texts come from 9034,
    /// the name, description, icon, model and the four byte fields from the 9033 base with the same
    /// army id. The bases must therefore be read first.
    /// </summary>
    [Fact]
    public void Army_prototypes_take_the_reply_numbers_and_the_base_descriptions()
    {
        var city = CityInfo.Instance;
        Assert.True(city.ReadArmyProtoBases(Received(9033, ArmyBases)));
        byte[] body = [0, 0, 0, 2 /* two prototypes */, .. ArmyProto(11, 1), .. ArmyProto(12, 2)];

        Assert.True(city.ReadArmyProtos(Received(9034, body)));

        Assert.Equal(new ArmyPrototypeKey[] { new(11, 1), new(12, 2) }, city.DirArmyProto.Keys);
        var a = city.GetArmyPrototypeInfo(11, 1)!;
        // Neighbouring fields hold different numbers, so two reads in the wrong order show up
        // here.
        Assert.Equal(new[] { 11, 1, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 26, 27 },
            new[]
            {
                a.ArmyID, a.Level, a.Strength, a.Labor, a.AttackDistance, a.MoveDistance, a.OrdinaryAttack, a.OrdinaryDefense,
                a.SpecialAttack, a.SpecialDefense, a.Resilience, a.OfficerLevel, a.CostFood, a.CostWater, a.CostWood, a.CostPopulation,
                a.CostTokenID, a.CostTokenNum, a.UpgradeTokenID, a.UpgradeTokenNum, a.UpgradePopulation, a.UpgradeCaps, a.AttackRate, a.DefenseRate,
            });
        Assert.Equal(("Charge", "hits", "sk_art"), (a.SkillName, a.SkillMessage, a.SkillArt));
        Assert.Equal(("Raider", "fast", "icon_11", "mdl_11", (byte)3, (byte)1, (byte)0, (byte)1),
            (a.ArmyName, a.ArmyDes, a.Icon2D, a.ModleName, a.ArmyClass, a.Faction, a.Employ, a.Train));
        // The second army takes its own base, not the one used for the record before it.
        Assert.Equal("Tank", city.GetArmyPrototypeInfo(12, 2)!.ArmyName);
    }

    /// <summary>
    /// A missing base ends the reading. Army 12 has a base but comes after 99, so it is not stored,
    /// while 11 stays. This differs from a reply that is too short, which stores nothing at all.
    /// </summary>
    [Fact]
    public void Army_prototypes_stop_at_an_army_without_base_keeping_the_ones_before_and_the_id_is_logged()
    {
        var city = CityInfo.Instance;
        Assert.True(city.ReadArmyProtoBases(Received(9033, ArmyBases)));
        byte[] body = [0, 0, 0, 3 /* three prototypes */, .. ArmyProto(11, 1), .. ArmyProto(99, 1) /* no base for 99 */, .. ArmyProto(12, 2)];

        Assert.False(city.ReadArmyProtos(Received(9034, body)));

        Assert.Equal([new ArmyPrototypeKey(11, 1)], city.DirArmyProto.Keys);
        // Both the message and the army id must be in the same line, so that the missing base can
        // be traced from the log.
        Assert.Contains(_engine.Lines, l => l.Text.Contains("message 9034") && l.Text.Contains("army 99"));
    }

    [Fact]
    public void Order_skills_are_stored_by_skill_id()
    {
        byte[] body =
        [
            0, 0, 0, 1,        // one skill
            0, 0, 0x01, 0xF4,  // skill id 500
            .. Str("Rally"),   // name
            2,                 // type 2
            .. Str("os_500"),  // picture
        ];
        var city = CityInfo.Instance;
        // The message id is 0 here because this reader stores the body without depending on it.
        // The skill id shows the byte order, high byte first: 0x01F4 is 500.
        Assert.True(city.ReadOrderSkillProtos(Received(0, body)));
        var skill = city.OrderSkillProtoInfo[500];
        Assert.Equal((500, "Rally", (byte)2, "os_500"), (skill.SkillID, skill.SkillName, skill.SkillType, skill.ArtRes));
    }

    /// <summary>
    /// One reader serves all these message ids and picks the field by id. Every row spells out all
    /// nine fields, so a counter written to a neighbouring field fails too. 11015 fills two fields,
    /// and 12085 sets its field to 1 from an empty body. The 4001 row stands for an id the reader
    /// does not handle: it returns false and stores nothing.
    /// </summary>
    public static TheoryData<int, byte[], string> Counters => new()
    {
        { 1025, [1 /* daily login */], "daily 1 formation 0 hero 0 hunt 0 0 help 0 aid 0 can-aid 0 mail 0" },
        { 8041, [1 /* formation marker */], "daily 0 formation 1 hero 0 hunt 0 0 help 0 aid 0 can-aid 0 mail 0" },
        { 9037, [1 /* hero strengthen marker */], "daily 0 formation 0 hero 1 hunt 0 0 help 0 aid 0 can-aid 0 mail 0" },
        { 11015, [0, 0, 0, 3 /* hunt count 3 */, 1 /* enraged */], "daily 0 formation 0 hero 0 hunt 3 1 help 0 aid 0 can-aid 0 mail 0" },
        { 12068, [0, 0, 0, 6 /* help count 6 */], "daily 0 formation 0 hero 0 hunt 0 0 help 6 aid 0 can-aid 0 mail 0" },
        { 12084, [0, 0, 0, 8 /* aid count 8 */], "daily 0 formation 0 hero 0 hunt 0 0 help 0 aid 8 can-aid 0 mail 0" },
        { 12085, [/* nothing: the push itself is the news */], "daily 0 formation 0 hero 0 hunt 0 0 help 0 aid 0 can-aid 1 mail 0" },
        { 17018, [1 /* new mail */], "daily 0 formation 0 hero 0 hunt 0 0 help 0 aid 0 can-aid 0 mail 1" },
        { 4001, [1 /* not a counter */], "daily 0 formation 0 hero 0 hunt 0 0 help 0 aid 0 can-aid 0 mail 0" },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void Login_counters_set_their_own_fields_only(int id, byte[] body, string expected)
    {
        var p = PlayerInfo.Instance;
        Assert.Equal(id != 4001, p.ReadLoginCounter(Received(id, body)));
        Assert.Equal(expected,
            $"daily {p.IsDailyLogin} formation {p.IsFormationZZZ} hero {p.IsHeroStrengthen} hunt {p.AllianceHuntCount} {p.HaveAllianceHuntEnraged} "
            + $"help {p.AllianceHelpCount} aid {p.AllianceAidCount} can-aid {p.AllianceCanRequestAid} mail {p.NewMailByte}");
    }

    /// <summary>
    /// The second delivery has the same bounds but other points for 10. The points must follow it,
    /// 1 becoming 5, while the list of ranges must not grow.
    /// </summary>
    [Fact]
    public void Alliance_point_ranges_delivered_twice_do_not_pile_up()
    {
        byte[] body =
        [
            0, 0, 0, 2,   // two ranges
            0, 0, 0, 10,  // bound 10
            0, 0, 0, 1,   //   points 1
            0, 0, 0, 30,  // bound 30
            0, 0, 0, 3,   //   points 3
        ];
        byte[] again =
        [
            0, 0, 0, 2,   // two ranges
            0, 0, 0, 10,  // bound 10
            0, 0, 0, 5,   //   points 5 now
            0, 0, 0, 30,  // bound 30
            0, 0, 0, 3,   //   points 3
        ];
        var player = PlayerInfo.Instance;
        Assert.True(player.ReadAlliancePointRanges(Received(0, body)));
        Assert.True(player.ReadAlliancePointRanges(Received(0, again)));

        Assert.Equal(new Dictionary<int, int> { [10] = 5, [30] = 3 }, player.DicRangePoint);
        // Each range runs from 0 to its bound. Two deliveries of two ranges must leave two
        // entries; plain appending would leave four.
        Assert.Equal(new[] { new Vector2(0, 10), new Vector2(0, 30) }, player.ListRange);
    }

    /// <summary>
    /// Each body stops before its layout does, at a different kind of place: within a number,
    /// within a text, between records or before the last byte. The nine stocks are 36 bytes where
    /// ten need 40. The huge count announces 2147483647 records and carries one, so the reader must
    /// run out of bytes and not rely on the count. Ids 0 and 1 are picked by the test only to
    /// select a reader.
    /// </summary>
    public static TheoryData<string, int, byte[]> ShortReplies => new()
    {
        { "role information without its last byte", 1005, RoleInAlliance[..^1] },
        { "role information cut in the flag art's count", 1005, RoleInAlliance[..45] },
        { "city information with nine stocks", 4001, new byte[36] },
        { "heads: two announced, one sent", 1015, [0, 0, 0, 2, .. Str("a"), .. Str("pa"), 1] },
        { "heads: a string count past the end", 1015, [0, 0, 0, 1, 0, 0, 0, 9, (byte)'a'] },
        { "mail with two counts", 17001, [0, 0, 0, 1, 0, 0, 0, 2] },
        { "army bases without the last train byte", 9033, ArmyBases[..^1] },
        { "army prototypes cut in the second record", 9034, [0, 0, 0, 2, .. ArmyProto(11, 1), 0, 0, 0, 12] },
        { "army prototypes: a huge count", 9034, [0x7F, 0xFF, 0xFF, 0xFF, .. ArmyProto(11, 1)] },
        { "order skills without the picture", 0, [0, 0, 0, 1, 0, 0, 0, 1, .. Str("x"), 2] },
        { "hunt count without the enraged byte", 11015, [0, 0, 0, 3] },
        { "help count of two bytes", 12068, [0, 6] },
        { "new mail with no byte", 17018, [] },
        { "ranges: a bound without points", 1, [0, 0, 0, 1, 0, 0, 0, 10] },
    };

    /// <summary>
    /// A short reply is all or nothing: records that were complete before the cut are dropped as
    /// well. In the 9034 rows the full prototype (11, 1) arrives first and still must not appear in
    /// the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShortReplies))]
    public void A_reply_shorter_than_its_layout_leaves_the_records_as_they_were(string name, int id, byte[] body)
    {
        _ = name;
        var player = PlayerInfo.Instance;
        var city = CityInfo.Instance;
        // Something from an earlier delivery in every place a reader writes.
        Assert.True(player.ReadRoleInfo(Received(1005, RoleNoAlliance), out _));
        Assert.True(player.ReadMailInfo(Received(17001, [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1])));
        Assert.True(player.ReadAlliancePointRanges(Received(1, [0, 0, 0, 1, 0, 0, 0, 5, 0, 0, 0, 5])));
        player.AllianceHuntCount = 2;
        player.AllianceHelpCount = 2;
        player.NewMailByte = 2;
        city.WoodNum = 2;
        Assert.True(city.ReadHeadProtos(Received(1015, [0, 0, 0, 1, .. Str("z"), .. Str("pz"), 0])));
        // These bases serve twice: the next line needs the one for army 12, and the short 9034
        // replies need the one for 11, or they would fail for a missing base and not for their
        // length.
        Assert.True(city.ReadArmyProtoBases(Received(9033, ArmyBases)));
        Assert.True(city.ReadArmyProtos(Received(9034, [0, 0, 0, 1, .. ArmyProto(12, 3)])));
        city.OrderSkillProtoInfo[1] = new OrderSkillProto { SkillID = 1, SkillName = "kept" };
        // Both records are turned into text now, because the instances themselves are changed in
        // place and could not be compared with their earlier state.
        var before = Dump(player) + Dump(city);
        // Drops the lines written during the setup, so the last check can only be met by the short
        // reply.
        _engine.Lines.Clear();

        var msg = Received(id, body);
        // Chooses the reader by id. Ids without a case of their own go to the counter reader,
        // which tells its messages apart itself.
        var stored = id switch
        {
            1005 => player.ReadRoleInfo(msg, out _),
            4001 => city.ReadCityInfo(msg),
            1015 => city.ReadHeadProtos(msg),
            17001 => player.ReadMailInfo(msg),
            9033 => city.ReadArmyProtoBases(msg),
            9034 => city.ReadArmyProtos(msg),
            0 => city.ReadOrderSkillProtos(msg),
            1 => player.ReadAlliancePointRanges(msg),
            _ => player.ReadLoginCounter(msg),
        };

        Assert.False(stored);
        // Both records are compared whichever reader ran, so a write to the wrong record is
        // noticed too.
        Assert.Equal(before, Dump(player) + Dump(city));
        Assert.Contains(_engine.Lines, l => l.Text.Contains($"message {id}: the reply is shorter than its layout"));
    }
}
