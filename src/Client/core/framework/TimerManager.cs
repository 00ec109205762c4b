/*
 * Calls TimerUpdate on the registered entries at a repeating interval, first scheduled by Start.
 * Stopping, resuming or removing an entry only sets its flag, which the next Run acts on.
 */
namespace Stavix;

/// <summary>The scripts' timer manager: every interval it calls TimerUpdate on each running entry's target.</summary>
public class TimerManager : Manager
{
    private float interval;
    private readonly List<TimerInfo> objects = new();

    public float Interval
    {
        get => interval;
        set => interval = value;
    }

    protected override void Start() => StartTimer(AppConst.TimerInterval);

    public void StartTimer(float value)
    {
        interval = value;
        // Drops the earlier schedule first, so a restart does not leave two repeats running.
        CancelInvoke();
        InvokeRepeating(Run, 1f, interval);
    }

    public void StopTimer() => CancelInvoke();

    public void AddTimerEvent(TimerInfo info)
    {
        if (!objects.Contains(info))
        {
            objects.Add(info);
        }
    }

    public void RemoveTimerEvent(TimerInfo info) => info.delete = true;

    public void StopTimerEvent(TimerInfo info) => info.stop = true;

    public void ResumeTimerEvent(TimerInfo info) => info.stop = false;

    private void Run()
    {
        // Loops over a copy, so a TimerUpdate may add entries without breaking the loop; they wait
        // for the next run.
        foreach (var info in objects.ToArray())
        {
            if (info.delete || info.stop)
            {
                continue;
            }
            if (info.target is ITimerBehaviour timer)
            {
                timer.TimerUpdate();
                info.tick++;
            }
        }
        // Also drops entries flagged during the loop above.
        objects.RemoveAll(o => o.delete);
    }
}
