/*
 * Decodes a body front to back: every read goes through Take, which advances one shared position,
 * so fields must be read in the order they were written.
 */
using System.Text;

namespace Vorn.TestPeer;

/// <summary>Reads the fields of a request body in order, big-endian; running past the end throws.</summary>
public sealed class PeerBodyReader
{
    private readonly byte[] _body;
    private int _pos;

    public PeerBodyReader(byte[] body) => _body = body;

    public int Remaining => _body.Length - _pos;

    public byte Byte() => Take(1)[0];

    public short Short()
    {
        var b = Take(2);
        // The cast restores the sign: FF FE gives 65534, then -2.
        return (short)((b[0] << 8) | b[1]);
    }

    public int Int()
    {
        var b = Take(4);
        return (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
    }

    public long Long()
    {
        // Without the uint casts a negative low half would sign-extend over the high half.
        var hi = (uint)Int();
        var lo = (uint)Int();
        return (long)(((ulong)hi << 32) | lo);
    }

    public double Double() => BitConverter.Int64BitsToDouble(Long());

    public string String()
    {
        // The count is in UTF-8 bytes, not characters.
        var n = Int();
        if (n < 0)
        {
            throw new InvalidDataException($"negative string count {n}");
        }
        return Encoding.UTF8.GetString(Take(n));
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        // Comparing with Remaining cannot overflow on a huge count, and a failed take leaves the
        // position unmoved.
        if (n > Remaining)
        {
            throw new InvalidDataException($"body of {_body.Length} bytes ends at {_pos}, {n} more wanted");
        }
        var span = new ReadOnlySpan<byte>(_body, _pos, n);
        _pos += n;
        return span;
    }
}
