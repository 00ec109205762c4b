using System.Net.Sockets;
using Stavix;
using Vorn.Engine;

namespace Vorn.Net;

/// <summary>
/// The one connection to the game server. Connect, read and write complete on worker threads; what they
/// produce (received messages, the connected, lost and failed notices) waits under one lock until the main
/// thread's <see cref="Tick"/>, which raises the notices first and then delivers at most one message: it reads
/// the status byte, lowers the modal wait of that id, acts on the error statuses itself and hands the rest
/// to the owner. Requests go out through the send throttle, whose frames are written in order by one writer.
/// Each connection has its own frame cutter, whose blocks it reads into, so nothing of a lost connection's last
/// frame leaks into the next one, and a completion of a closed connection changes nothing.
/// </summary>
public class SocketClient : InterfaceNet, IFrameWriter
{
    public delegate void HandleMessage(CNetMessage msg);

    public delegate void HandleReConnect();

    public delegate void HandleConnected();

    public delegate void HandleDisconnect();

    /// <summary>A connect that was refused, failed or did not complete within <see cref="ConnectTimeout"/>.</summary>
    public delegate void HandleConnectFail();

    public const int MAX_READ = 8192;

    /// <summary>Send and receive time-out of the socket, in milliseconds.</summary>
    public const int IO_TIMEOUT = 1000;

    public const float DEFAULT_CONNECT_TIMEOUT = 10f;

    /// <summary>The error box and the floating notice of the statuses -10 and -1; tests put a recorder here.</summary>
    internal static ISocketStatusUi StatusUi = new SocketStatusUi();

    /// <summary>The avatar picture to delete when a head change is refused.</summary>
    internal static IUploadedAvatar Avatar = new UploadedAvatar();

    private Socket? client;
    private NetworkStream? outStream;
    private FrameCutter? memStream;

    public HandleMessage? m_pHandleMessage;
    public HandleReConnect? m_pHandleReConnect;
    private readonly CmdWhiteListLogic cmdWLLogic;
    private CNetMessage? msg;
    public HandleConnected? m_pHandleConnected;
    public HandleDisconnect? m_pHandleDisconnect;
    public HandleConnectFail? m_pHandleConnectFail;
    private readonly Queue<CNetMessage> msgQueue = new();

    // When each waiting message arrived (ticks of the system's high-resolution clock), beside the queue.
    private readonly Queue<long> _arrivals = new();

    // Shared by the completions and the main thread. A connection is known by its generation: Close and
    // Connect move it on, and a completion of an older one finds it changed and does nothing.
    private readonly object _gate = new();
    private readonly Queue<(int Generation, Action Raise)> _notices = new();
    private readonly Queue<byte[]> _sendQueue = new();
    private int _generation;
    private bool _connecting;
    private bool _connected;
    private bool _writing;
    private float _connectStart;
    private string _connectTarget = "";
    private bool _kicked;

    public SocketClient()
    {
        cmdWLLogic = new CmdWhiteListLogic();
        cmdWLLogic.SetSocketClient(this);
    }

    /// <summary>Seconds on the real-time clock that a connect may take before it counts as failed.</summary>
    public float ConnectTimeout { get; set; } = DEFAULT_CONNECT_TIMEOUT;

    // ---- set-up and handlers -------------------------------------------------------------------------

    /// <summary>Makes the receive stream; each connection starts again with an empty one.</summary>
    public void OnRegister() => memStream = new FrameCutter();

    public void SetHandleMessage(HandleMessage? handler) => m_pHandleMessage = handler;

    public void SetHandleConnected(HandleConnected? handler) => m_pHandleConnected = handler;

    public void SetHandleDisconnect(HandleDisconnect? handler) => m_pHandleDisconnect = handler;

    public void SetHandleReConnect(HandleReConnect? handler) => m_pHandleReConnect = handler;

    public void SetHandleConnectFail(HandleConnectFail? handler) => m_pHandleConnectFail = handler;

    // ---- InterfaceNet --------------------------------------------------------------------------------

    /// <summary>Starts connecting; the outcome is raised from a later <see cref="Tick"/>.</summary>
    public void Connect(string ip, int port)
    {
        // A previous connection is closed, not left open behind the new one.
        Close();
        Socket socket;
        int generation;
        try
        {
            socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            // These bind only blocking calls; every call here is asynchronous, so an idle server never times out a read.
            socket.SendTimeout = IO_TIMEOUT;
            socket.ReceiveTimeout = IO_TIMEOUT;
            socket.NoDelay = true;
        }
        catch (SocketException e)
        {
            FailAtOnce(e);
            return;
        }
        lock (_gate)
        {
            generation = ++_generation;
            client = socket;
            _kicked = false;
            _connecting = true;
            _connectStart = Now();
            _connectTarget = ip + ":" + port;
            memStream = new FrameCutter();
        }
        var cutter = memStream;
        Task pending;
        try
        {
            pending = socket.ConnectAsync(ip, port);
        }
        catch (Exception e)
        {
            Close();
            FailAtOnce(e);
            return;
        }
        // Not run inline: the completion belongs on a worker even when the connect finished at once.
        pending.ContinueWith(done => OnConnect(generation, socket, ip, port, cutter, done), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public void Disconnect() => Close();

    /// <summary>Raises the modal wait of a listed id, then hands the request to the throttle (which may hold or drop it).</summary>
    public void SendMessage(CNetMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        GlobalModalWaiting.OnMessageSent(msg.MessageID);
        cmdWLLogic.SendMessage(msg);
    }

    /// <summary>
    /// Main thread, once per frame: the pending notices first, then one received message; with none waiting,
    /// the throttle's held requests that are due. The count is not used.
    /// </summary>
    public void Tick(int nLimitedCount)
    {
        CheckConnectTimeout();
        RaiseNotices();
        CNetMessage? next = null;
        lock (_gate)
        {
            if (msgQueue.Count > 0)
            {
                next = msgQueue.Dequeue();
                var waited = System.Diagnostics.Stopwatch.GetElapsedTime(_arrivals.Dequeue());
                if (waited > BacklogLongestWait)
                {
                    BacklogLongestWait = waited;
                }
            }
        }
        if (next == null)
        {
            cmdWLLogic.Tick();
            return;
        }
        msg = next;
        Deliver(next);
    }

    public void Release() => throw new NotSupportedException("SocketClient.Release is not supported");

    public void ClearMsgBuffer() => throw new NotSupportedException("SocketClient.ClearMsgBuffer is not supported");

    public bool ConnectStatus
    {
        get => throw new NotSupportedException("SocketClient.ConnectStatus is not supported");
        set => throw new NotSupportedException("SocketClient.ConnectStatus is not supported");
    }

    // ---- further operations --------------------------------------------------------------------------

    /// <summary>Closes and drops the connection; notices it had not yet raised are dropped with it.</summary>
    public void Close()
    {
        Socket? socket;
        NetworkStream? stream;
        lock (_gate)
        {
            _generation++;
            _notices.Clear();
            _sendQueue.Clear();
            _writing = false;
            _connecting = false;
            _connected = false;
            socket = client;
            stream = outStream;
            client = null;
            outStream = null;
        }
        // A read or write still outstanding ends with an error that its completion, finding the generation
        // moved on, ignores.
        stream?.Dispose();
        socket?.Dispose();
    }

    public void OnRemove()
    {
        Close();
        memStream = null;
    }

    /// <summary>Writes raw bytes, past the throttle and the modal wait.</summary>
    public void SendMessage(byte[] buffer) => WriteFrame(buffer);

    /// <summary>Writes raw bytes, past the throttle and the modal wait.</summary>
    public void SessionSend(byte[] bytes) => WriteFrame(bytes);

    /// <summary>The bytes of the last read as one error line of hexadecimal pairs.</summary>
    public void PrintBytes() => NetLog.Error(BitConverter.ToString(memStream?.LastRead() ?? []).Replace('-', ' '));

    /// <summary>
    /// The write step: frames go out whole, in the order handed over, one write at a time. A frame handed over
    /// while there is no connection is lost; a write that fails loses the connection.
    /// </summary>
    public void WriteFrame(byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        NetworkStream? stream = null;
        var generation = 0;
        var start = false;
        var lost = true;
        lock (_gate)
        {
            if (_connected && outStream != null)
            {
                lost = false;
                _sendQueue.Enqueue(frame);
                if (!_writing)
                {
                    _writing = start = true;
                    stream = outStream;
                    generation = _generation;
                }
            }
        }
        if (start)
        {
            _ = Task.Run(() => WriteLoopAsync(generation, stream!));
        }
        else if (lost)
        {
            NetLog.Error("client.connected----->>false");
            // No reply comes to a request that never left: the wait it put up goes down with it.
            if (frame.Length >= 12)
            {
                GlobalModalWaiting.OnMessageDropped(System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(8)));
            }
        }
    }

    // ---- seen by tests and by the framework ------------------------------------------------------------

    internal bool Connected
    {
        get
        {
            lock (_gate)
            {
                return _connected;
            }
        }
    }

    internal bool Connecting
    {
        get
        {
            lock (_gate)
            {
                return _connecting;
            }
        }
    }

    /// <summary>The server ended the connection with status -10 (kicked); cleared by the next connect.</summary>
    internal bool Kicked
    {
        get
        {
            lock (_gate)
            {
                return _kicked;
            }
        }
    }

    /// <summary>The message the last tick delivered or acted on.</summary>
    internal CNetMessage? Current => msg;

    /// <summary>The local end of the current connection, once it is made.</summary>
    internal System.Net.IPEndPoint? LocalEndPoint
    {
        get
        {
            lock (_gate)
            {
                return _connected ? client?.LocalEndPoint as System.Net.IPEndPoint : null;
            }
        }
    }

    /// <summary>Received messages waiting for delivery.</summary>
    internal int Waiting
    {
        get
        {
            lock (_gate)
            {
                return msgQueue.Count;
            }
        }
    }

    /// <summary>The most received messages that ever waited for their tick at once (for the benchmarks).</summary>
    public int BacklogPeak { get; private set; }

    /// <summary>The longest a received message waited for its tick (for the benchmarks).</summary>
    public TimeSpan BacklogLongestWait { get; private set; }

    /// <summary>Requests of an id the send throttle holds back.</summary>
    internal int Held(int messageId) => cmdWLLogic.GetWhiteDic(new CNetMessage { MessageID = messageId })?.msgList.Count ?? 0;

    /// <summary>Notices left for the next tick.</summary>
    internal int PendingNotices
    {
        get
        {
            lock (_gate)
            {
                return _notices.Count;
            }
        }
    }

    /// <summary>Whether the receive stream has been made.</summary>
    internal bool Registered => memStream != null;

    /// <summary>Bytes of an incomplete frame held by the current connection's cutter.</summary>
    internal int Buffered => memStream?.Buffered ?? 0;

    /// <summary>Ends the sending side of the current connection, so that the next write fails while reads go on.</summary>
    internal void EndSendsForTests()
    {
        lock (_gate)
        {
            client?.Shutdown(SocketShutdown.Send);
        }
    }

    /// <summary>Back to the real screens of the status actions and the avatar picker's deletion.</summary>
    internal static void ResetForTests()
    {
        StatusUi = new SocketStatusUi();
        Avatar = new UploadedAvatar();
    }

    // ---- delivery --------------------------------------------------------------------------------------

    private void Deliver(CNetMessage next)
    {
        var status = next.ReadByte();
        next.MessageStatus = status;
        if (VGLog.EnableDebugLog)
        {
            // Per message: the line is not built while debug lines are off.
            VGLog.Debug("<color=yellow>[Socket Rec]</color> CMD = <color=yellow>[" + next.MessageID + "]</color> status : " + status);
        }
        GlobalModalWaiting.OnMessageReceived(next.MessageID);
        if (next.MessageID == (int)E_MESSAGE.SET_CUSTOM_HEAD && status != 0)
        {
            // The refused head change leaves a picture on the avatar service; the reply still goes on.
            Guard(() => Avatar.DeleteImage());
        }
        switch (unchecked((sbyte)status))
        {
            case -10:
            {
                var title = next.ReadString();
                var error = next.ReadString();
                next.ErrorStr = error;
                Guard(() => StatusUi.ShowError(title, error, true, QuitApplication, null, null, null));
                lock (_gate)
                {
                    _kicked = true;
                }
                DisconnectSteps(DisType.Exception, error);
                break;
            }
            case -4:
                Guard(() => Util.CallMethod("Tools", "DiamondInsufficient"));
                break;
            case -3:
                break;
            case -2:
                if (m_pHandleReConnect != null)
                {
                    Guard(() => m_pHandleReConnect());
                }
                break;
            case -1:
            {
                var text = next.ReadString();
                next.ErrorStr = text;
                Guard(() => StatusUi.ShowNotice(text));
                VGLog.Debug(text);
                break;
            }
            default:
                if (m_pHandleMessage != null)
                {
                    Guard(() => m_pHandleMessage(next));
                }
                break;
        }
    }

    private static void QuitApplication()
    {
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.RequestQuit();
        }
    }

    /// <summary>
    /// The connection is gone. It is closed before the owner hears of it, so that an owner who connects again
    /// from its handler keeps the new connection.
    /// </summary>
    private void DisconnectSteps(DisType cause, string text)
    {
        Close();
        // Nothing waited for comes on a lost connection.
        GlobalModalWaiting.CloseModalWaiting();
        if (m_pHandleDisconnect != null)
        {
            Guard(() => m_pHandleDisconnect());
        }
        NetLog.Error("Connection was closed by the server:>  " + text);
    }

    private void RaiseNotices()
    {
        while (true)
        {
            Action raise;
            lock (_gate)
            {
                if (_notices.Count == 0)
                {
                    return;
                }
                var (generation, next) = _notices.Dequeue();
                if (generation != _generation)
                {
                    continue;
                }
                raise = next;
            }
            // One at a time: a handler that closes the connection drops the notices still behind it.
            raise();
        }
    }

    private void RaiseConnected()
    {
        if (m_pHandleConnected != null)
        {
            Guard(() => m_pHandleConnected());
        }
    }

    private void RaiseConnectFail()
    {
        if (m_pHandleConnectFail != null)
        {
            Guard(() => m_pHandleConnectFail());
        }
    }

    private void CheckConnectTimeout()
    {
        string target;
        lock (_gate)
        {
            if (!_connecting || Now() - _connectStart < ConnectTimeout)
            {
                return;
            }
            target = _connectTarget;
        }
        Close();
        NetLog.Error("Connect to {0} did not complete within {1} s", target, ConnectTimeout);
        RaiseConnectFail();
    }

    private void FailAtOnce(Exception e)
    {
        NetLog.Error("ConnectServer: " + e.Message);
        lock (_gate)
        {
            _notices.Enqueue((_generation, RaiseConnectFail));
        }
    }

    // A handler's fault must not skip the rest of the tick, nor the notices behind it.
    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            NetLog.Exception(e);
        }
    }

    private static float Now() => EngineHost.HasCurrent ? EngineHost.Current.Clock.realtimeSinceStartup : 0f;

    // ---- completions (worker threads) -----------------------------------------------------------------

    private void OnConnect(int generation, Socket socket, string ip, int port, FrameCutter cutter, Task done)
    {
        // Read even when ignored, so that a connect ended by Close leaves no unobserved fault behind.
        var fault = done.Exception?.GetBaseException();
        NetworkStream? stream = null;
        if (fault != null || done.IsCanceled)
        {
            lock (_gate)
            {
                if (generation != _generation)
                {
                    return;
                }
            }
            // Written before the notice is left, so that the owner hearing of the failure finds its reason logged.
            NetLog.Error("Connect to {0}:{1} failed: {2}", ip, port, fault?.Message ?? "cancelled");
            lock (_gate)
            {
                if (generation != _generation)
                {
                    return;
                }
                _connecting = false;
                client = null;
                _notices.Enqueue((generation, RaiseConnectFail));
            }
            socket.Dispose();
            return;
        }
        lock (_gate)
        {
            if (generation != _generation)
            {
                return;
            }
            _connecting = false;
            stream = new NetworkStream(socket, ownsSocket: true);
            outStream = stream;
            _connected = true;
            _notices.Enqueue((generation, RaiseConnected));
        }
        _ = Task.Run(() => ReadLoopAsync(generation, stream, cutter));
    }

    private async Task ReadLoopAsync(int generation, NetworkStream stream, FrameCutter cutter)
    {
        try
        {
            while (true)
            {
                // Straight into the cutter's block: the frames are read where they arrive.
                var read = await stream.ReadAsync(cutter.ReceiveBuffer(MAX_READ)).ConfigureAwait(false);
                if (read < 1)
                {
                    Lost(generation, "bytesRead < 1");
                    return;
                }
                var whole = cutter.Received(read);
                lock (_gate)
                {
                    if (generation != _generation)
                    {
                        return;
                    }
                    var now = System.Diagnostics.Stopwatch.GetTimestamp();
                    foreach (var frame in cutter.Frames)
                    {
                        msgQueue.Enqueue(frame);
                        _arrivals.Enqueue(now);
                    }
                    BacklogPeak = Math.Max(BacklogPeak, msgQueue.Count);
                }
                if (!whole)
                {
                    Lost(generation, cutter.Error ?? "bad frame length");
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Lost(generation, e.Message);
        }
    }

    private async Task WriteLoopAsync(int generation, NetworkStream stream)
    {
        while (true)
        {
            byte[] frame;
            lock (_gate)
            {
                if (generation != _generation)
                {
                    return;
                }
                if (_sendQueue.Count == 0)
                {
                    _writing = false;
                    return;
                }
                frame = _sendQueue.Dequeue();
            }
            try
            {
                await stream.WriteAsync(frame).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Written before the loss is left for the tick, so that the line comes before the notice.
                if (IsLive(generation))
                {
                    NetLog.Error("OnWrite--->>>" + e.Message);
                }
                Lost(generation, e.Message);
                return;
            }
        }
    }

    /// <summary>Leaves the disconnect steps for the tick, unless the connection was already closed or lost.</summary>
    private void Lost(int generation, string text)
    {
        lock (_gate)
        {
            if (generation != _generation || !_connected)
            {
                return;
            }
            _connected = false;
            _notices.Enqueue((generation, () => DisconnectSteps(DisType.Exception, text)));
        }
    }

    private bool IsLive(int generation)
    {
        lock (_gate)
        {
            return generation == _generation && _connected;
        }
    }
}
