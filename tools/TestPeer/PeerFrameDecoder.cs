namespace Vorn.TestPeer;

/// <summary>
/// The peer's own frame decoder, written apart from the client's so that a fault in one cannot hide in both.
/// Collects received bytes and yields each complete frame; a length outside 12..65535 throws.
/// </summary>
public sealed class PeerFrameDecoder
{
    public const int MaxLength = 65535;

    private byte[] _buffer = new byte[16 * 1024];
    private int _count;

    public IEnumerable<(int MessageId, int SessionId, byte[] Body, byte[] Raw)> Push(byte[] data, int count)
    {
        if (_count + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _count + count));
        }
        Buffer.BlockCopy(data, 0, _buffer, _count, count);
        _count += count;

        var frames = new List<(int, int, byte[], byte[])>();
        var start = 0;
        while (_count - start >= 4)
        {
            var length = ReadInt(start);
            if (length < 12 || length > MaxLength)
            {
                _count = 0;
                throw new InvalidDataException($"frame length {length}");
            }
            if (_count - start - 4 < length)
            {
                break;
            }
            var raw = new byte[4 + length];
            Buffer.BlockCopy(_buffer, start, raw, 0, raw.Length);
            var body = new byte[length - 12];
            Buffer.BlockCopy(_buffer, start + 16, body, 0, body.Length);
            frames.Add((ReadInt(start + 8), ReadInt(start + 12), body, raw));
            start += 4 + length;
        }
        Buffer.BlockCopy(_buffer, start, _buffer, 0, _count - start);
        _count -= start;
        return frames;
    }

    private int ReadInt(int at) => (_buffer[at] << 24) | (_buffer[at + 1] << 16) | (_buffer[at + 2] << 8) | _buffer[at + 3];
}
