using System.Buffers.Binary;
using System.Text;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>
/// Map area reply bodies for the cache's tests, written field by field as the layouts say: plain ground records
/// (9 bytes, or 13 with a territory) and small city records (no alliance, no troops).
/// </summary>
internal sealed class ReplyWriter
{
    private readonly List<byte[]> _grounds = new();
    private readonly List<byte[]> _objects = new();

    public ReplyWriter Ground(int mapId, int relation = -1, int manor = 0, int battle = 0)
    {
        var b = new List<byte>();
        b.AddRange(Int(mapId));
        b.Add(0); // no cover
        b.Add(1); // placeable
        b.Add((byte)battle);
        if (relation >= 0)
        {
            b.Add(1);
            b.Add((byte)relation);
            b.Add((byte)manor);
        }
        else
        {
            b.Add(0);
        }
        b.Add(0); // no mark
        _grounds.Add(b.ToArray());
        return this;
    }

    public ReplyWriter Grounds(IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            Ground(id);
        }
        return this;
    }

    public ReplyWriter City(int mapId, string art = "city", int level = 1, byte kind = 0)
    {
        var b = new List<byte> { kind };
        b.AddRange(Int(mapId));
        b.AddRange(Long(mapId));
        b.AddRange(Long(1));
        b.AddRange(Str("c" + mapId));
        b.AddRange(Int(level));
        b.AddRange(Str(art));
        b.AddRange(new byte[8]); // relation, state, destroyed, shield, plunder, spied, no alliance, no troops
        _objects.Add(b.ToArray());
        return this;
    }

    public byte[] Body(int cutShort = 0)
    {
        var all = Int(_grounds.Count).Concat(_grounds.SelectMany(g => g)).Concat(Int(_objects.Count)).Concat(_objects.SelectMany(o => o)).ToArray();
        return all[..^cutShort];
    }

    public static byte[] Ids(params int[] ids) => Int(ids.Length).Concat(ids.SelectMany(Int)).ToArray();

    private static byte[] Int(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        return b;
    }

    private static byte[] Long(long v)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteInt64BigEndian(b, v);
        return b;
    }

    private static byte[] Str(string s) => Int(Encoding.UTF8.GetByteCount(s)).Concat(Encoding.UTF8.GetBytes(s)).ToArray();
}
