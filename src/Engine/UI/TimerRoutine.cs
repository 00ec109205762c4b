using System.Collections;

namespace Vorn.Engine.UI;

/// <summary>
/// A resumable routine on the timer service: it runs one stretch per frame from the step after it was started.
/// A yielded null waits one frame, a yielded number that many seconds of unscaled time. It ends at the end of
/// the enumerator, on <see cref="Stop"/>, or when a stretch throws (the exception goes to the timer service's
/// error handler).
/// </summary>
public sealed class TimerRoutine
{
    private readonly Timers _timers;
    private readonly IEnumerator _routine;
    private readonly UITimerCallback _step;
    private double _wait;

    internal TimerRoutine(Timers timers, IEnumerator routine)
    {
        _timers = timers;
        _routine = routine;
        _step = Step;
    }

    public bool IsDone { get; private set; }

    internal void Start() => _timers.AddUpdate(_step);

    /// <summary>Ends the routine; its pending finally blocks run now.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        _timers.Remove(_step);
        (_routine as IDisposable)?.Dispose();
    }

    private void Step(object? param)
    {
        if (_wait > 0)
        {
            _wait -= _timers.LastDeltaTime;
            if (_wait > 0)
            {
                return;
            }
        }
        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch
        {
            Stop();
            throw;
        }
        if (!more)
        {
            Stop();
            return;
        }
        _wait = _routine.Current switch
        {
            float f => f,
            double d => d,
            int i => i,
            _ => 0,
        };
    }
}
