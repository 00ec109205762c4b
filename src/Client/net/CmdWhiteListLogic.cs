namespace Vorn.Net;

/// <summary>
/// The send throttle: each message id goes out at most once per <see cref="CmdWhiteListData.WAIT_TIME"/>
/// seconds, a repeat equal to one already held is dropped, others are held and released from the tick.
/// The march list and new-march ids pass at once. Main thread only.
/// </summary>
public class CmdWhiteListLogic
{
    public readonly int[] FILTER = [(int)E_MESSAGE.MARCH_LIST_DETAIL, (int)E_MESSAGE.PUSH_NEW_MARCH];

    private IFrameWriter? socketClient;
    private readonly Dictionary<int, CmdWhiteListData> whiteDic = new();

    // The tick visits entries in the order they were made; a dictionary does not promise one.
    private readonly List<CmdWhiteListData> whiteOrder = new();

    public void SetSocketClient(IFrameWriter sc) => socketClient = sc;

    public void SendMessage(CNetMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (IsFilter(msg))
        {
            if (VGLog.EnableDebugLog)
            {
                VGLog.Debug("<color=green>[Socket Filter Send]</color> CMD = <color=green>[" + msg.MessageID + "]</color>");
            }
            Write(msg);
            return;
        }
        var cwd = GetWhiteDic(msg);
        if (cwd == null)
        {
            cwd = CmdWhiteListData.Create(msg.MessageID, CmdWhiteListData.Now());
            AddWhiteDic(cwd);
            Send(cwd, msg);
            return;
        }
        if (cwd.CheckNeedWait())
        {
            if (!cwd.CheckContentEquals(msg))
            {
                cwd.Add(CmdData.Create(msg));
            }
            return;
        }
        // Past the interval a new request overtakes the held ones of its id; they follow on later ticks.
        Send(cwd, msg);
    }

    /// <summary>Writes the oldest held request of each id whose interval has passed.</summary>
    public void Tick()
    {
        foreach (var cwd in whiteOrder)
        {
            if (cwd.CheckNeedWait())
            {
                continue;
            }
            var first = cwd.GetFirstData();
            if (first != null)
            {
                Send(cwd, first.msg);
                cwd.RemoveFirst();
            }
        }
    }

    internal bool IsFilter(CNetMessage msg) => Array.IndexOf(FILTER, msg.MessageID) >= 0;

    internal CmdWhiteListData? GetWhiteDic(CNetMessage msg) => whiteDic.GetValueOrDefault(msg.MessageID);

    internal void AddWhiteDic(CmdWhiteListData cwd)
    {
        if (whiteDic.TryAdd(cwd.cmd, cwd))
        {
            whiteOrder.Add(cwd);
        }
    }

    // Per request, so the debug lines are not built while they are off.
    internal void Send(CmdWhiteListData cwd, CNetMessage msg)
    {
        cwd.lastSendTime = CmdWhiteListData.Now();
        if (VGLog.EnableDebugLog)
        {
            VGLog.Debug("<color=green>[Socket Send]</color> CMD = <color=green>[" + msg.MessageID + "]</color>");
        }
        Write(msg);
    }

    private void Write(CNetMessage msg)
    {
        if (socketClient == null)
        {
            NetLog.Error("send throttle has no connection: message {0} is lost", msg.MessageID);
            return;
        }
        socketClient.WriteFrame(msg.Bytes);
    }
}
