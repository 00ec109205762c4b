using System.Collections;
using Vorn.Engine;

/// <summary>
/// The network diagnostics: pings its queued targets one after another and posts each result. Idle while its
/// queue is empty; a target waits at the head while the device has no network.
/// </summary>
public class PingManager : Component
{
    /// <summary>Polls of 0.1 s per second of a target's time-out.</summary>
    public const int PollsPerSecond = 10;

    public static PingManager? Inst { get; private set; }

    public readonly List<PingTask> pingList = new();

    public bool runing;

    internal static void ResetForTests() => Inst = null;

    protected override void Awake()
    {
        Inst = this;
        runing = false;
        pingList.Clear();
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Update()
    {
        if (!runing && pingList.Count > 0)
        {
            StartCoroutine(PingConnect(pingList[0]));
        }
    }

    /// <summary>Queues the five standard targets.</summary>
    public void StartTask()
    {
        AddTask(PingTask.GetGoogleTask());
        AddTask(PingTask.GetCdnTask());
        AddTask(PingTask.GetCdnTask2());
        AddTask(PingTask.GetPortalTask());
        AddTask(PingTask.GetServerTask());
    }

    public void AddTask(PingTask param) => pingList.Add(param);

    public bool CheckConnect() =>
        Engine.internetReachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    public IEnumerator PingConnect(PingTask param)
    {
        if (!CheckConnect())
        {
            yield return null;
            yield break;
        }
        VGLog.Debug("Ping To -> " + param.address);
        runing = true;
        var ping = Engine.StartPing(param.address);
        var polls = 0;
        var limit = param.timeout * PollsPerSecond;
        while (!ping.isDone)
        {
            yield return new WaitForSeconds(1f / PollsPerSecond);
            if (polls > limit)
            {
                param.PingFail(ping.time, ping.ip);
                Finish(param);
                yield break;
            }
            polls++;
        }
        param.PingSucceed(ping.time, ping.ip);
        Finish(param);
        yield return null;
        yield return null;
    }

    private void Finish(PingTask param)
    {
        pingList.Remove(param);
        runing = false;
    }
}
