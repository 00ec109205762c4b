using System.Buffers;
using System.Security.Cryptography;
using System.Threading.Channels;

namespace Vorn.Engine.Web;

/// <summary>
/// The MD5 of a stream, computed on a worker of its own in the order the blocks are handed over, so that one
/// block is hashed while the next is read and written. The blocks come from a few pooled buffers, each taken
/// back once hashed; a buffer is rented only when none is free, and with all of them in flight the reader waits
/// for the digest to catch up.
/// </summary>
internal sealed class DigestLane : IAsyncDisposable
{
    private readonly IncrementalHash _hash;
    private readonly Channel<(byte[] Buffer, int Count)> _work =
        Channel.CreateUnbounded<(byte[], int)>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly Channel<byte[]> _free = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<byte[]> _buffers = new();
    private readonly int _most;
    private readonly int _size;
    private readonly Task _worker;

    public DigestLane(IncrementalHash hash, int buffers, int size)
    {
        _hash = hash;
        _most = buffers;
        _size = size;
        _worker = Task.Run(Consume);
    }

    /// <summary>A free buffer: one the digest has let go of, a new one while fewer are out, else the next let go.</summary>
    public ValueTask<byte[]> TakeAsync(CancellationToken token)
    {
        if (_free.Reader.TryRead(out var buffer))
        {
            return ValueTask.FromResult(buffer);
        }
        if (_buffers.Count < _most)
        {
            buffer = ArrayPool<byte>.Shared.Rent(_size);
            _buffers.Add(buffer);
            return ValueTask.FromResult(buffer);
        }
        return _free.Reader.ReadAsync(token);
    }

    /// <summary>Gives back a buffer taken but not handed over.</summary>
    public void Give(byte[] buffer) => _free.Writer.TryWrite(buffer);

    /// <summary>Queues the first <paramref name="count"/> bytes of a taken buffer for the digest.</summary>
    public void Hash(byte[] buffer, int count) => _work.Writer.TryWrite((buffer, count));

    /// <summary>Ends once everything handed over is in the digest.</summary>
    public Task DrainAsync()
    {
        _work.Writer.TryComplete();
        return _worker;
    }

    private async Task Consume()
    {
        await foreach (var (buffer, count) in _work.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            _hash.AppendData(buffer, 0, count);
            _free.Writer.TryWrite(buffer);
        }
    }

    /// <summary>Lets the worker end (it hashes what was queued), then returns the buffers to the pool.</summary>
    public async ValueTask DisposeAsync()
    {
        _work.Writer.TryComplete();
        try
        {
            await _worker.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // a fault of the digest already ended the transfer
        }
        foreach (var buffer in _buffers)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
