using System.Net.Sockets;
using System.Threading.Channels;

namespace Vorn.TestPeer;

/// <summary>
/// One client connected to the game server. Frames are written in the order they are handed over, by one
/// writer loop, so replies and pushes never interleave inside a frame.
/// </summary>
public sealed class PeerConnection
{
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly Channel<(byte[] Bytes, TaskCompletionSource Done)> _outgoing =
        Channel.CreateUnbounded<(byte[], TaskCompletionSource)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _cut;

    internal PeerConnection(int id, TcpClient client)
    {
        Id = id;
        _client = client;
        _client.NoDelay = true;
        _stream = client.GetStream();
        RemoteEndPoint = client.Client.RemoteEndPoint;
        _ = Task.Run(WriteLoopAsync);
    }

    public int Id { get; }

    /// <summary>The client's address and port, which tells connections from one machine apart.</summary>
    public System.Net.EndPoint? RemoteEndPoint { get; }

    /// <summary>Completes when the connection has ended, from either side.</summary>
    public Task Closed => _closed.Task;

    public bool IsOpen => Volatile.Read(ref _cut) == 0;

    internal NetworkStream Stream => _stream;

    /// <summary>Queues raw bytes (a frame, part of one, or a broken one) for writing.</summary>
    public Task SendRawAsync(byte[] bytes)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!IsOpen || !_outgoing.Writer.TryWrite((bytes, done)))
        {
            done.TrySetException(new IOException($"connection #{Id} is closed"));
        }
        return done.Task;
    }

    public Task SendAsync(FrameBuilder frame) => SendRawAsync(frame.ToArray());

    /// <summary>Ends the connection at once, as a server that goes away would.</summary>
    public void Cut()
    {
        if (Interlocked.Exchange(ref _cut, 1) != 0)
        {
            return;
        }
        _outgoing.Writer.TryComplete();
        try
        {
            _client.Client.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        _client.Dispose();
        _closed.TrySetResult();
    }

    private async Task WriteLoopAsync()
    {
        await foreach (var (bytes, done) in _outgoing.Reader.ReadAllAsync())
        {
            try
            {
                await _stream.WriteAsync(bytes);
                done.TrySetResult();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
            {
                done.TrySetException(new IOException($"connection #{Id}: write failed: {e.Message}", e));
                Cut();
            }
        }
        // Frames still queued when the connection was cut are never written.
        while (_outgoing.Reader.TryRead(out var left))
        {
            left.Done.TrySetException(new IOException($"connection #{Id} is closed"));
        }
    }
}
