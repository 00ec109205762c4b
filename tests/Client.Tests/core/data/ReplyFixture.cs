using System.Collections;
using System.Reflection;
using System.Text;
using Vorn.Net;

namespace Vorn.Client.Tests.Core.Data;

/// <summary>Received replies built from hand-written body bytes, the bodies the reader and script tests share, and a dump of a record for before/after checks.</summary>
internal static class ReplyFixture
{
    /// <summary>The frame after its length field, loaded and with its status byte read, as a handler gets it.</summary>
    public static CNetMessage Received(int id, byte[] body, byte status = 0)
    {
        byte[] frame =
        [
            (byte)'V', (byte)'O', (byte)'R', (byte)'N',                   // magic
            (byte)(id >> 24), (byte)(id >> 16), (byte)(id >> 8), (byte)id, // message id
            0, 0, 0, 1,                                                    // session id 1
            status,                                                        // status byte
            .. body,
        ];
        var msg = new CNetMessage();
        Assert.True(msg.ConvertBytes(frame));
        msg.MessageStatus = msg.ReadByte();
        return msg;
    }

    /// <summary>A string field: 32-bit big-endian byte count, then the UTF-8 bytes.</summary>
    public static byte[] Str(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        return [(byte)(utf8.Length >> 24), (byte)(utf8.Length >> 16), (byte)(utf8.Length >> 8), (byte)utf8.Length, .. utf8];
    }

    // Role information, in alliance: every field, the two alliance fields included.
    public static readonly byte[] RoleInAlliance =
    [
        2,                                              // camp 2
        0, 0, 0, 5,                                     // VIP level 5
        0, 0, 0, 0, 0, 0, 0x30, 0x39,                   // power 12345
        0, 0, 0, 1, 0, 0, 0, 0,                         // prosperity 2^32
        0xFF, 0xFF, 0xFF, 0xFF,                         // diamonds -1 (int on the wire)
        0x80, 0, 0, 0, 0, 0, 0, 0x01,                   // flags: bits 63 and 0
        1,                                              // alliance state 1: the two alliance fields follow
        0, 0, 0, 0, 0, 0, 0x01, 0x00,                   // alliance id 256
        .. Str("fl_3"),                                 // alliance flag art "fl_3"
        0x01, 0x23, 0x45, 0x67, 0x89, 0xAB, 0xCD, 0xEF, // player id 0x0123456789ABCDEF
        0, 0x20, 0, 0, 0, 0, 0, 0x07,                   // city object id 2^53 + 7
        .. Str("head_9"),                               // head id "head_9"
        0, 0, 0, 10,                                    // city level 10
        0, 0x01, 0x86, 0xA0,                            // city map id 100000
        0, 0, 0x27, 0x0F,                               // guide part 9999
        1,                                              // alliance card
        0,                                              // monthly card
    ];

    // City information: the ten stocks and caps.
    public static readonly byte[] CityStocks =
    [
        0, 0, 0, 1,             // energy 1
        0, 0, 0, 2,             // energy cap 2
        0, 0, 0, 3,             // population 3
        0, 0, 0, 4,             // population cap 4
        0, 0, 0, 5,             // oil 5
        0, 0, 0, 6,             // oil cap 6
        0, 0, 0, 7,             // caps 7
        0, 0, 0, 8,             // food 8
        0, 0, 0, 9,             // water 9
        0xFF, 0xFF, 0xFF, 0xF6, // wood -10
    ];

    // Head prototypes: three heads, the id "a" twice.
    public static readonly byte[] ThreeHeads =
    [
        0, 0, 0, 3,      // three heads
        .. Str("a"),     // id "a"
        .. Str("pa1"),   //   art "pa1"
        1,               //   a player portrait
        .. Str("b"),     // id "b"
        .. Str("pb"),    //   art "pb"
        0,               //   not a player portrait
        .. Str("a"),     // id "a" again
        .. Str("pa2"),   //   art "pa2"
        0,               //   not a player portrait
    ];

    // Army base prototypes: two armies with every field.
    public static readonly byte[] ArmyBases =
    [
        0, 0, 0, 2,            // two armies
        0, 0, 0, 11,           // army id 11
        .. Str("Raider"),      //   name
        .. Str("fast"),        //   description
        .. Str("icon_11"),     //   2D icon
        .. Str("mdl_11"),      //   model
        3,                     //   class 3
        1,                     //   faction 1
        0,                     //   employ 0
        1,                     //   train 1
        0, 0, 0, 12,           // army id 12
        .. Str("Tank"),        //   name
        .. Str("slow"),        //   description
        .. Str("icon_12"),     //   2D icon
        .. Str("mdl_12"),      //   model
        2,                     //   class 2
        0xFF,                  //   faction 255
        1,                     //   employ 1
        0,                     //   train 0
    ];

    // One army prototype: 22 ints, three strings, two ints.
    public static byte[] ArmyProto(byte armyId, byte level) =>
    [
        0, 0, 0, armyId,  // army id
        0, 0, 0, level,   // level
        0, 0, 0, 3,       // strength 3
        0, 0, 0, 4,       // labour 4
        0, 0, 0, 5,       // attack distance 5
        0, 0, 0, 6,       // move distance 6
        0, 0, 0, 7,       // ordinary attack 7
        0, 0, 0, 8,       // ordinary defence 8
        0, 0, 0, 9,       // special attack 9
        0, 0, 0, 10,      // special defence 10
        0, 0, 0, 11,      // resilience 11
        0, 0, 0, 12,      // officer level 12
        0, 0, 0, 13,      // food cost 13
        0, 0, 0, 14,      // water cost 14
        0, 0, 0, 15,      // wood cost 15
        0, 0, 0, 16,      // population cost 16
        0, 0, 0, 17,      // cost token id 17
        0, 0, 0, 18,      // cost token count 18
        0, 0, 0, 19,      // upgrade token id 19
        0, 0, 0, 20,      // upgrade token count 20
        0, 0, 0, 21,      // upgrade population 21
        0, 0, 0, 22,      // upgrade caps 22
        .. Str("Charge"), // skill name
        .. Str("hits"),   // skill description
        .. Str("sk_art"), // skill picture
        0, 0, 0, 26,      // attack rate 26
        0, 0, 0, 27,      // defence rate 27
    ];

    /// <summary>Every public property of a record, its tables and their entries, as text.</summary>
    public static string Dump(object? value)
    {
        var sb = new StringBuilder();
        Append(sb, value, 0);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, object? value, int depth)
    {
        if (depth > 4)
        {
            return;
        }
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                sb.Append('"').Append(s).Append('"');
                return;
            case IDictionary table:
                sb.Append('{');
                foreach (DictionaryEntry e in table)
                {
                    sb.Append(e.Key).Append('=');
                    Append(sb, e.Value, depth + 1);
                    sb.Append(';');
                }
                sb.Append('}');
                return;
            case IEnumerable list:
                sb.Append('[');
                foreach (var item in list)
                {
                    Append(sb, item, depth + 1);
                    sb.Append(',');
                }
                sb.Append(']');
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType)
        {
            sb.Append(value);
            return;
        }
        sb.Append(type.Name).Append('(');
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0))
        {
            sb.Append(p.Name).Append(':');
            Append(sb, p.GetValue(value), depth + 1);
            sb.Append(' ');
        }
        sb.Append(')');
    }
}
