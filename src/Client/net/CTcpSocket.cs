using System.Net;
using System.Net.Sockets;
using Vorn.Engine;

namespace Vorn.Net;

/// <summary>
/// A second, simpler TCP transport: the entry object makes one and never connects it. It connects to a
/// numeric IPv4 address, receives nothing it keeps, and sends assembled frames synchronously.
/// </summary>
public class CTcpSocket
{
    public delegate void HandleMessage(CNetMessage msg);

    public delegate void HandleConnected();

    public delegate void HandleDisconnect();

    public const int BUFFERSIZE = 100;

    private int port = 8000;
    private string ip = "";
    private Socket? m_client;
    private volatile bool m_bConnected;
    private volatile bool bConnecting;
    private ushort m_usSequence;
    private readonly byte[] m_RecvBuffer = new byte[BUFFERSIZE];
    private HandleMessage? m_pHandleMessage;
    private HandleConnected? m_pHandleConnected;
    private HandleDisconnect? m_pHandleDisconnect;
    private readonly Queue<CNetMessage> msgQueue = new();

    public bool ConnectStatus
    {
        get => m_bConnected;
        set => m_bConnected = value;
    }

    internal bool Connecting => bConnecting;

    /// <summary>The frame sequence, reset by each connect; nothing counts it up.</summary>
    internal ushort Sequence => m_usSequence;

    public void SetHandleMessage(HandleMessage? handler) => m_pHandleMessage = handler;

    public void SetHandleConnected(HandleConnected? handler) => m_pHandleConnected = handler;

    public void SetHandleDisconnect(HandleDisconnect? handler) => m_pHandleDisconnect = handler;

    /// <summary>Begins connecting to a numeric IPv4 address; false when that cannot even begin.</summary>
    public bool Connect(string ip, int port)
    {
        this.ip = ip;
        this.port = port;
        m_usSequence = 0;
        Socket socket;
        try
        {
            var address = IPAddress.Parse(ip);
            if (address.AddressFamily != AddressFamily.InterNetwork)
            {
                throw new FormatException("not an IPv4 address: " + ip);
            }
            if (m_client == null)
            {
                m_client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
                {
                    ReceiveBufferSize = BUFFERSIZE,
                    NoDelay = true,
                };
            }
            socket = m_client;
            bConnecting = true;
            VGLog.Log("ip : = " + ip + "\nport = " + port);
            var pending = socket.ConnectAsync(new IPEndPoint(address, port));
            pending.ContinueWith(done => HandleConnectCallback(socket, done), CancellationToken.None, TaskContinuationOptions.None,
                TaskScheduler.Default);
            return true;
        }
        catch (Exception e) when (e is FormatException or SocketException or ArgumentException or ObjectDisposedException or InvalidOperationException)
        {
            bConnecting = false;
            NetLog.Error("Socket Error Happend[Connect]:" + e.Message);
            return false;
        }
    }

    /// <summary>Hands one queued message to the message handler.</summary>
    public void Tick()
    {
        if (msgQueue.Count > 0 && m_pHandleMessage != null)
        {
            m_pHandleMessage(msgQueue.Dequeue());
        }
    }

    /// <summary>Loads a frame (everything after its length field) into a new message and hands it on at once.</summary>
    public void ReadBytes(byte[] bytes)
    {
        var message = new CNetMessage();
        if (message.ConvertBytes(bytes))
        {
            m_pHandleMessage?.Invoke(message);
        }
    }

    /// <summary>Assembles the message and sends the frame, waiting for the send.</summary>
    public void SendByte(CNetMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var socket = m_client;
        if (socket == null || !m_bConnected)
        {
            NetLog.Error("Socket Error Happend[SendByte]: not connected");
            return;
        }
        try
        {
            socket.Send(message.Bytes);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            NetLog.Error("Socket Error Happend[SendByte]:" + e.Message);
        }
    }

    public void Disconnect() => throw new NotSupportedException("CTcpSocket.Disconnect is not supported");

    public void SendMessage(CNetMessage msg) => throw new NotSupportedException("CTcpSocket.SendMessage is not supported");

    public void SendMessage(byte[] buffer) => throw new NotSupportedException("CTcpSocket.SendMessage is not supported");

    public void Release() => throw new NotSupportedException("CTcpSocket.Release is not supported");

    public void ClearMsgBuffer() => throw new NotSupportedException("CTcpSocket.ClearMsgBuffer is not supported");

    /// <summary>Nothing in the client closes this transport; tests do, so that no socket outlives them.</summary>
    internal void Close()
    {
        var socket = m_client;
        m_client = null;
        m_bConnected = false;
        bConnecting = false;
        socket?.Dispose();
    }

    // Worker thread.
    private void HandleConnectCallback(Socket socket, Task done)
    {
        var fault = done.Exception?.GetBaseException();
        bConnecting = false;
        if (m_client == null)
        {
            NetLog.Error("null == m_client");
            return;
        }
        if (fault != null || done.IsCanceled || !ReferenceEquals(socket, m_client))
        {
            NetLog.Error("Socket Error Happend[HandleConnectCallback]%:" + (fault?.Message ?? "cancelled"));
            return;
        }
        m_bConnected = true;
        // Owners' handlers belong to the main thread.
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.Post(() => m_pHandleConnected?.Invoke());
        }
        _ = DrainOneReceiveAsync(socket);
    }

    // The one receive that follows the connect; what it brings is not used.
    private async Task DrainOneReceiveAsync(Socket socket)
    {
        try
        {
            await socket.ReceiveAsync(m_RecvBuffer.AsMemory(0, BUFFERSIZE), SocketFlags.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The transport keeps no state of its own to repair.
        }
    }
}
