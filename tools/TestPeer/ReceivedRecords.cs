namespace Vorn.TestPeer;

/// <summary>
/// What one of the peer's servers has received, oldest first, and the tests waiting for a record that may
/// still be to come. Safe from any thread.
/// </summary>
internal sealed class ReceivedRecords<T>
    where T : class
{
    private readonly object _gate = new();
    private readonly List<T> _records = new();
    private readonly List<(Func<T, bool> Match, TaskCompletionSource<T> Done)> _waiters = new();

    public IReadOnlyList<T> Snapshot()
    {
        lock (_gate)
        {
            return _records.ToArray();
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _records.Clear();
        }
    }

    /// <summary>Records one; <paramref name="first"/> runs before the waiters it matches hear of it.</summary>
    public void Add(T record, Action? first = null)
    {
        List<TaskCompletionSource<T>> matched = new();
        lock (_gate)
        {
            _records.Add(record);
            for (var i = _waiters.Count - 1; i >= 0; i--)
            {
                if (_waiters[i].Match(record))
                {
                    matched.Add(_waiters[i].Done);
                    _waiters.RemoveAt(i);
                }
            }
        }
        first?.Invoke();
        foreach (var waiter in matched)
        {
            waiter.TrySetResult(record);
        }
    }

    /// <summary>The first record (already here or still to come) that matches.</summary>
    public Task<T> WaitForAsync(Func<T, bool> match, TimeSpan timeout)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            var found = _records.FirstOrDefault(match);
            if (found != null)
            {
                return Task.FromResult(found);
            }
            _waiters.Add((match, done));
        }
        return done.Task.WaitAsync(timeout);
    }

    /// <summary>The server stops: every test still waiting is cancelled.</summary>
    public void CancelWaiters()
    {
        lock (_gate)
        {
            foreach (var waiter in _waiters)
            {
                waiter.Done.TrySetCanceled();
            }
            _waiters.Clear();
        }
    }
}
