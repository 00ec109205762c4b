using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

/// <summary>The scripts' timer manager on the test clock: its ticks reach the running, listed targets only.</summary>
public sealed class TimerManagerTests : IDisposable
{
    private readonly FrameworkFixture _fx = new();
    private readonly TimerManager _timers;

    public TimerManagerTests()
    {
        _fx.Start();
        _timers = AppFacade.Instance.GetManager<TimerManager>(ManagerName.Timer)!;
        // Its start, which begins the repeating run a second later, comes with the next frame; then one run.
        _fx.Engine.Frames(1, 0);
        Seconds(1.5);
    }

    public void Dispose() => _fx.Dispose();

    private sealed class Counter : Component, ITimerBehaviour
    {
        public int Ticks;

        public void TimerUpdate() => Ticks++;
    }

    private (Counter Counter, TimerInfo Info) Target(string name)
    {
        var counter = new GameObject(_fx.Engine.Host, name).AddComponent<Counter>();
        return (counter, new TimerInfo(name, counter));
    }

    private void Seconds(double seconds) => _fx.Engine.Frames((int)Math.Round(seconds * 4), 0.25);

    [Fact]
    public void Each_second_the_running_entries_tick_once_and_stopped_deleted_or_plain_targets_do_not()
    {
        var (a, infoA) = Target("a");
        var (b, infoB) = Target("b");
        var plain = new TimerInfo("plain", new GameObject(_fx.Engine.Host, "plain").AddComponent<Stavix.Main>());
        _timers.AddTimerEvent(infoA);
        _timers.AddTimerEvent(infoA); // listed once
        _timers.AddTimerEvent(infoB);
        _timers.AddTimerEvent(plain);

        Seconds(3);
        Assert.Equal((3, 3, 3L), (a.Ticks, b.Ticks, infoA.tick));
        Assert.Equal(0, plain.tick);

        _timers.StopTimerEvent(infoA);
        _timers.RemoveTimerEvent(infoB);
        Seconds(2);
        Assert.Equal((3, 3), (a.Ticks, b.Ticks));

        _timers.ResumeTimerEvent(infoA);
        _timers.ResumeTimerEvent(infoB); // deleted entries were dropped: resuming brings nothing back
        Seconds(2);
        Assert.Equal((5, 3), (a.Ticks, b.Ticks));
    }

    [Fact]
    public void The_interval_can_change_and_the_timer_can_stop()
    {
        Assert.Equal(AppConst.TimerInterval, _timers.Interval);
        var (a, info) = Target("a");
        _timers.AddTimerEvent(info);

        _timers.StartTimer(0.5f);
        Seconds(1); // the first run comes a second after the restart, then every half second
        Seconds(1);
        Assert.Equal(3, a.Ticks);
        Assert.Equal(0.5f, _timers.Interval);

        _timers.StopTimer();
        Seconds(3);
        Assert.Equal(3, a.Ticks);
    }
}
