using System.IO.Compression;
using System.Text;

namespace Vorn.TestPeer;

/// <summary>
/// The peer's own frame encoder: length, "VORN", id, session id, then fields appended in order, big-endian.
/// A reply starts with <see cref="Status"/>; the builder does not add it by itself so that tests can also
/// build requests and broken bodies.
/// </summary>
public sealed class FrameBuilder
{
    private readonly List<byte> _body = new();

    public FrameBuilder(int messageId, int sessionId = 0)
    {
        MessageId = messageId;
        SessionId = sessionId;
    }

    public int MessageId { get; }
    public int SessionId { get; }
    public int BodyLength => _body.Count;

    public FrameBuilder Status(sbyte status) => Byte(unchecked((byte)status));

    public FrameBuilder Byte(byte value)
    {
        _body.Add(value);
        return this;
    }

    public FrameBuilder Short(short value) => Bytes((byte)(value >> 8), (byte)value);

    public FrameBuilder Int(int value) => Bytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);

    public FrameBuilder Long(long value) => Int((int)(value >> 32)).Int((int)value);

    public FrameBuilder Double(double value) => Long(BitConverter.DoubleToInt64Bits(value));

    public FrameBuilder String(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        return Int(bytes.Length).Bytes(bytes);
    }

    /// <summary>A string as a byte count and one gzip stream of its UTF-8 bytes.</summary>
    public FrameBuilder GzipString(string value)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(value));
        }
        var bytes = packed.ToArray();
        return Int(bytes.Length).Bytes(bytes);
    }

    public FrameBuilder Bytes(params byte[] bytes)
    {
        _body.AddRange(bytes);
        return this;
    }

    public byte[] ToArray()
    {
        var length = 12 + _body.Count;
        var frame = new byte[4 + length];
        WriteInt(frame, 0, length);
        frame[4] = (byte)'V';
        frame[5] = (byte)'O';
        frame[6] = (byte)'R';
        frame[7] = (byte)'N';
        WriteInt(frame, 8, MessageId);
        WriteInt(frame, 12, SessionId);
        _body.CopyTo(frame, 16);
        return frame;
    }

    private static void WriteInt(byte[] to, int at, int value)
    {
        to[at] = (byte)(value >> 24);
        to[at + 1] = (byte)(value >> 16);
        to[at + 2] = (byte)(value >> 8);
        to[at + 3] = (byte)value;
    }
}
