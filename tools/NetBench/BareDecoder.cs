/*
 * Cuts a byte stream into frames, each a four-byte big-endian length followed by that many bytes,
 * and sums their fields into Checksum. Feed first completes the frame left in _pending, then reads
 * whole frames straight from the chunk, then stores the tail for the next call. Read must take the
 * fields in the order Shapes.Make adds them, because the benchmark compares Checksum with the sum
 * from Shapes.Read.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vorn.NetBench;

/// <summary>
/// The yardstick: the same frames cut and read with spans and BinaryPrimitives straight from the received
/// bytes into locals, no message objects and no checks beyond what cutting needs.
/// </summary>
internal sealed class BareDecoder
{
    /// <summary>
    /// A frame split between chunks is put together here, so its body can be at most 65535 bytes
    /// long.
    /// </summary>
    private readonly byte[] _pending = new byte[4 + 65535];
    private int _pendingCount;

    public long Checksum { get; private set; }

    public void Feed(ReadOnlySpan<byte> data)
    {
        if (_pendingCount > 0)
        {
            // The length itself may be split: with 2 bytes held and 1 arriving, 3 are held and
            // Feed returns, as the length can't be read yet.
            if (_pendingCount < 4)
            {
                var take = Math.Min(4 - _pendingCount, data.Length);
                data[..take].CopyTo(_pending.AsSpan(_pendingCount));
                _pendingCount += take;
                data = data[take..];
                if (_pendingCount < 4)
                {
                    return;
                }
            }
            // For a length of 100, whole is 104; with 60 bytes held, at most 44 are taken, so the
            // next frame's bytes stay in data.
            var whole = 4 + BinaryPrimitives.ReadInt32BigEndian(_pending);
            var more = Math.Min(whole - _pendingCount, data.Length);
            data[..more].CopyTo(_pending.AsSpan(_pendingCount));
            _pendingCount += more;
            data = data[more..];
            if (_pendingCount < whole)
            {
                return;
            }
            Checksum += Read(_pending.AsSpan(4, whole - 4));
            _pendingCount = 0;
        }
        while (data.Length >= 4)
        {
            var n = BinaryPrimitives.ReadInt32BigEndian(data);
            // Subtracting from data.Length, instead of adding 4 to n, can't overflow for a large
            // n.
            if (data.Length - 4 < n)
            {
                break;
            }
            Checksum += Read(data.Slice(4, n));
            data = data[(4 + n)..];
        }
        // The tail has to be copied, as the caller refills its buffer between calls. An empty tail
        // sets the count to zero.
        data.CopyTo(_pending);
        _pendingCount = data.Length;
    }

    private static long Read(ReadOnlySpan<byte> frame)
    {
        // The id sits at bytes 4 to 7 and the body starts at 12; at begins at 1 because b[0] is
        // already in the sum.
        var id = BinaryPrimitives.ReadInt32BigEndian(frame[4..]);
        var b = frame[12..];
        var at = 1;
        long s = id + b[0];
        switch (id)
        {
            case Shapes.Heartbeat:
                s += Long(b, ref at);
                s += Str(b, ref at).Length + Str(b, ref at).Length + Str(b, ref at).Length;
                s += Int(b, ref at);
                break;
            case Shapes.RoleInfo:
                // The operands run left to right, each moving at. They are added as ints before
                // widening, as in Shapes.Read, so a sum that wraps does so alike in both.
                s += Int(b, ref at) + Int(b, ref at) + Int(b, ref at) + Int(b, ref at);
                s += Long(b, ref at);
                s += Str(b, ref at).Length + Str(b, ref at).Length + Str(b, ref at).Length;
                s += Int(b, ref at) + Int(b, ref at) + Int(b, ref at) + Int(b, ref at);
                s += (long)Double(b, ref at);
                s += b[at++];
                break;
            case Shapes.HeadList:
                var n = Int(b, ref at);
                for (var i = 0; i < n; i++)
                {
                    s += Str(b, ref at).Length + Str(b, ref at).Length;
                    s += b[at++];
                }
                break;
            default:
                s += Int(b, ref at) + Int(b, ref at) + Int(b, ref at);
                s += Long(b, ref at) + Long(b, ref at);
                s += (long)Double(b, ref at);
                s += Str(b, ref at).Length + Str(b, ref at).Length;
                break;
        }
        return s;
    }

    private static int Int(ReadOnlySpan<byte> b, ref int at)
    {
        var v = BinaryPrimitives.ReadInt32BigEndian(b[at..]);
        at += 4;
        return v;
    }

    private static long Long(ReadOnlySpan<byte> b, ref int at)
    {
        var v = BinaryPrimitives.ReadInt64BigEndian(b[at..]);
        at += 8;
        return v;
    }

    private static double Double(ReadOnlySpan<byte> b, ref int at)
    {
        var v = BinaryPrimitives.ReadDoubleBigEndian(b[at..]);
        at += 8;
        return v;
    }

    private static string Str(ReadOnlySpan<byte> b, ref int at)
    {
        var n = BinaryPrimitives.ReadInt32BigEndian(b[at..]);
        // n counts UTF-8 bytes, while the sum uses characters: 城主 moves at by 4 + 6 but adds 2.
        var v = Encoding.UTF8.GetString(b.Slice(at + 4, n));
        at += 4 + n;
        return v;
    }
}
