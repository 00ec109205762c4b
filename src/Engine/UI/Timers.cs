namespace Vorn.Engine.UI;

/// <summary>
/// The UI toolkit's timer service, keyed by callback: adding a callback that is already present restarts it.
/// A repeat count of 0 runs for ever. Timers may be added and removed from inside any callback.
/// Intervals are in seconds of unscaled time, so the UI keeps running while the game is slowed or paused.
/// </summary>
public sealed class Timers
{
    private readonly Dictionary<UITimerCallback, Entry> _entries = new();
    private readonly List<Entry> _order = new();

    // the order as at its last change, walked each frame instead of a fresh copy
    private Entry[]? _snapshot;

    public int Count => _entries.Count;

    /// <summary>The time of the last step, in seconds.</summary>
    public float LastDeltaTime { get; private set; }

    public void Add(float interval, int repeat, UITimerCallback callback, object? param = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_entries.TryGetValue(callback, out var existing))
        {
            existing.Interval = interval;
            existing.Repeat = repeat;
            existing.Param = param;
            existing.Elapsed = 0;
            existing.Fired = 0;
            return;
        }
        var entry = new Entry(callback) { Interval = interval, Repeat = repeat, Param = param };
        _entries[callback] = entry;
        _order.Add(entry);
        _snapshot = null;
    }

    /// <summary>Runs the callback once, on the next step.</summary>
    public void CallLater(UITimerCallback callback, object? param = null) => Add(0, 1, callback, param);

    /// <summary>Runs the callback every frame until it is removed.</summary>
    public void AddUpdate(UITimerCallback callback, object? param = null) => Add(0, 0, callback, param);

    /// <summary>Starts a resumable routine; its first stretch runs on the next step.</summary>
    public TimerRoutine StartRoutine(System.Collections.IEnumerator routine)
    {
        var r = new TimerRoutine(this, routine);
        r.Start();
        return r;
    }

    public bool Exists(UITimerCallback callback) => _entries.ContainsKey(callback);

    public void Remove(UITimerCallback callback)
    {
        if (_entries.Remove(callback, out var entry))
        {
            entry.Removed = true;
            _order.Remove(entry);
            _snapshot = null;
        }
    }

    public void Clear()
    {
        foreach (var e in _order)
        {
            e.Removed = true;
        }
        _entries.Clear();
        _order.Clear();
        _snapshot = null;
    }

    /// <summary>Advances every timer by one frame; a callback's exception goes to <paramref name="onError"/> and the others still run.</summary>
    public void Step(float deltaTime, Action<Exception>? onError = null)
    {
        LastDeltaTime = deltaTime;
        foreach (var entry in _snapshot ??= _order.ToArray())
        {
            if (entry.Removed)
            {
                continue;
            }
            entry.Elapsed += deltaTime;
            if (entry.Elapsed < entry.Interval)
            {
                continue;
            }
            // One call per frame at most: a stall does not replay the calls it missed.
            entry.Elapsed = entry.Interval > 0 && entry.Elapsed - entry.Interval < entry.Interval ? entry.Elapsed - entry.Interval : 0;
            if (entry.Repeat > 0 && ++entry.Fired >= entry.Repeat)
            {
                // Removed before the call, so the callback may add itself again as a fresh timer.
                Remove(entry.Callback);
            }
            try
            {
                entry.Callback(entry.Param);
            }
            catch (Exception e)
            {
                onError?.Invoke(e);
            }
        }
    }

    private sealed class Entry(UITimerCallback callback)
    {
        public UITimerCallback Callback { get; } = callback;
        public float Interval { get; set; }
        public int Repeat { get; set; }
        public object? Param { get; set; }
        public float Elapsed { get; set; }
        public int Fired { get; set; }
        public bool Removed { get; set; }
    }
}
