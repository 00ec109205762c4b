/*
 * Makes the benchmark's test messages and reads them back. Make writes a leading byte and then the
 * fields of the shape the id selects; Read takes them in the same order, and BareDecoder.Read does
 * so from raw bytes. All three must change together, since the benchmark compares the two sums.
 * The values come from the caller's Random, so the order of the draws also decides which bytes a
 * given seed yields.
 */
using Vorn.Net;

namespace Vorn.NetBench;

/// <summary>Reply shapes taken from the protocol: heartbeat, role info, a list of head records, a march update.</summary>
internal static class Shapes
{
    public const int Heartbeat = 501;
    public const int RoleInfo = 1005;
    public const int HeadList = 1015;
    public const int MarchUpdate = 8005;

    /// <summary>
    /// The mixed stream cycles through this array by index, so 200,000 frames hold 50,000 of each
    /// id.
    /// </summary>
    public static readonly int[] All = [Heartbeat, RoleInfo, HeadList, MarchUpdate];

    /// <summary>
    /// The non-ASCII entry makes the UTF-8 byte count differ from the character count, which a
    /// decoder has to tell apart.
    /// </summary>
    private static readonly string[] Names = ["Aldric", "Brenna", "Cadoc", "Deva", "Eirwen", "Fionn", "城主", "Gwydion"];
    private static readonly string[] Texts = ["march arrived", "city upgraded to level 12", "alliance help received", "侦察报告"];

    /// <summary>
    /// An id without a case of its own gets the march update's fields but keeps its own MessageID.
    /// </summary>
    public static CNetMessage Make(int id, Random random)
    {
        var msg = new CNetMessage { MessageID = id, SessionID = 1 };
        msg.AddByte(0);
        switch (id)
        {
            case Heartbeat:
                // The base lies beyond the range of an int, so the upper four bytes of the long
                // are in use too.
                msg.AddLong(1_700_000_000_000L + random.Next());
                msg.AddString("Server 7");
                msg.AddString("k" + random.Next(1000, 9999));
                msg.AddString("1.4.2");
                msg.AddInt(8);
                break;
            case RoleInfo:
                msg.AddInt(random.Next());
                msg.AddInt(random.Next(15));
                msg.AddInt(random.Next(60));
                msg.AddInt(random.Next(1_000_000));
                msg.AddLong(random.NextInt64(1_000_000_000));
                msg.AddString(Pick(Names, random));
                msg.AddString("Iron Pact");
                msg.AddString("head_" + random.Next(40));
                msg.AddInt(random.Next(30));
                // The upper bound is exclusive: 999 * 999 gives 0 to 998,000.
                msg.AddInt(random.Next(999 * 999));
                msg.AddInt(random.Next(50));
                msg.AddInt(random.Next(5));
                msg.AddDouble(random.NextDouble() * 100);
                msg.AddByte((byte)random.Next(2));
                break;
            case HeadList:
                // The count must match the loop's bound, since both readers loop as often as it
                // says. Each record takes 8 + 17 + 1 = 26 bytes, counting the four-byte string
                // lengths.
                msg.AddInt(12);
                for (var i = 0; i < 12; i++)
                {
                    msg.AddString("h" + random.Next(100, 999));
                    msg.AddString("Head/head_" + random.Next(100, 999));
                    msg.AddByte((byte)random.Next(2));
                }
                break;
            default:
                msg.AddInt(random.Next());
                msg.AddInt(random.Next(999 * 999));
                msg.AddInt(random.Next(100));
                msg.AddLong(1_700_000_000_000L + random.Next());
                msg.AddLong(random.NextInt64());
                msg.AddDouble(random.NextDouble() * 1000);
                msg.AddString(Pick(Names, random));
                msg.AddString(Pick(Texts, random));
                break;
        }
        return msg;
    }

    /// <summary>Reads a cut message as a handler would, field by field; the sum keeps the reads alive.</summary>
    public static long Read(CNetMessage m)
    {
        // The byte has to be read before the fields, because each read continues where the last
        // one ended.
        long s = m.MessageID + m.ReadByte();
        switch (m.MessageID)
        {
            case Heartbeat:
                s += m.ReadLong();
                s += m.ReadString().Length + m.ReadString().Length + m.ReadString().Length;
                s += m.ReadInt();
                break;
            case RoleInfo:
                // These are added as ints and may wrap before they are widened to long;
                // BareDecoder groups them the same way, which keeps the sums equal.
                s += m.ReadInt() + m.ReadInt() + m.ReadInt() + m.ReadInt();
                s += m.ReadLong();
                s += m.ReadString().Length + m.ReadString().Length + m.ReadString().Length;
                s += m.ReadInt() + m.ReadInt() + m.ReadInt() + m.ReadInt();
                s += (long)m.ReadDouble();
                s += m.ReadByte();
                break;
            case HeadList:
                var n = m.ReadInt();
                for (var i = 0; i < n; i++)
                {
                    s += m.ReadString().Length + m.ReadString().Length;
                    s += m.ReadByte();
                }
                break;
            default:
                s += m.ReadInt() + m.ReadInt() + m.ReadInt();
                s += m.ReadLong() + m.ReadLong();
                s += (long)m.ReadDouble();
                s += m.ReadString().Length + m.ReadString().Length;
                break;
        }
        return s;
    }

    /// <summary>
    /// The array must not be empty: random.Next(0) returns 0, which is then no valid index.
    /// </summary>
    private static string Pick(string[] from, Random random) => from[random.Next(from.Length)];
}
