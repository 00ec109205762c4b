using System.Buffers.Binary;

namespace Vorn.Net;

/// <summary>
/// Cuts complete frames out of the bytes a connection receives, however the reads split them.
/// Frames are copied once into shared blocks (a frame larger than a block into an array of its own) and read from there; the head of an incomplete frame is kept
/// apart, never more than one frame and only as its bytes arrive. A length field outside 12..65535 means
/// the connection is broken: nothing of that size is allocated, the kept bytes are dropped and
/// <see cref="Feed"/> answers false. One cutter belongs to one read loop; it is not shared between threads.
/// </summary>
public sealed class FrameCutter
{
    public const int LENGTH_SIZE = 4;
    public const int MIN_FRAME = CNetMessage.HEADER_SIZE;
    public const int MAX_FRAME = CNetMessage.MAX_RECEIVE_SIZE;

    private const int HEADER_SIZE = CNetMessage.HEADER_SIZE;
    // Small enough that the block the cutter is filling costs little when a collection finds it alive;
    // a frame larger than a block gets an array of its own.
    private const int BLOCK_SIZE = 16 * 1024;

    private byte[] _pending = [];
    private int _pendingCount;
    private byte[] _block = [];
    private int _blockUsed;

    /// <summary>Bytes of an incomplete frame waiting for the rest.</summary>
    public int Buffered => _pendingCount;

    /// <summary>Why the last failed <see cref="Feed"/> failed, for the caller's disconnect line.</summary>
    public string? Error { get; private set; }

    internal int BufferCapacity => _pending.Length;

    /// <summary>
    /// Takes newly received bytes and adds a message for each frame they complete, oldest first.
    /// False when a length field is out of bounds; the frames cut before it are still added.
    /// </summary>
    public bool Feed(ReadOnlySpan<byte> data, ICollection<CNetMessage> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (_pendingCount > 0)
        {
            if (_pendingCount < LENGTH_SIZE)
            {
                data = Keep(data, LENGTH_SIZE - _pendingCount);
                if (_pendingCount < LENGTH_SIZE)
                {
                    return true;
                }
            }
            var n = BinaryPrimitives.ReadInt32BigEndian(_pending);
            if (!LengthOk(n))
            {
                return false;
            }
            var whole = LENGTH_SIZE + n;
            data = Keep(data, whole - _pendingCount);
            if (_pendingCount < whole)
            {
                return true;
            }
            var kept = Claim(n, out var start);
            _pending.AsSpan(LENGTH_SIZE, n).CopyTo(kept.AsSpan(start));
            frames.Add(new CNetMessage(kept, start, n, kept.AsSpan(start, HEADER_SIZE)));
            _pendingCount = 0;
        }

        // One pass: each whole frame gets its message at the place it will have in the current block, and the run
        // of frames is copied there in one go before anything else can see it.
        var list = frames as List<CNetMessage>;
        var block = _block;
        var used = _blockUsed;
        var run = 0;
        var at = 0;
        var broken = false;
        while (data.Length - at >= LENGTH_SIZE)
        {
            var frame = data[at..];
            var n = BinaryPrimitives.ReadInt32BigEndian(frame);
            if ((uint)(n - MIN_FRAME) > MAX_FRAME - MIN_FRAME)
            {
                Broken(n);
                broken = true;
                break;
            }
            if (frame.Length - LENGTH_SIZE < n)
            {
                break;
            }
            var size = LENGTH_SIZE + n;
            if (size > BLOCK_SIZE)
            {
                data[run..at].CopyTo(block.AsSpan(used));
                used += at - run;
                var own = frame.Slice(LENGTH_SIZE, n).ToArray();
                Add(list, frames, new CNetMessage(own, 0, n, own));
                at += size;
                run = at;
                continue;
            }
            if (block.Length - used - (at - run) < size)
            {
                data[run..at].CopyTo(block.AsSpan(used));
                run = at;
                block = GC.AllocateUninitializedArray<byte>(BLOCK_SIZE);
                used = 0;
            }
            Add(list, frames, new CNetMessage(block, used + (at - run) + LENGTH_SIZE, n, frame.Slice(LENGTH_SIZE, HEADER_SIZE)));
            at += size;
        }
        data[run..at].CopyTo(block.AsSpan(used));
        _block = block;
        _blockUsed = used + (at - run);
        if (broken)
        {
            return false;
        }
        data = data[at..];
        if (data.Length > 0)
        {
            Reserve(data.Length);
            data.CopyTo(_pending);
            _pendingCount = data.Length;
        }
        return true;
    }

    /// <summary>Forgets the kept bytes (a new connection must not start inside the old one's frame).</summary>
    public void Clear()
    {
        _pendingCount = 0;
        _pending = [];
        _block = [];
        _blockUsed = 0;
        Error = null;
    }

    // The socket client hands a list; a direct call spares the interface call per frame.
    private static void Add(List<CNetMessage>? list, ICollection<CNetMessage> frames, CNetMessage msg)
    {
        if (list != null)
        {
            list.Add(msg);
        }
        else
        {
            frames.Add(msg);
        }
    }

    // Frames live in blocks that are filled once and never written again, so a message cut from an earlier
    // read stays intact while later reads arrive; a block goes when its last message does.
    private byte[] Claim(int size, out int start)
    {
        if (size > BLOCK_SIZE)
        {
            start = 0;
            return GC.AllocateUninitializedArray<byte>(size);
        }
        if (_block.Length - _blockUsed < size)
        {
            _block = GC.AllocateUninitializedArray<byte>(BLOCK_SIZE);
            _blockUsed = 0;
        }
        start = _blockUsed;
        _blockUsed += size;
        return _block;
    }

    private bool LengthOk(int n)
    {
        if (n >= MIN_FRAME && n <= MAX_FRAME)
        {
            return true;
        }
        Broken(n);
        return false;
    }

    private void Broken(int n)
    {
        Error = "bad frame length " + n;
        NetLog.Error("received a frame length of {0}, outside {1}..{2}: the connection is broken", n, MIN_FRAME, MAX_FRAME);
        _pendingCount = 0;
    }

    private ReadOnlySpan<byte> Keep(ReadOnlySpan<byte> data, int wanted)
    {
        var take = Math.Min(wanted, data.Length);
        Reserve(_pendingCount + take);
        data[..take].CopyTo(_pending.AsSpan(_pendingCount));
        _pendingCount += take;
        return data[take..];
    }

    // Grows with the bytes that actually arrived, never ahead of them, and never past one checked frame.
    private void Reserve(int size)
    {
        if (_pending.Length >= size)
        {
            return;
        }
        var grown = new byte[Math.Max(size, Math.Min(LENGTH_SIZE + MAX_FRAME, Math.Max(256, _pending.Length * 2)))];
        _pending.AsSpan(0, _pendingCount).CopyTo(grown);
        _pending = grown;
    }
}
