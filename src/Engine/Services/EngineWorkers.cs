namespace Vorn.Engine;

/// <summary>
/// The engine's background work that writes into its folders (downloads, unpacks, the framework's worker): each
/// piece is tracked while it runs, with the way to ask it to stop. <see cref="StopAndJoin"/> asks every piece
/// and waits until each has let go of its files, so that the folders can then be removed or reused at once.
/// </summary>
public sealed class EngineWorkers
{
    private readonly CancellationTokenSource _stopping = new();
    private readonly object _gate = new();
    private readonly HashSet<Task> _running = new();

    /// <summary>Cancelled once the engine's work is to stop; work started after that ends at once.</summary>
    public CancellationToken Stopping => _stopping.Token;

    /// <summary>The tracked pieces not yet ended.</summary>
    public int Running
    {
        get
        {
            lock (_gate)
            {
                return _running.Count;
            }
        }
    }

    /// <summary>Tracks the work until it ends; <paramref name="stop"/> (when given) is how it is asked to stop.</summary>
    public void Track(Task work, Action? stop = null)
    {
        lock (_gate)
        {
            _running.Add(work);
        }
        var asked = stop == null ? default : _stopping.Token.Register(stop);
        work.ContinueWith(ended =>
        {
            asked.Unregister();
            lock (_gate)
            {
                _running.Remove(ended);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Asks every piece to stop and waits for them, and for any they start meanwhile, to end: false when one is
    /// still running after <paramref name="limit"/>.
    /// </summary>
    public bool StopAndJoin(TimeSpan limit)
    {
        _stopping.Cancel();
        var deadline = DateTime.UtcNow + limit;
        while (true)
        {
            Task[] running;
            lock (_gate)
            {
                running = _running.ToArray();
            }
            if (running.Length == 0)
            {
                return true;
            }
            var left = deadline - DateTime.UtcNow;
            try
            {
                if (left <= TimeSpan.Zero || !Task.WhenAll(running).Wait(left))
                {
                    return false;
                }
            }
            catch (AggregateException)
            {
                // a piece's own failure is its owner's to report; it has ended all the same
            }
            // the continuations that forget ended pieces run on the pool: wait for them too
            lock (_gate)
            {
                _running.RemoveWhere(t => t.IsCompleted);
            }
        }
    }
}
