namespace Vorn.Game;

/// <summary>
/// Keeps a failing frame from flooding the exception collection: the same exception text is reported at most
/// once a minute, and at most a few reports go out in any minute. Main thread only.
/// </summary>
public sealed class ExceptionReportLimit
{
    public const double WindowSeconds = 60;
    public const int DefaultPerWindow = 5;

    private readonly Dictionary<string, double> _lastByText = new(StringComparer.Ordinal);
    private readonly Queue<double> _sent = new();

    public ExceptionReportLimit(int perWindow = DefaultPerWindow)
    {
        PerWindow = perWindow;
    }

    public int PerWindow { get; }

    /// <summary>How many texts are remembered with their last report time.</summary>
    internal int TextsKept => _lastByText.Count;

    /// <summary>Whether a report of this text may go out at <paramref name="now"/> (seconds); a yes counts it.</summary>
    public bool Allow(string condition, double now)
    {
        while (_sent.Count > 0 && now - _sent.Peek() >= WindowSeconds)
        {
            _sent.Dequeue();
        }
        if (_lastByText.Count > 4 * PerWindow)
        {
            // Texts not seen for a minute may go again anyway; forgetting them keeps the table small.
            foreach (var stale in _lastByText.Where(e => now - e.Value >= WindowSeconds).Select(e => e.Key).ToList())
            {
                _lastByText.Remove(stale);
            }
        }
        if (_sent.Count >= PerWindow)
        {
            return false;
        }
        if (_lastByText.TryGetValue(condition, out var last) && now - last < WindowSeconds)
        {
            return false;
        }
        _lastByText[condition] = now;
        _sent.Enqueue(now);
        return true;
    }
}
