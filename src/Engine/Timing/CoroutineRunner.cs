using System.Collections;

namespace Vorn.Engine;

/// <summary>
/// Frame-stepped coroutines. A coroutine runs to its first yield inside <see cref="Start"/>, then resumes on
/// later frames: null waits one frame, a <see cref="YieldInstruction"/> until it is satisfied, a nested
/// enumerator runs to its end, another <see cref="Coroutine"/> until it is done. An exception stops only the
/// coroutine that threw it.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly EngineHost _host;
    private readonly List<Coroutine> _running = new();

    // The list as it was at the last change, walked by each frame's passes instead of a fresh copy.
    private Coroutine[]? _snapshot;

    internal CoroutineRunner(EngineHost host)
    {
        _host = host;
    }

    public int Count => _running.Count;

    public Coroutine Start(object? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _running.Add(co);
        _snapshot = null;
        Advance(co);
        return co;
    }

    public Coroutine Start(IEnumerator routine) => Start(null, routine);

    public void Stop(Coroutine? co)
    {
        if (co == null)
        {
            return;
        }
        co.IsDone = true;
        _running.Remove(co);
        _snapshot = null;
    }

    public void StopAll(object owner)
    {
        // Every component's removal comes here, most with nothing running: no query, no copy.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                Stop(_running[i]);
            }
        }
    }

    public Coroutine Invoke(object? owner, Action action, float delay) => Start(owner, Delayed(action, delay));

    public Coroutine InvokeRepeating(object? owner, Action action, float delay, float rate) => Start(owner, Repeating(action, delay, rate));

    public void CancelInvoke(object owner) => StopAll(owner);

    /// <summary>Resumes every coroutine whose wait is over, except those waiting for the end of the frame.</summary>
    internal void Step()
    {
        foreach (var co in _snapshot ??= _running.ToArray())
        {
            if (co.IsDone || co.Waiting is WaitForEndOfFrame || co.YieldedFrame == _host.Clock.frameCount)
            {
                continue;
            }
            if (IsReady(co))
            {
                Advance(co);
            }
        }
    }

    internal void EndOfFrame()
    {
        foreach (var co in _snapshot ??= _running.ToArray())
        {
            if (!co.IsDone && co.Waiting is WaitForEndOfFrame)
            {
                Advance(co);
            }
        }
    }

    private bool IsReady(Coroutine co) => co.Waiting switch
    {
        null => true,
        YieldInstruction y => !y.KeepWaiting(_host),
        Coroutine other => other.IsDone,
        _ => true,
    };

    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        try
        {
            while (co.Stack.Count > 0)
            {
                var top = co.Stack.Peek();
                if (!top.MoveNext())
                {
                    co.Stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case IEnumerator nested:
                        co.Stack.Push(nested);
                        continue;
                    case YieldInstruction y:
                        y.Begin(_host);
                        co.Waiting = y;
                        break;
                    case Coroutine other:
                        co.Waiting = other;
                        break;
                    default:
                        co.Waiting = null;
                        break;
                }
                co.YieldedFrame = _host.Clock.frameCount;
                return;
            }
            Stop(co);
        }
        catch (Exception e)
        {
            Stop(co);
            _host.Log.Exception(e);
        }
    }

    private static IEnumerator Delayed(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    private static IEnumerator Repeating(Action action, float delay, float rate)
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            action();
            if (rate <= 0)
            {
                yield return null;
            }
            else
            {
                yield return new WaitForSeconds(rate);
            }
        }
    }
}
