using System.Net;
using System.Net.Sockets;

namespace Vorn.TestPeer;

/// <summary>
/// The game server of the test peer: a TCP listener on loopback that speaks the frame protocol.
/// Tests register a handler per message id, push frames unasked, look at every frame received, cut
/// connections and delay or fail answers. Ids without a handler are recorded and not answered.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<int, Action<PeerRequest>> _handlers = new();
    private readonly ReceivedRecords<PeerFrame> _received = new();
    private readonly List<PeerConnection> _connections = new();
    private readonly List<TaskCompletionSource<PeerConnection>> _connectionWaiters = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _fillers = new();
    private TcpListener? _listener;
    private int _nextConnectionId;

    /// <summary>Receives the peer's log lines (connections, bad frames, handler faults); null is silent.</summary>
    public Action<string>? Log { get; set; }

    public int Port { get; private set; }

    /// <summary>
    /// When set, a client that ends its sending side keeps its connection open, so that the server can still
    /// write to it and the client sees no end of stream.
    /// </summary>
    public bool KeepHalfOpen { get; set; }

    /// <summary>Starts listening on 127.0.0.1; port 0 takes a free one (see <see cref="Port"/>).</summary>
    public GameServer Start(int port = 0)
    {
        if (_listener != null)
        {
            throw new InvalidOperationException("the game server is already running");
        }
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
        return this;
    }

    /// <summary>
    /// Starts listening on 127.0.0.1 without accepting: its accept queue is kept full by two connections of its
    /// own, so the system leaves a client's connect unanswered (pending, retried by the client's system) until
    /// <see cref="AcceptHeld"/>. Stands for a server slow to accept.
    /// </summary>
    public GameServer StartHeld(int port = 0)
    {
        if (_listener != null)
        {
            throw new InvalidOperationException("the game server is already running");
        }
        _listener = new TcpListener(IPAddress.Loopback, port);
        // Backlog 1: the queue is full with two waiting connections, and further connects are not answered.
        _listener.Start(1);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        for (var i = 0; i < 2; i++)
        {
            var filler = new TcpClient();
            filler.Connect(IPAddress.Loopback, Port);
            _fillers.Add(filler);
        }
        return this;
    }

    /// <summary>Ends the hold of <see cref="StartHeld"/>: its own connections go and the server accepts from now on.</summary>
    public void AcceptHeld()
    {
        if (_listener == null || _fillers.Count == 0)
        {
            throw new InvalidOperationException("the game server is not holding connects");
        }
        foreach (var filler in _fillers)
        {
            _listener.AcceptTcpClient().Dispose();
            filler.Dispose();
        }
        _fillers.Clear();
        _ = Task.Run(AcceptLoopAsync);
    }

    /// <summary>Handles every request with this id (replacing an earlier handler), on the connection's read loop.</summary>
    public GameServer On(int messageId, Action<PeerRequest> handler)
    {
        lock (_gate)
        {
            _handlers[messageId] = handler;
        }
        return this;
    }

    /// <summary>Answers every request with this id by one reply: the status, then the fields, after an optional delay.</summary>
    public GameServer Answer(int messageId, sbyte status = 0, Action<FrameBuilder>? fields = null, TimeSpan delay = default) =>
        On(messageId, request =>
        {
            if (delay > TimeSpan.Zero)
            {
                _ = request.ReplyAfter(delay, status, fields);
            }
            else
            {
                _ = request.Reply(status, fields);
            }
        });

    public GameServer Remove(int messageId)
    {
        lock (_gate)
        {
            _handlers.Remove(messageId);
        }
        return this;
    }

    /// <summary>Every frame received so far, on all connections, oldest first.</summary>
    public IReadOnlyList<PeerFrame> Received => _received.Snapshot();

    public void ClearReceived() => _received.Clear();

    public IReadOnlyList<PeerConnection> Connections
    {
        get
        {
            lock (_gate)
            {
                return _connections.Where(c => c.IsOpen).ToArray();
            }
        }
    }

    /// <summary>The first received frame (already here or still to come) that matches.</summary>
    public Task<PeerFrame> WaitForFrameAsync(Func<PeerFrame, bool> match, TimeSpan timeout) => _received.WaitForAsync(match, timeout);

    public Task<PeerFrame> WaitForFrameAsync(int messageId, TimeSpan timeout) =>
        WaitForFrameAsync(f => f.MessageId == messageId, timeout);

    /// <summary>The first open connection, or the next one to arrive.</summary>
    public Task<PeerConnection> WaitForConnectionAsync(TimeSpan timeout)
    {
        var done = new TaskCompletionSource<PeerConnection>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            var open = _connections.FirstOrDefault(c => c.IsOpen);
            if (open != null)
            {
                return Task.FromResult(open);
            }
            _connectionWaiters.Add(done);
        }
        return done.Task.WaitAsync(timeout);
    }

    /// <summary>Sends a frame unasked to every open connection.</summary>
    public Task PushAsync(FrameBuilder frame) => Task.WhenAll(Connections.Select(c => c.SendAsync(frame)));

    /// <summary>Pushes a reply-shaped frame: the status, then the fields.</summary>
    public Task PushAsync(int messageId, sbyte status = 0, Action<FrameBuilder>? fields = null, int sessionId = 0) =>
        PushAsync(PeerRequest.Build(messageId, sessionId, status, fields));

    /// <summary>Cuts every open connection.</summary>
    public void CutAll()
    {
        foreach (var connection in Connections)
        {
            connection.Cut();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener?.Stop();
        foreach (var filler in _fillers)
        {
            filler.Dispose();
        }
        _fillers.Clear();
        CutAll();
        _received.CancelWaiters();
        lock (_gate)
        {
            foreach (var waiter in _connectionWaiters)
            {
                waiter.TrySetCanceled();
            }
            _connectionWaiters.Clear();
        }
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        var listener = _listener!;
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            var connection = new PeerConnection(Interlocked.Increment(ref _nextConnectionId), client);
            List<TaskCompletionSource<PeerConnection>> waiters;
            lock (_gate)
            {
                _connections.RemoveAll(c => !c.IsOpen);
                _connections.Add(connection);
                waiters = [.. _connectionWaiters];
                _connectionWaiters.Clear();
            }
            Log?.Invoke($"game server: connection #{connection.Id} from {client.Client.RemoteEndPoint}");
            foreach (var waiter in waiters)
            {
                waiter.TrySetResult(connection);
            }
            _ = Task.Run(() => ReadLoopAsync(connection));
        }
    }

    private async Task ReadLoopAsync(PeerConnection connection)
    {
        var decoder = new PeerFrameDecoder();
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                var read = await connection.Stream.ReadAsync(buffer, _stop.Token);
                if (read == 0)
                {
                    Log?.Invoke($"game server: connection #{connection.Id} closed by the client");
                    if (KeepHalfOpen)
                    {
                        return;
                    }
                    break;
                }
                foreach (var (id, session, body, raw) in decoder.Push(buffer, read))
                {
                    Dispatch(connection, new PeerFrame(connection.Id, id, session, body, raw));
                }
            }
        }
        catch (InvalidDataException e)
        {
            Log?.Invoke($"game server: connection #{connection.Id}: {e.Message}, closing it");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            // Cut by the test or by the peer's stop.
        }
        connection.Cut();
    }

    // The handler runs before the waiters hear of the frame, so that its reply is queued before a waiting
    // test looks at the connection.
    private void Dispatch(PeerConnection connection, PeerFrame frame) => _received.Add(frame, () => Handle(connection, frame));

    private void Handle(PeerConnection connection, PeerFrame frame)
    {
        Action<PeerRequest>? handler;
        lock (_gate)
        {
            _handlers.TryGetValue(frame.MessageId, out handler);
        }
        if (handler == null)
        {
            return;
        }
        try
        {
            handler(new PeerRequest(frame, connection));
        }
        catch (Exception e)
        {
            Log?.Invoke($"game server: handler of {frame.MessageId} failed: {e}");
        }
    }
}
