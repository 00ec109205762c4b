using System.Buffers.Binary;
using System.Text;
using Vorn.Client.Tests.Net;
using Vorn.Net;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>Bodies of the world map's pushes and replies written field by field, big-endian, and the received message of one.</summary>
internal sealed class PushWriter
{
    private readonly List<byte> _b = new();

    public PushWriter Byte(byte v)
    {
        _b.Add(v);
        return this;
    }

    public PushWriter Int(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        _b.AddRange(b);
        return this;
    }

    public PushWriter Long(long v)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteInt64BigEndian(b, v);
        _b.AddRange(b);
        return this;
    }

    public PushWriter Double(double v)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(b, v);
        _b.AddRange(b);
        return this;
    }

    public PushWriter Str(string s)
    {
        Int(Encoding.UTF8.GetByteCount(s));
        _b.AddRange(Encoding.UTF8.GetBytes(s));
        return this;
    }

    /// <summary>One march record of an 8009 reply; an interception carries its target and, once met, the length to it.</summary>
    public PushWriter March(long id, int begin, int end, long team = 0, byte relation = 0, byte enemy = 0, string art = "team", byte isReturn = 0,
        byte teamType = 0, long volleyId = 0, byte met = 0, double volleyLength = 0, double total = 10, double remain = 10, long remainTime = 10000,
        double speed = 0.0336)
    {
        Long(id).Long(team == 0 ? id * 10 : team).Int(begin).Int(end).Byte(relation).Byte(enemy).Str(art).Byte(isReturn).Byte(teamType);
        if (teamType == 1)
        {
            Long(volleyId).Byte(met);
            if (met == 1)
            {
                Double(volleyLength);
            }
        }
        return Double(total).Double(remain).Long(remainTime).Double(speed);
    }

    public byte[] Bytes => _b.ToArray();

    /// <summary>The received message of the body, read past its status byte as the connection leaves it.</summary>
    public CNetMessage Message(int id, byte status = 0, int cutShort = 0)
    {
        var msg = new CNetMessage();
        msg.ConvertBytes(Hex.Received(id, 0, "").Append(status).Concat(_b.Take(_b.Count - cutShort)).ToArray());
        msg.MessageStatus = msg.ReadByte();
        return msg;
    }
}
