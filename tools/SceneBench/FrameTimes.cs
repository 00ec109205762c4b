/*
 * Collects frame times in milliseconds and sorts a copy for each percentile asked for.
 */
using System.Globalization;

namespace Vorn.SceneBench;

/// <summary>Frame times of one run and their median and 95th percentile.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _ms = new();

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    /// <summary>
    /// Nearest rank, without interpolation: the median of 600 frames is the 300th smallest, index
    /// 299. No frames give 0.
    /// </summary>
    public double Percentile(double p)
    {
        var sorted = _ms.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"p50 {Percentile(50):F2} ms, p95 {Percentile(95):F2} ms over {_ms.Count} frames");
}
