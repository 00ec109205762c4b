using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Vorn.Net;

/// <summary>
/// One message of the game-server protocol in either direction: id, session id and a big-endian body.
/// A frame on the wire is a 32-bit length, the magic "VORN", the id, the session id and the body.
/// Readers never throw: a read that does not fit in the received bytes logs one error for the message,
/// returns the kind's default value and leaves the position at the end, so a handler reading a short
/// reply finishes with zeros and empty strings instead of taking the frame loop down.
/// </summary>
public sealed class CNetMessage
{
    public const int BUFFERSIZE = 8192;

    /// <summary>The most bytes a received frame may hold after its length field.</summary>
    public const int MAX_RECEIVE_SIZE = 65535;

    /// <summary>Magic, id and session id: the bytes between the length field and the body.</summary>
    public const int HEADER_SIZE = 12;

    /// <summary>The most bytes a compressed string may inflate to.</summary>
    public const int MAX_INFLATED_SIZE = 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "VORN"u8;

    private int m_nMessageID;
    private int m_nSessionID;
    private int m_nCurrentPos;

    // Sent side: grows on demand up to BUFFERSIZE, so a request costs what it writes.
    // Left null until written: a received message is made per frame and should cost no more than its fields.
    private byte[]? m_btMsgBody;

    // Received side: the bytes after the length field (magic, ids, body) at m_nReceivStart. The frame cutter's
    // messages share blocks that are written once and never again.
    private byte[]? m_btReceivBuffer;
    private int m_nReceivStart;
    private int m_nReceivLength;

    private byte btStatus;
    private string? errorStr;
    private bool m_bPastEnd;
    private bool m_bReadFailed;

    public CNetMessage()
    {
    }

    /// <summary>
    /// A received frame of at least a header that lies whole in <paramref name="block"/> at <paramref name="start"/>;
    /// the block must not change afterwards. The frame cutter has checked both.
    /// </summary>
    internal CNetMessage(byte[] block, int start, int length)
    {
        Debug.Assert(length >= HEADER_SIZE && (uint)start <= (uint)block.Length && length <= block.Length - start);
        m_btReceivBuffer = block;
        m_nReceivStart = start;
        m_nReceivLength = length;
        m_nMessageID = RawInt(4);
        m_nSessionID = RawInt(8);
        m_nCurrentPos = HEADER_SIZE;
    }

    public int MessageID
    {
        get => m_nMessageID;
        set => m_nMessageID = value;
    }

    public int SessionID
    {
        get => m_nSessionID;
        set => m_nSessionID = value;
    }

    public byte MessageStatus
    {
        get => btStatus;
        set => btStatus = value;
    }

    public string? ErrorStr
    {
        get => errorStr;
        set => errorStr = value;
    }

    /// <summary>Body bytes written so far, or the read position in the received frame.</summary>
    public int ActualLenght => m_nCurrentPos;

    /// <summary>The frame assembled from the current state.</summary>
    public byte[] Bytes => Assemble();

    /// <summary>True once a read of this message has failed (past the end, a bad count, a bad gzip stream).</summary>
    public bool ReadFailed => m_bReadFailed;

    /// <summary>Number of bytes received after the length field.</summary>
    public int ReceivedLength => m_nReceivLength;

    // ---- writers -------------------------------------------------------------------------------------

    public void AddByte(byte btNumber) => Reserve(1, "byte")[0] = btNumber;

    public void AddShort(short sNumber) => BinaryPrimitives.WriteInt16BigEndian(Reserve(2, "short"), sNumber);

    public void AddInt(int nNumber) => BinaryPrimitives.WriteInt32BigEndian(Reserve(4, "int"), nNumber);

    public void AddLong(long lNumber) => BinaryPrimitives.WriteInt64BigEndian(Reserve(8, "long"), lNumber);

    public void AddDouble(double dNumber) => BinaryPrimitives.WriteDoubleBigEndian(Reserve(8, "double"), dNumber);

    public void AddString(string? strString)
    {
        strString ??= string.Empty;
        var count = Encoding.UTF8.GetByteCount(strString);
        var span = Reserve(4 + count, "string");
        BinaryPrimitives.WriteInt32BigEndian(span, count);
        Encoding.UTF8.GetBytes(strString, span[4..]);
    }

    /// <summary>Builds the frame of the current id, session id and body; each call builds a new one.</summary>
    public void AssmbleMessage() => Assemble();

    private byte[] Assemble()
    {
        var body = Body();
        var frame = new byte[4 + HEADER_SIZE + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, HEADER_SIZE + body.Length);
        Magic.CopyTo(frame.AsSpan(4));
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(8), m_nMessageID);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(12), m_nSessionID);
        body.CopyTo(frame.AsSpan(16));
        return frame;
    }

    // ---- receiving -----------------------------------------------------------------------------------

    /// <summary>Loads a received frame (everything after the length field); false when there is none to load.</summary>
    public bool ConvertBytes(byte[]? btData)
    {
        m_nCurrentPos = 0;
        if (btData == null)
        {
            NetLog.Error("ConvertBytes btData = Null");
            return false;
        }
        if (btData.Length < 1)
        {
            NetLog.Error("ConvertBytes btData size < 1");
        }
        return Load(btData);
    }

    private bool Load(ReadOnlySpan<byte> frame)
    {
        if (frame.Length > MAX_RECEIVE_SIZE)
        {
            NetLog.Error("ConvertBytes btData size {0} > {1}", frame.Length, MAX_RECEIVE_SIZE);
            return false;
        }
        // A copy of its own, so the unchecked readers stay inside it whatever the caller does with its array.
        m_btReceivBuffer = frame.ToArray();
        m_nReceivStart = 0;
        m_nReceivLength = frame.Length;
        ReWind();
        return true;
    }

    /// <summary>Reads the ids again and puts the read position back on the status byte.</summary>
    public void ReWind()
    {
        var frame = m_btReceivBuffer.AsSpan(m_nReceivStart, m_nReceivLength);
        if (frame.Length >= HEADER_SIZE)
        {
            m_nMessageID = BinaryPrimitives.ReadInt32BigEndian(frame[4..]);
            m_nSessionID = BinaryPrimitives.ReadInt32BigEndian(frame[8..]);
        }
        else
        {
            // A header cut short reads as zeros where its bytes are missing.
            Span<byte> head = stackalloc byte[HEADER_SIZE];
            head.Clear();
            frame.CopyTo(head);
            m_nMessageID = BinaryPrimitives.ReadInt32BigEndian(head[4..]);
            m_nSessionID = BinaryPrimitives.ReadInt32BigEndian(head[8..]);
        }
        m_nCurrentPos = HEADER_SIZE;
        m_bPastEnd = false;
        m_bReadFailed = false;
    }

    // ---- readers -------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte ReadByte()
    {
        var pos = m_nCurrentPos;
        if ((uint)pos < (uint)m_nReceivLength)
        {
            m_nCurrentPos = pos + 1;
            return At(pos);
        }
        PastEnd("byte", 1);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public short ReadShort()
    {
        var pos = m_nCurrentPos;
        if (Fits(pos, 2))
        {
            m_nCurrentPos = pos + 2;
            return RawShort(pos);
        }
        PastEnd("short", 2);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadInt()
    {
        var pos = m_nCurrentPos;
        if (Fits(pos, 4))
        {
            m_nCurrentPos = pos + 4;
            return RawInt(pos);
        }
        PastEnd("int", 4);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long ReadLong()
    {
        var pos = m_nCurrentPos;
        if (Fits(pos, 8))
        {
            m_nCurrentPos = pos + 8;
            return RawLong(pos);
        }
        PastEnd("long", 8);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ReadDouble()
    {
        var pos = m_nCurrentPos;
        if (Fits(pos, 8))
        {
            m_nCurrentPos = pos + 8;
            return BitConverter.Int64BitsToDouble(RawLong(pos));
        }
        PastEnd("double", 8);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string ReadString()
    {
        var pos = m_nCurrentPos;
        if (Fits(pos, 4))
        {
            var n = RawInt(pos);
            if ((uint)n <= (uint)(m_nReceivLength - pos - 4))
            {
                m_nCurrentPos = pos + 4 + n;
                return n == 0 ? string.Empty : Text(ref At(pos + 4), n);
            }
        }
        return BadString();
    }

    // Logs the fault and ends the reads.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private string BadString()
    {
        TakeCounted("string", out _, out _);
        return string.Empty;
    }

    // Kept out of line: the decoder's own inlined code would otherwise weigh on every caller of the readers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Text(ref byte first, int count) => Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpan(ref first, count));

    public string ReadCompressedString()
    {
        if (!TakeCounted("compressed string", out var at, out var count))
        {
            return string.Empty;
        }
        if (count == 0)
        {
            return string.Empty;
        }
        var text = Inflate(m_btReceivBuffer!, m_nReceivStart + at, count, count);
        if (text == null)
        {
            m_bReadFailed = true;
            NetLog.Error("message {0}: the compressed string at {1} is not a usable gzip stream", m_nMessageID, at - 4 - HEADER_SIZE);
            return string.Empty;
        }
        return text;
    }

    // ---- equality and helpers ------------------------------------------------------------------------

    /// <summary>Equal when the session ids, ids and bodies are equal, which is when the frames are.</summary>
    public override bool Equals(object? obj)
    {
        if (obj is not CNetMessage other || other.m_nSessionID != m_nSessionID)
        {
            return false;
        }
        return other.m_nMessageID == m_nMessageID && Body().SequenceEqual(other.Body());
    }

    public override int GetHashCode() => HashCode.Combine(m_nSessionID, m_nMessageID, Math.Clamp(m_nCurrentPos, 0, BUFFERSIZE));

    /// <summary>Inflates the gzip stream in <paramref name="bytes"/> as UTF-8 text; an empty string when it is not one.</summary>
    public static string Unzip(byte[] bytes, int nLength)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var text = Inflate(bytes, 0, bytes.Length, nLength);
        if (text == null)
        {
            NetLog.Error("Unzip: {0} bytes are not a usable gzip stream", bytes.Length);
            return string.Empty;
        }
        return text;
    }

    /// <summary>Copies <paramref name="src"/> to <paramref name="dest"/> in chunks of at most <paramref name="nLength"/> bytes.</summary>
    public static void CopyTo(Stream src, Stream dest, int nLength)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentOutOfRangeException.ThrowIfLessThan(nLength, 1);
        var chunk = new byte[nLength];
        int read;
        while ((read = src.Read(chunk, 0, chunk.Length)) > 0)
        {
            dest.Write(chunk, 0, read);
        }
    }

    /// <summary>The inflated text, or null for a stream that is broken or inflates past the cap.</summary>
    private static string? Inflate(byte[] data, int offset, int count, int chunkSize)
    {
        // A tiny count would make a tiny copy buffer; the chunk size does not change the result.
        var chunk = new byte[Math.Clamp(chunkSize, 4096, 64 * 1024)];
        try
        {
            using var gzip = new GZipStream(new MemoryStream(data, offset, count, writable: false), CompressionMode.Decompress);
            using var inflated = new MemoryStream();
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (inflated.Length + read > MAX_INFLATED_SIZE)
                {
                    return null;
                }
                inflated.Write(chunk, 0, read);
            }
            // The inflater takes the end of the input for the end of the stream, so a stream cut short would
            // pass as shorter text; the size in the gzip trailer tells.
            if (count < 8 || BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + count - 4)) != (uint)inflated.Length)
            {
                return null;
            }
            return Encoding.UTF8.GetString(inflated.GetBuffer(), 0, (int)inflated.Length);
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    // The received bytes were checked against the block when the message was made (start + length within it)
    // and every reader checks pos + size against the length first, so these reads stay inside the array.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte At(int pos) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_btReceivBuffer!), (nint)(uint)(m_nReceivStart + pos));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private short RawShort(int pos) => BigEndian(Unsafe.ReadUnaligned<short>(ref At(pos)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int RawInt(int pos) => BigEndian(Unsafe.ReadUnaligned<int>(ref At(pos)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long RawLong(int pos) => BigEndian(Unsafe.ReadUnaligned<long>(ref At(pos)));

    private static short BigEndian(short v) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v;

    private static int BigEndian(int v) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v;

    private static long BigEndian(long v) => BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v;

    // A negative position reads as a huge one, so one comparison covers both ends.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Fits(int pos, int size) => (ulong)(uint)pos + (uint)size <= (uint)m_nReceivLength;

    /// <summary>Reads a 32-bit byte count and claims that many bytes after it.</summary>
    private bool TakeCounted(string kind, out int at, out int count)
    {
        var pos = m_nCurrentPos;
        at = 0;
        count = 0;
        if (!Fits(pos, 4))
        {
            PastEnd(kind, 4);
            return false;
        }
        var n = BinaryPrimitives.ReadInt32BigEndian(m_btReceivBuffer!.AsSpan(m_nReceivStart + pos));
        if (n < 0 || n > m_nReceivLength - pos - 4)
        {
            if (!m_bPastEnd)
            {
                NetLog.Error("message {0}: a {1} at {2} counts {3} bytes but {4} remain", m_nMessageID, kind, pos - HEADER_SIZE,
                    n, m_nReceivLength - pos - 4);
            }
            EndReads();
            return false;
        }
        at = pos + 4;
        count = n;
        m_nCurrentPos = at + n;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PastEnd(string kind, int size)
    {
        if (!m_bPastEnd)
        {
            NetLog.Error("message {0}: the {1} at {2} ({3} bytes) runs past the end of its {4}-byte body", m_nMessageID, kind,
                m_nCurrentPos - HEADER_SIZE, size, Math.Max(0, m_nReceivLength - HEADER_SIZE));
        }
        EndReads();
    }

    // After one failed read the rest of the body cannot be trusted: later reads give defaults without a new line each.
    private void EndReads()
    {
        m_bPastEnd = true;
        m_bReadFailed = true;
        m_nCurrentPos = Math.Max(m_nCurrentPos, m_nReceivLength);
    }

    private Span<byte> Reserve(int size, string kind)
    {
        var pos = m_nCurrentPos;
        if (pos < 0 || size < 0 || size > BUFFERSIZE - pos)
        {
            NetLog.Error("message {0}: adding a {1} of {2} bytes at {3} passes the body limit of {4} bytes", m_nMessageID, kind, size, pos,
                BUFFERSIZE);
            throw new InvalidOperationException($"message {m_nMessageID}: body full ({pos} + {size} > {BUFFERSIZE})");
        }
        EnsureBody(pos + size);
        m_nCurrentPos = pos + size;
        return m_btMsgBody!.AsSpan(pos, size);
    }

    private void EnsureBody(int size)
    {
        var old = m_btMsgBody ?? [];
        if (old.Length >= size)
        {
            return;
        }
        var grown = new byte[Math.Min(BUFFERSIZE, Math.Max(size, Math.Max(64, old.Length * 2)))];
        old.CopyTo(grown, 0);
        m_btMsgBody = grown;
    }

    // The written body; bytes never written read as zeros, as in a zero-filled body buffer.
    private ReadOnlySpan<byte> Body()
    {
        var p = Math.Clamp(m_nCurrentPos, 0, BUFFERSIZE);
        EnsureBody(p);
        return m_btMsgBody.AsSpan(0, p);
    }
}
