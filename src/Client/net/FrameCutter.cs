using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vorn.Net;

/// <summary>
/// Cuts complete frames out of the bytes a connection receives, however the reads split them.
/// The connection reads straight into the cutter's receive block (<see cref="ReceiveBuffer"/>, then
/// <see cref="Received"/>) and each frame's message reads its bytes where they arrived: nothing is copied but
/// the head of an incomplete frame when a block is full, and that never holds more than one frame. Blocks are
/// written once and never again, so a message stays intact while later reads arrive; a block goes when its
/// last message does. A length field outside 12..65535 means the connection is broken: nothing of that size
/// is allocated, the kept bytes are dropped and the cut answers false. One cutter belongs to one read loop;
/// it is not shared between threads.
/// </summary>
public sealed class FrameCutter
{
    public const int LENGTH_SIZE = 4;
    public const int MIN_FRAME = CNetMessage.HEADER_SIZE;
    public const int MAX_FRAME = CNetMessage.MAX_RECEIVE_SIZE;

    // Small enough that the block the cutter is filling costs little when a collection finds it alive;
    // a frame larger than a block gets an array of its own size.
    internal const int BLOCK_SIZE = 16 * 1024;

    // A read is offered at least this much room, or the uncut bytes move to a new block first.
    private const int MIN_ROOM = 2 * 1024;

    private byte[] _block = [];
    private int _start;      // the first byte not cut yet: the head of an incomplete frame
    private int _end;        // the end of the received bytes
    private int _readStart;  // where the last read began
    private int _offered;    // the room the last ReceiveBuffer offered, not yet handed back
    private volatile int _buffered;
    private CNetMessage[] _frames = new CNetMessage[64];
    private int _frameCount;

    /// <summary>Bytes of an incomplete frame waiting for the rest (readable from any thread).</summary>
    public int Buffered => _buffered;

    /// <summary>Why the last failed cut failed, for the caller's disconnect line.</summary>
    public string? Error { get; private set; }

    internal int BufferCapacity => _block.Length;

    /// <summary>
    /// Room for the next read, at most <paramref name="maxBytes"/> long, right after the bytes received so far.
    /// Whatever is read into it is handed over with <see cref="Received"/> before the next call.
    /// </summary>
    public Memory<byte> ReceiveBuffer(int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        var kept = _end - _start;
        // The whole size of the incomplete frame once its length is in (checked when it arrived), else 0.
        var whole = kept >= LENGTH_SIZE ? LENGTH_SIZE + ReadLength(_block, _start) : 0;
        if (whole > 0 ? _block.Length - _start < whole : _block.Length - _end < MIN_ROOM)
        {
            var next = GC.AllocateUninitializedArray<byte>(Math.Max(BLOCK_SIZE, whole));
            _block.AsSpan(_start, kept).CopyTo(next);
            _block = next;
            _start = 0;
            _end = kept;
        }
        _readStart = _end;
        _offered = Math.Min(maxBytes, _block.Length - _end);
        return _block.AsMemory(_end, _offered);
    }

    /// <summary>The messages the last cut made, oldest first; valid until the next cut.</summary>
    public ReadOnlySpan<CNetMessage> Frames => new(_frames, 0, _frameCount);

    /// <summary>
    /// Takes the <paramref name="count"/> bytes just read into <see cref="ReceiveBuffer"/> and makes a message for
    /// each frame they complete, oldest first, in <see cref="Frames"/>. False when a length field is out of
    /// bounds; the frames cut before it are still there.
    /// </summary>
    public bool Received(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _offered);
        _offered = 0;
        var block = _block;
        var end = _end + count;
        var at = _start;
        var frames = _frames;
        var made = 0;
        var whole = true;
        while (end - at >= LENGTH_SIZE)
        {
            var n = ReadLength(block, at);
            if ((uint)(n - MIN_FRAME) > MAX_FRAME - MIN_FRAME)
            {
                Broken(n);
                at = end;
                whole = false;
                break;
            }
            if (end - at - LENGTH_SIZE < n)
            {
                break;
            }
            if (made == frames.Length)
            {
                Array.Resize(ref _frames, frames.Length * 2);
                frames = _frames;
            }
            frames[made++] = new CNetMessage(block, at + LENGTH_SIZE, n);
            at += LENGTH_SIZE + n;
        }
        // Nothing of an earlier cut stays alive through the list.
        if (made < _frameCount)
        {
            Array.Clear(frames, made, _frameCount - made);
        }
        _frameCount = made;
        _start = at;
        _end = end;
        _buffered = end - at;
        return whole;
    }

    /// <summary>As <see cref="Received(int)"/>, adding the messages to <paramref name="frames"/>.</summary>
    public bool Received(int count, ICollection<CNetMessage> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var whole = Received(count);
        foreach (var msg in Frames)
        {
            frames.Add(msg);
        }
        return whole;
    }

    /// <summary>
    /// Takes bytes received elsewhere: copies them in through <see cref="ReceiveBuffer"/> and cuts as
    /// <see cref="Received"/> does.
    /// </summary>
    public bool Feed(ReadOnlySpan<byte> data, ICollection<CNetMessage> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        while (data.Length > 0)
        {
            var room = ReceiveBuffer(data.Length).Span;
            data[..room.Length].CopyTo(room);
            if (!Received(room.Length, frames))
            {
                return false;
            }
            data = data[room.Length..];
        }
        return true;
    }

    /// <summary>
    /// A copy of the bytes the last read brought, for a diagnostic dump. Safe from another thread while the read
    /// loop runs, though the bytes may then belong to a read in progress.
    /// </summary>
    public byte[] LastRead()
    {
        var block = _block;
        var from = Math.Clamp(_readStart, 0, block.Length);
        var to = Math.Clamp(_end, from, block.Length);
        return block.AsSpan(from, to - from).ToArray();
    }

    /// <summary>Forgets the kept bytes (a new connection must not start inside the old one's frame).</summary>
    public void Clear()
    {
        _block = [];
        _start = _end = _readStart = _offered = 0;
        _buffered = 0;
        Array.Clear(_frames, 0, _frameCount);
        _frameCount = 0;
        Error = null;
    }

    // The caller has checked that four bytes lie at the offset.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ReadLength(byte[] block, int at)
    {
        var raw = Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(block), (nint)(uint)at));
        return BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(raw) : raw;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Broken(int n)
    {
        Error = "bad frame length " + n;
        NetLog.Error("received a frame length of {0}, outside {1}..{2}: the connection is broken", n, MIN_FRAME, MAX_FRAME);
    }
}
