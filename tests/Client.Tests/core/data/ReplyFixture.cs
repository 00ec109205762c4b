using System.Collections;
using System.Reflection;
using System.Text;
using Vorn.Net;

namespace Vorn.Client.Tests.Core.Data;

/// <summary>Received replies built from hand-written body bytes, and a dump of a record for before/after checks.</summary>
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
