using Vorn.Engine;
using Vorn.Net;

namespace Stavix;

/// <summary>
/// The scripts' network manager: queued socket events are handed to the scripts each frame as
/// "DispatchMessage" notifications. It keeps the framework's own socket client, which native code never
/// connects; the scripts may, to a fixed address that does not answer.
/// </summary>
public class NetworkManager : Manager
{
    public const string ConnectAddress = "123";
    public const int ConnectPort = 8080;

    private static SocketClient? socket;
    private static readonly object m_lockObject = new();
    private static readonly Queue<KeyValuePair<int, ByteBuffer>> mEvents = new();

    /// <summary>The framework's socket client, made on first use.</summary>
    public static SocketClient Socket => socket ??= new SocketClient();

    public static void ResetForTests()
    {
        socket?.OnRemove();
        socket = null;
        lock (m_lockObject)
        {
            mEvents.Clear();
        }
    }

    protected override void Awake() => Socket.OnRegister();

    public void OnInit() => CallMethod("Start");

    public void Unload() => CallMethod("Unload");

    public object?[]? CallMethod(string func, params object?[] args) => Util.CallMethod("Network", func, args);

    public void SendConnect() => Socket.Connect(ConnectAddress, ConnectPort);

    /// <summary>Writes the buffer's bytes as they are, past the throttle.</summary>
    public void SendMessage(ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Socket.SendMessage(buffer.ToBytes());
    }

    /// <summary>Queues a socket event for the scripts; may be called from any thread.</summary>
    public static void AddEvent(int code, ByteBuffer data)
    {
        lock (m_lockObject)
        {
            mEvents.Enqueue(new KeyValuePair<int, ByteBuffer>(code, data));
        }
    }

    protected override void Update()
    {
        while (true)
        {
            KeyValuePair<int, ByteBuffer> next;
            lock (m_lockObject)
            {
                if (mEvents.Count == 0)
                {
                    return;
                }
                next = mEvents.Dequeue();
            }
            facade.SendMessageCommand(NotiConst.DISPATCH_MESSAGE, next);
        }
    }

    protected override void OnDestroy()
    {
        socket?.OnRemove();
        socket = null;
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.Log.Write(LogType.Log, "~NetworkManager was destroy");
        }
    }
}
