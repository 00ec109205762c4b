using Vorn.Engine;

namespace Vorn.Net;

/// <summary>The throttle's entry for one message id: when it was last written and what waits behind it.</summary>
public class CmdWhiteListData
{
    /// <summary>Seconds that must pass between two writes of one id.</summary>
    public const float WAIT_TIME = 0.6f;

    public int cmd;
    public float lastSendTime;
    public readonly List<CmdData> msgList = new();

    public static CmdWhiteListData Create(int _cmd, float _lst) => new() { cmd = _cmd, lastSendTime = _lst };

    public void Add(CmdData cd) => msgList.Add(cd);

    public void RemoveFirst()
    {
        if (msgList.Count > 0)
        {
            msgList.RemoveAt(0);
        }
    }

    public CmdData? GetFirstData() => msgList.Count > 0 ? msgList[0] : null;

    public bool CheckNeedWait() => Now() - lastSendTime < WAIT_TIME;

    public bool CheckAutoSend() => !CheckNeedWait();

    public bool CheckContentEquals(CNetMessage msg)
    {
        foreach (var held in msgList)
        {
            if (held.msg.Equals(msg))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Real seconds since start, not game time: a slowed or paused game still lets requests out.</summary>
    internal static float Now() => EngineHost.Current.Clock.realtimeSinceStartup;
}
