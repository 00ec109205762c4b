/*
 * Packs and unpacks binary values through one MemoryStream, whose single position serves both
 * writing and reading. Numbers wider than a byte go in through Put and come out through Take;
 * strings carry a two-byte length prefix and byte arrays a four-byte one. Values have to be read
 * in the order and with the types they were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Stavix;

/// <summary>A growable byte buffer with big-endian typed writers and readers, for the scripts.</summary>
public class ByteBuffer : IDisposable
{
    private readonly MemoryStream _stream;

    public ByteBuffer()
    {
        _stream = new MemoryStream();
    }

    public ByteBuffer(byte[] data)
    {
        // Wraps the caller's array without copying it; the stream is not writable, so the write
        // methods throw on a buffer made here.
        _stream = new MemoryStream(data, 0, data.Length, false, true);
    }

    public void WriteByte(byte v) => _stream.WriteByte(v);

    public void WriteShort(short v) => Put(stackalloc byte[2], b => BinaryPrimitives.WriteInt16BigEndian(b, v));

    public void WriteInt(int v) => Put(stackalloc byte[4], b => BinaryPrimitives.WriteInt32BigEndian(b, v));

    public void WriteLong(long v) => Put(stackalloc byte[8], b => BinaryPrimitives.WriteInt64BigEndian(b, v));

    public void WriteFloat(float v) => Put(stackalloc byte[4], b => BinaryPrimitives.WriteSingleBigEndian(b, v));

    public void WriteDouble(double v) => Put(stackalloc byte[8], b => BinaryPrimitives.WriteDoubleBigEndian(b, v));

    public void WriteString(string v)
    {
        var bytes = Encoding.UTF8.GetBytes(v ?? "");
        WriteShort((short)bytes.Length);
        _stream.Write(bytes);
    }

    public void WriteBytes(byte[] v)
    {
        WriteInt(v.Length);
        _stream.Write(v);
    }

    /// <summary>
    /// The stream returns -1 at its end, which Max turns into 0.
    /// </summary>
    public byte ReadByte() => (byte)Math.Max(0, _stream.ReadByte());

    public short ReadShort() => BinaryPrimitives.ReadInt16BigEndian(Take(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Take(8));

    public string ReadString()
    {
        // The ushort cast restores lengths above 32767: 40000 bytes are stored as -25536 and read
        // back as 40000.
        var length = (ushort)ReadShort();
        return Encoding.UTF8.GetString(Take(length));
    }

    public byte[] ReadBytes()
    {
        var length = ReadInt();
        // A negative length gives an empty array.
        return Take(Math.Max(0, length)).ToArray();
    }

    public byte[] ToBytes() => _stream.ToArray();

    public void Flush() => _stream.Flush();

    public void Close() => _stream.Dispose();

    public void Dispose() => Close();

    private delegate void SpanWriter(Span<byte> span);

    private void Put(Span<byte> scratch, SpanWriter write)
    {
        write(scratch);
        _stream.Write(scratch);
    }

    // A read past the end yields zeros rather than throwing into script code.
    private ReadOnlySpan<byte> Take(int count)
    {
        // With only the bytes 01 02 left, ReadInt gets 01 02 00 00.
        var bytes = new byte[count];
        var read = _stream.Read(bytes, 0, count);
        if (read < count)
        {
            Array.Clear(bytes, read, count - read);
        }
        return bytes;
    }
}
