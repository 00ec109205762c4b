/*
 * Checks the message's binary format in both directions against fixed hex bytes, so a mistake
 * shared by writer and reader cannot cancel itself out. A table maps a case name to its bytes,
 * write action, read function and value, and two theories take names from it and look the entry up
 * again. Further tests pin the sixteen-byte header, rewinding, equality and the list of message
 * ids. The engine fixture, new for each test, collects the errors the reader logs.
 */
using Vorn.Net;

namespace Vorn.Client.Tests.Net;

/// <summary>Each field kind against bytes written by hand: the writer makes them, the reader takes them back.</summary>
public class CNetMessageFieldTests : IDisposable
{
    private readonly NetTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Hex holds the body without the header. Write is null for a kind that is tested for reading
    /// alone. Value is boxed, so its runtime type must equal the type Read returns: (short)-2
    /// matches a ReadShort result, a plain int -2 would not.
    /// </summary>
    private sealed record Field(string Hex, Action<CNetMessage>? Write, Func<CNetMessage, object> Read, object Value);

    /// <summary>
    /// Numbers are big-endian: 1001 is 3 × 256 + 233, hence 00 00 03 E9, and -2 as a short is 65536
    /// - 2, hence FF FE. A string's four-byte count leaves itself out, so "ok" takes six bytes with
    /// a count of 2. The stored block's count of 28 is 10 header bytes, 5 block bytes, 5 text bytes
    /// and 8 trailer bytes; a change to a compressed text has to change its counts and checksum
    /// too.
    /// </summary>
    private static readonly Dictionary<string, Field> Fields = new()
    {
        ["byte 0"] = new("00", m => m.AddByte(0), m => m.ReadByte(), (byte)0),
        ["byte 255"] = new("FF", m => m.AddByte(255), m => m.ReadByte(), (byte)255),
        ["short min"] = new("80 00", m => m.AddShort(short.MinValue), m => m.ReadShort(), short.MinValue),
        ["short max"] = new("7F FF", m => m.AddShort(short.MaxValue), m => m.ReadShort(), short.MaxValue),
        ["short -2"] = new("FF FE", m => m.AddShort(-2), m => m.ReadShort(), (short)-2),
        ["int min"] = new("80 00 00 00", m => m.AddInt(int.MinValue), m => m.ReadInt(), int.MinValue),
        ["int max"] = new("7F FF FF FF", m => m.AddInt(int.MaxValue), m => m.ReadInt(), int.MaxValue),
        ["int 1001"] = new("00 00 03 E9", m => m.AddInt(1001), m => m.ReadInt(), 1001),
        ["long min"] = new("80 00 00 00 00 00 00 00", m => m.AddLong(long.MinValue), m => m.ReadLong(), long.MinValue),
        ["long max"] = new("7F FF FF FF FF FF FF FF", m => m.AddLong(long.MaxValue), m => m.ReadLong(), long.MaxValue),
        ["long -1"] = new("FF FF FF FF FF FF FF FF", m => m.AddLong(-1), m => m.ReadLong(), -1L),
        ["double 1.5"] = new("3F F8 00 00 00 00 00 00", m => m.AddDouble(1.5), m => m.ReadDouble(), 1.5),
        ["double min"] = new("FF EF FF FF FF FF FF FF", m => m.AddDouble(double.MinValue), m => m.ReadDouble(), double.MinValue),
        ["double max"] = new("7F EF FF FF FF FF FF FF", m => m.AddDouble(double.MaxValue), m => m.ReadDouble(), double.MaxValue),
        ["double epsilon"] = new("00 00 00 00 00 00 00 01", m => m.AddDouble(double.Epsilon), m => m.ReadDouble(), double.Epsilon),
        ["string empty"] = new("00 00 00 00", m => m.AddString(""), m => m.ReadString(), ""),
        ["string ascii"] = new("00 00 00 02 | 6F 6B", m => m.AddString("ok"), m => m.ReadString(), "ok"),
        // Counted in UTF-8 bytes: Z (1), é (2), 城 (3).
        ["string non-ascii"] = new("00 00 00 06 | 5A | C3 A9 | E5 9F 8E", m => m.AddString("Zé城"), m => m.ReadString(), "Zé城"),
        ["compressed empty"] = new("00 00 00 00", null, m => m.ReadCompressedString(), ""),
        // One stored deflate block, so every byte can be checked by hand.
        ["compressed stored"] = new(
            "00 00 00 1C" +             // count 28
            "1F 8B | 08 | 00 | 00 00 00 00 | 00 | FF" + // gzip id, deflate, no flags, no time, no extra, unknown OS
            "01 | 05 00 | FA FF" +      // last block, stored; 5 bytes; their complement
            "68 65 6C 6C 6F" +          // "hello"
            "86 A6 10 36 | 05 00 00 00", // CRC-32 and size, little-endian
            null, m => m.ReadCompressedString(), "hello"),
        // Compressed with fixed Huffman codes, non-ASCII text of 36 UTF-8 bytes.
        ["compressed non-ascii"] = new(
            "00 00 00 2B" +
            "1F 8B 08 00 00 00 00 00 02 03" +
            "7B 3A BF EF E9 8E 26 85 C3 7B F2 0E AF 4F CE 4F 49 55 28 49 AD 28 41 23 00" +
            "5D E7 1C FF | 24 00 00 00",
            null, m => m.ReadCompressedString(), "城市 ünïcode text text text text"),
    };

    /// <summary>
    /// The theories receive names rather than entries, because xUnit can serialise a string and
    /// show it as the case name, but not a delegate.
    /// </summary>
    public static TheoryData<string> FieldNames => new(Fields.Keys);

    /// <summary>
    /// Leaves out entries without a write action, which is what lets the writer test use Write
    /// without a null check.
    /// </summary>
    public static TheoryData<string> WrittenFieldNames => new(Fields.Where(f => f.Value.Write != null).Select(f => f.Key));

    [Theory]
    [MemberData(nameof(WrittenFieldNames))]
    public void Writer_appends_the_fixture_bytes(string name)
    {
        var field = Fields[name];
        var msg = new CNetMessage();
        field.Write!(msg);

        // The header takes the first 16 bytes, so the body starts at offset 16. Parsing the
        // fixture and printing it again removes its separators.
        Assert.Equal(Hex.Of(Hex.Bytes(field.Hex)), Hex.Of(msg.Bytes.AsSpan(16)));
        // The count covers the body alone: 6 for "ok", not 22.
        Assert.Equal(Hex.Bytes(field.Hex).Length, msg.ActualLenght);
    }

    [Theory]
    [MemberData(nameof(FieldNames))]
    public void Reader_takes_the_value_back_and_moves_past_it(string name)
    {
        var field = Fields[name];
        var msg = new CNetMessage();
        // The fixture, then an int 0x01020304 that must still read right after it.
        msg.ConvertBytes(Hex.Received(1, 1, field.Hex + " 01 02 03 04"));

        Assert.Equal(field.Value, field.Read(msg));
        Assert.Equal(0x01020304, msg.ReadInt());
        // A bad read sets this flag and logs an error instead of throwing, so both are checked as
        // well as the values.
        Assert.False(msg.ReadFailed);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void A_request_with_an_empty_body_is_a_sixteen_byte_frame()
    {
        var msg = new CNetMessage { MessageID = 501, SessionID = 1 };

        // The length counts what follows it: 4 bytes of marker, 4 of id and 4 of session make 12,
        // while the whole frame is 16.
        Assert.Equal(
            Hex.Of(Hex.Bytes("00 00 00 0C | 56 4F 52 4E | 00 00 01 F5 | 00 00 00 01")), // length 12, "VORN", id 501, session 1
            Hex.Of(msg.Bytes));
    }

    [Fact]
    public void A_request_frame_carries_its_fields_in_order()
    {
        var msg = new CNetMessage { MessageID = 3004, SessionID = 0 };
        msg.AddInt(1234567);
        msg.AddByte(1);

        // Five body bytes raise the length from 12 to 17. The body carries no names or types, so
        // the order of the Add calls is the format: swapping them would give 01 00 12 D6 87.
        Assert.Equal(
            Hex.Of(Hex.Bytes(
                "00 00 00 11 | 56 4F 52 4E | 00 00 0B BC | 00 00 00 00" + // length 17, "VORN", id 3004, session 0
                "00 12 D6 87 | 01")),                                      // map id 1234567, byte 1
            Hex.Of(msg.Bytes));
    }

    [Fact]
    public void Received_frame_gives_ids_and_rewinds_to_the_status_byte()
    {
        var msg = new CNetMessage();
        Assert.True(msg.ConvertBytes(Hex.Received(1005, 7, "FD | 00 00 00 2A"))); // status -3, int 42

        Assert.Equal((1005, 7), (msg.MessageID, msg.SessionID));
        // ReadByte is unsigned: status -3 comes back as 256 - 3 = 253.
        Assert.Equal(0xFD, msg.ReadByte());
        Assert.Equal(42, msg.ReadInt());
        // Rewinding goes back to the start of the body, not of the header, so the status byte
        // comes next again.
        msg.ReWind();
        Assert.Equal(0xFD, msg.ReadByte());
    }

    /// <summary>
    /// The first row is the matching pair and each later row changes one thing, so a failing row
    /// tells which part of the comparison is wrong. The last row keeps the first four body bytes,
    /// to catch a comparison that stops at the shorter body.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "00 00 00 05", 1, 1, "00 00 00 05", true)]
    [InlineData(1, 1, "00 00 00 05", 0, 1, "00 00 00 05", false)] // session ids differ
    [InlineData(1, 1, "00 00 00 05", 1, 2, "00 00 00 05", false)] // ids differ
    [InlineData(1, 1, "00 00 00 05", 1, 1, "00 00 00 06", false)] // bodies differ
    [InlineData(1, 1, "00 00 00 05", 1, 1, "00 00 00 05 00", false)] // one body longer
    public void Messages_are_equal_when_session_id_id_and_body_are(int s1, int id1, string b1, int s2, int id2, string b2, bool equal)
    {
        static CNetMessage Make(int session, int id, string body)
        {
            var m = new CNetMessage { SessionID = session, MessageID = id };
            foreach (var b in Hex.Bytes(body))
            {
                m.AddByte(b);
            }
            return m;
        }

        Assert.Equal(equal, Make(s1, id1, b1).Equals(Make(s2, id2, b2)));
    }

    /// <summary>
    /// Entries are compared as text, so they keep the enum's own spelling. They follow the
    /// declarations, not the numbers: 2001 stands after 3013.
    /// </summary>
    private static readonly string[] Catalogue =
    [
        "HEARTBEAT 501",
        "REFRESH 502",
        "SERVER_MSG 503",
        "CHANGE_SCENE 504",
        "SEND_KOCHAVADATA 509",
        "LOGIN 1001",
        "CREATE_ROLE 1002",
        "FORCE_LOGOUT 1003",
        "LOGOUT 1004",
        "ROLE_INFO 1005",
        "HEAD_PROTO 1015",
        "DAILY_LOGIN 1025",
        "SET_CUSTOM_HEAD 1032",
        "MAP_BATTLE_START 2002",
        "MAP_BATTLE_END 2003",
        "MAP_INFO 3001",
        "MAP_SET_SEIGE_TARGET 3002",
        "MAP_REFRESH 3003",
        "MAP_BUILDING_MARK 3004",
        "MAP_DELETE_INFO 3005",
        "MAP_SET_UNSEIGE_TARGET 3006",
        "MINI_MAP 3007",
        "MAP_REFRESH_ALL 3013",
        "BATTLE_DETAIL_INFO 2001",
        "CITY_INFO 4001",
        "JUNK_DISPOSAL 4009",
        "JUNK_BASE_INFO 4010",
        "PUSH_RUBBISH 4023",
        "MOVECITY_RANDOM 4004",
        "MOVECITY_ADVANCED_INFO 4018",
        "MOVECITY_ADVANCED 4019",
        "MOVECITY_ERRITORY_INOF 4020",
        "MOVECITY_ERRITORY 4021",
        "CITY_DESTROY 4006",
        "INVASION_DETAIL 4026",
        "GET_INVASION_BOX 4029",
        "BUILDING_INFO 5002",
        "BUILDING_BASE_INFO 5021",
        "ARMY_BASE 9033",
        "ARMY_PROTO 9034",
        "UNITS_LIST_INFO 8001",
        "UNITS_DETAILS_INFO 8002",
        "PUSH_NEW_MARCH 8003",
        "PUSH_DEL_MARCH 8004",
        "PUSH_REFRESH_MARCH 8005",
        "MARCH_CONFIG 8006",
        "MARCH_LIST_DETAIL 8008",
        "MATCH_SPEED 8010",
        "MARCH_LIST_NUM 8011",
        "MARCH_CONFIG_DETAILS 8012",
        "MARCH_TO 8007",
        "MARCH_LINE 8009",
        "SCOUT_ARMY 8021",
        "INTERCEPT_MARCH_DETAIL 8013",
        "INTERCEPT_GO 8014",
        "MARCH_RECALL 8015",
        "UNITS_REPLENISH 8016",
        "MARCH_DETAILS 8017",
        "MARCH_MOVE_DETAILS 8018",
        "UNITS_REPLENISH_ALL 8019",
        "MARCH_OTHER_DETAILS 8020",
        "CITY_OFFICER_LIST 9001",
        "CITY_OFFICER_INFO 9002",
        "CITY_FREE_OFFICER_LIST 9003",
        "MISSION_INFO 10003",
        "ALLIANCE_Info 12005",
        "ALLIANCE_MEMBER_DETAILS 12011",
        "ALLIANCE_MEMBER_DETAILS_OTHER 12032",
        "ALLIANCE_BUILD 12036",
        "ALLIANCE_NUILDING_DEMOLISH 12037",
        "ALLIANCE_POINTS_LEVEL 12039",
        "ALLIANCE_BUILDING_COMPLETED 12045",
        "ALLIANCE_BUILDING_BROKEN 12046",
        "PUSH_HELP_COUNT 12068",
        "PUSH_AID_COUNT 12084",
        "PUSH_CAN_REQUEST_AID 12085",
        "MAIL_INFO 17001",
        "MAIL_FAVORITE_INFO 17002",
        "MAIL_TYPE_INFO 17003",
        "MAIL_REPORT_INFO 17004",
        "REFRESH_BOTTOM_NUM 17005",
        "MAIL_NEW 17018",
        "HUNT_RESULT 22003",
        "HeroIsStrengthen 9037",
        "FORMATION8041 8041",
        "ALLIANCE_HUNT 11015",
    ];

    [Fact]
    public void The_catalogue_names_86_ids_in_declaration_order()
    {
        // Enum.GetValues would sort by number, so the fields are read by reflection instead. The
        // Static flag leaves out the instance field that holds an enum's value.
        var declared = typeof(E_MESSAGE).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => f.Name + " " + (int)f.GetValue(null)!);
        // Renaming, renumbering, adding or moving a member fails here until the list is changed to
        // match.
        Assert.Equal(Catalogue, declared);
        // Two names sharing one number would collapse under Distinct and bring the count below 86.
        Assert.Equal(86, Enum.GetValues<E_MESSAGE>().Distinct().Count());
    }
}
