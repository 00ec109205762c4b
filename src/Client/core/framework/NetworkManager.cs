namespace Stavix;

/// <summary>
/// The scripts' network manager: queued socket events are handed to the scripts each frame as
/// "DispatchMessage" notifications.
/// </summary>
public class NetworkManager : Manager
{
    private static readonly object m_lockObject = new();
    private static readonly Queue<KeyValuePair<int, ByteBuffer>> mEvents = new();

    public static void ResetForTests()
    {
        lock (m_lockObject)
        {
            mEvents.Clear();
        }
    }

    public void OnInit() => CallMethod("Start");

    public void Unload() => CallMethod("Unload");

    public object?[]? CallMethod(string func, params object?[] args) => Util.CallMethod("Network", func, args);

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
}
